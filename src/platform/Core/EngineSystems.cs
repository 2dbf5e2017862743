namespace Roadsmith.Platform.Core;

/// <summary>
/// The engine systems of a game or of a scene, one per type, made on first request with a
/// constructor taking the owner, and run in the order they were made. Main thread only.
/// </summary>
internal sealed class EngineSystems(object owner)
{
    private readonly List<EngineSystem> _list = new();
    private readonly Dictionary<Type, EngineSystem> _byType = new();

    public int Count => _list.Count;
    public EngineSystem this[int index] => _list[index];

    public T Get<T>() where T : EngineSystem
    {
        if (_byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = (T)Activator.CreateInstance(typeof(T), owner)!;
        _byType[typeof(T)] = made;
        _list.Add(made);
        return made;
    }

    public T? Find<T>() where T : EngineSystem => _byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // By index throughout: a system may be made on first request from inside another's hook.
    public void PhysicsStep(float step)
    {
        for (int i = 0; i < _list.Count; i++) _list[i].PhysicsStep(step);
    }

    public void Frame(float deltaTime)
    {
        for (int i = 0; i < _list.Count; i++) _list[i].Frame(deltaTime);
    }

    public void EndFrame()
    {
        for (int i = 0; i < _list.Count; i++) _list[i].EndFrame();
    }

    public void SceneUnloading(Scene scene)
    {
        for (int i = 0; i < _list.Count; i++) _list[i].SceneUnloading(scene);
    }
}
