using Roadsmith.Platform.Storage;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// What a <see cref="PaintableTexture"/> hands the preferences store: the texels are copied when the
/// store commits (main thread) into a capture from <see cref="PaintImage"/>'s pool, and turned into
/// Base64 PNG text on the commit thread, which gives the capture back.
/// </summary>
internal sealed class StoredPaint(PaintableTexture texture) : IDeferredValue
{
    public object Capture() => PaintImage.Capture(texture.Texels, texture.Width, texture.Height);

    public string Encode(object captured) => PaintImage.Encode((PaintImage.Captured)captured);
}
