namespace Roadsmith.Platform.Core;

/// <summary>
/// An engine system that advances the components registered with it once a frame, at the system's
/// place in the frame. Components add themselves when enabled and leave when disabled. The loop runs
/// over a snapshot, so a component may switch others (or itself) on or off while it advances. Main thread.
/// </summary>
public abstract class ComponentSystem<T> : EngineSystem where T : Component
{
    private readonly List<T> _members = new();
    private readonly List<T> _running = new();

    public void Add(T member)
    {
        if (!_members.Contains(member)) _members.Add(member);
    }

    public void Remove(T member) => _members.Remove(member);

    /// <summary>Advances one enabled member by the frame's time.</summary>
    protected abstract void Advance(T member, float deltaTime);

    protected internal override void Frame(float deltaTime)
    {
        _running.Clear();
        _running.AddRange(_members);
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsActiveAndEnabled) Advance(_running[i], deltaTime);
        _running.Clear();
    }
}
