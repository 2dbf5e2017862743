using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Settings;

/// <summary>
/// The player's size for the screen UI: every screen canvas multiplies its fitted scale by
/// <see cref="Factor"/>, so menus, the HUD and panels grow or shrink together while world canvases
/// keep their size. The player settings set it from the store. Game-wide; main thread.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Interface)]
public sealed class UIScale : EngineSystem
{
    public const float Min = 0.75f, Max = 1.5f;

    private float _factor = 1f;

    public UIScale(GameContext context) { }

    /// <summary>The multiplier, kept within <see cref="Min"/>..<see cref="Max"/>; 1 for anything that is not a number.</summary>
    public float Factor
    {
        get => _factor;
        set => _factor = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }
}
