using Game;

/// <summary>Binds the scene's <see cref="VictoryValidator"/> as a service; runs once while the scene starts.</summary>
public sealed class VictoryValidatorInstaller : Installer
{
    [Scene] private VictoryValidator _instance = null!;

    public override void InstallBindings() => Container.BindInstance(_instance);
}
