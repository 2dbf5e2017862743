namespace Roadsmith.Platform.Clock;

/// <summary>
/// How long the game was closed: from the store's last commit stamp to the clock when this game
/// started. Handed out once (<see cref="Claim"/>), so that whatever pays for it pays once per start.
/// </summary>
public sealed class TimeAway
{
    private bool _claimed;

    public TimeAway(DateTimeOffset? lastSaved, DateTimeOffset startedAt)
    {
        LastSaved = lastSaved;
        StartedAt = startedAt;
    }

    /// <summary>The stamp found in the store at start; null for a store never committed with a stamp.</summary>
    public DateTimeOffset? LastSaved { get; }

    public DateTimeOffset StartedAt { get; }

    /// <summary>Start minus last save: negative when the clock went backwards; null without a stamp.</summary>
    public TimeSpan? Gap => LastSaved is { } saved ? StartedAt - saved : null;

    public bool IsClaimed => _claimed;

    /// <summary>The gap the first time it is asked for, null ever after (and when there is none).</summary>
    public TimeSpan? Claim()
    {
        if (_claimed) return null;
        _claimed = true;
        return Gap;
    }
}
