namespace Roadsmith.Platform.Diagnostics;

/// <summary>Info is detail for developers; Notice is meant for the player (a saved screenshot, a summary).</summary>
public enum LogLevel { Info, Notice, Warning, Error }
