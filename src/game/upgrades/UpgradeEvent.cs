
namespace DefaultNamespace;

/// <summary>Announces that the named upgrade gained one level; listeners come from the scene and from code.</summary>
public sealed class UpgradeEvent : SceneEvent<string>
{
}
