using System.Globalization;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>
/// Each designed level played by autoplay for a few spans of random length, the game closed after each
/// as a player would quit mid-level, then reopened on what the store kept with another seed: autoplay
/// must still win it. A save taken at a bad moment (hands full at a pile, a zone half paid, a road half
/// paved) must not leave a level that autoplay, or a player, can no longer finish.
/// </summary>
public sealed class ResumeDrillTests : IDisposable
{
    private const float Step = 1f / 60f;
    private const float WinWithin = 900f;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roadsmith-resume-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private GameContext Open(int seed)
    {
        Directory.CreateDirectory(_folder);
        var log = new GameLog();
        var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = seed,
            Store = PreferencesStore.Open(_folder, log),
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        return context;
    }

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void AutoplayWinsALevelResumedFromStopsAtRandomMoments(int level)
    {
        var random = new Random(1000 + level);
        using (var setup = Open(seed: 1)) setup.Store.SetInt("Level", level);
        var spans = new List<string>();
        for (int stop = 0; stop < 3; stop++)
        {
            float span = 5f + (float)random.NextDouble() * 10f;
            using var game = Open(seed: 10 * level + stop);
            var autoplayer = game.GetSystem<Autoplayer>();
            for (int i = 0; i < span * 60 && autoplayer.Win is null; i++) game.Frame(Step);
            spans.Add(string.Create(CultureInfo.InvariantCulture, $"{span:0} s ({autoplayer.Activity})"));
            Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Error);
            // Won already within the spans: the drill has nothing left to resume.
            if (autoplayer.Win is not null) return;
        }

        using var last = Open(seed: 99 + level);
        Assert.Equal(level, VictoryValidator.CurrentLevel);
        var player = last.GetSystem<Autoplayer>();
        for (int i = 0; i < WinWithin * 60 && player.Win is null; i++) last.Frame(Step);

        Assert.True(player.Win is not null, $"level {level}, resumed after {string.Join(", ", spans)}: not won in {WinWithin} s, {player.Activity}");
        Assert.Equal(level + 1, last.Store.GetInt("Level", 1));
        Assert.DoesNotContain(last.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
