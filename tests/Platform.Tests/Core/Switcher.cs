namespace Roadsmith.Platform.Tests.Core;

/// <summary>Switches its target on when it is enabled and off when it is disabled, journalling both.</summary>
public sealed class Switcher : Component
{
    [Scene] public SceneObject? target;

    protected internal override void OnEnable()
    {
        Probe.Journal?.Add("switch on");
        target?.SetActive(true);
    }

    protected internal override void OnDisable()
    {
        Probe.Journal?.Add("switch off");
        target?.SetActive(false);
    }
}
