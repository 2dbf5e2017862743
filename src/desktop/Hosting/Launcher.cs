/*
 * Turns the command line into an exit code. OptionTable parses the words and fills HostOptions,
 * Problem judges the combinations that the parser cannot, and Start hands over to one tool,
 * benchmark or host, whose result is returned. A parse error or a problem ends in Refuse before
 * Start is reached.
 */
using Roadsmith.Desktop.Tools;

namespace Roadsmith.Desktop.Hosting;

/// <summary>Reads the command line and runs the game in a window, headless, or the render benchmark.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        var line = new OptionTable();
        var parsed = line.Root.Parse(args);
        // Checked before Invoke, so the player gets one line in the game's own form and only the
        // first error, with code 2.
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        line.Root.SetAction(result =>
        {
            var options = line.Read(result) with { Arguments = args };
            // Comes before Problem, so "--version --width 10" still prints the version; "--width
            // abc" has already been refused as a parse error.
            if (options.Version)
            {
                Console.WriteLine(BuildInfo.Line);
                return 0;
            }
            if (Problem(options) is { } problem) return Refuse(problem);
            return Start(options);
        });
        return parsed.Invoke();
    }

    /// <summary>What is wrong with a combination of options, or null.</summary>
    public static string? Problem(HostOptions o)
    {
        if (o.Windowed && o.Fullscreen) return "--windowed and --fullscreen exclude each other";
        if (o.Width < 64 || o.Height < 64) return "--width and --height need at least 64 pixels";
        // A null does not match "is < 1", so an option that was not given passes this check and
        // those like it.
        if (o.Frames is < 1) return "--frames needs a count of 1 or more";
        if (o.CrashAtFrame is < 1) return "--crash-at-frame needs a frame number of 1 or more";
        if (o.Level is < 1) return "--level needs a whole number of 1 or more";
        if (o.Screenshot is not null && o.Frames is null && !(o.BenchRender && o.Scene is not null)) return "--screenshot needs --frames (or --bench-render --scene)";
        if (o.Screenshot is not null && o.Headless) return "--screenshot needs a window; drop --headless";
        if (o.Screenshot is { } file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "--screenshot writes PNG files; name one ending in .png";
        if (o.UntilWin && !o.Autoplay) return "--until-win needs --autoplay (it stops when autoplay wins)";
        // Written as a negated "greater than zero" so that NaN, for which each comparison is
        // false, is refused along with 0, negatives and infinity.
        if (o.MaxSeconds is { } s && !(s > 0f && float.IsFinite(s))) return "--max-seconds needs a positive number";
        if (o.BenchRender && o.Headless) return "--bench-render needs a window; drop --headless";
        if (o.BenchFrames && o.Headless) return "--bench-frames needs a window; drop --headless";
        if (o.BenchFrames && o.BenchRender) return "--bench-frames and --bench-render are two benchmarks; give one";
        // Text without a meaning is an unknown word. Case does not matter here ("ON" is On), while
        // --language below is compared exactly, so "DE" is refused.
        if (o.AntialiasingText is { } aa && o.Antialiasing is null) return $"--antialiasing takes auto, on, off or smooth, not '{aa}'";
        if (o.ShadowsText is { } sh && o.Shadows is null) return $"--shadows takes auto, off or soft, not '{sh}'";
        if (o.Language is { } lang && !HostOptions.Languages.Contains(lang)) return $"--language takes {string.Join(" or ", HostOptions.Languages)}, not '{lang}'";
        if (o.Watch && o.Headless) return "--watch needs a window; drop --headless";
        if (o.ContentDir is { } dir && !File.Exists(Path.Combine(dir, "build.json"))) return $"--content needs a content folder with a build.json; {dir} has none";
        return EndlessProblem(o);
    }

    /// <summary>
    /// The order matters: once --generate is known to be absent the rest is skipped, and the range
    /// is read only when both companions are given. "5" counts as 5 to 5, while "3-1" and "0-2" are
    /// refused.
    /// </summary>
    private static string? EndlessProblem(HostOptions o)
    {
        if (o.Endless is < 1) return "--endless needs an endless level number of 1 or more";
        if (o.Endless is not null && o.Level is not null) return "--endless and --level exclude each other";
        if (o.Generate is null && (o.GenerateLevels is not null || o.GenerateOut is not null)) return "--levels and --out go with --generate";
        if (o.Generate is null) return null;
        if (o.GenerateLevels is null || o.GenerateOut is null) return "--generate needs --levels A-B and --out DIR";
        if (o.GenerateRange is null) return $"--levels takes A-B with 1 <= A <= B, not '{o.GenerateLevels}'";
        return null;
    }

    /// <summary>
    /// The first mode that matches wins, and the one-shot tools return before --reset is looked at,
    /// so they leave that question unasked.
    /// </summary>
    private static int Start(HostOptions options)
    {
        if (options.IconFolder is { } icons)
        {
            foreach (var path in IconPainter.WriteAll(icons)) Console.WriteLine(path);
            return 0;
        }
        if (options.Check) return ContentCheck.Run(Console.Out, options.ContentDir);
        if (options.Generate is not null) return EndlessTool.Run(options, Console.Out, Console.Error);
        if (options.BenchFrames) return FrameBenchmark.Run(options);
        if (options.BenchRender) return options.Scene is null ? RenderBenchmark.Run(options) : SceneRenderBenchmark.Run(options);
        if (options.Reset)
        {
            var reset = ProgressReset.Run(options, Console.In, Console.Out, Console.Error);
            // The game starts only after a reset that cleared the progress; keeping it is a normal
            // exit with 0, any other outcome gives 1.
            if (reset != ProgressReset.Outcome.Cleared) return reset == ProgressReset.Outcome.Kept ? 0 : 1;
        }
        StartupTimes.Mark("options");
        return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"roadsmith: {message} (see --help)");
        return 2;
    }
}
