namespace Roadsmith.Platform.Tests.UI;

/// <summary>A scene-event target that counts the calls it gets.</summary>
public sealed class ClickCounter : Component
{
    public int Count;
    public void Hit() => Count++;
}
