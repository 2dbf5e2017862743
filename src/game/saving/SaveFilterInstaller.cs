
/// <summary>Binds the scene's <see cref="SaveFilter"/> as a service; runs once while the scene starts.</summary>
public sealed class SaveFilterInstaller : Installer
{
    [Scene] private SaveFilter _instance = null!;

    public override void InstallBindings() => Container.BindInstance(_instance);
}
