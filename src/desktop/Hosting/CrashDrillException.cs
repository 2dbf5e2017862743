namespace Roadsmith.Desktop.Hosting;

/// <summary>The crash --crash-at-frame asks for: it escapes the game as a real fault would.</summary>
public sealed class CrashDrillException(int frame)
    : Exception($"Crashed on purpose after frame {frame} (--crash-at-frame).");
