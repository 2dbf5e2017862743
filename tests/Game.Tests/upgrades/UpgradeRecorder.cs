using DefaultNamespace;

namespace Roadsmith.Game.Tests.Upgrades;

/// <summary>Listens to the container while enabled, as the upgrade effects do, and notes each announcement with the level it saw.</summary>
public sealed class UpgradeRecorder : Component
{
    [Inject] private UpgradeContainer _container = null!;
    private Action<string>? _listener;

    public List<(string Name, int LevelDuring)> Heard { get; } = new();

    protected override void OnEnable() => _container.OnUpgrade.AddListener(_listener ??= Record);

    protected override void OnDisable() => _container.OnUpgrade.RemoveListener(_listener!);

    private void Record(string upgradeName) => Heard.Add((upgradeName, _container.GetUpgradeLevel(upgradeName)));
}
