/*
 * Checks how a TimelineDirector fires its signals and keeps its clock. Scenes are built as JSON,
 * in which signals call Record on a SignalLog by object id and method name, so loading and binding
 * are exercised too. The tests then run the game for a time and compare the log's list, where
 * order matters, with the names expected by then. The game is owned by the test, which disposes
 * it.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Timeline;

public sealed class TimelineDirectorTests
{
    /// <summary>
    /// Signals are written in the caller's order, unsorted, so a test can list them out of time
    /// order. The invariant culture keeps 0.5 from turning into 0,5, which would break the JSON.
    /// Names go in unescaped and must hold no quotes.
    /// </summary>
    private static string Scene(bool loop, float duration, params (float Time, string Name)[] signals)
    {
        var list = string.Join(", ", signals.Select(s =>
            $$"""{ "time": {{s.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "onSignal": [ { "target": "@log", "method": "Record", "argument": "{{s.Name}}" } ] }"""));
        return $$"""
        { "objects": [
          { "id": "log", "components": [ { "type": "SignalLog" } ] },
          { "id": "director", "components": [ { "type": "TimelineDirector", "playOnAwake": true, "loop": {{(loop ? "true" : "false")}},
            "duration": {{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "signals": [ {{list}} ] } ] } ] }
        """;
    }

    /// <summary>
    /// Passes the assembly of SignalLog so that the scene can name that type. Seen is the log's
    /// live list, so it goes on filling after this returns.
    /// </summary>
    private static (TestGame Game, TimelineDirector Director, List<string> Seen) Load(string json)
    {
        var game = new TestGame(componentAssemblies: typeof(SignalLog).Assembly);
        game.LoadJson(json);
        return (game, game.Find<TimelineDirector>(), game.Find<SignalLog>().Seen);
    }

    /// <summary>
    /// Loading alone fires nothing, not even the signal at 0. The two at 0.3 come out in their
    /// listed order.
    /// </summary>
    [Fact]
    public void SignalsFireOnceEachInTimeOrder()
    {
        var (game, director, seen) = Load(Scene(false, 1f, (0.5f, "c"), (0.1f, "a"), (0.3f, "b"), (0.3f, "b2"), (0f, "start")));
        using var _ = game;
        Assert.Empty(seen);
        game.Seconds(0.2f);
        Assert.Equal(["start", "a"], seen);
        game.Seconds(0.5f);
        Assert.Equal(["start", "a", "b", "b2", "c"], seen);
        Assert.True(director.IsPlaying);
    }

    /// <summary>
    /// A signal exactly at the duration still fires, and the time stops at 1, not 1.5.
    /// </summary>
    [Fact]
    public void WithoutLoopingItStopsAtTheEndAfterItsLastSignal()
    {
        var (game, director, seen) = Load(Scene(false, 1f, (1f, "end")));
        using var _ = game;
        game.Seconds(1.5f);
        Assert.Equal(["end"], seen);
        Assert.False(director.IsPlaying);
        Assert.Equal(1f, director.Time);
    }

    /// <summary>
    /// 2.25 s wrap twice: start fires at 0, 1 and 2, mid at 0.5 and 1.5, leaving the clock near
    /// 0.25.
    /// </summary>
    [Fact]
    public void ALoopFiresItsSignalsAgainOnEveryPass()
    {
        var (game, director, seen) = Load(Scene(true, 1f, (0f, "start"), (0.5f, "mid")));
        using var _ = game;
        game.Seconds(2.25f);
        Assert.Equal(["start", "mid", "start", "mid", "start"], seen);
        Assert.Equal(2, director.Loops);
        Assert.InRange(director.Time, 0.24f, 0.26f);
    }

    /// <summary>
    /// The first 0.3 s frame passes a and b and wraps to 0.05. The second runs to 0.35, passing
    /// both again, and wraps to 0.1, which is just where a is due once more.
    /// </summary>
    [Fact]
    public void ALongFrameFiresEverythingItPassesInOrderAcrossTheWrap()
    {
        var (game, director, seen) = Load(Scene(true, 0.25f, (0.2f, "b"), (0.1f, "a")));
        using var _ = game;
        game.Frames(1, 0.3f);
        Assert.Equal(["a", "b"], seen);
        game.Frames(1, 0.3f);
        Assert.Equal(["a", "b", "a", "b", "a"], seen);
        Assert.Equal(0.1f, director.Time, 3);
    }

    [Fact]
    public void PauseHoldsTheClockAndStopRewindsIt()
    {
        var (game, director, seen) = Load(Scene(false, 1f, (0.1f, "a"), (0.5f, "b")));
        using var _ = game;
        game.Seconds(0.2f);
        director.Pause();
        float at = director.Time;
        game.Seconds(1f);
        Assert.Equal(at, director.Time);
        Assert.Equal(["a"], seen);
        Assert.True(director.IsPaused);

        // Resumes from about 0.2, so b at 0.5 fires but a does not repeat; after Stop, playing
        // starts from 0 and a fires again.
        director.Play();
        game.Seconds(0.4f);
        Assert.Equal(["a", "b"], seen);

        director.Stop();
        Assert.Equal(0f, director.Time);
        game.Seconds(0.2f);
        Assert.Equal(["a", "b"], seen);
        director.Play();
        game.Seconds(0.2f);
        Assert.Equal(["a", "b", "a"], seen);
    }

    [Fact]
    public void TimelinesCloneWithTheirSignalsPointingInsideTheCopy()
    {
        var game = new TestGame(componentAssemblies: typeof(SignalLog).Assembly);
        using var _ = game;
        game.LoadJson("""
        { "objects": [ { "id": "road", "components": [
            { "type": "SignalLog" },
            { "type": "TimelineDirector", "playOnAwake": true, "duration": 1,
              "signals": [ { "time": 0.1, "onSignal": [ { "target": "@road", "method": "Record", "argument": "own" } ] } ] } ] } ] }
        """);
        var original = game.Object("road");
        // Copied before a frame has run. A signal still bound to the original would give that log
        // two entries and the copy's none.
        var copy = game.Context.Instantiate(original);
        game.Seconds(0.2f);
        Assert.Equal(["own"], original.GetComponent<SignalLog>()!.Seen);
        Assert.Equal(["own"], copy.GetComponent<SignalLog>()!.Seen);
    }
}
