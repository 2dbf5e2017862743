using System.Diagnostics;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// Watches the content folder for changed scene, template and asset files (--watch). The watcher's
/// thread only stamps the time of the latest change; the main loop asks <see cref="TakeChange"/>
/// once per frame, which answers true once the files have been quiet for a moment, so an editor's
/// save (often several writes and a rename) reloads once.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    private static readonly long Quiet = Stopwatch.Frequency / 4;

    private readonly FileSystemWatcher _watcher;
    private long _changedAt;

    public ContentWatcher(string root)
    {
        _watcher = new FileSystemWatcher(root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>True once after a burst of changes has settled; main thread.</summary>
    public bool TakeChange()
    {
        long at = Interlocked.Read(ref _changedAt);
        if (at == 0 || Stopwatch.GetTimestamp() - at < Quiet) return false;
        // A change landing between the read and here keeps its own stamp and reloads again later.
        return Interlocked.CompareExchange(ref _changedAt, 0, at) == at;
    }

    public void Dispose() => _watcher.Dispose();

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        if (!e.FullPath.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return;
        Interlocked.Exchange(ref _changedAt, Stopwatch.GetTimestamp());
    }
}
