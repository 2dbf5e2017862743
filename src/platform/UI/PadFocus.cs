using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// Works a set of buttons from the keys or the pad alone: the next-row and previous-row actions (Tab
/// and Shift+Tab, the d-pad) move a highlight between the buttons that are shown, a ring drawn round
/// the one it is on, and confirm (Space or Enter, A) presses it. The highlight shows at once while a
/// pad is plugged in, else from the first row move. Works while <see cref="group"/> is mostly faded
/// in and takes touches, or, without a group, while its object is active. Runs every frame on the
/// main thread.
/// </summary>
public sealed class PadFocus : Component
{
    /// <summary>The buttons in the order the highlight visits them.</summary>
    [Scene] public List<Button> buttons = new();

    [Scene] public CanvasGroup? group;

    private int _focus = -1;
    private Button? _shown;

    /// <summary>The button the highlight is on, or null.</summary>
    public Button? Focused => IsSelectable(_focus) ? buttons[_focus] : null;

    /// <summary>Whether the keys and the pad work these buttons now.</summary>
    public bool IsOpen => IsActiveAndEnabled && (group == null || group.alpha > 0.5f && group.blocksRaycasts && group.IsActiveAndEnabled);

    protected internal override void OnFrame()
    {
        if (!IsOpen)
        {
            _focus = -1;
            Show(null);
            return;
        }
        var actions = Context.Actions;
        actions.ClaimPanel(takesBack: false);
        bool moved = actions.WasPressed(InputAction.NextRow) || actions.WasPressed(InputAction.PreviousRow);
        if (!IsSelectable(_focus) && (moved || Context.Gamepad.Connected)) Move(1, from: -1);
        else if (actions.WasPressed(InputAction.NextRow)) Move(1, _focus);
        else if (actions.WasPressed(InputAction.PreviousRow)) Move(-1, _focus);
        else if (actions.WasPressed(InputAction.Confirm) && Focused is { IsInteractable: true } button) button.Click();
        Show(Focused);
    }

    protected internal override void OnDisable() => Show(null);

    private void Move(int direction, int from)
    {
        int n = buttons.Count;
        for (int i = 1; i <= n; i++)
        {
            int candidate = from < 0 ? (direction > 0 ? i - 1 : n - i) : ((from + direction * i) % n + n) % n;
            if (!IsSelectable(candidate)) continue;
            _focus = candidate;
            return;
        }
        _focus = -1;
    }

    private bool IsSelectable(int index) =>
        (uint)index < (uint)buttons.Count && buttons[index] is { } b && b.Object.ActiveInHierarchy;

    private void Show(Button? button)
    {
        if (button == _shown) return;
        if (_shown != null) _shown.Focused = false;
        _shown = button;
        if (button != null) button.Focused = true;
    }
}
