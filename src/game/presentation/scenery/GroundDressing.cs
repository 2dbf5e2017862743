using System.Numerics;

/// <summary>
/// Breaks up the one green of the ground when the level starts: soft patches of a lighter and a
/// darker green and small tufts of grass, spread over <see cref="_size"/> around the object on open
/// grass only (where no shape of the scene other than the ground stands over the spot, so never on a
/// road, the plaza or a zone). Places come from a hash of the spot, not the game's random source, so
/// every start dresses the level alike. Our own presenter; main thread, once, at the first start.
/// </summary>
public sealed class GroundDressing : Component
{
    [Scene] private Vector2 _size = new(100f, 100f);
    [Scene] private int _patches = 40;
    [Scene] private int _tufts = 90;
    [Scene] private List<Color> _patchColors = new();
    [Scene] private Color _tuftColor = new(0.36f, 0.6f, 0.3f);
    [Scene] private string _groundLayer = "Ground";

    // Room kept between dressing and anything standing on the ground.
    private const float Clearance = 0.6f;

    /// <summary>Patches and tufts laid.</summary>
    public int Laid { get; private set; }

    protected override void OnStart()
    {
        if (Scene is not { } scene) return;
        int ground = scene.Layers.NameToLayer(_groundLayer);
        var standing = new List<(Matrix4x4 Inverse, Vector3 Margin)>();
        foreach (var r in scene.GetSystem<RenderWorld>().Meshes)
        {
            if (r.Object.Layer == ground || r.Transform.IsChildOf(Transform)) continue;
            var world = r.Transform.LocalToWorld;
            if (!Matrix4x4.Invert(world, out var inverse)) continue;
            var scale = r.Transform.LossyScale;
            standing.Add((inverse, new Vector3(Clearance / MathF.Max(MathF.Abs(scale.X), 1e-3f), 0f, Clearance / MathF.Max(MathF.Abs(scale.Z), 1e-3f))));
        }
        var centre = Transform.Position;
        for (int i = 0; i < _patches + _tufts; i++)
        {
            bool patch = i < _patches;
            var at = centre + new Vector3((Hash01(i, 1) - 0.5f) * _size.X, 0f, (Hash01(i, 2) - 0.5f) * _size.Y);
            float radius = patch ? 2f + Hash01(i, 3) * 3.5f : 0.35f;
            if (!Open(at, radius * 0.6f, standing)) continue;
            if (patch) Patch(at, radius, i);
            else Tuft(at, i);
            Laid++;
        }
    }

    private static bool Open(Vector3 at, float reach, List<(Matrix4x4 Inverse, Vector3 Margin)> standing)
    {
        foreach (var (inverse, margin) in standing)
        {
            // The spot and four points round it, each against the shape's box widened by the clearance.
            for (int k = 0; k < 5; k++)
            {
                var p = at + k switch { 1 => new Vector3(reach, 0, 0), 2 => new Vector3(-reach, 0, 0), 3 => new Vector3(0, 0, reach), 4 => new Vector3(0, 0, -reach), _ => Vector3.Zero };
                var local = Vector3.Transform(p with { Y = 0.05f }, inverse);
                if (MathF.Abs(local.X) <= 0.5f + margin.X && MathF.Abs(local.Z) <= 0.5f + margin.Z && local.Y <= 0.5f + 4f && local.Y >= -0.5f - 4f)
                    return false;
            }
        }
        return true;
    }

    // A patch that fades at its edge: a disc in the middle and two bands round it, each as dark as
    // one, two or three layers of the patch's colour laid over each other, so no pixel of the ground
    // is blended more than once. Fill from behind costs on a software renderer; three stacked discs
    // blended some 70 % more of the screen for the same picture.
    private void Patch(Vector3 at, float radius, int i)
    {
        if (_patchColors.Count == 0) return;
        var color = _patchColors[(int)(Hash01(i, 4) * _patchColors.Count) % _patchColors.Count];
        var obj = Scene!.CreateObject("Ground patch", Transform);
        obj.Transform.Position = at with { Y = -0.015f };
        float squash = 0.7f + Hash01(i, 5) * 0.3f;
        float layer = color.A * LayerAlpha;
        for (int ring = 0; ring < 3; ring++)
        {
            var disc = Scene.CreateObject("Patch disc", obj.Transform);
            disc.Transform.LocalPosition = new Vector3(0f, ring * 0.001f, 0f);
            var sprite = disc.AddComponent<GroundSprite>();
            float r = radius * (1f - ring * RingStep);
            sprite.size = new Vector2(r * 2f, r * 2f * squash);
            // The innermost is whole; the others are bands reaching in to the next one's rim.
            sprite.shape = ring == 2 ? GroundShape.Disc : GroundShape.Ring;
            sprite.ringWidth = radius * RingStep;
            sprite.color = color with { A = StackedAlpha(layer, ring + 1) };
        }
        obj.Transform.Rotation = MathX.Euler(new Vector3(0f, Hash01(i, 6) * 180f, 0f));
    }

    // Each step in from the rim is one more layer of this alpha, and this much less radius.
    private const float LayerAlpha = 0.3f, RingStep = 0.28f;

    /// <summary>The alpha of <paramref name="layers"/> layers of alpha <paramref name="alpha"/> blended over each other.</summary>
    public static float StackedAlpha(float alpha, int layers) => 1f - MathF.Pow(1f - alpha, layers);

    // A few blades leaning out from one spot.
    private void Tuft(Vector3 at, int i)
    {
        var obj = Scene!.CreateObject("Grass tuft", Transform);
        obj.Transform.Position = at;
        obj.Transform.Rotation = MathX.Euler(new Vector3(0f, Hash01(i, 7) * 360f, 0f));
        float size = 0.8f + Hash01(i, 8) * 0.6f;
        for (int b = 0; b < 5; b++)
        {
            var blade = Scene.CreateObject("Blade", obj.Transform);
            float turn = b * 72f + Hash01(i, 9 + b) * 30f;
            blade.Transform.LocalRotation = MathX.Euler(new Vector3(b == 0 ? 0f : 26f, turn, 0f));
            blade.Transform.LocalPosition = new Vector3(0f, 0.26f * size, 0f);
            blade.Transform.LocalScale = new Vector3(0.16f, 0.55f, 0.16f) * size;
            var r = blade.AddComponent<MeshRenderer>();
            r.mesh = PrimitiveMesh.Cone;
            float shade = 0.86f + b * 0.06f;
            r.color = new Color(_tuftColor.R * shade, _tuftColor.G * shade, _tuftColor.B * shade, 1f);
        }
    }

    private static float Hash01(int i, int salt)
    {
        unchecked
        {
            uint h = (uint)i * 0x9E3779B1u ^ (uint)salt * 0x85EBCA77u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
