using Game;

namespace Roadsmith.Game.Tests.Services;

/// <summary>Counts itself with the validator while enabled, as a road does.</summary>
public sealed class RoadStub : Component
{
    [Inject] private VictoryValidator _validator = null!;

    protected override void OnEnable() => _validator.AddRoad();

    protected override void OnDisable() => _validator.RemoveRoad();

    public void Complete() => _validator.AddCompletedRoad();
}
