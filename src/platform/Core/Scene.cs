namespace Roadsmith.Platform.Core;

/// <summary>
/// A loaded scene: its root objects, layer table, tags, services and per-scene engine systems.
/// Only one scene runs at a time; <see cref="GameContext.LoadScene(string)"/> replaces it.
/// </summary>
public sealed partial class Scene
{
    public static readonly string[] BuiltInTags = ["Untagged", "Player", "MainCamera", "Respawn", "Finish", "EditorOnly"];

    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<int, object> _byId = new();
    private readonly Dictionary<string, SceneObject> _byFileId = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tags = new(BuiltInTags, StringComparer.Ordinal);

    internal Scene(GameContext context, string name, int buildIndex)
    {
        Systems = new EngineSystems(this, SystemScope.Scene);
        Context = context;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameContext Context { get; }
    public string Name { get; }

    /// <summary>The file the scene came from, for messages; the name for scenes built in code.</summary>
    public string File { get; internal init; } = "";

    /// <summary>Place in the build list, or -1 for scenes loaded by name outside it or built in code.</summary>
    public int BuildIndex { get; }
    public LayerTable Layers { get; } = new();
    public ServiceContainer Services { get; } = new();
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    public IReadOnlyCollection<string> Tags => _tags;

    /// <summary>True once the scene's lifecycle has begun; false while it is built and after it is unloaded.</summary>
    public bool IsRunning { get; internal set; }
    public bool IsUnloaded { get; internal set; }

    internal EngineSystems Systems { get; }

    public void AddTag(string tag) => _tags.Add(tag);
    public bool HasTag(string tag) => _tags.Contains(tag);

    /// <summary>The scene's instance of a scene-wide engine system, made on first request; a game-wide one throws.</summary>
    public T GetSystem<T>() where T : EngineSystem => Systems.Get<T>();

    public T? FindSystem<T>() where T : EngineSystem => Systems.Find<T>();

    /// <summary>Makes an empty object in this scene, active, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(Context, name) { Scene = this };
        o.InstanceId = Context.NewInstanceId();
        Register(o);
        if (parent is null) AttachRoot(o);
        else parent.AttachChildForBuild(o.Transform);
        return o;
    }

    /// <summary>The object with this id in the scene file, or null.</summary>
    public SceneObject? FindByFileId(string fileId) => _byFileId.GetValueOrDefault(fileId);

    /// <summary>The first object whose name matches, searching roots first, depth first; a path "a/b" walks children.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Split('/');
        foreach (var root in _roots)
        {
            if (root.Name != parts[0]) continue;
            var t = root.Transform;
            for (int i = 1; i < parts.Length && t != null; i++) t = t.Find(parts[i]);
            if (t != null) return t.Object;
        }
        return null;
    }

    /// <summary>The first component of the type in the scene, in file order; inactive objects are skipped unless asked.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of the type in the scene, inactive objects included unless told otherwise.</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component of the type, without allocating once the list has room.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].CollectInChildren(into, includeInactive);
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    /// <summary>The object or component with this instance id, or null.</summary>
    public object? FindByInstanceId(int id) => _byId.GetValueOrDefault(id);

    internal bool IsIdInUse(int id) => _byId.ContainsKey(id);

    /// <summary>Objects and components registered with an instance id; benchmarks watch it for clones and destroys.</summary>
    internal int RegisteredCount => _byId.Count;

    internal void Register(SceneObject o)
    {
        _byId[o.InstanceId] = o;
        if (o.FileId != null) _byFileId.TryAdd(o.FileId, o);
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _byId[c.InstanceId] = c;
            JoinRegistries(c);
        }
    }

    internal void Register(Component c)
    {
        _byId[c.InstanceId] = c;
        JoinRegistries(c);
    }

    internal void Unregister(SceneObject o)
    {
        _byId.Remove(o.InstanceId);
        // One hash of the id rather than two: the entry is almost always this object's, and is put back when not.
        if (o.FileId != null && _byFileId.Remove(o.FileId, out var same) && same != o) _byFileId.Add(o.FileId, same);
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            _byId.Remove(c.InstanceId);
            LeaveRegistries(c);
        }
    }

    internal void Unregister(Component c)
    {
        _byId.Remove(c.InstanceId);
        LeaveRegistries(c);
    }

    internal void AttachRoot(SceneObject o)
    {
        if (_roots.Contains(o)) return;
        _roots.Add(o);
        HierarchyVersion++;
    }

    internal void DetachRoot(SceneObject o)
    {
        if (_roots.Remove(o)) HierarchyVersion++;
    }

    /// <summary>Changes whenever an object joins, leaves or moves in the hierarchy, so that an order worked out from it knows to look again.</summary>
    internal int HierarchyVersion { get; set; }

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    public override string ToString() => Name;
}
