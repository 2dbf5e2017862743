/*
 * Gives a clone the two routines it runs per component. SceneCloner first calls Create for each
 * component it copies and fills the map from originals to copies, then calls Copy for each pair,
 * so a field can refer to something made later in the tree. Of finds the routines by type, and
 * Build makes them as expression trees in which CopyOf has picked a helper from each field's
 * declared type. Array and list helpers also check the value's own type, and pass one that differs
 * to SceneCloner.Remap.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Roadsmith.Platform.Animation;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// For one component type, a routine compiled once that makes a fresh component and one that copies
/// its scene fields onto another, remapping references through a clone's map. Fields whose type says
/// what they hold are copied directly; any other goes through <see cref="SceneCloner.Remap"/>.
/// </summary>
internal sealed class SceneFieldCopier
{
    /// <summary>
    /// Shared by all threads. Two threads that ask for a new type at once may both run Build, but
    /// GetOrAdd keeps one result and gives it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SceneFieldCopier> Cache = new();

    private SceneFieldCopier(Func<Component> create, Action<Component, Component, Dictionary<object, object>> copy)
    {
        Create = create;
        Copy = copy;
    }

    public Func<Component> Create { get; }

    /// <summary>Copies the scene fields of the first component onto the second, both of this type.</summary>
    public Action<Component, Component, Dictionary<object, object>> Copy { get; }

    public static SceneFieldCopier Of(Type type) => Cache.GetOrAdd(type, Build);

    private static SceneFieldCopier Build(Type type)
    {
        // Finds a non-public parameterless constructor too. Without any, Build still succeeds and
        // the fallback throws MissingMethodException when Create is called.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        Func<Component> create = ctor is null
            ? () => (Component)Activator.CreateInstance(type, nonPublic: true)!
            : Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();

        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var typedFrom = Expression.Variable(type, "source");
        var typedTo = Expression.Variable(type, "target");
        // The casts go into typed locals once, ahead of the field assignments; a component of
        // another type fails here with an InvalidCastException before any field is written.
        var body = new List<Expression>
        {
            Expression.Assign(typedFrom, Expression.Convert(from, type)),
            Expression.Assign(typedTo, Expression.Convert(to, type)),
        };
        // Adds one assignment per scene field: a float becomes target.f = source.f, a SceneObject
        // field becomes target.f = (SceneObject)RemapReference(source.f, map).
        foreach (var field in ComponentTypeInfo.Of(type).SceneFields.Values)
            body.Add(Expression.Assign(Expression.Field(typedTo, field), CopyOf(Expression.Field(typedFrom, field), field.FieldType, map)));
        var lambda = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([typedFrom, typedTo], body), from, to, map);
        return new SceneFieldCopier(create, lambda.Compile());
    }

    /// <summary>
    /// Runs while the routine is built, not while it copies, so it sees declared types and no
    /// values. A type no case takes, such as a record, an interface or an array of records, reaches
    /// Remap at the end.
    /// </summary>
    private static Expression CopyOf(Expression value, Type type, ParameterExpression map)
    {
        if (IsShared(type)) return value;
        if (IsReference(type))
            return Expression.Convert(Expression.Call(RemapReferenceMethod, value, map), type);
        if (type == typeof(AnimationCurve))
            return Expression.Call(CloneCurveMethod, value);
        // The cast back to a derived event type holds because CloneWith creates the copy with the
        // event's own runtime type.
        if (typeof(SceneEvent).IsAssignableFrom(type))
            return Expression.Convert(Expression.Call(CloneEventMethod, value, map), type);
        if (type.IsArray && type.GetArrayRank() == 1 && type.GetElementType() is { } element)
        {
            if (IsShared(element)) return Expression.Convert(Expression.Call(CloneArrayMethod, value), type);
            if (IsReference(element)) return Expression.Call(RemapArrayMethod.MakeGenericMethod(element), value, map);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            // A List<int> or List<int?> takes this path and a List<string> the next one. The list
            // type is baked in as a constant for CopyValueList to compare with and create.
            if (IsShared(item) && item.IsValueType)
                return Expression.Convert(Expression.Call(CopyValueListMethod, value, Expression.Constant(type), map), type);
            if (IsShared(item)) return Expression.Call(CopyListMethod.MakeGenericMethod(item), value, map);
            if (IsReference(item)) return Expression.Call(RemapListMethod.MakeGenericMethod(item), value, map);
        }
        // Remap takes and returns object, so a struct is boxed on the way in and unboxed by the
        // outer cast.
        return Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(value, typeof(object)), map), type);
    }

    /// <summary>Types whose values a clone shares with its original: immutable, assets, code.</summary>
    public static bool IsShared(Type type)
    {
        // Judges int? as int, so nullable values are shared as well.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        // A struct not named here is not shared, since it may hold references that need remapping.
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)
            || typeof(Asset).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type);
    }

    /// <summary>
    /// A field declared as object or as an interface is no reference here even if it holds a
    /// component; Remap finds that out from the value.
    /// </summary>
    private static bool IsReference(Type type) =>
        type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type == typeof(Transform);

    private static readonly MethodInfo RemapMethod = typeof(SceneCloner).GetMethod(nameof(SceneCloner.Remap), BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;
    private static readonly MethodInfo RemapReferenceMethod = Helper(nameof(RemapReference));
    private static readonly MethodInfo CloneCurveMethod = Helper(nameof(CloneCurve));
    private static readonly MethodInfo CloneEventMethod = Helper(nameof(CloneEvent));
    private static readonly MethodInfo CloneArrayMethod = Helper(nameof(CloneArray));
    private static readonly MethodInfo CopyValueListMethod = Helper(nameof(CopyValueList));
    private static readonly MethodInfo RemapArrayMethod = Helper(nameof(RemapArray));
    private static readonly MethodInfo CopyListMethod = Helper(nameof(CopyList));
    private static readonly MethodInfo RemapListMethod = Helper(nameof(RemapList));

    /// <summary>
    /// Looks up by name alone among non-public static methods: a public helper would not be found,
    /// and an overload would make GetMethod throw AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Helper(string name) => typeof(SceneFieldCopier).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// The null test comes first because a dictionary throws on a null key. Something missing from
    /// the map is returned as it is: it lies outside the tree, or is a destroyed component that
    /// CopyTree passed over.
    /// </summary>
    private static object? RemapReference(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static AnimationCurve? CloneCurve(AnimationCurve? curve) => curve?.Clone();

    private static SceneEvent? CloneEvent(SceneEvent? ev, Dictionary<object, object> map) =>
        ev?.CloneWith(c => map.TryGetValue(c, out var m) ? (Component)m : c);

    // Arrays and lists of values take no generic helper: the game compiled ahead of time has code only
    // for the generic instances it was built with, and one made here for a value type is not among them
    // (reference types share one body, so the helpers below serve them there too).
    private static Array? CloneArray(Array? array) => (Array?)array?.Clone();

    private static IList? CopyValueList(IList? list, Type type, Dictionary<object, object> map)
    {
        if (list is null) return null;
        // Remap goes by the value's own type, so a class derived from the list type is not turned
        // into a plain list.
        if (list.GetType() != type) return (IList?)SceneCloner.Remap(list, map);
        var copy = (IList)Activator.CreateInstance(type)!;
        foreach (var item in list) copy.Add(item);
        return copy;
    }

    private static T[]? RemapArray<T>(T[]? array, Dictionary<object, object> map) where T : class
    {
        if (array is null) return null;
        // An array of a derived element type stored in the field keeps its own type.
        if (array.GetType() != typeof(T[])) return (T[]?)SceneCloner.Remap(array, map);
        var copy = new T[array.Length];
        // The cast holds because each copy is made with its original's runtime type. Null elements
        // stay null at their index.
        for (int i = 0; i < copy.Length; i++) copy[i] = (T)RemapReference(array[i], map)!;
        return copy;
    }

    private static List<T>? CopyList<T>(List<T>? list, Dictionary<object, object> map)
    {
        if (list is null) return null;
        if (list.GetType() != typeof(List<T>)) return (List<T>?)SceneCloner.Remap(list, map);
        // Copying the items as they stand is enough, because CopyOf sends only lists of shared
        // reference types here.
        return new List<T>(list);
    }

    /// <summary>
    /// Keeps order, nulls and repeats, so an index means the same in the copy as in the original.
    /// </summary>
    private static List<T>? RemapList<T>(List<T>? list, Dictionary<object, object> map) where T : class
    {
        if (list is null) return null;
        if (list.GetType() != typeof(List<T>)) return (List<T>?)SceneCloner.Remap(list, map);
        var copy = new List<T>(list.Count);
        foreach (var item in list) copy.Add((T)RemapReference(item, map)!);
        return copy;
    }
}
