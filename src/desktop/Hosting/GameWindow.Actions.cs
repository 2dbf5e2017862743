using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

public sealed partial class GameWindow
{
    private Func<Key, bool>? _withheld;

    // The window's own actions among the keys pressed since the last frame, looked up in the game's
    // controls table like every other key: pause, fullscreen, screenshot (taken once the frame is
    // drawn), reload. Esc asks for Back as well as Pause, and goes to the game as Back while one of
    // its panels is open, so it closes the panel before it pauses.
    private void TakeWindowActions(UIPointer pointer, out bool snapshot)
    {
        snapshot = false;
        var keys = _latch.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = KeyMap.ToGame(keys[i]);
            if (key == Key.None || !TakesKey(key)) continue;
            switch (WindowAction(_context.Actions.Bindings, key))
            {
                case InputAction.Pause:
                    TogglePause(pointer);
                    break;
                case InputAction.Fullscreen:
                    Raylib.ToggleBorderlessWindowed();
                    break;
                case InputAction.Screenshot:
                    snapshot = true;
                    break;
                case InputAction.Reload:
                    Reload();
                    break;
            }
        }
    }

    // Whether the window keeps the key this frame: it asks for one of the window's actions, and is not
    // Esc wanted by an open panel as Back.
    private bool TakesKey(Key key)
    {
        var table = _context.Actions.Bindings;
        var action = WindowAction(table, key);
        if (action == InputAction.None) return false;
        return !(action == InputAction.Pause && !_pause.IsOpen && _context.Actions.PanelOpen && Asks(table, key, InputAction.Back));
    }

    private Func<Key, bool> Withheld => _withheld ??= TakesKey;

    private static InputAction WindowAction(IReadOnlyList<InputBinding> table, Key key)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Key == key && InputBindings.IsWindowAction(table[i].Action)) return table[i].Action;
        return InputAction.None;
    }

    private static bool Asks(IReadOnlyList<InputBinding> table, Key key, InputAction action)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Key == key && table[i].Action == action) return true;
        return false;
    }
}
