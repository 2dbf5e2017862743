namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// When a run is over, asked by both hosts after each game frame on the main thread: at
/// --max-seconds of game time, and with --until-win when the autoplayer reports the level won
/// (or fails to within the limit), and at --crash-at-frame by a crash; a window run that saves a
/// --screenshot ends a moment after the win instead, so the picture shows the victory shot with its
/// win panel. Also where --autoplay starts the autoplayer.
/// </summary>
public sealed class RunEnd
{
    /// <summary>How long --until-win waits for a win when --max-seconds is not given.</summary>
    public const float DefaultWinSeconds = 900f;

    // Frames of 1/60 s do not sum to whole seconds exactly.
    private const double Slack = 1e-4;

    /// <summary>Game seconds from the win to the picture of a --screenshot run: the victory flight (2 s) and the panel's fade, before autoplay presses on.</summary>
    public const double ShotAfterWin = 2.4;

    private readonly HostOptions _options;
    private double? _wonAt;
    private readonly float? _limit;
    private double _seconds;
    private int _frames;

    public RunEnd(HostOptions options)
    {
        _options = options;
        _limit = options.MaxSeconds ?? (options.UntilWin ? DefaultWinSeconds : null);
    }

    /// <summary>Seconds of game time run so far, as the engine counted them (each frame capped as it caps them).</summary>
    public double Seconds => _seconds;

    /// <summary>After one game frame: the exit code when the run ends here, else null.</summary>
    public int? After(GameContext context)
    {
        _seconds += context.Time.UnscaledDeltaTime;
        if (++_frames == _options.CrashAtFrame) throw new CrashDrillException(_frames);
        var autoplayer = _options.Autoplay ? context.GetSystem<Autoplayer>() : null;
        if (_options.UntilWin && autoplayer?.Win is { } win)
        {
            if (_options.Screenshot is not null && !_options.Headless)
            {
                _wonAt ??= _seconds;
                if (_seconds + Slack < _wonAt + ShotAfterWin) return null;
            }
            Console.WriteLine($"{(_options.Endless is null ? "Level" : "Endless road")} {win.Level} won in {win.Seconds:0.0} simulated seconds.");
            return 0;
        }
        if (_limit is not { } limit || _seconds + Slack < limit) return null;
        if (!_options.UntilWin) return 0;
        Console.Error.WriteLine($"roadsmith: autoplay did not win level {autoplayer?.Level} within {limit:0.#} simulated seconds ({autoplayer?.Activity}).");
        return 1;
    }
}
