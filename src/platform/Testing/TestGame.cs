using System.Reflection;
using Roadsmith.Platform.Clock;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;
using Roadsmith.Platform.Storage;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Testing;

/// <summary>
/// A fresh game for one test: its own clock, random source, in-memory store and log. Load a scene
/// file or build a scene in code, then advance frames with a fixed frame time.
/// </summary>
public sealed class TestGame : IDisposable
{
    public TestGame(int seed = 1, IPreferencesStore? store = null, string? contentRoot = null, params Assembly[] componentAssemblies)
        : this(new FakeWallClock(), seed, store, contentRoot, componentAssemblies)
    {
    }

    /// <summary>A test game on a clock the test moves.</summary>
    public TestGame(FakeWallClock clock, int seed = 1, IPreferencesStore? store = null, string? contentRoot = null, params Assembly[] componentAssemblies)
    {
        Clock = clock;
        Context = new GameContext(new GameContextOptions
        {
            Seed = seed,
            Clock = clock,
            Store = store ?? PreferencesStore.InMemory(),
            Scenes = SceneFileSource.Open,
            ContentRoot = contentRoot,
            ComponentAssemblies = componentAssemblies,
            // The tester's own locale must not change what a test reads: English unless a test chooses.
            LocaleVariables = _ => null,
        });
    }

    public GameContext Context { get; }
    public FakeWallClock Clock { get; }
    public Scene Scene => Context.ActiveScene ?? throw new InvalidOperationException("No scene is running.");
    public GameLog Log => Context.Log;
    public IPreferencesStore Store => Context.Store;
    public GameTime Time => Context.Time;

    /// <summary>Frame time used by <see cref="Frames"/> when none is given.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Scene Load(string sceneName)
    {
        Context.LoadScene(sceneName);
        return Scene;
    }

    public Scene LoadJson(string json, string name = "test") => Context.LoadSceneFromJson(name, json);

    /// <summary>Builds a scene in code and starts it.</summary>
    public Scene Build(Action<Scene> build, string name = "test")
    {
        var scene = Context.NewScene(name);
        build(scene);
        Context.StartScene(scene);
        return scene;
    }

    public void Frames(int count, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < count; i++) Context.Frame(dt);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Seconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Context.Frame(dt);
        }
        return condition();
    }

    public T Find<T>(bool includeInactive = false) where T : class =>
        Scene.FindFirst<T>(includeInactive) ?? throw new InvalidOperationException($"The scene has no {typeof(T).Name}.");

    public SceneObject Object(string fileId) =>
        Scene.FindByFileId(fileId) ?? throw new InvalidOperationException($"The scene has no object with id '{fileId}'.");

    public void Dispose() => Context.Dispose();
}
