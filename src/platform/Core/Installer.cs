namespace Roadsmith.Platform.Core;

/// <summary>
/// A component that binds scene services. Every installer of a scene runs once, after the scene is
/// built and before any [Inject] field is filled or any creation step runs.
/// </summary>
public abstract class Installer : Component
{
    protected ServiceContainer Container => Object.Scene?.Services
        ?? throw new InvalidOperationException("An installer only works inside a scene.");

    public abstract void InstallBindings();

    /// <summary>Runs <see cref="InstallBindings"/> for a scene start; a binding the scene's values make impossible (no instance set) is a load error.</summary>
    internal void Install(string sceneFile)
    {
        try { InstallBindings(); }
        catch (ArgumentException e)
        {
            throw new SceneLoadException(sceneFile, Object.FileId ?? Object.Name, GetType().Name, null, $"the installer cannot bind its service: {e.Message}");
        }
    }
}
