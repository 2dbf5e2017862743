
namespace Roadsmith.Game.Tests.Upgrades;

/// <summary>A listener wired in the scene file rather than in code.</summary>
public sealed class SceneListener : Component
{
    public List<string> Heard { get; } = new();
    public int Count { get; private set; }

    public void OnUpgrade(string upgradeName) => Heard.Add(upgradeName);

    public void Add(int amount) => Count += amount;
}
