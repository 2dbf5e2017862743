using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.UI;

/// <summary>
/// The on-screen stick, one per scene on a screen canvas. A press no UI takes starts it (via the
/// <see cref="UIPointer"/>); a drag right is +x, up the screen +z, full at <see cref="radius"/>.
/// The walk keys and the pad's stick and d-pad steer while no drag is held. Hide/Show switch its object; hidden or disabled reads zero.
/// </summary>
public sealed class Joystick : Component
{
    /// <summary>Drag distance for full deflection, in reference pixels.</summary>
    [Scene] public float radius = 120f;

    /// <summary>Draw the stick only while it is held.</summary>
    [Scene] public bool hideWhenReleased = true;

    /// <summary>Drawn size of the knob, in reference pixels.</summary>
    [Scene] public float knobRadius = 50f;
    [Scene] public Color baseColor = new(1f, 1f, 1f, 0.35f);
    [Scene] public Color knobColor = new(1f, 1f, 1f, 0.85f);

    private bool _inputEnabled = true;
    private bool _held;
    private Vector2 _origin, _knob;
    private float _radiusPixels;
    private Vector3 _dragDirection;

    /// <summary>
    /// (x, 0, z), length at most 1: the drag while held, else the keys, read when asked so a key
    /// pressed before a frame steers that frame's physics steps. Zero while hidden or disabled.
    /// </summary>
    public Vector3 Direction
    {
        get
        {
            if (!_inputEnabled || !IsActiveAndEnabled) return Vector3.Zero;
            return _held ? _dragDirection : KeyDirection();
        }
    }

    /// <summary>True while a pointer drag steers it.</summary>
    public bool IsHeld => _held;

    public bool InputEnabled => _inputEnabled;

    /// <summary>Whether the renderer should draw it now.</summary>
    public bool IsVisible => IsActiveAndEnabled && (!hideWhenReleased || _held);

    /// <summary>The centre of the stick in window pixels: where the drag began, or the middle of its rect when released.</summary>
    public Vector2 Origin => _held ? _origin : RestPosition();

    /// <summary>The knob in window pixels: the drag point held within the radius, or the origin when released.</summary>
    public Vector2 Knob => _held ? _knob : Origin;

    /// <summary>Ends any drag and zeroes the direction at once; held keys steer again from the next read.</summary>
    public void Reset()
    {
        _held = false;
        _dragDirection = Vector3.Zero;
        _knob = _origin;
    }

    /// <summary>Disabling ignores presses and keys and resets the stick; enabling does not show it.</summary>
    public void EnableInput(bool enabled)
    {
        _inputEnabled = enabled;
        if (!enabled) Reset();
    }

    /// <summary>Switches its object on.</summary>
    public void Show() => Object.SetActive(true);

    /// <summary>Switches its object off, which also ends a drag.</summary>
    public void Hide() => Object.SetActive(false);

    internal void BeginDrag(Vector2 at, float scale)
    {
        _held = true;
        _origin = at;
        _knob = at;
        _radiusPixels = MathF.Max(radius * scale, 1e-3f);
        _dragDirection = Vector3.Zero;
    }

    internal void Drag(Vector2 at)
    {
        if (!_held) return;
        Vector2 v = (at - _origin) / _radiusPixels;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        _knob = _origin + v * _radiusPixels;
        // Screen y grows downwards; up the screen is +z.
        _dragDirection = new Vector3(v.X, 0f, -v.Y);
    }

    internal void EndDrag() => Reset();

    /// <summary>Where to draw the base and the knob, given the stick's laid-out rect and canvas scale.</summary>
    internal void GetCircles(Rect rect, float scale, out Vector2 origin, out Vector2 knob, out float baseRadius, out float knobRadiusPixels)
    {
        knobRadiusPixels = knobRadius * scale;
        if (_held)
        {
            origin = _origin;
            knob = _knob;
            baseRadius = _radiusPixels;
            return;
        }
        origin = rect.Center;
        baseRadius = radius * scale;
        var keys = _inputEnabled ? KeyDirection() : Vector3.Zero;
        knob = origin + new Vector2(keys.X, -keys.Z) * baseRadius;
    }

    // The walk the keys and the pad ask for (see InputActions.Walk), up the screen as +z.
    private Vector3 KeyDirection()
    {
        var walk = Context.Actions.Walk;
        return new Vector3(walk.X, 0f, walk.Y);
    }

    private Vector2 RestPosition() => UILayout.ScreenRectOf(Object, Context.GetSystem<UIPointer>().ScreenSize).Center;

    protected internal override void OnEnable() => Context.GetSystem<UIPointer>().Attach(this);

    protected internal override void OnDisable()
    {
        Reset();
        Context.GetSystem<UIPointer>().Detach(this);
    }
}
