namespace Roadsmith.Desktop.Hosting;

/// <summary>What the command line asked for (<see cref="OptionTable"/> fills it in).</summary>
public sealed record HostOptions
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>Frames a headless run without --frames, --max-seconds or --until-win runs (10 s of game time).</summary>
    public const int DefaultHeadlessFrames = 600;

    public bool Headless { get; init; }

    /// <summary>Run this many frames, then exit; in a window each advances the game by a fixed 1/60 s and the frame rate is not capped.</summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }

    /// <summary>Store this level number before the first scene loads, and start in the level scene unless --scene says otherwise.</summary>
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    public bool Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Whether --width or --height was given: the window then opens at that size, not the one it had last time.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Clear saved progress before starting; <see cref="Yes"/> skips the question.</summary>
    public bool Reset { get; init; }
    public bool Yes { get; init; }

    /// <summary>Save the last of <see cref="Frames"/> frames to this PNG file.</summary>
    public string? Screenshot { get; init; }

    public bool BenchRender { get; init; }

    /// <summary>--bench-frames: time a minute of autoplay in the window, frame by frame, then exit.</summary>
    public bool BenchFrames { get; init; }

    /// <summary>--antialiasing as given; <see cref="Antialiasing"/> is its meaning.</summary>
    public string? AntialiasingText { get; init; }

    /// <summary>Edge smoothing asked for on the command line (then stored for later runs); null keeps the stored choice.</summary>
    public Antialiasing? Antialiasing => AntialiasingText?.ToLowerInvariant() switch
    {
        "auto" => Hosting.Antialiasing.Auto,
        "on" => Hosting.Antialiasing.On,
        "off" => Hosting.Antialiasing.Off,
        "smooth" => Hosting.Antialiasing.Smooth,
        _ => null,
    };

    /// <summary>--shadows as given; <see cref="Shadows"/> is its meaning.</summary>
    public string? ShadowsText { get; init; }

    /// <summary>Shadows asked for on the command line (then stored for later runs); null keeps the stored choice.</summary>
    public Shadows? Shadows => ShadowsText?.ToLowerInvariant() switch
    {
        "auto" => Hosting.Shadows.Auto,
        "off" => Hosting.Shadows.Off,
        "soft" => Hosting.Shadows.Soft,
        _ => null,
    };

    /// <summary>The language asked for on the command line (then stored for later runs); null keeps the stored or the system's.</summary>
    public string? Language { get; init; }

    /// <summary>The languages --language takes: those the game ships tables for.</summary>
    public static readonly string[] Languages = ["en", "de"];

    public bool Autoplay { get; init; }
    public bool UntilWin { get; init; }

    /// <summary>Stop after this many seconds of game time; with <see cref="UntilWin"/>, a run that has not won by then fails.</summary>
    public float? MaxSeconds { get; init; }

    /// <summary>Print the game's informational log lines too, each with its source; without it the console shows only notices, warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the per-step debug lines as well (implies <see cref="Verbose"/>).</summary>
    public bool Debug { get; init; }
    /// <summary>No sound this run; the stored sound setting stays as it is.</summary>
    public bool Mute { get; init; }

    /// <summary>The content folder to play from (a source tree, for level designers); the one next to the program when null.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Reload the running level whenever a file under the content folder changes.</summary>
    public bool Watch { get; init; }

    /// <summary>Check the content folder instead of playing.</summary>
    public bool Check { get; init; }

    /// <summary>Switch on the developer tools the levels carry (their keys do nothing without it).</summary>
    public bool Dev { get; init; }

    /// <summary>The command line as given, for the log file and crash reports.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    /// <summary>Throw out of the game after this many frames, to see the crash report a player would get.</summary>
    public int? CrashAtFrame { get; init; }

    /// <summary>Draw the game's icon into this folder and exit (the release packs it).</summary>
    public string? IconFolder { get; init; }

    /// <summary>Print <see cref="BuildInfo.Line"/> and exit, whatever else was asked.</summary>
    public bool Version { get; init; }

    /// <summary>Open the pause overlay after the first frame (for pictures of it).</summary>
    public bool StartPaused { get; init; }

    /// <summary>Prove endless level K of the player's seed, then open it straight away in the level scene (for testers).</summary>
    public int? Endless { get; init; }

    /// <summary>Write generated endless levels of this seed instead of playing (with <see cref="GenerateLevels"/> and <see cref="GenerateOut"/>).</summary>
    public int? Generate { get; init; }

    /// <summary>The endless levels --generate writes, "A-B" (or one number).</summary>
    public string? GenerateLevels { get; init; }

    /// <summary>The folder --generate writes its part files to.</summary>
    public string? GenerateOut { get; init; }

    /// <summary>The first and last level of <see cref="GenerateLevels"/>, or null when it does not read as "A-B" with 1 &lt;= A &lt;= B.</summary>
    public (int First, int Last)? GenerateRange
    {
        get
        {
            if (GenerateLevels is not { } text) return null;
            var parts = text.Split('-');
            if (parts.Length is < 1 or > 2) return null;
            if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int a)) return null;
            int b = a;
            if (parts.Length == 2 && !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out b)) return null;
            return a >= 1 && b >= a ? (a, b) : null;
        }
    }
}
