using System.Collections;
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

    public static SceneObject Clone(GameContext context, SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var scene = parent?.Object.Scene ?? context.ActiveScene
            ?? throw new InvalidOperationException("There is no running scene to clone into.");
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Name}' has been destroyed and cannot be cloned.");

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(context, original, map, scene);
        copy.Name = original.Name + "(Clone)";
        foreach (var pair in map)
            if (pair.Key is Component oldC) CopyFields(oldC, (Component)pair.Value, map);

        var t = copy.Transform;
        if (parent != null) parent.AttachChildForBuild(t);
        foreach (var o in copy.SelfAndDescendants()) scene.Register(o);
        if (parent is null) scene.AttachRoot(copy);
        if (position is { } p) t.Position = p;
        if (rotation is { } r) t.Rotation = r;

        foreach (var o in copy.SelfAndDescendants())
            foreach (var c in o.ComponentList) scene.Services.InjectInto(c, scene.File.Length > 0 ? scene.File : scene.Name);
        if (scene.IsRunning && copy.ActiveInHierarchy) context.Lifecycle.Activate(copy);
        return copy;
    }

    private static SceneObject CopyTree(GameContext context, SceneObject source, Dictionary<object, object> map, Scene scene)
    {
        var o = new SceneObject(context, source.Name) { Scene = scene, Tag = source.Tag };
        o.Layer = source.Layer;
        o.SetActiveForBuild(source.ActiveSelf);
        o.InstanceId = context.NewInstanceId();
        var t = o.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        map[source] = o;
        map[source.Transform] = t;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.SetEnabledForBuild(c.Enabled);
            nc.InstanceId = context.NewInstanceId();
            o.AddComponentForBuild(nc);
            map[c] = nc;
        }
        foreach (var child in source.Transform.ChildList)
        {
            var cc = CopyTree(context, child.Object, map, scene);
            t.AttachChildForBuild(cc.Transform);
        }
        return o;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in ComponentTypeInfo.Of(from.GetType()).SceneFields.Values)
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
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
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var fv = f.GetValue(clone);
            if (fv is SceneObject or Transform or Component or SceneEvent or IList)
                f.SetValue(clone, Remap(fv, map));
        }
        return clone;
    }
}
