namespace Roadsmith.Platform.Diagnostics;

/// <summary>One line of the game's log; <paramref name="Source"/> names who wrote it ("Hands on 'Worker'", "store"), empty when unknown.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string Source = "");
