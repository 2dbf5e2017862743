namespace Roadsmith.Platform.Clock;

/// <summary>
/// The calendar time, for rules that span sessions (time away from the game). Game time comes from
/// <see cref="Core.GameTime"/>; this is read only where the real date matters. Main thread.
/// </summary>
public interface IWallClock
{
    /// <summary>The current time, in UTC.</summary>
    DateTimeOffset UtcNow { get; }
}
