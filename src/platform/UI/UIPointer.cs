using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// The pointer (<c>context.GetSystem&lt;UIPointer&gt;()</c>), fed by the host between frames in window
/// pixels (y down). A press goes to the topmost raycast target: its button if that can click (else it
/// is just blocked), a scroll view drag, or, when nothing takes it, the joystick. Release over the
/// same button clicks it. Main thread.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Input)]
public sealed class UIPointer : EngineSystem
{
    private enum Capture { None, Button, Joystick, Scroll, Blocked }

    private readonly GameContext _context;
    private Joystick? _joystick;
    private Capture _capture;
    private Button? _button;
    private ScrollView? _scroll;
    private float _scrollStart, _scrollRange;
    private Vector2 _pressAt;

    public UIPointer(GameContext context) => _context = context;

    /// <summary>The window's size in pixels; layout and hit tests use it.</summary>
    public Vector2 ScreenSize { get; set; } = UILayout.DefaultReference;

    public bool IsDown { get; private set; }

    /// <summary>The last position reported, in window pixels.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The scene's enabled joystick, if any.</summary>
    public Joystick? Joystick => _joystick;

    /// <summary>The button held down by the current press, if any.</summary>
    public Button? PressedButton => _button;

    public void PointerDown(Vector2 position)
    {
        if (IsDown) Cancel();
        IsDown = true;
        Position = position;
        _pressAt = position;
        _capture = Capture.Blocked;
        if (_context.ActiveScene is not { } scene) return;

        var target = UILayout.RaycastTarget(scene, ScreenSize, position);
        if (target is null)
        {
            if (_joystick is { IsActiveAndEnabled: true, InputEnabled: true } stick)
            {
                stick.BeginDrag(position, UILayout.ScaleOf(stick.Object, ScreenSize));
                _capture = Capture.Joystick;
            }
            return;
        }
        if (NearestButton(target) is { } button)
        {
            if (!button.IsInteractable) return;
            _button = button;
            button.IsPressed = true;
            _capture = Capture.Button;
            return;
        }
        if (NearestScrollView(target) is { draggable: true } scroll && StartScroll(scroll)) _capture = Capture.Scroll;
    }

    public void PointerMove(Vector2 position)
    {
        Position = position;
        if (!IsDown) return;
        switch (_capture)
        {
            case Capture.Joystick when _joystick != null:
                _joystick.Drag(position);
                break;
            case Capture.Scroll when _scroll is { IsActiveAndEnabled: true }:
                // Dragging up moves the content up, towards its bottom end.
                _scroll.verticalNormalizedPosition = Math.Clamp(_scrollStart + (position.Y - _pressAt.Y) / _scrollRange, 0f, 1f);
                break;
        }
    }

    public void PointerUp(Vector2 position)
    {
        if (!IsDown) return;
        PointerMove(position);
        var capture = _capture;
        var button = _button;
        Cancel();
        if (capture == Capture.Button && button != null && ButtonAt(position) == button) button.Click();
    }

    /// <summary>The button a press at this point would click, or null.</summary>
    public Button? ButtonAt(Vector2 position)
    {
        if (_context.ActiveScene is not { } scene) return null;
        var target = UILayout.RaycastTarget(scene, ScreenSize, position);
        return target is not null && NearestButton(target) is { IsInteractable: true } b ? b : null;
    }

    /// <summary>True when a press at this point would be taken by the UI rather than start the joystick.</summary>
    public bool IsOverUI(Vector2 position) =>
        _context.ActiveScene is { } scene && UILayout.RaycastTarget(scene, ScreenSize, position) is not null;

    internal void Attach(Joystick stick) => _joystick = stick;

    internal void Detach(Joystick stick)
    {
        if (_joystick != stick) return;
        _joystick = null;
        if (_capture == Capture.Joystick) _capture = Capture.Blocked;
    }

    protected internal override void SceneUnloading(Scene scene)
    {
        Cancel();
        IsDown = false;
    }

    private void Cancel()
    {
        if (_button != null) _button.IsPressed = false;
        if (_capture == Capture.Joystick) _joystick?.EndDrag();
        _button = null;
        _scroll = null;
        _capture = Capture.None;
        IsDown = false;
    }

    private bool StartScroll(ScrollView scroll)
    {
        if (!scroll.IsActiveAndEnabled || scroll.content is null || scroll.Viewport is not { } viewport) return false;
        float range = scroll.content.ComputeScreenRect(ScreenSize).Height - viewport.ComputeScreenRect(ScreenSize).Height;
        if (range <= 0f) return false;
        _scroll = scroll;
        _scrollRange = range;
        _scrollStart = scroll.verticalNormalizedPosition;
        return true;
    }

    private static Button? NearestButton(SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button { IsActiveAndEnabled: true } b) return b;
            if (t.Object.GetComponent<Canvas>() is { IsRoot: true }) break;
        }
        return null;
    }

    private static ScrollView? NearestScrollView(SceneObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }
}
