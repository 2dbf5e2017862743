using System.CommandLine;
using Roadsmith.Desktop.Tools;

namespace Roadsmith.Desktop.Hosting;

/// <summary>Reads the command line and runs the game in a window, headless, or the render benchmark.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        var windowed = new Option<bool>("--windowed") { Description = "Play in a window (the default)." };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Play fullscreen (F11 switches while playing)." };
        var width = new Option<int>("--width") { Description = $"Window width in pixels (default {HostOptions.DefaultWidth}).", HelpName = "PIXELS" };
        var height = new Option<int>("--height") { Description = $"Window height in pixels (default {HostOptions.DefaultHeight}).", HelpName = "PIXELS" };
        var scene = new Option<string?>("--scene") { Description = "Start in the scene of this name instead of the first of the build list.", HelpName = "NAME" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved progress (default: $ROADSMITH_DATA_DIR, else the user's data folder).", HelpName = "DIR" };
        var reset = new Option<bool>("--reset") { Description = "Clear the saved progress first (asks y/N unless --yes)." };
        var yes = new Option<bool>("--yes") { Description = "Answer yes to --reset's question." };
        var frames = new Option<int>("--frames") { Description = "Run this many frames (1/60 s of game time each), then exit.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames: save the last frame to this PNG file.", HelpName = "FILE" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random source.", HelpName = "N" };
        var headless = new Option<bool>("--headless") { Description = "Run without a window (use with --frames)." };
        var benchRender = new Option<bool>("--bench-render") { Description = "Measure drawing against a bare raylib loop and the time to the first frame, then exit." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the game play itself." };
        var untilWin = new Option<bool>("--until-win") { Description = "With --autoplay: stop once the level is won." };
        var maxSeconds = new Option<float>("--max-seconds") { Description = "With --autoplay: give up after this many seconds of game time.", HelpName = "N" };
        var verbose = new Option<bool>("--verbose") { Description = "Print every line of the game's log, not only warnings and errors." };
        var mute = new Option<bool>("--mute") { Description = "Play without sound (the saved sound setting is kept)." };
        var content = new Option<string?>("--content") { Description = "Play from this content folder, e.g. the repository's content/ (F5 reloads the level from it).", HelpName = "DIR" };
        var watch = new Option<bool>("--watch") { Description = "Reload the running level whenever a file in the content folder changes." };
        var paused = new Option<bool>("--paused") { Hidden = true };

        var root = new RootCommand("Roadsmith: pave the roads, grow the towns.");
        foreach (var o in new Option[] { windowed, fullscreen, width, height, scene, dataDir, reset, yes, frames, screenshot, seed, headless, benchRender, autoplay, untilWin, maxSeconds, verbose, mute, content, watch, paused })
            root.Options.Add(o);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return Refuse(parsed.Errors[0].Message);
        root.SetAction(result =>
        {
            var options = new HostOptions
            {
                Headless = result.GetValue(headless),
                Frames = Given(result, frames),
                Scene = result.GetValue(scene),
                DataDir = result.GetValue(dataDir),
                Seed = Given(result, seed),
                Fullscreen = result.GetValue(fullscreen),
                Width = Given(result, width) ?? HostOptions.DefaultWidth,
                Height = Given(result, height) ?? HostOptions.DefaultHeight,
                Reset = result.GetValue(reset),
                Yes = result.GetValue(yes),
                Screenshot = result.GetValue(screenshot),
                BenchRender = result.GetValue(benchRender),
                Autoplay = result.GetValue(autoplay),
                UntilWin = result.GetValue(untilWin),
                MaxSeconds = Given(result, maxSeconds),
                StartPaused = result.GetValue(paused),
                Verbose = result.GetValue(verbose),
                Mute = result.GetValue(mute),
                ContentDir = result.GetValue(content),
                Watch = result.GetValue(watch),
            };
            if (Problem(options, result.GetValue(windowed)) is { } problem) return Refuse(problem);
            return Start(options);
        });
        return parsed.Invoke();
    }

    /// <summary>What is wrong with a combination of options, or null.</summary>
    public static string? Problem(HostOptions o, bool windowed)
    {
        if (windowed && o.Fullscreen) return "--windowed and --fullscreen exclude each other";
        if (o.Width < 64 || o.Height < 64) return "--width and --height need at least 64 pixels";
        if (o.Frames is < 1) return "--frames needs a count of 1 or more";
        if (o.Screenshot is not null && o.Frames is null) return "--screenshot needs --frames";
        if (o.Screenshot is not null && o.Headless) return "--screenshot needs a window; drop --headless";
        if (o.Screenshot is { } file && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "--screenshot writes PNG files; name one ending in .png";
        if (o.MaxSeconds is { } s && !(s > 0f)) return "--max-seconds needs a positive number";
        if (o.BenchRender && o.Headless) return "--bench-render needs a window; drop --headless";
        if (o.Watch && o.Headless) return "--watch needs a window; drop --headless";
        if (o.ContentDir is { } dir && !File.Exists(Path.Combine(dir, "build.json"))) return $"--content needs a content folder with a build.json; {dir} has none";
        return null;
    }

    // Value options are plain numbers, so a bad value is reported as "expected type 'System.Int32'"; absence is read here.
    private static T? Given<T>(ParseResult result, Option<T> option) where T : struct =>
        result.GetResult(option) is null ? null : result.GetValue(option);

    private static int Start(HostOptions options)
    {
        if (options.BenchRender) return RenderBenchmark.Run(options);
        if (options.Reset && !ProgressReset.Run(options, Console.In, Console.Out)) return 0;
        return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options);
    }

    private static int Refuse(string message)
    {
        Console.Error.WriteLine($"roadsmith: {message} (see --help)");
        return 2;
    }
}
