/*
 * Checks the vibration system through its counters and the log, with no device involved. The first
 * test covers enabling and disabling; the second measures that nothing is allocated when debug
 * lines are filtered out.
 */
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Haptics;

using Haptics = Roadsmith.Platform.Haptics.Haptics;

public sealed class HapticsTests
{
    [Fact]
    public void VibrationsAreLoggedAndCountedOnlyWhileEnabled()
    {
        using var game = new TestGame();
        // The alias above makes the short name mean the class instead of this namespace.
        var haptics = game.Context.GetSystem<Haptics>();
        haptics.Vibrate(20);
        haptics.Vibrate(25);
        Assert.Equal(2, haptics.Count);
        Assert.Equal(25, haptics.LastMilliseconds);
        Assert.True(game.Log.Contains("vibrate 20 ms"));

        haptics.Enabled = false;
        // Clears the two earlier lines, so that an empty log proves the disabled call wrote
        // nothing.
        game.Log.Clear();
        haptics.Vibrate(20);
        Assert.Equal(2, haptics.Count);
        Assert.Empty(game.Log.Entries);
    }

    private sealed class Chatty : Component
    {
        public void Say() => Log.Debug("a line for --debug");
    }

    [Fact]
    public void WithoutDebugLinesAVibrationAndAComponentsDebugLineMakeNothing()
    {
        using var game = new TestGame();
        game.Log.MinimumLevel = LogLevel.Info;
        var chatty = new List<Chatty>();
        game.Build(scene =>
        {
            // One component per measured round: a fourth round would index past the end of the
            // list.
            for (int i = 0; i < 3; i++) chatty.Add(scene.CreateObject("chatty" + i).AddComponent<Chatty>());
        });
        var haptics = game.Context.GetSystem<Haptics>();
        int length = 20, round = 0;

        // Every round a length not vibrated before, and a component that has never written a line.
        long bytes = Allocations.Least(() =>
        {
            haptics.Vibrate(length++);
            chatty[round++].Say();
        });

        Assert.Equal(0, bytes);
        // The length rises by one per round, so the difference is the number of rounds: calls
        // still count when their log line is filtered out.
        Assert.Equal(length - 20, haptics.Count);
        Assert.Empty(game.Log.Entries);
    }
}
