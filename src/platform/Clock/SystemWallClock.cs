namespace Roadsmith.Platform.Clock;

/// <summary>The machine's clock: the one place the engine and the game read the real date.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // this is the clock service the ban points to
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}
