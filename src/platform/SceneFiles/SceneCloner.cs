using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Roadsmith.Platform.Animation;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// Copies an object tree with its scene values (names, placement, flags and [Scene]/public fields).
/// References to objects, transforms and components inside the tree point to the copies; those
/// outside stay. Runtime state and code subscriptions are not copied.
/// </summary>
internal static class SceneCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // The map and object list of a clone in progress; a clone made inside another's activation
    // (a component that clones in OnCreate) finds none spare and makes its own.
    [ThreadStatic] private static CloneWork? _spare;

    private sealed class CloneWork
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<SceneObject> Objects = new();
        public readonly List<(Component From, Component To)> Components = new();
    }

    public static SceneObject Clone(GameContext context, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var scene = parent?.Object.Scene ?? context.ActiveScene
            ?? throw new InvalidOperationException("There is no running scene to clone into.");
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' has been destroyed and cannot be cloned.");

        var work = _spare ?? new CloneWork();
        _spare = null;
        SceneObject copy;
        try
        {
            copy = CopyTree(context, original, work, scene);
            copy.Name = original.Name + "(Clone)";
            foreach (var (from, to) in work.Components) SceneFieldCopier.Of(from.GetType()).Copy(from, to, work.Map);

            var t = copy.Transform;
            if (parent != null) parent.AttachChildForBuild(t);
            foreach (var o in work.Objects) scene.Register(o);
            if (parent is null) scene.AttachRoot(copy);
            if (position is { } p) t.Position = p;
            if (rotation is { } r) t.Rotation = r;

            string file = scene.File.Length > 0 ? scene.File : scene.Name;
            foreach (var (_, c) in work.Components) scene.Services.InjectInto(c, file);
        }
        finally
        {
            work.Map.Clear();
            work.Objects.Clear();
            work.Components.Clear();
            _spare = work;
        }
        if (scene.IsRunning && copy.ActiveInHierarchy) context.Lifecycle.Activate(copy);
        return copy;
    }

    private static SceneObject CopyTree(GameContext context, SceneObject source, CloneWork work, Scene scene)
    {
        var o = new SceneObject(context, source.Name) { Scene = scene, Tag = source.Tag };
        o.Layer = source.Layer;
        o.SetActiveForBuild(source.ActiveSelf);
        o.InstanceId = context.NewInstanceId();
        var t = o.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        work.Map[source] = o;
        work.Map[source.Transform] = t;
        work.Objects.Add(o);
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var nc = SceneFieldCopier.Of(c.GetType()).Create();
            nc.SetEnabledForBuild(c.Enabled);
            nc.InstanceId = context.NewInstanceId();
            o.AddComponentForBuild(nc);
            work.Map[c] = nc;
            work.Components.Add((c, nc));
        }
        foreach (var child in source.Transform.ChildList)
        {
            var cc = CopyTree(context, child.Object, work, scene);
            t.AttachChildForBuild(cc.Transform);
        }
        return o;
    }

    /// <summary>A copy of a scene value of any type for the clone; references inside the tree point to the copies.</summary>
    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
            case string:
            case Asset:
            case Delegate:
                return value;
            case AnimationCurve curve:
                return curve.Clone();
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case SceneEvent ev:
                return ev.CloneWith(c => map.TryGetValue(c, out var m) ? (Component)m : c);
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The parameterless constructor: Activator caches its call, where one with arguments
                // compiles a fresh invoker for every clone.
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)
            || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(decimal))
            return value;
        // A plain record or settings object: copy it so the clone does not share mutable state.
        var clone = MemberwiseCloneMethod.Invoke(value, null)!;
        foreach (var f in ReferenceFieldsOf(type))
        {
            var fv = f.GetValue(clone);
            if (fv is SceneObject or Transform or Component or SceneEvent or IList)
                f.SetValue(clone, Remap(fv, map));
        }
        return clone;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    // A record's fields that may hold something to remap; values and strings never do.
    private static FieldInfo[] ReferenceFieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)).ToArray());
}
