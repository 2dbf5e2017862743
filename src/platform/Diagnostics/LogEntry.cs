namespace Roadsmith.Platform.Diagnostics;

/// <summary>One line of the game's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
