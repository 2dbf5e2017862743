namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// How the window smooths edges. Auto takes 4× multisampling on a graphics chip and leaves it off on
/// a software renderer, where it costs about half of every frame. The stored value is the number.
/// </summary>
public enum Antialiasing
{
    Auto = 0,
    On = 1,
    Off = 2,
}
