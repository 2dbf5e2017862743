/*
 * Checks when the preferences store saves, on which thread, and what becomes of changes when a
 * commit stalls or fails. Writes are readable from the store at once; Tick starts a commit in the
 * background once enough time has passed, while Flush saves before it returns. TestBackend takes
 * the commits, records them, and can hold them at its Gate or fail a set number of them. After a
 * Tick, tests wait for CommitInFlight before they look at the backend, since the commit runs on
 * another thread.
 */
namespace Roadsmith.Platform.Tests.Storage;

public sealed class CommitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// No commit in flight counts as finished. Wait would rethrow an exception from the task, so
    /// this also demands that a failed commit is handled inside the store.
    /// </summary>
    private static void WaitForCommit(PreferencesStore store) =>
        Assert.True(store.CommitInFlight?.Wait(Patience) ?? true, "The commit never finished.");

    // Steps: "w" writes a key, a number is a Tick with that many real seconds.
    [Theory]
    [InlineData("w 0.1 0.1", 0)]
    [InlineData("w 0.1 0.15", 1)]
    [InlineData("w 0.3 0.3 0.3", 1)]
    [InlineData("0.3 w 0.01", 1)]
    [InlineData("w 0.3 w 0.1 0.1", 1)]
    [InlineData("w 0.3 w 0.1 0.2", 2)]
    [InlineData("w -5 NaN 0.2", 0)]
    public void Tick_commits_once_the_interval_has_passed_and_something_is_unsaved(string steps, int commits)
    {
        // The interval lies above 0.2 and at most at 0.25 seconds. Time counts even with nothing
        // unsaved, so in "0.3 w 0.01" the tick after the write commits at once. A commit starts
        // the count again, so "w 0.3 w 0.1 0.1" only gets to 0.2 the second time and stays at one
        // commit.
        var backend = new TestBackend();
        using var store = new PreferencesStore(backend, new GameLog());
        var n = 0;
        foreach (var step in steps.Split(' '))
        {
            if (step == "w")
            {
                store.SetInt("k", ++n);
                continue;
            }
            store.Tick(double.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
            // Waiting after each tick keeps the count free of thread timing: the next step never
            // meets a commit still running.
            WaitForCommit(store);
        }
        Assert.Equal(commits, backend.Commits.Count);
    }

    [Fact]
    public void TheGameLoopCommitsWithoutBeingAskedAndLoadingASceneFlushes()
    {
        var backend = new TestBackend();
        using var game = new GameContext(new GameContextOptions { Store = new PreferencesStore(backend, new GameLog()) });
        var first = game.NewScene("first");
        game.StartScene(first);

        // Frames alone, a few times a second of real time, take what was written to the disk.
        game.Store.SetInt("money", 5);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The interval counts real time, not the 1/60 handed to Frame, so the loop sleeps between
        // frames. The backend fills Commits after Rows, so a count above zero means the row is
        // there.
        while (backend.Commits.Count == 0 && watch.Elapsed < Patience)
        {
            game.Frame(1f / 60f);
            Thread.Sleep(5);
        }
        Assert.Equal(5, backend.Rows["money"]);

        // A scene change does not wait for the interval.
        game.Store.SetInt("level", 2);
        game.Frame(1f / 60f);
        game.StartScene(game.NewScene("second"));
        // The wait covers a commit that is still running after StartScene returns.
        WaitForCommit(game.Store as PreferencesStore ?? throw new InvalidOperationException());
        Assert.Equal(2, backend.Rows["level"]);
    }

    /// <summary>
    /// Before makes the changes that the stalled commit carries, During makes newer ones while it
    /// is stuck, and Check reads the store reopened from disk.
    /// </summary>
    private sealed record InFlightCase(
        Action<IPreferencesStore> Before,
        Action<IPreferencesStore> During,
        Action<IPreferencesStore> Check);

    private static readonly Dictionary<string, InFlightCase> InFlightCases = new()
    {
        ["overwrite"] = new(
            s => { s.SetInt("k", 1); s.SetString("t", "old"); },
            s => { s.SetInt("k", 2); s.SetString("t", "new"); },
            s => { Assert.Equal(2, s.GetInt("k")); Assert.Equal("new", s.GetString("t")); }),
        ["delete"] = new(
            s => s.SetInt("k", 1),
            s => s.DeleteKey("k"),
            s => Assert.False(s.HasKey("k"))),
        ["write back a key being deleted"] = new(
            s => s.DeleteKey("saved"),
            s => s.SetString("saved", "back"),
            s => Assert.Equal("back", s.GetString("saved"))),
        ["delete all"] = new(
            s => { s.SetInt("k", 1); s.SetInt("j", 1); },
            s => { s.DeleteAll(); s.SetInt("j", 2); },
            s => { Assert.False(s.HasKey("k") || s.HasKey("saved")); Assert.Equal(2, s.GetInt("j")); }),
    };

    public static TheoryData<string> InFlightCaseNames() => new(InFlightCases.Keys);

    [Theory]
    [MemberData(nameof(InFlightCaseNames))]
    public void A_write_made_while_a_commit_runs_wins_after_reopening(string name)
    {
        var c = InFlightCases[name];
        using var temp = new TempFolder();
        var log = new GameLog();
        var backend = new TestBackend(SqliteStoreBackend.Open(temp.StoreFile, log));
        using (var store = new PreferencesStore(backend, log))
        {
            store.SetInt("saved", 7);
            store.Flush();

            // The first commit, from Flush, has put "saved" on disk. The closed gate holds the
            // second one, and WaitUntilStarted(2) makes sure During runs while that one is inside
            // the backend.
            backend.Gate.Reset();
            c.Before(store);
            store.Tick(1);
            backend.WaitUntilStarted(2);
            c.During(store);
            // Both ticks are long enough to commit, yet neither may start another while one runs;
            // MostAtOnce checks this below. The newer changes reach the disk by the time the using
            // block has disposed the store.
            store.Tick(1);
            store.Tick(1);
            Assert.False(store.CommitInFlight!.IsCompleted);
            backend.Gate.Set();
        }
        Assert.Equal(1, backend.MostAtOnce);

        using var reopened = PreferencesStore.Open(temp.Path, log);
        c.Check(reopened);
        Assert.Empty(log.Entries);
    }

    /// <summary>Counts up on every change, like a texture being painted; the copy is the number.</summary>
    private sealed class PaintedTexture : IDeferredValue
    {
        private readonly int _mainThread = Environment.CurrentManagedThreadId;

        public int Strokes { get; set; }
        public List<int> CaptureThreads { get; } = [];
        public List<int> EncodeThreads { get; } = [];
        public ManualResetEventSlim WorkerGate { get; } = new(true);

        public object Capture()
        {
            CaptureThreads.Add(Environment.CurrentManagedThreadId);
            return Strokes;
        }

        public string Encode(object captured)
        {
            lock (EncodeThreads) EncodeThreads.Add(Environment.CurrentManagedThreadId);
            // Only other threads stop here. GetString encodes on the main thread while the gate is
            // closed, and would otherwise wait for a gate that the same thread opens afterwards.
            if (Environment.CurrentManagedThreadId != _mainThread) WorkerGate.Wait(Patience);
            return $"png:{captured}";
        }
    }

    [Fact]
    public void A_deferred_value_is_captured_on_the_main_thread_and_encoded_on_the_commit_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        var backend = new TestBackend();
        using var store = new PreferencesStore(backend, new GameLog());
        var texture = new PaintedTexture { Strokes = 1 };
        store.SetDeferred("road.texture", texture);
        texture.Strokes = 2;
        texture.WorkerGate.Reset();

        // Capture happens here, not in SetDeferred, so the copy holds 2 strokes rather than 1.
        store.Tick(1);
        Assert.Equal([main], texture.CaptureThreads);
        // Painting goes on while the encode runs; the commit must keep the copy taken at Tick.
        texture.Strokes = 3;
        Assert.Equal("png:3", store.GetString("road.texture"));
        texture.WorkerGate.Set();
        WaitForCommit(store);

        Assert.Equal("png:2", backend.Rows["road.texture"]);
        Assert.Contains(texture.EncodeThreads, t => t != main);
        Assert.All(texture.CaptureThreads, t => Assert.Equal(main, t));

        // The store only knows of a change when it is told; then it commits the current picture.
        store.Flush();
        Assert.Equal("png:2", backend.Rows["road.texture"]);
        store.SetDeferred("road.texture", texture);
        store.Flush();
        Assert.Equal("png:3", backend.Rows["road.texture"]);
    }

    [Fact]
    public void A_failed_commit_is_logged_once_and_its_changes_are_saved_by_a_later_one()
    {
        // One failure is for the commit started by Tick, the other for the Flush, so the third
        // attempt is the first to succeed.
        var backend = new TestBackend { FailuresToCome = 2 };
        var log = new GameLog();
        using var store = new PreferencesStore(backend, log);

        store.SetInt("a", 1);
        store.Tick(1);
        WaitForCommit(store);
        store.SetInt("b", 2);
        store.Flush();
        Assert.Empty(backend.Rows);
        Assert.Equal(1, store.GetInt("a"));
        var failure = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, failure.Level);
        Assert.Contains("disk went away", failure.Message);
        Assert.DoesNotContain('\n', failure.Message);

        store.Flush();
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1, ["b"] = 2 }, backend.Rows);
        // Two failures in a row gave one entry; the second entry arrives with the commit that
        // succeeds.
        Assert.Equal(2, log.Entries.Count);
        store.Flush();
        // Both keys went out together in one commit, and a Flush with nothing unsaved adds none.
        Assert.Single(backend.Commits);
    }

    [Fact]
    public void A_failed_background_commit_is_retried_by_the_next_ticks_without_a_flush()
    {
        var backend = new TestBackend { FailuresToCome = 1 };
        using var store = new PreferencesStore(backend, new GameLog());
        store.SetInt("a", 1);
        for (int i = 0; i < 3; i++)
        {
            store.Tick(1);
            WaitForCommit(store);
        }
        // Started counts the failed try as well: the first tick fails, the second saves, the third
        // finds nothing to do.
        Assert.Equal(2, backend.Started);
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1 }, backend.Rows);
    }

    private sealed class BrokenEncoder : IDeferredValue
    {
        public bool Broken { get; set; } = true;

        public object Capture() => 0;

        public string Encode(object captured) => Broken ? throw new InvalidOperationException("encoder bug") : "fixed";
    }

    [Fact]
    public void A_value_that_fails_to_encode_stays_unsaved_without_holding_back_the_rest()
    {
        var backend = new TestBackend();
        var log = new GameLog();
        using var store = new PreferencesStore(backend, log);
        var encoder = new BrokenEncoder();
        store.SetDeferred("texture", encoder);
        store.SetInt("level", 3);

        store.Flush();
        Assert.Equal(new Dictionary<string, object> { ["level"] = 3 }, backend.Rows);
        Assert.Contains("encoder bug", Assert.Single(log.Entries).Message);

        encoder.Broken = false;
        // There is no second SetDeferred: the value that failed is still unsaved, so Flush encodes
        // it again.
        store.Flush();
        Assert.Equal("fixed", backend.Rows["texture"]);
    }
}
