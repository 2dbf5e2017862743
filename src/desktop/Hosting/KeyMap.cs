using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// raylib's keys for the game's <see cref="Key"/>s, and the keyboard's state written into the game's
/// model. Which action a key asks for is not said here but in the controls table (<see cref="InputBindings"/>).
/// </summary>
public static class KeyMap
{
    private static readonly (Key Game, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>The game's name for a raylib key, or <see cref="Key.None"/> for one the game has no name for.</summary>
    public static Key ToGame(KeyboardKey key)
    {
        var pairs = Pairs;
        for (int i = 0; i < pairs.Length; i++)
            if (pairs[i].Raylib == key) return pairs[i].Game;
        return Key.None;
    }

    /// <summary>
    /// Writes every mapped key's state into the game's keyboard, except those <paramref name="withheld"/>
    /// says the window keeps this frame; a key in <paramref name="tapped"/> (pressed since the last
    /// frame) that is up again goes down and up, so the game sees the tap. Main thread, before the frame.
    /// </summary>
    public static void Feed(Keyboard keyboard, IReadOnlyList<KeyboardKey> tapped, Func<Key, bool> withheld)
    {
        var pairs = Pairs;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (withheld(pairs[i].Game))
            {
                keyboard.Set(pairs[i].Game, false);
                continue;
            }
            bool down = Raylib.IsKeyDown(pairs[i].Raylib);
            if (!down && Contains(tapped, pairs[i].Raylib)) keyboard.Set(pairs[i].Game, true);
            keyboard.Set(pairs[i].Game, down);
        }
    }

    private static bool Contains(IReadOnlyList<KeyboardKey> keys, KeyboardKey key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
