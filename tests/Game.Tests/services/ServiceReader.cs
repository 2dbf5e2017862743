using DefaultNamespace;
using Game;

namespace Roadsmith.Game.Tests.Services;

/// <summary>Looks at every scene service in its own creation step, where they must already be filled.</summary>
public sealed class ServiceReader : Component
{
    [Inject] private Wallet _wallet = null!;
    [Inject] private UpgradeContainer _container = null!;
    [Inject] private VictoryValidator _validator = null!;
    [Inject] private SaveFilter _filter = null!;

    public object?[] SeenAtCreate { get; private set; } = [];

    protected override void OnCreate() => SeenAtCreate = [_wallet, _container, _validator, _filter];
}
