using Raylib_cs;

namespace Roadsmith.Desktop.Hosting;

public sealed partial class GameWindow
{
    private Func<Key, bool>? _withheld;

    // The window's own actions among the keys and pad buttons pressed since the last frame, looked up
    // in the game's controls table like every other control: pause, fullscreen, screenshot (taken once
    // the frame is drawn), reload. Esc asks for Back as well as Pause, and goes to the game as Back while
    // one of its panels is open, so it closes the panel before it pauses. While the pause overlay is
    // open, the row moves, confirm and back work its buttons.
    private PauseMenu.Choice TakeWindowActions(UIPointer pointer, out bool snapshot)
    {
        snapshot = false;
        var table = _context.Actions.Bindings;
        var choice = PauseMenu.Choice.None;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var keys = _latch.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = KeyMap.ToGame(keys[i]);
            if (key == Key.None) continue;
            bool wasOpen = _pause.IsOpen;
            if (TakesKey(key)) Take(WindowAction(table, key), pointer, ref snapshot);
            if (wasOpen && _pause.IsOpen) choice = Either(choice, Overlay(table, key, shift));
        }
        for (int i = 0; i < PadMap.Count; i++)
        {
            var button = PadMap.At(i);
            if (!_latch.PadPressed(button)) continue;
            bool wasOpen = _pause.IsOpen;
            if (InputBindings.Asks(table, button, InputAction.Pause) && !(!_pause.IsOpen && _context.Actions.BackTaken && InputBindings.Asks(table, button, InputAction.Back)))
                TogglePause(pointer);
            else if (wasOpen && _pause.IsOpen)
                foreach (var action in OverlayActions)
                    if (InputBindings.Asks(table, button, action)) choice = Either(choice, _pause.Navigate(action));
        }
        return choice;
    }

    private static readonly InputAction[] OverlayActions = [InputAction.NextRow, InputAction.PreviousRow, InputAction.Confirm, InputAction.Back];

    private PauseMenu.Choice Overlay(IReadOnlyList<InputBinding> table, Key key, bool shift)
    {
        var choice = PauseMenu.Choice.None;
        foreach (var action in OverlayActions)
            if (InputBindings.Asks(table, key, shift, action) && !(action == InputAction.Back && InputBindings.Asks(table, key, shift, InputAction.Pause)))
                choice = Either(choice, _pause.Navigate(action));
        return choice;
    }

    private static PauseMenu.Choice Either(PauseMenu.Choice a, PauseMenu.Choice b) => a != PauseMenu.Choice.None ? a : b;

    private void Take(InputAction action, UIPointer pointer, ref bool snapshot)
    {
        switch (action)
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

    // Whether the window keeps the key this frame: it asks for one of the window's actions, and is not
    // Esc wanted by an open panel as Back.
    private bool TakesKey(Key key)
    {
        var table = _context.Actions.Bindings;
        var action = WindowAction(table, key);
        if (action == InputAction.None) return false;
        return !(action == InputAction.Pause && !_pause.IsOpen && _context.Actions.BackTaken && Asks(table, key, InputAction.Back));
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
