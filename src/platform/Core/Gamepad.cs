using System.Numerics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// The first gamepad as the game reads it: whether one is plugged in, its buttons (held, pressed this
/// frame) and its left stick. The host writes it before a frame (a test writes it the same way); the
/// frame loop clears the edges after it. Main thread.
/// </summary>
public sealed class Gamepad
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _pressed = new bool[ButtonCount];

    /// <summary>Whether a pad is plugged in; one plugged in during play is picked up at the next frame.</summary>
    public bool Connected { get; set; }

    /// <summary>The left stick as the pad reports it: x right, y up, each -1..1, no dead zone applied.</summary>
    public Vector2 Stick { get; private set; }

    public bool IsDown(PadButton button) => _down[(int)button];

    public bool WasPressed(PadButton button) => _pressed[(int)button];

    /// <summary>Called by the host (or a test) when a button goes down or up.</summary>
    public void Set(PadButton button, bool down)
    {
        int i = (int)button;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true;
    }

    /// <summary>Sets the left stick (x right, y up); values outside -1..1 are clamped.</summary>
    public void SetStick(Vector2 stick) =>
        Stick = new Vector2(Math.Clamp(float.IsFinite(stick.X) ? stick.X : 0f, -1f, 1f), Math.Clamp(float.IsFinite(stick.Y) ? stick.Y : 0f, -1f, 1f));

    /// <summary>Lets go of every button and centres the stick, as when the pad is pulled out or the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < ButtonCount; i++) _down[i] = false;
        Stick = Vector2.Zero;
    }

    internal void EndFrame() => Array.Clear(_pressed);
}
