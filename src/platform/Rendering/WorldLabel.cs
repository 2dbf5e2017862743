using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.Rendering;

/// <summary>
/// Text standing at the object's position and always facing the camera, centred on it. Read by the
/// renderer every frame on the main thread; change <see cref="text"/> freely. A text that is a key of
/// the language tables shows in the chosen language.
/// </summary>
public sealed class WorldLabel : Component, IRenderItem
{
    [Scene] public string text = "";
    [Scene] public Color color = Color.White;

    /// <summary>Height of a line of text in world units, before the object's scale.</summary>
    [Scene] public float size = 0.5f;
    [Scene] public bool bold;

    /// <summary>Drawn after the scene's shapes and never hidden by them (a label over the worker's road).</summary>
    [Scene] public bool onTop;

    private TextLookup? _lookup;

    /// <summary>The text as drawn: <see cref="text"/> through the language tables.</summary>
    public string Shown
    {
        get
        {
            if (string.IsNullOrEmpty(text)) return "";
            _lookup ??= Context.GetSystem<TextLookup>();
            return _lookup.Get(text);
        }
    }

    int IRenderItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => Scene?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene?.GetSystem<RenderWorld>().Remove(this);
}
