using Roadsmith.Game;

namespace Roadsmith.Desktop.Hosting;

/// <summary>Makes the game both hosts run: the store in the data folder, the seed, the first scene. Main thread.</summary>
public static class GameSession
{
    /// <summary>A game with its store opened in the data folder the options name (or the default one).</summary>
    public static GameContext Create(HostOptions options, GameLog log) =>
        Create(options, log, PreferencesStore.Open(DataFolder.Resolve(options.DataDir), log));

    /// <summary>A game on a store opened already.</summary>
    public static GameContext Create(HostOptions options, GameLog log, IPreferencesStore store)
    {
        var context = new GameContext(new GameContextOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Store = store,
            Log = log,
            ContentRoot = options.ContentDir,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.GetSystem<PlayerSettings>().Muted = options.Mute;
        context.GetSystem<SoundEvents>().SetLoop(SoundEffect.Ambient, true);
        return context;
    }

    /// <summary>Logs how often each sound was raised (an informational line, shown with --verbose): what a silent run would have played.</summary>
    public static void LogSounds(GameContext context)
    {
        var recorder = context.GetSystem<SoundEvents>().Recorder;
        var parts = SoundCatalog.All.Where(e => recorder.CountOf(e) > 0).Select(e => $"{e} {recorder.CountOf(e)}");
        context.Log.Info("Sounds raised: " + string.Join(", ", parts.DefaultIfEmpty("none")) + ".");
    }

    /// <summary>Loads the scene named by --scene, else the first of the build list; throws <see cref="SceneLoadException"/>.</summary>
    public static void LoadFirstScene(GameContext context, HostOptions options)
    {
        if (options.Scene is { } name) context.LoadScene(name);
        else context.LoadScene(0);
    }
}
