using System.Numerics;
using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// raylib's first gamepad for the game's <see cref="Gamepad"/>: its buttons by where they sit and its
/// left stick, written into the game's model before each frame. Which action a button asks for is said
/// in the controls table (<see cref="InputBindings"/>). A pad plugged in or pulled out during play is
/// picked up at the next frame. Main thread.
/// </summary>
public static class PadMap
{
    private const int Pad = 0;

    private static readonly (PadButton Game, GamepadButton Raylib)[] Pairs =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
    ];

    public static int Count => Pairs.Length;

    /// <summary>The place of <paramref name="button"/> in the map, or -1.</summary>
    public static int Index(PadButton button)
    {
        for (int i = 0; i < Pairs.Length; i++)
            if (Pairs[i].Game == button) return i;
        return -1;
    }

    public static PadButton At(int index) => Pairs[index].Game;

    /// <summary>Marks in <paramref name="latched"/> the buttons raylib's latest poll saw go down; call after every poll.</summary>
    public static void ReadPresses(bool[] latched)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        for (int i = 0; i < Pairs.Length; i++)
            if (Raylib.IsGamepadButtonPressed(Pad, Pairs[i].Raylib)) latched[i] = true;
    }

    /// <summary>
    /// Writes the pad into the game's model: plugged in or not, every button (one pressed since the last
    /// frame and up again goes down and up, so the game sees the tap) and the left stick, up as +y.
    /// Returns true when the pad was plugged in or pulled out since the last call.
    /// </summary>
    public static bool Feed(Gamepad pad, InputLatch latch)
    {
        bool on = Raylib.IsGamepadAvailable(Pad);
        bool changed = on != pad.Connected;
        pad.Connected = on;
        if (!on)
        {
            if (changed) pad.ReleaseAll();
            return changed;
        }
        for (int i = 0; i < Pairs.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(Pad, Pairs[i].Raylib);
            if (!down && latch.PadPressed(Pairs[i].Game)) pad.Set(Pairs[i].Game, true);
            pad.Set(Pairs[i].Game, down);
        }
        pad.SetStick(new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        return changed;
    }

    /// <summary>The name raylib gives the pad, for the log.</summary>
    public static string Name() => Raylib.GetGamepadName_(Pad);
}
