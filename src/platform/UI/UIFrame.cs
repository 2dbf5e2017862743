using System.Numerics;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A laid-out UI rect: its own rect in local units (before its scale), and the mapping of local
/// units to canvas units, canvas = A + local * B. Children lay out inside [Min, Max].
/// </summary>
internal readonly struct UIFrame(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
{
    public readonly Vector2 A = a;
    public readonly Vector2 B = b;
    public readonly Vector2 Min = min;
    public readonly Vector2 Max = max;

    public Vector2 ToCanvas(Vector2 local) => A + local * B;

    public Rect CanvasRect => Rect.FromCorners(ToCanvas(Min), ToCanvas(Max));

    /// <summary>How much one local unit of height spans in canvas units.</summary>
    public float HeightScale => MathF.Abs(B.Y);
}
