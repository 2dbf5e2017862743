using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>Shortcuts to a scene's <see cref="PhysicsWorld"/>, and the common layer masks. Main thread only.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>The mask ray casts use when given none: every layer.</summary>
    public const int DefaultRaycastLayers = AllLayers;

    /// <inheritdoc cref="PhysicsWorld.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>
    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        scene.GetSystem<PhysicsWorld>().Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Scene scene, Vector3 origin, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = false) =>
        scene.GetSystem<PhysicsWorld>().RaycastAll(origin, direction, results, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Scene scene, Vector3 center, float radius, List<Collider> results,
        int layerMask = AllLayers, bool includeTriggers = false) =>
        scene.GetSystem<PhysicsWorld>().OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
