/*
 * Creates an object from a JSON object in one of two ways. A struct, or a class with a
 * parameterless constructor, is made first and then filled through ValueReader.SetMembers; another
 * class goes to Positional, which reads the values first and passes them to a public constructor.
 * Either way the first failure throws, so a half-filled record is never returned.
 */
using System.Reflection;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>
/// Plain records: a JSON object whose keys name the fields (or settable properties) of a class or
/// struct, or the parameters of a positional record's constructor.
/// </summary>
internal sealed class RecordValues : IValueKind
{
    /// <summary>
    /// This test is broad, so the kind has to stay last in ValueReader's list: placed earlier, it
    /// would claim types such as string or List&lt;T&gt;.
    /// </summary>
    public bool Reads(Type type, JsonElement value) => !type.IsAbstract && !type.IsInterface && !typeof(Delegate).IsAssignableFrom(type);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        // Activator can make a struct without a declared constructor, so structs always count as
        // plain, positional ones included.
        bool plain = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType) return null;
        if (value.ValueKind != JsonValueKind.Object) throw site.At.Wrong($"an object of {type.Name} fields", value);
        if (plain)
        {
            // Held as object, a struct stays in one box: SetMembers changes that box and it is the
            // one returned.
            object target;
            try { target = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (TargetInvocationException e) { throw site.At.Error($"a {type.Name} could not be made: {e.InnerException?.Message}"); }
            site.Reader.SetMembers(target, value, site.At, site.Scope, problems: null);
            return target;
        }
        return Positional(value, type, site);
    }

    private static object Positional(JsonElement value, Type type, in ValueSite site)
    {
        var constructors = type.GetConstructors();
        foreach (var ctor in constructors)
        {
            var ps = ctor.GetParameters();
            // A constructor fits when each parameter without a default is named in the JSON, with
            // exact case. For (float speed, int lanes = 2), {"speed": 3} fits and lanes becomes 2.
            if (ps.Length == 0 || !ps.All(p => p.HasDefaultValue || value.TryGetProperty(p.Name!, out _))) continue;
            // Once a constructor fits, an unknown key is an error at once; later constructors are
            // not tried.
            foreach (var p in value.EnumerateObject())
                if (!ps.Any(x => x.Name == p.Name)) throw site.At.Member(p.Name).Error($"{type.Name} has no member of that name");
            var args = new object?[ps.Length];
            for (int i = 0; i < ps.Length; i++)
                args[i] = value.TryGetProperty(ps[i].Name!, out var pv) ? site.Read(pv, ps[i].ParameterType, site.At.Member(ps[i].Name!)) : ps[i].DefaultValue;
            try { return ctor.Invoke(args); }
            catch (TargetInvocationException e) { throw site.At.Error($"{type.Name} refused the values: {e.InnerException?.Message}"); }
        }
        if (constructors.Length == 0) throw site.At.Error($"a field of type {type.Name} cannot be set from a scene file");
        // No constructor fitted, so the message lists the required parameters of the first one.
        var needed = constructors[0].GetParameters().Where(p => !p.HasDefaultValue).Select(p => p.Name);
        throw site.At.Wrong($"an object with {string.Join(", ", needed)}", value);
    }
}
