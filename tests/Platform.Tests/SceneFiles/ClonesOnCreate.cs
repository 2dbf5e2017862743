namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>Clones its template in its creation step, inside the activation of its own object.</summary>
public sealed class ClonesOnCreate : Component
{
    [Scene] public SceneObject? template;
    [Scene] public Transform? peer;
    public SceneObject? Made;

    protected internal override void OnCreate()
    {
        if (template != null) Made = Instantiate(template);
    }
}
