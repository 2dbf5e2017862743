/// <summary>
/// The player's calm mode ("settings.reducedMotion") as the code that makes motion reads it, at the
/// moment it makes it: camera tours and flights cut instead of gliding, pointers stand still instead
/// of bobbing, and pop-ins take a quarter of their time without overshooting. Main thread.
/// </summary>
public static class CalmMotion
{
    /// <summary>The share of its time a pop-in keeps in calm mode.</summary>
    public const float PopShare = 0.25f;

    /// <summary>Whether calm mode is on; a read of the store, so it holds from the moment the player sets it.</summary>
    public static bool IsOn(Component c) => c.Context.Store.GetInt(PlayerSettings.ReducedMotionKey, 0) != 0;

    /// <summary>A pop-in's time: as given, or a quarter of it in calm mode.</summary>
    public static float Pop(Component c, float seconds) => IsOn(c) ? seconds * PopShare : seconds;

    /// <summary>A pop-in's easing: as given, or one that settles without overshoot in calm mode.</summary>
    public static Ease PopEase(Component c, Ease ease) => IsOn(c) ? Ease.OutCubic : ease;
}
