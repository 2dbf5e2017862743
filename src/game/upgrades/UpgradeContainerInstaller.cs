
namespace DefaultNamespace;

/// <summary>Binds the scene's <see cref="UpgradeContainer"/> as a service; runs once while the scene starts.</summary>
public sealed class UpgradeContainerInstaller : Installer
{
    [Scene] private UpgradeContainer _instance = null!;

    public override void InstallBindings() => Container.BindInstance(_instance);
}
