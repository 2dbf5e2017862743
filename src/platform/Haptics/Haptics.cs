using Roadsmith.Platform.Core;
using Roadsmith.Platform.Diagnostics;

namespace Roadsmith.Platform.Haptics;

/// <summary>
/// Short vibrations (<c>context.GetSystem&lt;Haptics&gt;()</c>). The desktop has no motor, so a
/// vibration is a log line and a count; a host with one can watch <see cref="Count"/>. Main thread.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Haptics)]
public sealed class Haptics : EngineSystem
{
    private readonly GameContext _context;
    private readonly Dictionary<int, string> _lines = new();

    public Haptics(GameContext context) => _context = context;

    /// <summary>When off, vibrations are neither logged nor counted. A player setting; the host decides where it is kept.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Vibrations made since the game began.</summary>
    public int Count { get; private set; }

    /// <summary>Length of the latest vibration, in milliseconds; 0 before the first.</summary>
    public int LastMilliseconds { get; private set; }

    public void Vibrate(int milliseconds)
    {
        if (!Enabled) return;
        Count++;
        LastMilliseconds = milliseconds;
        // The line is only for --debug: without it, making it would be garbage on the frame.
        if (!_context.Log.Records(LogLevel.Debug)) return;
        // The paving loop vibrates often with the same few lengths; keep their lines.
        if (!_lines.TryGetValue(milliseconds, out var line))
        {
            line = $"vibrate {milliseconds} ms";
            if (_lines.Count < 64) _lines[milliseconds] = line;
        }
        _context.Log.Debug(line, "haptics");
    }
}
