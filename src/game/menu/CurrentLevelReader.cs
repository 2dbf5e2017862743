using Game;

/// <summary>
/// Reads the stored level number at creation, ahead of the other components, for a scene that has no
/// level to win (the menu) but shows the campaign's current level, whichever track the level scene played last.
/// </summary>
[ExecutionOrder(-50)]
public sealed class CurrentLevelReader : Component
{
    protected override void OnCreate() => VictoryValidator.ReadCampaignLevel(Context.Store, Context.Log);
}
