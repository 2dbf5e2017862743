namespace Roadsmith.Platform.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Each pixel a hard-edged square: what a painter that writes single pixels wants to see.</summary>
    Point,
    Bilinear,
}
