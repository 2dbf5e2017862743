using System.Collections.Concurrent;
using System.Reflection;

namespace Roadsmith.Platform.Core;

/// <summary>What the engine needs to know about a component type, worked out once by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private ComponentTypeInfo(Type type)
    {
        Type = type;
        var scene = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var inject = new List<FieldInfo>();
        // Base classes first so that a derived field of the same name wins.
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(InstanceFields))
            {
                if (f.IsDefined(typeof(InjectAttribute))) inject.Add(f);
                else if (IsSceneField(f)) scene[f.Name] = f;
            }
        }
        SceneFields = scene;
        InjectFields = inject;
        HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep));
        HasFrame = Overrides(type, nameof(Component.OnFrame));
        HasAfterFrame = Overrides(type, nameof(Component.OnAfterFrame));
        ExecutionOrder = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public Type Type { get; }

    /// <summary>Fields a scene file may set and a clone copies: those marked [Scene], and public fields.</summary>
    public IReadOnlyDictionary<string, FieldInfo> SceneFields { get; }
    public IReadOnlyList<FieldInfo> InjectFields { get; }
    public bool HasPhysicsStep { get; }
    public bool HasFrame { get; }
    public bool HasAfterFrame { get; }
    public int ExecutionOrder { get; }

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SettableMember>> PlainCache = new();

    /// <summary>
    /// What a scene or asset file may set on an object of this type: its scene fields, and for
    /// types that are not components also public properties with a setter (records, settings).
    /// </summary>
    public static IReadOnlyDictionary<string, SettableMember> PlainMembersOf(Type type) => PlainCache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, SettableMember>(StringComparer.Ordinal);
        var nullability = new NullabilityInfoContext();
        var chain = new List<Type>();
        for (var b = t; b != null && b != typeof(object); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        foreach (var b in chain)
            foreach (var f in b.GetFields(InstanceFields))
                if (IsSceneField(f))
                    members[f.Name] = new SettableMember(f.FieldType, f.SetValue, NullItems(nullability.Create(f)), f.IsDefined(typeof(WorldExtentAttribute)));
        if (!typeof(Component).IsAssignableFrom(t))
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    members[p.Name] = new SettableMember(p.PropertyType, p.SetValue, NullItems(nullability.Create(p)), WorldExtent: false);
        return members;
    });

    /// <summary>Whether a list or array member declares its items nullable (<c>List&lt;Road?&gt;</c>), so that a scene may leave gaps in it.</summary>
    private static bool NullItems(NullabilityInfo info)
    {
        var item = info.ElementType ?? (info.GenericTypeArguments.Length == 1 ? info.GenericTypeArguments[0] : null);
        return item is { ReadState: NullabilityState.Nullable };
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    /// <summary>The scene fields of any class (components, assets, plain records set from scene files).</summary>
    public static bool IsSceneField(FieldInfo f) =>
        !f.IsStatic && !f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<')
        && (f.IsDefined(typeof(SceneAttribute)) || (f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute))));

    internal static readonly BindingFlags FieldFlags = InstanceFields;

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// A field or property that a scene file sets: whether a list of it may hold empty entries, and whether
/// its numbers are places or sizes in the world that must stay within the world's bound.
/// </summary>
internal sealed record SettableMember(Type Type, Action<object, object?> Set, bool NullItems, bool WorldExtent);
