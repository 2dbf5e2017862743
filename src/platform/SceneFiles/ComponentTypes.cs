/*
 * Resolves a type name from a scene file to a concrete Component or Asset type by reflecting over
 * a list of assemblies. Find has Index build two case-sensitive dictionaries on first use and
 * reuses them until Add brings in a new assembly, which discards both. Full names are tried before
 * simple ones, and a name without a single match yields null and an error text.
 */
using System.Reflection;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>Finds the component and asset types that scene files name, by simple or full name.</summary>
public sealed class ComponentTypes
{
    private readonly List<Assembly> _assemblies = new();
    /// <summary>
    /// Null means the index must be rebuilt; Index tests only this field, so both dictionaries are
    /// reset and set together.
    /// </summary>
    private Dictionary<string, List<Type>>? _bySimpleName;
    private Dictionary<string, Type>? _byFullName;

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        _assemblies.Add(typeof(Component).Assembly);
        foreach (var a in assemblies)
            if (!_assemblies.Contains(a)) _assemblies.Add(a);
    }

    public void Add(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _bySimpleName = null;
        _byFullName = null;
    }

    /// <summary>The type of that name deriving from <paramref name="baseType"/>; an error text when none or several match.</summary>
    public Type? Find(string name, Type baseType, out string? error)
    {
        Index();
        error = null;
        // A full name whose type does not derive from baseType falls through to the simple names.
        if (_byFullName!.TryGetValue(name, out var full) && baseType.IsAssignableFrom(full)) return full;
        if (_bySimpleName!.TryGetValue(name, out var list))
        {
            var matches = list.Where(baseType.IsAssignableFrom).ToList();
            if (matches.Count == 1) return matches[0];
            // A game type shadows an engine type of the same name.
            var outside = matches.Where(t => t.Assembly != typeof(Component).Assembly).ToList();
            // One engine and one game match give the game type; one engine and two game matches
            // stay ambiguous.
            if (outside.Count == 1) return outside[0];
            if (matches.Count > 1)
            {
                error = $"the type name '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); use the full name";
                return null;
            }
        }
        error = $"there is no {(baseType == typeof(Component) ? "component" : baseType.Name)} type named '{name}'";
        return null;
    }

    private void Index()
    {
        if (_bySimpleName != null) return;
        var simple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var fullNames = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in _assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception's Types array holds nulls in their
            // places; the rest are still indexed.
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract && !t.IsSealed && t.IsGenericTypeDefinition) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
                if (t.IsAbstract || t.ContainsGenericParameters) continue;
                if (!simple.TryGetValue(t.Name, out var list)) simple[t.Name] = list = new List<Type>();
                list.Add(t);
                // If two assemblies share a full name, the one later in _assemblies wins.
                if (t.FullName != null) fullNames[t.FullName] = t;
            }
        }
        _bySimpleName = simple;
        _byFullName = fullNames;
    }
}
