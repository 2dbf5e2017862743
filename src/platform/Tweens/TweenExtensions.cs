using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Tweens;

/// <summary>Short access to the game's tweens from a component: <c>this.Tweens().Scale(...)</c>.</summary>
public static class TweenExtensions
{
    public static Tweens Tweens(this Component c) => c.Context.GetSystem<Tweens>();
}
