using Roadsmith.Platform.Storage;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// What a <see cref="PaintableTexture"/> hands the preferences store: the texels are copied when the
/// store commits (main thread) and turned into Base64 PNG text on the commit thread. The copy's
/// holder goes back to this object once encoded, so the next commit fills it again.
/// </summary>
internal sealed class StoredPaint(PaintableTexture texture) : IDeferredValue
{
    // Whoever takes it owns it: the main thread while capturing, the commit thread while encoding.
    private PaintImage.Captured? _spare;

    public object Capture() =>
        PaintImage.Capture(texture.Texels, texture.Width, texture.Height, Interlocked.Exchange(ref _spare, null));

    public string Encode(object captured)
    {
        var image = (PaintImage.Captured)captured;
        try
        {
            return PaintImage.Encode(image);
        }
        finally
        {
            Volatile.Write(ref _spare, image);
        }
    }
}
