namespace Roadsmith.Platform.Core;

/// <summary>
/// An object of a scene: a name, a transform, an active flag, a layer, a tag, an instance id and an
/// ordered list of components.
/// </summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(GameContext context, string name)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
    }

    public GameContext Context { get; }

    /// <summary>The scene that holds the object; null for templates, which live outside any scene.</summary>
    public Scene? Scene { get; internal set; }

    public string Name { get; set; }
    public Transform Transform { get; }
    public int InstanceId { get; internal set; }
    public string Tag { get; set; } = DefaultTag;

    /// <summary>The id the object has in its scene file, or null for objects made in code.</summary>
    public string? FileId { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            _layer = value;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    // The list itself, for engine loops: a foreach over the interface would box its enumerator.
    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return Scene != null && !IsDestroyed;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once Destroy was asked for, even before the end of the phase carries it out.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Slash-separated names from the root, for log lines.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.Object.Path + "/" + Name;

    public void SetActive(bool active)
    {
        Misuse.IfDestroyed(this, "SetActive was called on");
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivationMaybeChanged(was);
    }

    internal void SetActiveForBuild(bool active) => _activeSelf = active;

    internal void OnHierarchyActivationMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive || Scene is null || !Scene.IsRunning) return;
        if (now) Context.Lifecycle.Activate(this);
        else Context.Lifecycle.Deactivate(this);
    }

    /// <summary>Adds a component made in code. On an active object of a running scene it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("The component already belongs to an object.");
        Misuse.IfDestroyed(this, "A component was added to");
        component.Object = this;
        _components.Add(component);
        ComponentsVersion++;
        if (component.InstanceId == 0) component.InstanceId = Context.NewInstanceId();
        Scene?.Register(component);
        Context.Lifecycle.OnComponentAdded(this, component);
        return component;
    }

    internal void AddComponentForBuild(Component component)
    {
        component.Object = this;
        _components.Add(component);
        ComponentsVersion++;
    }

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    /// <summary>Changes whenever a component joins or leaves, so that a cached walk of them knows to look again.</summary>
    internal int ComponentsVersion { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of the type on this object or below it, depth first; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.Object.ActiveSelf) continue;
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.CollectInChildren(into, includeInactive);
    }

    /// <summary>The component of the type on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every object of this tree, this one first, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.ChildList)
            foreach (var o in child.Object.SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => Path;
}
