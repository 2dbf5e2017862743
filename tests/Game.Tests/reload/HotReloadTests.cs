/*
 * Edits files in a private copy of the content folder and calls ReloadScene on a game already
 * running from that copy. A null result means the reload succeeded and a new scene took over,
 * while a string is the error and the old scene stays in place. The tests check both outcomes,
 * including what survives the swap: language, worker position, money and paint. Objects fetched
 * before a successful reload belong to the old scene, so they are looked up again afterwards.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Reload;

/// <summary>Reloading the running level from an edited copy of the game's content folder.</summary>
public sealed class HotReloadTests : IDisposable
{
    private const string FirstRoad = "\"id\": \"l1r1\"";
    private const string RoadScale = "\"scale\": [4, 0.1, 16]";

    /// <summary>
    /// The fresh GUID gives each test case its own folder, so edits made by one cannot reach
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "roadsmith-reload-" + Guid.NewGuid().ToString("N"));
    private readonly TestGame _game;

    public HotReloadTests()
    {
        // The copy must exist before the game is built, since the game takes it as its content
        // root.
        Copy(ContentLibrary.Locate(), _root);
        _game = new TestGame(contentRoot: _root, componentAssemblies: [GameAssembly.Instance]);
        _game.Load("level");
        _game.Frames(5);
    }

    public void Dispose()
    {
        // The game goes first so that it is no longer running from the folder when that is
        // deleted; an IOException during the delete does not fail the test.
        _game.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private string LevelFile => Path.Combine(_root, "scenes", "level", "level1.json");
    /// <summary>
    /// Looked up on each use, so after a reload it yields the new scene's wallet.
    /// </summary>
    private Wallet Wallet => _game.Find<Wallet>();

    [Fact]
    public void AnEditedTextShowsAfterAReloadInTheLanguageChosenBefore()
    {
        _game.Context.GetSystem<TextLookup>().SetLanguage("de");
        string table = Path.Combine(_root, "texts", "de.json");
        string text = File.ReadAllText(table);
        // Replace leaves the text unchanged when the entry is not found, in which case the final
        // assertion fails.
        File.WriteAllText(table, text.Replace("\"win.title\": \"Straßen fertig!\"", "\"win.title\": \"Alles fertig!\"", StringComparison.Ordinal));

        Assert.Null(_game.Context.ReloadScene());

        Assert.Equal("Alles fertig!", _game.Object("winTitle").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void AnEditedRoadShowsAfterAReloadWhileTheWorkerAndTheMoneyCarryOver()
    {
        var worker = _game.Find<Player>().Object;
        worker.Transform.Position = new Vector3(2f, 0f, 5f);
        Wallet.AddMoney(70);
        var paint = _game.Object("l1r2").GetComponent<PaintableTexture>()!;
        int painted = paint.PaintSphere(_game.Object("l1r2").Transform.Position, 1.5f, Color.White);
        Assert.True(painted > 0);
        var before = _game.Scene;

        string text = File.ReadAllText(LevelFile);
        int road = text.IndexOf(FirstRoad, StringComparison.Ordinal);
        // The search starts at the first road's id, so only the first matching scale after it is
        // edited and l1r2 keeps its length of 16. If either marker is missing, the index of -1
        // makes this or the slicing below throw before anything is written.
        int scale = text.IndexOf(RoadScale, road, StringComparison.Ordinal);
        File.WriteAllText(LevelFile, text[..scale] + "\"scale\": [4, 0.1, 22]" + text[(scale + RoadScale.Length)..]);

        Assert.Null(_game.Context.ReloadScene());
        _game.Frames(2);

        Assert.NotSame(before, _game.Scene);
        Assert.Equal(22f, _game.Object("l1r1").Transform.LocalScale.Z);
        Assert.Equal(16f, _game.Object("l1r2").Transform.LocalScale.Z);
        Assert.Equal(70, Wallet.MoneyValue);
        uint white = Color.White.ToRgba32();
        // Equality needs every painted texel to be carried over and no other texel to be white.
        Assert.Equal(painted, _game.Object("l1r2").GetComponent<PaintableTexture>()!.Texels.Count(t => t == white));
        var moved = _game.Find<Player>().Object;
        Assert.NotSame(worker, moved);
        // Two frames have run since the reload, so the position is compared within 0.05 units
        // instead of exactly.
        Assert.Equal(new Vector3(2f, 0f, 5f), moved.Transform.Position, new Vector3Near(0.05f));
    }

    [Theory]
    [InlineData("a file cut off while saving", "{ \"objects\": [ { \"id\": ", "level1.json")]
    [InlineData("an unknown component", "{ \"objects\": [ { \"id\": \"x\", \"components\": [ { \"type\": \"Roadd\" } ] } ] }", "Roadd")]
    [InlineData("a missing template", "{ \"objects\": [ { \"id\": \"x\", \"template\": \"no-such-thing\" } ] }", "no-such-thing")]
    public void ABrokenFileKeepsTheRunningLevelAndReportsTheError(string what, string content, string named)
    {
        var before = _game.Scene;
        var road = _game.Object("l1r1");
        File.WriteAllText(LevelFile, content);

        string? error = _game.Context.ReloadScene();

        Assert.True(error is not null, what);
        Assert.Contains(named, error);
        // The error has to fit on one line.
        Assert.DoesNotContain('\n', error);
        Assert.Same(before, _game.Scene);
        Assert.True(before.IsRunning);
        // Running on shows that the old level still works after the refusal, with the same road
        // object and no failures counted.
        _game.Frames(3);
        Assert.Same(road, _game.Object("l1r1"));
        Assert.Equal(0, _game.Context.FailureCount);

        // Once mended, the next reload picks the file up.
        Copy(Path.Combine(ContentLibrary.Locate(), "scenes"), Path.Combine(_root, "scenes"));
        Assert.Null(_game.Context.ReloadScene());
    }

    private static void Copy(string from, string to)
    {
        // Creates the target first, then recurses into subfolders; existing files are overwritten,
        // which lets the same method restore a broken level file.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
