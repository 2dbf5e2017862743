/// <summary>
/// Whether this game runs with the developer tools (the desktop's --dev). One per game; the host sets
/// it before the first scene loads. Levels carry their tools switched off and <see cref="DevModeObjects"/>
/// turns them on only here, so that no developer key does anything in a player's game.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Tools)]
public sealed class DevMode : EngineSystem
{
    public DevMode(GameContext context) => Context = context;

    public GameContext Context { get; }

    public bool Enabled { get; set; }
}
