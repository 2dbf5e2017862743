namespace Roadsmith.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
}
