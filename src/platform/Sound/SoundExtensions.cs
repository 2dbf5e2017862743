using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Sound;

/// <summary>One-line sounds from a component: <c>this.PlaySound(SoundEffect.PurchaseChime);</c>.</summary>
public static class SoundExtensions
{
    public static SoundEvents Sounds(this Component c) => c.Context.GetSystem<SoundEvents>();

    /// <summary>Plays a one-shot sound through the game's sound service; false when muted or at its voice limit.</summary>
    public static bool PlaySound(this Component c, SoundEffect effect) => c.Context.GetSystem<SoundEvents>().Play(effect);
}
