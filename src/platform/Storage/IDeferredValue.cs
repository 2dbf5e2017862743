namespace Roadsmith.Platform.Storage;

/// <summary>
/// A string preference that is expensive to produce (a painted texture as Base64 PNG, say).
/// <see cref="Capture"/> runs on the main thread at commit time and must be cheap, such as a copy of
/// the texels; <see cref="Encode"/> turns that copy into the stored string on the commit thread.
/// </summary>
public interface IDeferredValue
{
    object Capture();

    string Encode(object captured);
}
