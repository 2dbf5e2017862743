/// <summary>
/// Works a shop panel from the keys or the pad while the panel is open: the next-row and previous-row
/// actions (Tab and Shift+Tab, the d-pad) move the highlight between the rows whose buttons are still
/// shown, confirm (Space or Enter, A) clicks the highlighted row's button when it can click, and back
/// (Esc, B) closes the panel until the worker walks into its ring again. The panel counts as open while
/// its group is mostly faded in and takes touches, or, without a group, while its object is mostly
/// scaled up. Runs every frame on the main thread.
/// </summary>
public sealed class ShopKeys : Component
{
    [Scene] private List<Button> _buttons = new();

    /// <summary>One marker per button, shown for the highlighted row only.</summary>
    [Scene] private List<SceneObject> _highlights = new();
    [Scene] private CanvasGroup? _group;
    [Scene] private SceneObject? _scaledPanel;
    private int _selected;
    private int _shownHighlight = -2;

    /// <summary>The index of the highlighted row, or -1 when no row has a button left.</summary>
    public int Selected => IsSelectable(_selected) ? _selected : -1;

    /// <summary>Whether the keys work now.</summary>
    public bool IsOpen
    {
        get
        {
            if (_group != null) return _group.alpha > 0.5f && _group.blocksRaycasts && _group.IsActiveAndEnabled;
            if (_scaledPanel != null) return _scaledPanel.ActiveInHierarchy && _scaledPanel.Transform.LocalScale.X > 0.5f;
            return false;
        }
    }

    protected override void OnFrame()
    {
        bool open = IsOpen;
        if (open)
        {
            var actions = Context.Actions;
            actions.ClaimPanel();
            if (actions.WasPressed(InputAction.Back))
            {
                Close();
                ShowHighlight(-1);
                return;
            }
            if (!IsSelectable(_selected)) Move(1);
            if (actions.WasPressed(InputAction.NextRow)) Move(1);
            if (actions.WasPressed(InputAction.PreviousRow)) Move(-1);
            if (actions.WasPressed(InputAction.Confirm) && IsSelectable(_selected))
            {
                var button = _buttons[_selected];
                if (button.IsInteractable) button.Click();
            }
        }
        ShowHighlight(open ? Selected : -1);
    }

    // Back: the panel goes away while the worker still stands in its ring; it comes back when he walks in again.
    private void Close()
    {
        if (_group != null)
        {
            _group.blocksRaycasts = false;
            this.Tweens().Alpha(_group, 0f, CloseTime).SetEase(Ease.InOutCubic);
        }
        else if (_scaledPanel?.GetComponent<PaverUpgrade>() is { } paver) paver.Hide();
    }

    private const float CloseTime = 0.2f;

    private void Move(int direction)
    {
        int n = _buttons.Count;
        for (int i = 1; i <= n; i++)
        {
            int candidate = ((_selected + direction * i) % n + n) % n;
            if (!IsSelectable(candidate)) continue;
            _selected = candidate;
            return;
        }
    }

    private bool IsSelectable(int index) =>
        (uint)index < (uint)_buttons.Count && _buttons[index] is { } b && b.Object.ActiveInHierarchy;

    private void ShowHighlight(int index)
    {
        if (index == _shownHighlight) return;
        _shownHighlight = index;
        for (int i = 0; i < _highlights.Count; i++) _highlights[i]?.SetActive(i == index);
    }
}
