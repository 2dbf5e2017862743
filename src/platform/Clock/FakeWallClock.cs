namespace Roadsmith.Platform.Clock;

/// <summary>A clock that moves only when told to, for tests and tools; it may be set backwards.</summary>
public sealed class FakeWallClock(DateTimeOffset start) : IWallClock
{
    /// <summary>A fixed, arbitrary instant, so that runs without a chosen start repeat exactly.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public FakeWallClock() : this(DefaultStart)
    {
    }

    public DateTimeOffset UtcNow { get; set; } = start;

    public void Advance(TimeSpan by) => UtcNow += by;
}
