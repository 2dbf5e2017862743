using System.Numerics;

/// <summary>
/// A radial fill that sweeps round a floor zone while it works for the worker standing in it: a buy
/// zone's payment so far (a plain zone's wait, a gradual zone's share paid), and for the zones that load
/// or take asphalt, how full the worker's hands are. Each zone gets its flat disc when first seen; the
/// discs show only while the worker is inside. Presentation only.
/// </summary>
public sealed class ZoneFill : Component
{
    private const float Lift = 0.03f, Ease = 12f;

    [Scene] private Hands _hands = null!;
    [Scene] private Color _color = new(1f, 1f, 1f, 0.45f);

    private sealed class Disc
    {
        public TriggerObject Zone = null!;
        public Image Fill = null!;
        public Transform Root = null!;
        public BuyObject? Buy;
        public float Inside;
    }

    private ComponentRegistry<TriggerObject>? _zones;
    private ComponentRegistry<BuyObject>? _buys;
    private readonly List<Disc> _discs = new();
    private float _nextScan;

    protected override void OnFrame()
    {
        if (Scene is null || _hands is null) return;
        if (Time.Time >= _nextScan)
        {
            _nextScan = Time.Time + 1f;
            Scan();
        }
        float dt = Time.DeltaTime;
        for (int i = _discs.Count - 1; i >= 0; i--)
        {
            var d = _discs[i];
            if (d.Zone.Object.IsDestroyed)
            {
                // A bought zone is gone for good; so is its disc.
                Destroy(d.Root.Object);
                _discs.RemoveAt(i);
                continue;
            }
            bool working = d.Zone.IsActiveAndEnabled && !d.Zone.Object.IsDestroyPending && !d.Zone.IsBlocked && d.Zone.Tracked != null;
            d.Inside = working ? d.Inside + dt : 0f;
            float goal = working ? Progress(d) : 0f;
            var fill = d.Fill;
            fill.fillAmount += (goal - fill.fillAmount) * Math.Min(1f, Ease * dt);
            if (!working && fill.fillAmount < 0.01f) fill.fillAmount = 0f;
            d.Root.Position = d.Zone.Transform.Position + new Vector3(0f, Lift, 0f);
        }
    }

    private float Progress(Disc d)
    {
        if (d.Buy is BuyWithProgress gradual) return gradual.cost > 0 ? 1f - (float)gradual.CurrentCost / gradual.cost : 1f;
        if (d.Buy is { } plain) return Math.Clamp(d.Inside / BuyObject.BuyDelay, 0f, 1f);
        return _hands.MaxCount > 0 ? Math.Clamp((float)_hands.ItemsAmount() / _hands.MaxCount, 0f, 1f) : 0f;
    }

    private void Scan()
    {
        // Through the scene's registries: a walk of the whole tree every second grew with the level.
        var scene = Scene!;
        _zones ??= scene.Registry<TriggerObject>();
        _buys ??= scene.Registry<BuyObject>();
        foreach (var zone in _zones)
        {
            if (!zone.Object.ActiveInHierarchy || Has(zone) || zone.GetComponent<GroundSprite>() is not { } sprite) continue;
            BuyObject? buy = null;
            foreach (var b in _buys)
                if (b.Trigger == zone && b.Object.ActiveInHierarchy) buy = b;
            var scale = zone.Transform.LossyScale;
            float diameter = MathF.Min(sprite.size.X * MathF.Abs(scale.X), sprite.size.Y * MathF.Abs(scale.Z)) * 0.9f;
            var fill = MakeDisc(diameter, out var root);
            _discs.Add(new Disc { Zone = zone, Buy = buy, Fill = fill, Root = root });
        }
    }

    private bool Has(TriggerObject zone)
    {
        foreach (var d in _discs)
            if (d.Zone == zone) return true;
        return false;
    }

    // A world canvas lying flat, one canvas unit to one world unit, holding one round radial image.
    private Image MakeDisc(float diameter, out Transform root)
    {
        var o = Scene!.CreateObject("Zone fill");
        o.Transform.Rotation = MathX.Euler(new Vector3(90f, 0f, 0f));
        var canvas = o.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        canvas.pixelsPerUnit = 1f;
        root = o.Transform;
        var disc = Scene.CreateObject("Zone fill disc");
        disc.Transform.SetParent(o.Transform, keepWorld: false);
        disc.AddComponent<UIRect>().sizeDelta = new Vector2(diameter, diameter);
        var image = disc.AddComponent<Image>();
        image.shape = ImageShape.Circle;
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = 2;
        image.fillAmount = 0f;
        image.color = _color;
        image.raycastTarget = false;
        return image;
    }
}
