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
            ComponentAssemblies = [GameAssembly.Instance],
        });
        // The menu's switch changes it while playing; a game that starts past the menu starts with it too.
        context.GetSystem<Haptics>().Enabled = SettingsToggle.IsOnIn(store, SettingsToggle.HapticsKey);
        return context;
    }

    /// <summary>The scene the pause overlay's Menu goes to.</summary>
    public const string MenuScene = "menu";

    /// <summary>The scene that plays the stored level.</summary>
    public const string LevelScene = "level";

    // The store key of the level number the level scene plays.
    private const string LevelKey = "Level";

    /// <summary>
    /// Stores the level of --level, then loads the scene named by --scene, else the level scene after
    /// --level, else the first of the build list (the menu); throws <see cref="SceneLoadException"/>.
    /// </summary>
    public static void LoadFirstScene(GameContext context, HostOptions options)
    {
        if (options.Level is { } level) context.Store.SetInt(LevelKey, level);
        if (options.Scene is { } name) context.LoadScene(name);
        else if (options.Level is not null) context.LoadScene(LevelScene);
        else context.LoadScene(0);
    }
}
