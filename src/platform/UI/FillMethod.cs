namespace Roadsmith.Platform.UI;

/// <summary>
/// How an image shows a fill amount below 1. The image's fill origin picks the edge the fill grows
/// from: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
