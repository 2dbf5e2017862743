namespace DefaultNamespace;

/// <summary>Something that has an upgrade of its own.</summary>
public interface IUpgradable
{
    void ApplyUpgrade();
}
