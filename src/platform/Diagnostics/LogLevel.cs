namespace Roadsmith.Platform.Diagnostics;

/// <summary>
/// Debug is the per-step chatter (every stack check, every buzz, every autoplay step); Info is detail
/// for developers; Notice is meant for the player (a saved screenshot, a summary).
/// </summary>
public enum LogLevel { Debug, Info, Notice, Warning, Error }
