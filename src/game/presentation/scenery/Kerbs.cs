using System.Numerics;

/// <summary>
/// A low pale kerb along both long edges of a finished road (its local x edges: a road runs along its
/// local z), left out wherever another road or a junction square meets the edge, so a kerb never runs
/// across a mouth or a crossing and never across a road's ends. <see cref="KerbLayout"/> lays them once,
/// as the level starts, as plain boxes under the finished road: they appear and grow in with it, and
/// are drawn in the batch every box is, so a road gains no draw call. Our own presenter; main thread.
/// </summary>
public sealed class Kerbs : Component
{
    [Scene] private Color _color = new(0.86f, 0.84f, 0.79f);
    // Across the kerb, and how far it stands above the road's top, in world units.
    [Scene] private float _width = 0.3f;
    [Scene] private float _height = 0.1f;

    // Where a kerb is tested against the other roads, along the edge; a piece shorter than the
    // shortest is left out (a sliver between two mouths reads as a fault, not a kerb).
    private const float Step = 0.1f;
    private const float Shortest = 0.4f;

    /// <summary>The kerb pieces laid: each a box under the road.</summary>
    public List<SceneObject> Pieces { get; } = new();

    /// <summary>
    /// Lays the kerbs, leaving out every stretch whose middle line lies on one of <paramref name="others"/>
    /// (world matrices of the other roads and junction squares of the level, unit boxes scaled to
    /// their size). Once; a second call does nothing.
    /// </summary>
    public void Lay(IReadOnlyList<Matrix4x4> others)
    {
        if (Pieces.Count > 0 || Scene is not { } scene) return;
        var world = Transform.LocalToWorld;
        var size = Transform.LossyScale;
        float across = MathF.Abs(size.X), along = MathF.Abs(size.Z), thick = MathF.Abs(size.Y);
        if (across < 1e-3f || along < 1e-3f || thick < 1e-4f || _width <= 0f) return;

        var inverses = new List<(Matrix4x4 Inverse, Vector2 Margin, Vector3 Axis)>(others.Count);
        foreach (var m in others)
        {
            if (!Matrix4x4.Invert(m, out var inverse)) continue;
            // A road that only touches the edge still counts: widen each by a hair.
            var axis = new Vector3(m.M31, m.M32, m.M33);
            float sx = new Vector3(m.M11, m.M12, m.M13).Length(), sz = axis.Length();
            inverses.Add((inverse, new Vector2(0.02f / MathF.Max(sx, 1e-3f), 0.02f / MathF.Max(sz, 1e-3f)), axis / MathF.Max(sz, 1e-6f)));
        }
        var ownAxis = Vector3.Normalize(new Vector3(world.M31, world.M32, world.M33));

        int samples = Math.Max(1, (int)MathF.Ceiling(along / Step));
        // Past an end, a kerb runs on round the outside of a corner: while the road met there, across
        // this one, lies beside the kerb's line and the kerb's own spot is open grass.
        int reach = (int)MathF.Ceiling((across + _width) * samples / along);
        float offset = 0.5f + _width / 2f / across, inside = 0.5f - 0.05f / across;
        var free = new bool[samples + 2 * reach];
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            float Z(int i) => -0.5f + (i - reach + 0.5f) / samples;
            Vector3 At(float x, int i) => Vector3.Transform(new Vector3(side * x, 0f, Z(i)), world);
            for (int i = 0; i < free.Length; i++) free[i] = false;
            for (int i = reach; i < reach + samples; i++) free[i] = !OnAnother(At(offset, i), inverses, null);
            float spacing = along / samples;
            Extend(reach - 1, -1, Mitre(-1f));
            Extend(reach + samples, 1, Mitre(1f));

            // On from the end while the crossing road lies beside the line, then a kerb's width more
            // to meet that road's own kerb at the corner; where the end meets a road turned part way
            // (a bend of a ring), on as far as the outside of the bend needs to meet that road's kerb.
            void Extend(int first, int step, float mitre)
            {
                bool alongside = false;
                int corner = (int)MathF.Ceiling(_width / spacing);
                for (int i = first; i >= 0 && i < free.Length && free[i - step]; i += step)
                {
                    if (OnAnother(At(offset, i), inverses, null)) return;
                    if (OnAnother(At(inside, i), inverses, ownAxis)) alongside = true;
                    else if (alongside ? corner-- <= 0 : (Math.Abs(i - first) + 0.5f) * spacing > mitre) return;
                    free[i] = true;
                }
            }

            // How far past an end the outer kerb runs to meet the kerb of a road that goes on from
            // that end turned by less than a right angle; nothing where no such road goes on.
            float Mitre(float end)
            {
                var beyond = Vector3.Transform(new Vector3(0f, 0f, end * (0.5f + 0.05f / along)), world);
                foreach (var (inverse, margin, axis) in inverses)
                {
                    float cos = MathF.Abs(Vector3.Dot(axis, ownAxis));
                    if (cos is < 0.17f or > 0.996f) continue;
                    var local = Vector3.Transform(beyond, inverse);
                    if (MathF.Abs(local.X) > 0.5f + margin.X || MathF.Abs(local.Z) > 0.5f + margin.Y) continue;
                    float half = MathF.Acos(cos) / 2f;
                    return (across / 2f + _width) * MathF.Tan(half);
                }
                return 0f;
            }

            int start = -1;
            for (int i = 0; i <= free.Length; i++)
            {
                bool open = i < free.Length && free[i];
                if (open && start < 0) start = i;
                if (open || start < 0) continue;
                float from = Z(start) - 0.5f / samples, to = Z(i - 1) + 0.5f / samples;
                if ((to - from) * along >= Shortest) Piece(scene, side * offset, from, to, across, thick);
                start = -1;
            }
        }
    }

    // Whether the point lies on one of the other roads; with an axis given, only on one that runs
    // across it (not on along the same line, where that road's own kerb takes over).
    private static bool OnAnother(Vector3 point, List<(Matrix4x4 Inverse, Vector2 Margin, Vector3 Axis)> others, Vector3? across)
    {
        foreach (var (inverse, margin, axis) in others)
        {
            if (across is { } a && MathF.Abs(Vector3.Dot(a, axis)) > 0.9f) continue;
            var local = Vector3.Transform(point, inverse);
            if (MathF.Abs(local.X) <= 0.5f + margin.X && MathF.Abs(local.Z) <= 0.5f + margin.Y) return true;
        }
        return false;
    }

    // One box from local z `from` to `to` at local x `x`, standing on the ground the road stands on
    // and rising _height above its top.
    private void Piece(Scene scene, float x, float from, float to, float across, float thick)
    {
        var kerb = scene.CreateObject("Kerb", Transform);
        kerb.Transform.LocalPosition = new Vector3(x, _height / thick / 2f, (from + to) / 2f);
        kerb.Transform.LocalScale = new Vector3(_width / across, 1f + _height / thick, to - from);
        var r = kerb.AddComponent<MeshRenderer>();
        r.mesh = PrimitiveMesh.Cube;
        r.color = _color;
        Pieces.Add(kerb);
    }
}
