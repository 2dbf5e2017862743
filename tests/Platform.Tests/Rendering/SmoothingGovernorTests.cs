namespace Roadsmith.Platform.Tests.Rendering;

/// <summary>Edge smoothing's on/off choice from measured frames: off when frames run out of room, on again with room for it, never flickering.</summary>
public sealed class SmoothingGovernorTests
{
    private const double Budget = 1.0 / 60;

    // Feeds whole seconds of 60 frames each taking `work` seconds of work; returns the seconds at which the choice changed.
    private static List<int> Play(SmoothingGovernor governor, Func<int, bool, double> work, int seconds)
    {
        var changes = new List<int>();
        for (int s = 0; s < seconds; s++)
            for (int f = 0; f < 60; f++)
                if (governor.Frame(Budget, work(s, governor.On))) changes.Add(s);
        return changes;
    }

    [Fact]
    public void FramesWithRoomKeepItOn()
    {
        var governor = new SmoothingGovernor(Budget);
        Assert.Empty(Play(governor, (_, _) => 0.010, 30));
        Assert.True(governor.On);
    }

    [Fact]
    public void ItGoesOffAfterTwoSlowSecondsAndMeasuresWhatItCost()
    {
        var governor = new SmoothingGovernor(Budget);
        // One slow second alone is a hiccup; two in a row are a load.
        var changes = Play(governor, (s, on) => s == 1 ? 0.010 : on ? 0.016 : 0.011, 5);
        Assert.Equal([3], changes);
        Assert.False(governor.On);
        Assert.Equal(0.005, governor.Cost, 4);
    }

    // Work without the cost, then with it: 11 + 5 ms stays off for good, 6 + 5 ms comes back on.
    [Theory]
    [InlineData(0.011, false)]
    [InlineData(0.006, true)]
    public void AfterGoingOffItReturnsOnlyWhenTheCostFits(double without, bool back)
    {
        var governor = new SmoothingGovernor(Budget);
        // A heavy spell of 10 s, then the load drops to `without`.
        Play(governor, (s, on) => s < 10 ? (on ? 0.016 : 0.011) : (on ? without + 0.005 : without), 40);
        Assert.Equal(back, governor.On);
    }

    [Fact]
    public void ALoadThatItsOwnCostTipsOverDoesNotFlicker()
    {
        var governor = new SmoothingGovernor(Budget);
        // It tips the frames over, and the first second after each change still runs slow, so its
        // cost is measured as nothing: the worst case for flapping.
        int changedAt = -10;
        bool was = true;
        double Work(int s, bool on)
        {
            if (on != was) (changedAt, was) = (s, on);
            return on || s == changedAt ? 0.0145 : 0.010;
        }
        var changes = Play(governor, Work, 300);
        Assert.True(changes.Count >= 4, "it never came back on");
        // Each time off lasts at least as long as the time before, and no change follows another within 4 s.
        for (int i = 1; i < changes.Count; i++) Assert.True(changes[i] - changes[i - 1] >= 4, $"changes at {changes[i - 1]} s and {changes[i]} s");
        for (int i = 3; i < changes.Count; i += 2) Assert.True(changes[i] - changes[i - 1] >= changes[i - 2] - changes[i - 3]);
    }

    [Fact]
    public void ABudgetOfNothingIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SmoothingGovernor(0));
}
