using Roadsmith.Game;
using Roadsmith.Game.Endless;

namespace Roadsmith.Desktop.Hosting;

/// <summary>Makes the game both hosts run: the data folder, the store in it, the seed, the first scene; and what they say at exit. Main thread.</summary>
public static class GameSession
{
    /// <summary>
    /// The data folder the options name (or the default one), made if missing; null, after one line on
    /// <paramref name="errors"/>, when it is a file or cannot be made.
    /// </summary>
    public static string? DataFolderOrSay(HostOptions options, TextWriter errors)
    {
        try
        {
            return DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"roadsmith: no folder to keep the progress in ({OneLine(e.Message).TrimEnd('.')}); pass --data-dir with a folder that can be made");
            return null;
        }
    }

    /// <summary>The log both hosts write to the console: notices and problems, everything from Info up with --verbose, every line with --debug.</summary>
    public static GameLog ConsoleLog(HostOptions options) =>
        new()
        {
            Sink = options.Debug ? GameLog.AllToConsole : options.Verbose ? GameLog.ToConsole : GameLog.ProblemsToConsole,
            MinimumLevel = options.Debug ? LogLevel.Debug : LogLevel.Info,
        };

    /// <summary>A game on a store opened already.</summary>
    public static GameContext Create(HostOptions options, GameLog log, IPreferencesStore store)
    {
        var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = options.Seed ?? Environment.TickCount,
            Clock = new SystemWallClock(),
            Store = store,
            Log = log,
            ContentRoot = options.ContentDir,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.GetSystem<DevMode>().Enabled = options.Dev;
        // Applies the stored sound and haptics settings now, so a game that starts past the menu starts with them too.
        context.GetSystem<PlayerSettings>().Muted = options.Mute;
        ControlsSetting.Load(context);
        if (options.Language is { } language && !context.GetSystem<TextLookup>().SetLanguage(language))
            log.Warning($"There is no text table for '{language}' in the content folder; the texts stay in {context.GetSystem<TextLookup>().Language}.");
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
        if (options.Level is { } level)
        {
            context.Store.SetInt(LevelKey, level);
            EndlessProgress.PlayCampaign(context.Store);
        }
        if (options.Endless is { } endless) EndlessTool.Open(context, endless);
        if (options.Scene is { } name) context.LoadScene(name);
        else if (options.Level is not null || options.Endless is not null) context.LoadScene(LevelScene);
        else context.LoadScene(0);
    }

    /// <summary>At exit: one line with the number of component hooks that failed during the run, when there were any.</summary>
    /// <summary>
    /// A run that could not go on: its reason, and exit code 1. A scene that cannot load gives every
    /// problem it found, a line each; each line starts "roadsmith: " like any other line the game ends with.
    /// </summary>
    public static int Fail(Exception e) => Fail(e, Console.Error);

    public static int Fail(Exception e, TextWriter errors)
    {
        foreach (var line in e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            errors.WriteLine($"roadsmith: {line.TrimEnd('\r')}");
        return 1;
    }

    /// <summary>The end of a run, however it ended: what it played and what failed, then the game is closed (its store flushed).</summary>
    public static void End(GameContext context)
    {
        LogSounds(context);
        ReportFailures(context, Console.Error);
        context.Dispose();
    }

    public static void ReportFailures(GameContext context, TextWriter errors)
    {
        if (context.FailureSummary is { } summary) errors.WriteLine($"roadsmith: {summary} The errors above say where.");
    }

    /// <summary>A message fit for one console line: line breaks become spaces.</summary>
    public static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
