using System.Numerics;

/// <summary>
/// How far a road segment is towards being finished, as the player is shown it: its painted share over
/// the share at which it finishes, from 0 to 1. Reads only; the road's own rules decide when it is done.
/// </summary>
public static class RoadShare
{
    /// <summary>1 for a finished road; for one not yet counted, 0.</summary>
    public static float Of(Road road)
    {
        if (road.IsCompleted) return 1f;
        if (road.counter is not { total: > 0 } c) return 0f;
        float painted = 1f - (float)c.count / c.total;
        float goal = road.MinPercentage;
        return goal <= 0f ? 1f : Math.Clamp(painted / goal, 0f, 1f);
    }

    /// <summary>Whether the worker can still pave it: enabled, not finished, not shrinking away.</summary>
    public static bool IsOpen(Road road) => road.IsActiveAndEnabled && !road.IsCompleted && !road.Object.IsDestroyPending;

    /// <summary>The point of the road's top nearest to <paramref name="from"/>, in the world (the top is the local square -0.5..0.5).</summary>
    public static Vector3 NearestPoint(Road road, Vector3 from)
    {
        var t = road.Transform;
        var local = t.InverseTransformPoint(from);
        return t.TransformPoint(new Vector3(Math.Clamp(local.X, -0.5f, 0.5f), 0.5f, Math.Clamp(local.Z, -0.5f, 0.5f)));
    }
}
