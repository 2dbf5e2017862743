using Roadsmith.Desktop.Hosting;

namespace Roadsmith.Desktop.Tools;

/// <summary>
/// The game the window benchmarks play, made as the game's window makes it: a store on disk (a fresh
/// one in a folder of its own, deleted again when done) that saves and commits as in play, and the log
/// kept at the level the game keeps it without --debug, but silent. The seed is 7 unless --seed says
/// otherwise, so runs repeat. Main thread.
/// </summary>
internal sealed class BenchGame : IDisposable
{
    private readonly string _folder;

    public BenchGame(HostOptions options)
    {
        _folder = Path.Combine(Path.GetTempPath(), "roadsmith-bench-window-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        Log = new GameLog { MinimumLevel = options.Debug ? LogLevel.Debug : LogLevel.Info };
        Context = GameSession.Create(options with { Seed = options.Seed ?? 7 }, Log, PreferencesStore.Open(_folder, Log));
    }

    public GameLog Log { get; }

    public GameContext Context { get; }

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
