using System.Diagnostics.CodeAnalysis;

/// <summary>
/// A marked patch of floor that reports a qualifying collider entering (<see cref="OnTriggerStart"/>,
/// with what <see cref="CheckTrigger"/> handed out) and its leaving (<see cref="OnTriggerEnd"/>). It
/// tracks one collider at a time and can be blocked, which colours its marker and turns its volume
/// off. Physics callbacks and events run on the main thread, inside the physics step.
/// </summary>
public class TriggerObject : Component, ITriggerListener
{
    [Scene] private GroundSprite? _sprite;
    [Scene] private Color _normalColor = Color.White;
    [Scene] private Color _blockedColor = Color.White;
    [Scene] private Collider? _myCollider;
    private Collider? _triggerObject;
    private bool _isBlocked;

    /// <summary>A qualifying collider entered; the argument is what <see cref="CheckTrigger"/> handed out.</summary>
    public virtual event Action<Component>? OnTriggerStart;

    /// <summary>The tracked collider is gone.</summary>
    public virtual event Action? OnTriggerEnd;

    /// <summary>The qualifying collider inside now, if any.</summary>
    public Collider? Tracked => _triggerObject;

    public bool IsBlocked => _isBlocked;

    protected override void OnCreate()
    {
        if (_sprite != null) _sprite.color = _isBlocked ? _blockedColor : _normalColor;
    }

    /// <summary>Turns the volume off and back on at once, so the engine reports every collider still inside as entering anew.</summary>
    protected virtual void UpdateTrigger()
    {
        if (_myCollider is null) return;
        _myCollider.Enabled = false;
        _myCollider.Enabled = true;
    }

    /// <summary>Marker in the blocked colour, volume off: the zone reports nothing until unblocked.</summary>
    public virtual void Block()
    {
        if (_sprite != null) _sprite.color = _blockedColor;
        if (_myCollider != null) _myCollider.Enabled = false;
        _isBlocked = true;
    }

    /// <summary>Marker in the normal colour, volume on: a worker already inside is reported as entering.</summary>
    public virtual void UnBlock()
    {
        if (_sprite != null) _sprite.color = _normalColor;
        if (_myCollider != null) _myCollider.Enabled = true;
        _isBlocked = false;
    }

    /// <summary>The qualifying test: here every collider qualifies and hands out itself.</summary>
    protected virtual bool CheckTrigger(Collider trigger, [NotNullWhen(true)] out Component? flag)
    {
        flag = trigger;
        return true;
    }

    /// <summary>Physics callback: a collider entered the volume.</summary>
    void ITriggerListener.OnTriggerEnter(Collider other)
    {
        if (_triggerObject != null && _triggerObject != other) return;
        if (!CheckTrigger(other, out var flag)) return;
        _triggerObject ??= other;
        OnTriggerStart?.Invoke(flag);
    }

    /// <summary>Physics callback: a collider left the volume. Whichever qualifying collider leaves ends the tracking.</summary>
    void ITriggerListener.OnTriggerExit(Collider other)
    {
        if (_triggerObject is null) return;
        if (!CheckTrigger(other, out _)) return;
        _triggerObject = null;
        OnTriggerEnd?.Invoke();
        if (!_isBlocked) UpdateTrigger();
    }
}
