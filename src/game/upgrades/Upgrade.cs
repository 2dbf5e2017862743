namespace DefaultNamespace;

/// <summary>The level reached in one named upgrade; 0 means never bought. Kept by <see cref="UpgradeContainer"/>.</summary>
public sealed record Upgrade(string Name, int Value)
{
    public int Value { get; set; } = Value;
}
