namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// How the sun's shadows are drawn. Soft is the shadow map, with soft edges; Off gives every shadow
/// caster a soft disc on the ground instead. Auto takes Soft, and on a software renderer only while
/// the frames leave room for it, as antialiasing does. The stored value is the number.
/// </summary>
public enum Shadows
{
    Auto = 0,
    Off = 1,
    Soft = 2,
}
