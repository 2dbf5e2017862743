using System.Numerics;

/// <summary>
/// Marks where road segments begin and end with a light line across each end of every unfinished
/// segment, and shows, beside the begun segment the worker is on or next to, the share of it still to
/// pave ("35% left"). A finished segment's lines go with it. Presentation only; the lines are made once per
/// road, the label's texts once per game.
/// </summary>
public sealed class SegmentMarks : Component
{
    private const float SeamWidth = 0.14f, Lift = 0.01f;

    [Scene] private Transform _worker = null!;
    [Scene] private WorldLabel _label = null!;
    [Scene] private Color _seamColor = new(1f, 1f, 1f, 0.75f);
    [Scene] private float _labelReach = 3f;
    [Scene] private float _labelHeight = 0.9f;

    private ComponentRegistry<Road>? _roads;
    private readonly Dictionary<Road, (GroundSprite Near, GroundSprite Far)> _seams = new();
    private float _nextScan;
    private int _shownPercent = -1;
    // "35% left" for every share, made once per language.
    private string[] _leftTexts = [];
    private int _textsVersion = -1;

    // The texts are made with the scene, so the frame that first shows the label allocates nothing.
    protected override void OnStart() => PrepareTexts();

    protected override void OnFrame()
    {
        if (Scene is null || _worker is null) return;
        if (Time.Time >= _nextScan)
        {
            _nextScan = Time.Time + 0.5f;
            // Through the scene's registry: a walk of the whole tree twice a second grew with the level.
            _roads ??= Scene.Registry<Road>();
            for (int i = 0; i < _roads.Count; i++)
            {
                var road = _roads[i];
                // A road popping in (it or what holds it scaled by a tween) waits for a later look: lines
                // placed now would take the size and place of a road still overshooting.
                if (RoadShare.IsOpen(road) && !_seams.ContainsKey(road) && !Growing(road)) _seams[road] = (Seam(road, -0.5f), Seam(road, 0.5f));
            }
        }
        var at = _worker.Position;
        Road? nearest = null;
        float best = _labelReach;
        Vector3 point = default;
        foreach (var (road, seam) in _seams)
        {
            bool open = RoadShare.IsOpen(road);
            seam.Near.Object.SetActive(open);
            seam.Far.Object.SetActive(open);
            if (!open) continue;
            var p = RoadShare.NearestPoint(road, at);
            float d = Flat(p - at).Length();
            if (d < best)
            {
                best = d;
                nearest = road;
                point = p;
            }
        }
        ShowLabel(nearest, point);
    }

    private void ShowLabel(Road? road, Vector3 point)
    {
        if (_label is null) return;
        if (road is null)
        {
            _label.color = _label.color with { A = 0f };
            return;
        }
        int percent = (int)MathF.Ceiling((1f - RoadShare.Of(road)) * 100f);
        // An untouched segment needs no number yet: the goal arrow already points at it.
        if (percent >= 100)
        {
            _label.color = _label.color with { A = 0f };
            return;
        }
        PrepareTexts();
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            _label.text = _leftTexts[Math.Clamp(percent, 0, 100)];
        }
        _label.color = _label.color with { A = 1f };
        // Beside the road's far edge from the worker, on the worker's level, so it never covers the worker,
        // the paint, or the pop-ups and counter that rise over the worker.
        var t = road.Transform;
        var local = t.InverseTransformPoint(point);
        float side = local.X >= 0f ? -0.5f : 0.5f;
        var edge = t.TransformPoint(new Vector3(side, 0.5f, local.Z));
        var outward = Flat(t.TransformDirection(new Vector3(side, 0f, 0f)));
        if (outward.LengthSquared() > 1e-6f) outward = Vector3.Normalize(outward);
        _label.Transform.Position = edge + outward * 1.2f + new Vector3(0f, _labelHeight, 0f);
    }

    // Again only when the language changed.
    private void PrepareTexts()
    {
        var lookup = Context.GetSystem<TextLookup>();
        if (lookup.Version == _textsVersion) return;
        _leftTexts = BuildTexts(lookup.Get("hud.percentLeft"));
        _textsVersion = lookup.Version;
        _shownPercent = -1;
    }

    private bool Growing(Road road)
    {
        var tweens = this.Tweens();
        for (var t = road.Transform; t != null; t = t.Parent)
            if (tweens.IsTweening(t.Object)) return true;
        return false;
    }

    private GroundSprite Seam(Road road, float end)
    {
        var t = road.Transform;
        var o = Scene!.CreateObject("Seam of " + road.Name);
        o.Transform.Position = t.TransformPoint(new Vector3(0f, 0.5f, end)) + new Vector3(0f, Lift, 0f);
        o.Transform.Rotation = t.Rotation;
        var sprite = o.AddComponent<GroundSprite>();
        sprite.shape = GroundShape.Quad;
        sprite.color = _seamColor;
        sprite.size = new Vector2(t.LossyScale.X, SeamWidth);
        return sprite;
    }

    private static string[] BuildTexts(string format)
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
        return texts;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
