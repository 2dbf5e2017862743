using System.Collections;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Base of every component. The engine calls the hooks below, always on the main thread, in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in the hierarchy (for a loaded scene: after every
/// object is built and every [Inject] field filled, object by object in file order; an
/// <see cref="ExecutionOrderAttribute"/> moves a type ahead). <see cref="OnEnable"/> follows at once if enabled.</item>
/// <item><see cref="OnStart"/> once, after every component of a freshly loaded scene is created and enabled, or (for
/// components enabled later and for clones) before their first physics or frame update.</item>
/// <item>Each frame: physics steps at a fixed 0.02 s (<see cref="OnPhysicsStep"/>, then rigid-body moves, contacts and
/// the physics reports to components that implement the physics listener interfaces), then <see cref="OnFrame"/>,
/// routines, the engine systems in their fixed <see cref="SystemOrder"/> (timeline, tweens, animation with
/// <see cref="OnAnimatorIK"/>, particles, the physics world's pick-up of moved transforms), <see cref="OnAfterFrame"/>,
/// then deferred destroys.</item>
/// <item><see cref="OnDisable"/> when disabled or its object leaves the active hierarchy (routines of a deactivated
/// object end); <see cref="OnDestroy"/> at the end of the phase in which its object was destroyed, after OnDisable.</item>
/// </list>
/// A hook that throws is logged with the object's path and this type, and the frame goes on.
/// Lifecycle misuse (using a destroyed object or component, starting a scene or cloning at a moment
/// that cannot take it) throws in Debug builds and is ignored in Release ones.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    // Places in the scene's update lists; -1 when absent.
    internal int PhysicsSlot = -1, FrameSlot = -1, AfterFrameSlot = -1;

    // Its places in the scene's registries of the types asked for; null while it is in none, so that
    // components of types nobody asks for carry one empty reference.
    internal RegistryPlaces? Places;
    internal ComponentFlags Flags;

    /// <summary>The object this component sits on.</summary>
    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public Scene? Scene => Object.Scene;

    /// <summary>The game this component runs in: time, random, store, log, keyboard, scenes.</summary>
    public GameContext Context => Object.Context;
    public GameTime Time => Object.Context.Time;
    /// <summary>The game's log, each line marked with this component as its source.</summary>
    public ComponentLog Log => new(this);

    private string? _logSource;

    // Made at the first line written, so components that never log pay nothing.
    internal string LogSource => _logSource ??= $"{GetType().Name} on '{Object.Name}'";

    /// <summary>Stable for components loaded from scene files; fresh for clones.</summary>
    public int InstanceId { get; internal set; }

    public string Name => Object.Name;

    public bool IsCreated => (Flags & ComponentFlags.Created) != 0;
    public bool IsStarted => (Flags & ComponentFlags.Started) != 0;
    public bool IsDestroyed => (Flags & ComponentFlags.Destroyed) != 0;

    /// <summary>True while enabled and on an object active in the hierarchy, i.e. between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => (Flags & ComponentFlags.Live) != 0;

    /// <summary>The component's own switch; a disabled component gets no updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            Misuse.IfDestroyed(this, "Enabled was set on");
            if (_enabled == value) return;
            _enabled = value;
            Object.Context.Lifecycle.ApplyEnabled(this);
        }
    }

    internal void SetEnabledForBuild(bool enabled) => _enabled = enabled;

    /// <summary>Creation step: runs once, before enabling. Service fields are filled by now.</summary>
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    /// <summary>Runs every physics step; <see cref="GameTime.DeltaTime"/> is the step here.</summary>
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The inverse-kinematics pass of an animator on this object, after its animation is applied.</summary>
    protected internal virtual void OnAnimatorIK(int layerIndex) { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Object.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a routine; its first step runs now. The routine ends with this component or its object's deactivation.</summary>
    public Routine StartRoutine(IEnumerator routine) => Object.Context.Routines.Start(this, routine);

    /// <summary>
    /// Stops <paramref name="previous"/> (if it is still running) and starts <paramref name="routine"/>
    /// on the same handle when it is this component's: for a routine restarted at every visit of a zone,
    /// whose start then allocates nothing. Keep only the handle returned; the old one is the same object.
    /// </summary>
    public Routine RestartRoutine(Routine? previous, IEnumerator routine) => Object.Context.Routines.Start(this, routine, previous);

    /// <summary>A handle that runs nothing, for <see cref="RestartRoutine"/>: made ahead, so that even a first start allocates nothing.</summary>
    public Routine IdleRoutine() => Object.Context.Routines.Idle(this);

    /// <summary>Stops a routine; harmless for null or a routine that already ended.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object.Context.Routines.StopAll(this);

    /// <summary>Destroys an object at the end of the current phase.</summary>
    public void Destroy(SceneObject target) => Object.Context.Lifecycle.Destroy(target);

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Object.Context.Instantiate(original, parent);

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Object.Context.Instantiate(original, parent);

    public override string ToString() => $"{GetType().Name} on {Object.Path}";
}

[Flags]
internal enum ComponentFlags
{
    None = 0,
    Created = 1,
    Live = 2,
    Started = 4,
    PendingStart = 8,
    Destroyed = 16,
    // Some routine was started on it: the others have none to stop when they are switched off or destroyed.
    HadRoutine = 32,
}
