
/// <summary>Binds the scene's <see cref="Wallet"/> as a service; runs once while the scene starts.</summary>
public sealed class WalletInstaller : Installer
{
    [Scene] private Wallet _instance = null!;

    public override void InstallBindings() => Container.BindInstance(_instance);
}
