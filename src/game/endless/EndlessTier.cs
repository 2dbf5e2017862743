namespace Roadsmith.Game.Endless;

/// <summary>
/// What an endless level of a number is like: its autoplay time band and the systems it brings. The
/// first five play like the first designed levels, the next ten like the middle ones, the rest like
/// the ring road and beyond; within a tier the road grows a little with every level.
/// </summary>
public sealed record EndlessTier(int Number, float MinSeconds, float MaxSeconds)
{
    public static EndlessTier For(int level) => level switch
    {
        <= 5 => new EndlessTier(1, 60f, 180f),
        <= 15 => new EndlessTier(2, 180f, 420f),
        _ => new EndlessTier(3, 300f, 600f),
    };

    /// <summary>Whether an autoplay win after <paramref name="seconds"/> lies in the band.</summary>
    public bool InBand(float seconds) => seconds >= MinSeconds && seconds <= MaxSeconds;
}
