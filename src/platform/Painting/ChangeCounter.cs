using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// Counts the texels of a <see cref="PaintableTexture"/> that still differ from a reference colour.
/// The running count is kept exact as texels change; <see cref="count"/> catches up with it once per
/// recount interval, in the frame update, and <see cref="Updated"/> is raised then. Main thread only.
/// </summary>
public sealed class ChangeCounter : Component
{
    /// <summary>The counted texture; the one on this object when unset. Read when the counter is enabled.</summary>
    [Scene] public PaintableTexture? texture;

    /// <summary>The colour a texel counts as equal to; compared as the 8-bit texel it packs to.</summary>
    [Scene] public Color referenceColor = Color.White;

    /// <summary>
    /// A texel still counts as the reference colour while each of its channels (R, G, B and A, 0..1)
    /// differs from the reference's by at most this much; 0 asks for an exact match. Steps of 1/255.
    /// </summary>
    [Scene] public float threshold = 0.1f;

    /// <summary>Scaled seconds between publications of the count; 0 publishes every frame.</summary>
    [Scene] public float recountInterval = 0.1f;

    private PaintableTexture? _attached;
    private int _running;
    private float _sincePublish;

    // Used and updated by the texture's painting loops.
    internal NearTest Test;

    /// <summary>Texels that differ from the reference colour, as of the last publication.</summary>
    public int count { get; private set; }

    /// <summary>All texels of the texture.</summary>
    public int total { get; private set; }

    /// <summary>The exact count now; <see cref="count"/> takes this value at the next interval.</summary>
    public int RunningCount => _running;

    /// <summary>Raised in the frame update each time <see cref="count"/> is published, changed or not.</summary>
    public event Action? Updated;

    protected internal override void OnEnable()
    {
        var target = texture ?? GetComponent<PaintableTexture>();
        if (target is null)
        {
            Log.Error($"The change counter on {Object.Path} has no paintable texture to count.");
            return;
        }
        Test = new NearTest(referenceColor.ToRgba32(), Math.Clamp((int)MathF.Floor(threshold * 255f + 1e-3f), 0, 255));
        _sincePublish = 0f;
        _attached = target;
        target.Attach(this);
    }

    protected internal override void OnDisable()
    {
        _attached?.Detach(this);
        _attached = null;
    }

    protected internal override void OnFrame()
    {
        if (_attached is null) return;
        _sincePublish += Time.DeltaTime;
        // The small allowance keeps an interval that is a whole number of frames from slipping a frame.
        if (_sincePublish + 1e-5f < recountInterval) return;
        // Carry the remainder so the average rate holds, but never owe a second publication after a long frame.
        _sincePublish -= recountInterval;
        if (_sincePublish < 0f || _sincePublish >= recountInterval) _sincePublish = 0f;
        count = _running;
        Updated?.Invoke();
    }

    /// <summary>Counts every texel again and publishes at once, without raising <see cref="Updated"/>; after loads and clears.</summary>
    internal void Recount(uint[] texels)
    {
        total = texels.Length;
        _running = total - TexelSpans.CountNear(texels, in Test);
        count = _running;
        Test.NearChanged = 0;
    }

    /// <summary>As <see cref="Recount"/>, for <paramref name="total"/> texels that all hold <paramref name="value"/>.</summary>
    internal void RecountUniform(int total, uint value)
    {
        this.total = total;
        _running = Test.Contains(value) ? 0 : total;
        count = _running;
        Test.NearChanged = 0;
    }

    /// <summary>Books a painting call: <paramref name="changed"/> texels now hold <paramref name="painted"/>.</summary>
    internal void Account(int changed, uint painted)
    {
        if (changed != 0)
        {
            if (Test.Contains(painted)) _running -= changed - Test.NearChanged;
            else _running += Test.NearChanged;
        }
        Test.NearChanged = 0;
    }
}
