namespace Roadsmith.Platform.Core;

/// <summary>Who owns an engine system: the game (one for its whole run) or each scene (torn down with it).</summary>
public enum SystemScope
{
    /// <summary>Made by <see cref="GameContext.GetSystem{T}"/>, with a constructor taking the <see cref="GameContext"/>.</summary>
    Game,

    /// <summary>Made by <see cref="Scene.GetSystem{T}"/>, with a constructor taking the <see cref="Scene"/>.</summary>
    Scene,
}
