namespace Roadsmith.Platform.Core;

public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Keyboard state as the game reads it: keys held, pressed this frame and released this frame.
/// The host writes key changes before a frame; the frame loop clears the edges after it.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];

    public bool IsDown(Key key) => _down[(int)key];
    public bool WasPressed(Key key) => _pressed[(int)key];
    public bool WasReleased(Key key) => _released[(int)key];

    /// <summary>Called by the host (or a test) when a key goes down or up.</summary>
    public void Set(Key key, bool down)
    {
        int i = (int)key;
        if (_down[i] == down) return;
        _down[i] = down;
        if (down) _pressed[i] = true; else _released[i] = true;
    }

    /// <summary>Lets go of every key, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++) Set((Key)i, false);
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }
}
