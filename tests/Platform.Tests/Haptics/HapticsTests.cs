using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Haptics;

using Haptics = Roadsmith.Platform.Haptics.Haptics;

public sealed class HapticsTests
{
    [Fact]
    public void VibrationsAreLoggedAndCountedOnlyWhileEnabled()
    {
        using var game = new TestGame();
        var haptics = game.Context.GetSystem<Haptics>();
        haptics.Vibrate(20);
        haptics.Vibrate(25);
        Assert.Equal(2, haptics.Count);
        Assert.Equal(25, haptics.LastMilliseconds);
        Assert.True(game.Log.Contains("vibrate 20 ms"));

        haptics.Enabled = false;
        game.Log.Clear();
        haptics.Vibrate(20);
        Assert.Equal(2, haptics.Count);
        Assert.Empty(game.Log.Entries);
    }
}
