namespace Roadsmith.Window.Tests;

/// <summary>Tests that start the game one after another, so that their software-drawn windows do not compete for the cores.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
