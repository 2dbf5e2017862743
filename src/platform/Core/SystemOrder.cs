namespace Roadsmith.Platform.Core;

/// <summary>
/// The fixed places of engine systems in each of their hooks, earliest first, game-wide and scene-wide
/// systems interleaved. Within one frame's system phase (after routines, before after-frame updates):
/// timeline signals fire, tweens advance, animators pose, particles move, then the physics world picks up
/// every transform moved so far, so after-frame queries see this frame's world. Systems sharing a place
/// run in an order fixed by their type names.
/// </summary>
public enum SystemOrder
{
    /// <summary>The pointer; fed by the host between frames.</summary>
    Input = 100,

    /// <summary>Timeline signals, first, so a tween a signal starts advances in the same frame.</summary>
    Timeline = 200,

    Tweens = 300,

    /// <summary>Animators, after the frame's moves and tweens, so the pose follows them.</summary>
    Animation = 400,

    /// <summary>Particles, after the pose, so they are emitted where their objects ended up.</summary>
    Particles = 500,

    /// <summary>The physics world: its step in each physics step, and in the frame the pick-up of moved transforms.</summary>
    Physics = 600,

    /// <summary>The player's settings, reread before the sound and haptics they switch.</summary>
    Settings = 650,

    /// <summary>The sound service: held loops settle after the components' physics updates.</summary>
    Sound = 700,
    Painting = 800,
    Interface = 900,
    Rendering = 1000,
    Haptics = 1100,

    /// <summary>Tools that drive the game like a player (autoplay), last, so they read the finished frame.</summary>
    Tools = 1200,
}
