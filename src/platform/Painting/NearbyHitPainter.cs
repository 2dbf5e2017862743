using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// Paints where it stands: every physics step while enabled, each paintable surface within
/// <see cref="maxDistance"/> of the brush centre is painted with the brush's sphere, centred on
/// the surface point nearest to the brush. So the painted width is the brush's, whatever its height.
/// </summary>
public sealed class NearbyHitPainter : Component
{
    /// <summary>The brush to paint with; the one on this object when unset.</summary>
    [Scene] public SphereBrush? brush;

    /// <summary>How far (world units) a surface may lie from the brush centre and still be painted.</summary>
    [Scene] public float maxDistance = 1f;

    // Room for the surfaces a brush can reach at once, so the first crossing of several makes no garbage.
    private readonly List<PaintableTexture> _near = new(16);
    private PaintSurfaces? _surfaces;
    private SphereBrush? _ownBrush;

    /// <summary>Texels changed in the last physics step, over all surfaces; 0 while disabled.</summary>
    public int LastPainted { get; private set; }

    /// <summary>Raised in the physics step for each surface on which this step changed texels, with how many.</summary>
    public event Action<PaintableTexture, int>? Painted;

    // Found once: the painter is switched on at every start of paving.
    protected internal override void OnEnable() => _surfaces ??= Scene?.GetSystem<PaintSurfaces>();

    protected internal override void OnDisable() => LastPainted = 0;

    protected internal override void OnPhysicsStep()
    {
        LastPainted = 0;
        var b = brush ?? (_ownBrush ??= GetComponent<SphereBrush>());
        if (b is null || _surfaces is null) return;
        Vector3 centre = b.Transform.Position;
        float radius = b.WorldRadius, reach = maxDistance;
        _surfaces.FindNear(centre, reach, _near);
        try
        {
            // A listener may disable surfaces or this painter; the copy in _near keeps the walk safe.
            for (int i = 0; i < _near.Count && IsActiveAndEnabled; i++)
            {
                var texture = _near[i];
                if (!texture.IsActiveAndEnabled) continue;
                Vector3 hit = texture.ClosestSurfacePoint(centre);
                if (Vector3.DistanceSquared(hit, centre) > reach * reach) continue;
                int painted = texture.PaintSphere(hit, radius, b.color);
                if (painted == 0) continue;
                LastPainted += painted;
                Painted?.Invoke(texture, painted);
            }
        }
        finally
        {
            _near.Clear();
        }
    }
}
