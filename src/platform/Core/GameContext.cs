using System.Reflection;
using Roadsmith.Platform.Clock;
using Roadsmith.Platform.Storage;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Core;

/// <summary>Settings for a new game context.</summary>
public sealed class GameContextOptions
{
    public int Seed { get; init; } = 12345;

    /// <summary>The preferences store; an in-memory one when null.</summary>
    public IPreferencesStore? Store { get; init; }

    /// <summary>
    /// Makes the game's scene source on first use: <c>SceneFileSource.Open</c> for scene files and
    /// clones. Without one the game runs scenes built in code, and cannot load files or clone.
    /// </summary>
    public Func<GameContext, ISceneSource>? Scenes { get; init; }

    /// <summary>The content folder (scenes, templates, assets, build list); found next to the program or above the working folder when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Assemblies whose component types scene files may name, besides the engine's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    public GameLog? Log { get; init; }

    /// <summary>The calendar clock; the machine's when null. Tests pass a <see cref="FakeWallClock"/>.</summary>
    public IWallClock? Clock { get; init; }

    /// <summary>Reads the locale variables that name the system's language; the process environment when null. Tests pass one that knows none, so they read English.</summary>
    public Func<string, string?>? LocaleVariables { get; init; }
}

/// <summary>
/// One running game: clock, random source, log, store, keyboard, scene source, the active scene and the
/// frame loop. Everything a test needs fresh lives here, so each test makes its own.
/// </summary>
public sealed partial class GameContext : IDisposable
{
    private readonly EngineSystems _systems;
#pragma warning disable RS0030 // commits are paced in real time, so a paused or fast-forwarded game still saves
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
#pragma warning restore RS0030
    private float _accumulator;
    private double _lastTick;
    private int _nextInstanceId = 1;
    private bool _inFrame;
    private bool _unloading;
    private (string? Name, int Index)? _pendingLoad;
    private readonly Func<GameContext, ISceneSource>? _openScenes;
    private ISceneSource? _scenes;

    public GameContext(GameContextOptions? options = null)
    {
        options ??= new GameContextOptions();
        Log = options.Log ?? new GameLog();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? PreferencesStore.InMemory();
        Clock = options.Clock ?? new SystemWallClock();
        // Read before anything is committed: from here on every commit moves the stamp on.
        TimeAway = new TimeAway(StoreStamp.Read(Store), Clock.UtcNow);
        if (Store is PreferencesStore stamped) stamped.StampCommits(Clock);
        _openScenes = options.Scenes;
        ContentRoot = options.ContentRoot;
        ComponentAssemblies = options.ComponentAssemblies;
        LocaleVariables = options.LocaleVariables ?? Environment.GetEnvironmentVariable;
        Lifecycle = new Lifecycle(this);
        _systems = new EngineSystems(this, SystemScope.Game);
        Routines = new RoutineScheduler(this);
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public GameLog Log { get; }
    public IPreferencesStore Store { get; }

    private const int FirstWritesPerScene = 16;

    /// <summary>The calendar clock: the only source of the real date for engine and game.</summary>
    public IWallClock Clock { get; }

    /// <summary>How long the game was closed before this start, as the store's commit stamp tells.</summary>
    public TimeAway TimeAway { get; }
    public Keyboard Keyboard { get; } = new();

    /// <summary>The first gamepad, as the host last wrote it.</summary>
    public Gamepad Gamepad { get; } = new();

    /// <summary>The player's actions this frame, resolved from <see cref="Keyboard"/> and <see cref="Gamepad"/>.</summary>
    public InputActions Actions => _actions ??= new InputActions(Keyboard, Gamepad);

    private InputActions? _actions;

    /// <summary>The locale variables of the system ("LANG" and the like), for the system's language.</summary>
    public Func<string, string?> LocaleVariables { get; }

    /// <summary>The content folder the options named; null to look for one.</summary>
    public string? ContentRoot { get; }

    /// <summary>Assemblies whose component types scene files may name, besides the engine's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; }

    /// <summary>Where scenes and clones come from, made on first use from <see cref="GameContextOptions.Scenes"/>.</summary>
    public ISceneSource Scenes => _scenes ??= _openScenes is { } open
        ? open(this)
        : throw new InvalidOperationException("This game was made without a scene source (GameContextOptions.Scenes), so it can neither load scene files nor clone.");

    /// <summary>Whether a frame is running; scenes start and reload between frames.</summary>
    internal bool InFrame => _inFrame;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a new scene has started (its first starts have run).</summary>
    public event Action<Scene>? SceneStarted;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    /// <summary>Hook failures caught so far, printed or not; the entries print it at exit when it is not zero.</summary>
    public int FailureCount => Lifecycle.FailureCount;

    /// <summary>One line for the exit: how many hooks failed, and which most often; null when none did.</summary>
    public string? FailureSummary => Lifecycle.FailureSummary();
    public int RunningRoutines => Routines.Count;

    /// <summary>The game's instance of a game-wide engine system, made on first request; a scene-wide one throws.</summary>
    public T GetSystem<T>() where T : EngineSystem => _systems.Get<T>();

    public T? FindSystem<T>() where T : EngineSystem => _systems.Find<T>();

    /// <summary>Where the main thread is in its frame, for a watchdog on another thread.</summary>
    public FrameWatch Watch { get; } = new();

    /// <summary>The engine systems of the game and the active scene, in the order their hooks run.</summary>
    public IReadOnlyList<Type> SystemsInRunOrder => EngineSystems.Order(_systems, ActiveScene?.Systems);

    /// <summary>An empty scene to fill in code; <see cref="StartScene"/> runs it.</summary>
    public Scene NewScene(string name, int buildIndex = -1) => new(this, name, buildIndex);

    /// <summary>
    /// Loads a scene of the build list by name, or a scene file of that name outside it. During a frame
    /// the load happens at its end. A scene that cannot load throws when no scene runs yet; otherwise
    /// the failure is logged and the running scene goes on.
    /// </summary>
    public void LoadScene(string name) => RequestLoad(name, -1);

    public void LoadScene(int buildIndex) => RequestLoad(null, buildIndex);

    /// <summary>
    /// Makes <paramref name="scene"/> the running scene: its installers bind, [Inject] fields are
    /// filled, components are created and enabled object by object, then first starts run.
    /// The previous scene is torn down first and the store flushed.
    /// </summary>
    public void StartScene(Scene scene)
    {
        if (scene.IsRunning || scene.IsUnloaded) throw new InvalidOperationException($"Scene '{scene.Name}' has already run.");
        Misuse.OutOfTurn(!_inFrame && !_unloading, $"Scene '{scene.Name}' was started from inside a hook; LoadScene loads it once the frame ends.");
        var components = new List<Component>();
        foreach (var o in scene.AllObjects()) components.AddRange(o.Components);
        string file = scene.File.Length > 0 ? scene.File : scene.Name;
        foreach (var c in components)
            if (c is Installer installer) installer.Install(file);
        foreach (var c in components) scene.Services.InjectInto(c, file);

        if (ActiveScene != null) Unload(ActiveScene);
        Store.Flush();
        // A level writes a handful of keys for the first time in play (money, bought zones, the level).
        if (Store is PreferencesStore store) store.Reserve(FirstWritesPerScene);
        ActiveScene = scene;
        scene.IsRunning = true;
        var ordered = components.Select((c, i) => (c, i))
            .OrderBy(p => ComponentTypeInfo.Of(p.c.GetType()).ExecutionOrder).ThenBy(p => p.i)
            .Select(p => p.c);
        foreach (var c in ordered)
        {
            if (!c.Object.ActiveInHierarchy || c.IsDestroyed) continue;
            Lifecycle.Create(c);
            Lifecycle.ApplyEnabled(c);
        }
        Lifecycle.RunPendingStarts();
        Lifecycle.ProcessDestroys();
        SceneStarted?.Invoke(scene);
    }

    /// <summary>
    /// Advances the game by one frame of <paramref name="realDelta"/> seconds (capped at a third of a
    /// second): physics steps, frame updates, routines, the engine systems in their fixed <see cref="SystemOrder"/>,
    /// after-frame updates, destroys.
    /// </summary>
    public void Frame(float realDelta)
    {
        _inFrame = true;
        Watch.Enter();
        try
        {
            float dt = Time.BeginFrame(realDelta);
            var scene = ActiveScene;
            // Destroys asked for between frames (by the host or a test) land before any update.
            Lifecycle.ProcessDestroys();
            Lifecycle.RunPendingStarts();
            _accumulator += dt;
            while (_accumulator >= GameTime.PhysicsStep - 1e-5f)
            {
                _accumulator -= GameTime.PhysicsStep;
                PhysicsStep(scene);
            }
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFrameUpdates();
            Lifecycle.ProcessDestroys();
            Routines.ResumeFrame();
            Lifecycle.ProcessDestroys();
            EngineSystems.Run(_systems, scene?.Systems, EngineSystems.Hook.Frame, dt, watch: Watch);
            Lifecycle.ProcessDestroys();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunAfterFrameUpdates();
            Lifecycle.ProcessDestroys();
            Lifecycle.CompactLists();
            EngineSystems.Run(_systems, scene?.Systems, EngineSystems.Hook.EndFrame, watch: Watch);
            Keyboard.EndFrame();
            Gamepad.EndFrame();
            Actions.EndFrame();
        }
        finally
        {
            _inFrame = false;
            Watch.Leave();
        }
        if (_pendingLoad is { } load)
        {
            _pendingLoad = null;
            DoLoad(load.Name, load.Index);
        }
#pragma warning disable RS0030 // see _clock
        double now = _clock.Elapsed.TotalSeconds;
#pragma warning restore RS0030
        Store.Tick(now - _lastTick);
        _lastTick = now;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    /// <summary>Clones an object tree into the active scene through <see cref="Scenes"/>: scene values are copied, runtime state is not.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Scenes.Clone(original, CheckCloneParent(parent), null, null);

    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Scenes.Clone(original, CheckCloneParent(parent), position, rotation);

    /// <summary>Clones the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Scenes.Clone(original.Object, CheckCloneParent(parent), null, null);
        int index = IndexOf(original);
        return (T)copy.Components[index];
    }

    public void Destroy(SceneObject target) => Lifecycle.Destroy(target);
    public void Destroy(Component target) => Lifecycle.Destroy(target);

    /// <summary>The next instance id to hand out; benchmarks watch it to tell the frames that cloned.</summary>
    internal int NextInstanceId => _nextInstanceId;

    /// <summary>
    /// Where the game stands in making and destroying objects: two marks differ exactly when something
    /// between them changed the scene, cloned or destroyed an object, or created components (an object
    /// come alive for the first time). The window's benchmarks compare the marks either side of a frame
    /// to count apart the frames that do, which may allocate.
    /// </summary>
    public ObjectsMark Objects => new(ActiveScene, ActiveScene?.RegisteredCount ?? 0, _nextInstanceId, Lifecycle.CreatedCount);

    /// <summary>A fresh instance id for objects and components made at run time.</summary>
    public int NewInstanceId()
    {
        while (true)
        {
            int id = _nextInstanceId++;
            if (id == 0) continue;
            if (ActiveScene is { } s && s.IsIdInUse(id)) continue;
            return id;
        }
    }

    public void Dispose()
    {
        if (ActiveScene != null) Unload(ActiveScene);
        ActiveScene = null;
        Store.Dispose();
    }

    private Transform? CheckCloneParent(Transform? parent)
    {
        Misuse.OutOfTurn(!_unloading, "An object was cloned while its scene was being torn down.");
        if (parent is not null) Misuse.IfDestroyed(parent.Object, "An object was cloned under");
        return parent;
    }

    private void PhysicsStep(Scene? scene)
    {
        Time.InPhysicsStep = true;
        try
        {
            Lifecycle.RunPendingStarts();
            Lifecycle.RunPhysicsUpdates();
            Lifecycle.ProcessDestroys();
            EngineSystems.Run(_systems, scene?.Systems, EngineSystems.Hook.PhysicsStep, GameTime.PhysicsStep, watch: Watch);
            Lifecycle.ProcessDestroys();
            Routines.ResumePhysics();
            Lifecycle.ProcessDestroys();
        }
        finally
        {
            Time.FixedTime += GameTime.PhysicsStep;
            Time.InPhysicsStep = false;
        }
    }

    private void RequestLoad(string? name, int index)
    {
        if (_inFrame) _pendingLoad = (name, index);
        else DoLoad(name, index);
    }

    // Without a running scene a failed load has nothing to fall back on and is thrown to the host;
    // with one, the failure is logged in one line and the running scene goes on.
    private void DoLoad(string? name, int index)
    {
        var running = ActiveScene;
        Watch.Enter();
        try
        {
            var (sceneName, buildIndex) = name is null ? (Scenes.SceneNameAt(index), index) : (name, Scenes.BuildIndexOf(name));
            // Binding and injection fail before the running scene is torn down, so it is still whole here.
            StartScene(Scenes.BuildScene(sceneName, buildIndex));
        }
        catch (SceneLoadException e) when (running != null && ActiveScene == running)
        {
            Log.Error($"The scene '{name ?? "#" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)}' could not be loaded; '{running.Name}' goes on. {e.Message}");
        }
        finally
        {
            Watch.Leave();
        }
    }

    private void Unload(Scene scene)
    {
        _unloading = true;
        // Tearing a scene down runs hooks too (OnDisable, OnDestroy): a watchdog sees it as one more frame.
        Watch.Enter();
        try
        {
            EngineSystems.Run(_systems, scene.Systems, EngineSystems.Hook.SceneUnloading, unloading: scene, watch: Watch);
            foreach (var root in scene.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
        }
        finally
        {
            _unloading = false;
            Watch.Leave();
        }
        Lifecycle.ClearPending();
        Lifecycle.CompactLists();
        scene.IsRunning = false;
        scene.IsUnloaded = true;
        scene.Services.Clear();
        if (ActiveScene == scene) ActiveScene = null;
    }

    private static int IndexOf(Component c)
    {
        var list = c.Object.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == c) return i;
        throw new InvalidOperationException("The component is not on its object.");
    }
}
