using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// Scrolls a tall content rect inside a clipping viewport. The position is read at layout time, so
/// setting it moves the content at once; a drag in the viewport, not on a button, scrolls. Main thread.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    [Scene] public float verticalNormalizedPosition = 1f;

    /// <summary>The rect that moves; normally a child of the viewport.</summary>
    [Scene] public UIRect content = null!;

    /// <summary>The rect that shows and clips the content; the scroll view's own rect when not set.</summary>
    [Scene] public UIRect viewport = null!;

    /// <summary>Whether pointer drags scroll it.</summary>
    [Scene] public bool draggable = true;

    // Guards the layout against a viewport placed inside its own content.
    internal bool Measuring;

    /// <summary>The viewport in use: the one set in the scene, else the scroll view's own rect.</summary>
    public UIRect? Viewport => viewport ?? GetComponent<UIRect>();

    protected internal override void OnEnable() => Link();

    // Code may swap the content or viewport at run time; keep the links in step.
    protected internal override void OnFrame() => Link();

    private void Link()
    {
        if (content != null && content.ScrolledBy != this) content.ScrolledBy = this;
        if (Viewport is { } v && v.ClipsFor != this) v.ClipsFor = this;
    }

    protected internal override void OnDisable()
    {
        if (content != null && content.ScrolledBy == this) content.ScrolledBy = null;
        if (Viewport is { } v && v.ClipsFor == this) v.ClipsFor = null;
    }
}
