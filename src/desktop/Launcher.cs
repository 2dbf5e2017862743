/*
 * Declares the command-line options, parses the arguments and turns them into a HostOptions for
 * HeadlessHost.Run, whose result becomes the exit code. Parsing errors end the run before any host
 * starts.
 */
using System.CommandLine;
using Roadsmith.Platform;

namespace Roadsmith.Desktop;

/// <summary>Reads the command line and runs the game headless or in a window.</summary>
public static class Launcher
{
    public static int Run(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (use with --frames)." };
        // Nullable, so an option left out arrives as null and stays distinct from an explicit 0.
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then exit." };
        var scene = new Option<string?>("--scene") { Description = "Start in the scene of this name instead of the first of the build list." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the saved progress (default: $ROADSMITH_DATA_DIR, else the user's data folder)." };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random source." };

        var root = new RootCommand("Roadsmith: pave the roads, grow the towns.");
        root.Options.Add(headless);
        root.Options.Add(frames);
        root.Options.Add(scene);
        root.Options.Add(dataDir);
        root.Options.Add(seed);

        var parsed = root.Parse(args);
        // Only the first error is printed, on standard error, and 2 is returned without invoking
        // the action.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"roadsmith: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }
        root.SetAction(result =>
        {
            var options = new HostOptions
            {
                Headless = result.GetValue(headless),
                Frames = result.GetValue(frames),
                Scene = result.GetValue(scene),
                DataDir = result.GetValue(dataDir),
                Seed = result.GetValue(seed),
            };
            return HeadlessHost.Run(options);
        });
        // Invoke runs the action set above, or the library's own one for a request such as --help,
        // and returns its exit code.
        return parsed.Invoke();
    }
}
