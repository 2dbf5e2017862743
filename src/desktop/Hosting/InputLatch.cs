using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// raylib keeps only the state of the mouse and keys as of its last poll, so a click or a tap that
/// starts and ends between two polls is lost. The window polls several times while it waits for the
/// next frame, and this latch keeps every press and release seen by any poll until the frame takes
/// them (<see cref="Take"/>); the frame then reads what it took, while later polls latch for the next.
/// Keys come from raylib's queue of presses, which keeps taps too. Main thread.
/// </summary>
public sealed class InputLatch
{
    // Keys latched for the next frame, and those the current frame took; the same for the pad's buttons.
    private List<KeyboardKey> _pending = new(), _taken = new();
    private bool[] _padPending = new bool[PadMap.Count], _padTaken = new bool[PadMap.Count];
    private bool _pressed, _released;
    private Vector2 _pressedAt;

    /// <summary>What the polls since the last <see cref="Take"/> saw of the left button, and where it went down.</summary>
    public readonly record struct Clicks(bool Pressed, bool Released, Vector2 PressedAt);

    /// <summary>The keys the last <see cref="Take"/> took, in the order they went down, even those already let go.</summary>
    public IReadOnlyList<KeyboardKey> Keys => _taken;

    /// <summary>Reads what raylib's latest poll saw; call after every poll.</summary>
    public void Read()
    {
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !_pressed)
        {
            _pressed = true;
            _pressedAt = Raylib.GetMousePosition();
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _released = true;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed()) _pending.Add(key);
        PadMap.ReadPresses(_padPending);
    }

    /// <summary>
    /// The clicks latched so far, and the keys into <see cref="Keys"/> for this frame to read; the latch
    /// starts empty for the next frame.
    /// </summary>
    public Clicks Take()
    {
        var c = new Clicks(_pressed, _released, _pressedAt);
        _pressed = _released = false;
        (_taken, _pending) = (_pending, _taken);
        _pending.Clear();
        (_padTaken, _padPending) = (_padPending, _padTaken);
        Array.Clear(_padPending);
        return c;
    }

    /// <summary>Whether the pad's <paramref name="button"/> went down among the presses the last <see cref="Take"/> took, even if it is up again.</summary>
    public bool PadPressed(PadButton button) => PadMap.Index(button) is var i and >= 0 && _padTaken[i];


    /// <summary>
    /// Waits until <paramref name="frameStart"/> + <paramref name="period"/>, polling raylib about every
    /// millisecond and latching what each poll sees.
    /// </summary>
    public void WaitPolling(long frameStart, double period)
    {
        while (true)
        {
            double left = period - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (left <= 0.0005) return;
            if (left > 0.0015) Thread.Sleep(1);
            Raylib.PollInputEvents();
            Read();
        }
    }
}
