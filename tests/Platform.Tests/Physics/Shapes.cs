/*
 * Builds boxes, spheres, bodies and recorders for the physics tests. Box and Sphere create the
 * object that Body and Record then extend, so a test adds only the parts it needs.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Physics;

/// <summary>Short ways to put colliders and bodies into a scene under construction.</summary>
internal static class Shapes
{
    /// <summary>
    /// The position is local: with a parent it counts from the parent, without one it is the world
    /// position.
    /// </summary>
    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    public static SceneObject Sphere(Scene scene, string name, Vector3 position, float radius, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return o;
    }

    public static Rigidbody Body(SceneObject o, bool kinematic = false)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        return rb;
    }

    /// <summary>
    /// Each call adds another Recorder, even to an object that has one. Passing the same journal to
    /// several objects collects their reports in one list.
    /// </summary>
    public static Recorder Record(SceneObject o, List<string> journal)
    {
        var r = o.AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }
}
