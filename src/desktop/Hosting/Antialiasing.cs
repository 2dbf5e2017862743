namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// How the window smooths edges. On is 4× multisampling; Smooth draws the scene plain and filters its
/// edges on the way to the screen (<see cref="Rendering.EdgeSmoothing"/>), a fraction of what
/// multisampling costs a software renderer. Auto takes multisampling on a graphics chip and Smooth on
/// a software renderer, while the frames leave room for it. The stored value is the number.
/// </summary>
public enum Antialiasing
{
    Auto = 0,
    On = 1,
    Off = 2,
    Smooth = 3,
}
