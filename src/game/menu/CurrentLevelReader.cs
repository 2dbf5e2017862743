using Game;

/// <summary>
/// Reads the stored level number at creation, ahead of the other components, for a scene that has no
/// level to win (the menu) but shows the current level.
/// </summary>
[ExecutionOrder(-50)]
public sealed class CurrentLevelReader : Component
{
    protected override void OnCreate() => VictoryValidator.ReadCurrentLevel(Context.Store, Context.Log);
}
