/*
 * Ties each command-line option to a function that copies HostOptions with one value changed. The
 * constructor builds the root command, lets Declare fill the binding list through Flag, Value and
 * Number, and adds each option to the root. A caller parses with Root, refuses errors, and then
 * passes the result to Read, which applies the bindings one after another to a default
 * HostOptions. Parse and Read have to use the same table, because a binding finds its value by its
 * own option object.
 */
using System.CommandLine;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The options the game takes, each declared once together with the <see cref="HostOptions"/>
/// property it sets: a new option is one entry in <see cref="Declare"/> and one property.
/// </summary>
public sealed class OptionTable
{
    /// <summary>
    /// Kept in the order of declaration, which is also the order in which the options are added to
    /// the root and applied by Read.
    /// </summary>
    private readonly List<IBinding> _bindings = new();

    public OptionTable()
    {
        Root = new RootCommand("""
            Roadsmith: pave the roads, grow the towns.

            When it cannot run, the game says why on the error stream, every line starting "roadsmith: ":
            a bad option is one line and exit code 2; a scene that cannot load is one line per problem found
            in it (file, object, component, field, what was expected and what was found) and exit code 1, as
            is a data folder that cannot be made, no usable display, or a frame that has not ended for 10 s
            (one line naming the scene and the hook it hangs in). --check prints the problems of all content.
            """);
        // The parser's own --version prints the raw build stamp; ours names the commit in the game's one line.
        foreach (var builtIn in Root.Options.OfType<VersionOption>().ToList()) Root.Options.Remove(builtIn);
        // Declare only fills the list; the parser knows an option once the loop below has added it
        // to the root. An option left out of the list would be refused as unknown.
        Declare();
        foreach (var b in _bindings) Root.Options.Add(b.Option);
    }

    /// <summary>
    /// Launcher parses with this command and also sets its action on it, so both must be the same
    /// instance.
    /// </summary>
    public RootCommand Root { get; }

    /// <summary>
    /// Only the form of a single value is checked here. Ranges and combinations belong to
    /// Launcher.Problem: "--level 0" parses without an error and is refused there, so a new option
    /// with a limit needs a check in that method too.
    /// </summary>
    private void Declare()
    {
        // The setter takes the value instead of assuming true, because a bool option also accepts
        // a written one: "--windowed false" passes false.
        Flag("--windowed", "Play in a window (the default).", (o, v) => o with { Windowed = v });
        Flag("--fullscreen", "Play fullscreen (F11 switches while playing).", (o, v) => o with { Fullscreen = v });
        // SizeGiven records that the option was present, not that the size differs: "--width 1280"
        // equals the default width and still sets it. Either of the two size options is enough.
        Number<int>("--width", "PIXELS", "a number of pixels, 64 or more", $"Window width in pixels (default: as the window was last time, else {HostOptions.DefaultWidth}).", (o, v) => o with { Width = v, SizeGiven = true });
        Number<int>("--height", "PIXELS", "a number of pixels, 64 or more", $"Window height in pixels (default: as the window was last time, else {HostOptions.DefaultHeight}).", (o, v) => o with { Height = v, SizeGiven = true });
        Value<string>("--scene", "NAME", "Start in the scene of this name instead of the menu (e.g. level).", (o, v) => o with { Scene = v });
        Number<int>("--level", "N", "a whole number of 1 or more", "Store this level number first and start in the level scene (for testers).", (o, v) => o with { Level = v });
        Value<string>("--data-dir", "DIR", $"Folder of the saved progress (default: ${DataFolder.EnvironmentVariable}, else the user's data folder).", (o, v) => o with { DataDir = v });
        Flag("--reset", "Clear the saved progress first (asks y/N unless --yes).", (o, v) => o with { Reset = v });
        Flag("--yes", "Answer yes to --reset's question.", (o, v) => o with { Yes = v });
        Number<int>("--frames", "N", "a count of 1 or more", "Run this many frames (1/60 s of game time each), then exit. The scene shows from the first frame, dimmed by its fade-in for the first 0.3 s (18 frames); a level's camera intro may add its flight.", (o, v) => o with { Frames = v });
        Value<string>("--screenshot", "FILE", "With --frames: save the last frame to this PNG file; with --bench-render --scene, the game's picture and its bare loop's, to FILE-game.png and FILE-bare.png.", (o, v) => o with { Screenshot = v });
        Number<int>("--seed", "N", "a whole number", "Seed of the game's random source.", (o, v) => o with { Seed = v });
        // The seconds in the text are worked out from the frame count, 600 / 60 = 10, so the help
        // follows a change of the constant.
        Flag("--headless", $"Run without a window, at 60 frames a second of game time: {HostOptions.DefaultHeadlessFrames} frames ({HostOptions.DefaultHeadlessFrames / 60} s), unless --frames, --max-seconds or --until-win say when to stop.",
            (o, v) => o with { Headless = v });
        Flag("--bench-render", "Measure drawing against a bare raylib loop, the time to the first frame and the level scene's frame at 1280 x 720 and 1920 x 1080 (the display must fit it), then exit; with --scene, the frame time of that scene once its traffic has filled in.", (o, v) => o with { BenchRender = v });
        Flag("--bench-frames", "Let autoplay play the level scene in a window for a minute after a warm-up, then print the frame time at p50, p99 and max and how many frames missed the 1/60 s budget, and exit.", (o, v) => o with { BenchFrames = v });
        Flag("--autoplay", "Let the game play itself.", (o, v) => o with { Autoplay = v });
        Flag("--until-win", $"With --autoplay: stop once the level is won; exit 1 if it is not won within --max-seconds (default {RunEnd.DefaultWinSeconds:0} s).", (o, v) => o with { UntilWin = v });
        // The one option read as a float: "1.5" and "1e2" (100) are both accepted. NaN and
        // infinity can be parsed as well, and Launcher.Problem turns them away.
        Number<float>("--max-seconds", "N", "a positive number of seconds", "Stop after this many seconds of game time.", (o, v) => o with { MaxSeconds = v });
        Flag("--verbose", "Print the game's log, each line with its source, not only notices, warnings and errors.", (o, v) => o with { Verbose = v });
        Flag("--debug", "Like --verbose, with the per-step lines too (every stack check, buzz and autoplay step).", (o, v) => o with { Debug = v });
        // Read as text and checked with the other options: the parser's own enum error lists the names on lines of their own.
        Value<string>("--antialiasing", "auto|on|off|smooth", "Smooth edges: on (4x multisampling), smooth (a cheap filter over the scene, the UI stays sharp), off, or auto (multisampling with a graphics chip; on a software renderer the filter, while frames have room for it); remembered for later runs.",
            (o, v) => o with { AntialiasingText = v });
        Value<string>("--shadows", "auto|off|soft", "The sun's shadows: soft (shadows cast on the ground and on each other, with soft edges), off (a soft disc under each thing instead), or auto (soft; on a software renderer while frames have room for them); remembered for later runs.",
            (o, v) => o with { ShadowsText = v });
        // Stored as typed and compared with HostOptions.Languages in Launcher.Problem; a new
        // language has to be added to that list, to this help name and to the description.
        Value<string>("--language", "en|de", "Show the game's texts in English or German; remembered for later runs, like the menu's choice (by default the system's language when it is one of them, else English).",
            (o, v) => o with { Language = v });
        Flag("--mute", "Play without sound (the saved sound setting is kept).", (o, v) => o with { Mute = v });
        Value<string>("--content", "DIR", "Play from this content folder, e.g. the repository's content/ (F5 reloads the level from it).", (o, v) => o with { ContentDir = v });
        Flag("--watch", "Reload the running level whenever a file in the content folder changes.", (o, v) => o with { Watch = v });
        Flag("--check", "Load every scene and template in content/ without a window, print each problem on a line, and exit 1 if there is any.", (o, v) => o with { Check = v });
        Flag("--dev", "Developer keys in the levels (without it they do nothing): E fades the grass and grows trees in round the plaza, "
            + "1 sends endless bursts of cars down level 1's two routes (each press one more), 2 wakes the cars parked behind the plaza "
            + "(every other one left, per press) and pulls the camera back, 8 shows the win panel at once without winning. "
            + "--scene dev shows every tool with the same keys.", (o, v) => o with { Dev = v });
        Flag("--version", "Print the version and the commit it was built from, then exit.", (o, v) => o with { Version = v });
        // The null description hides this option and the two after it from --help; they parse like
        // the others.
        Flag("--paused", null, (o, v) => o with { StartPaused = v });
        // Declared with Value because Number demands a description, so text that is not a number
        // gets the parser's own message here.
        Value<int>("--crash-at-frame", "N", null, (o, v) => o with { CrashAtFrame = v });
        Value<string>("--write-icon", "DIR", null, (o, v) => o with { IconFolder = v });
        DeclareEndless();
    }

    // The endless track's options: opening a level for testers, and writing generated levels for designers.
    private void DeclareEndless()
    {
        Value<int>("--endless", "K", "Prove endless level K of the saved seed (made now if there is none), then open it straight away (for testers; works with --headless --autoplay --until-win).",
            (o, v) => o with { Endless = v });
        Value<int>("--generate", "SEED", "Write endless levels of this seed as level part files (with --levels A-B and --out DIR), each proven by autoplay, and print a line per level, then exit.",
            (o, v) => o with { Generate = v });
        // Kept as text, since A-B is not a number; HostOptions.GenerateRange splits it, and "4"
        // alone means 4 to 4.
        Value<string>("--levels", "A-B", "With --generate: the endless levels to write, e.g. 1-10.", (o, v) => o with { GenerateLevels = v });
        Value<string>("--out", "DIR", "With --generate: the folder to write the part files to (made if missing).", (o, v) => o with { GenerateOut = v });
    }

    /// <summary>The options of a parse without errors; an option not given keeps its default.</summary>
    public HostOptions Read(ParseResult result)
    {
        // Each step returns a new record, so the defaults survive wherever a binding has nothing
        // to apply. With "--width 800" alone, Width becomes 800, SizeGiven true and Height stays
        // 720.
        var options = new HostOptions();
        foreach (var b in _bindings) options = b.Apply(options, result);
        return options;
    }

    /// <summary>A switch; without a description it is hidden from --help.</summary>
    private void Flag(string name, string? description, Func<HostOptions, bool, HostOptions> set) =>
        _bindings.Add(new Binding<bool>(new Option<bool>(name) { Description = description, Hidden = description is null }, set));

    // Values are read only when given, so absence stays null or the default; a bad one is refused by the parser.
    // Without a description the option is hidden from --help.
    private void Value<T>(string name, string helpName, string? description, Func<HostOptions, T, HostOptions> set) =>
        _bindings.Add(new Binding<T>(new Option<T>(name) { Description = description, HelpName = helpName, Hidden = description is null }, set));

    // A number: one the parser cannot read is refused with what the option wants ("--level needs a whole
    // number of 1 or more, not 'abc'"), not with the name of a .NET type.
    private void Number<T>(string name, string helpName, string wants, string description, Func<HostOptions, T, HostOptions> set)
        where T : struct, System.Numerics.INumber<T>
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = result =>
            {
                // With no token the text is empty, which fails to parse and so ends in the same
                // message as a bad word.
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                // Integer style allows a sign and surrounding spaces but no decimal point or
                // thousands separator, so "2.5" and "1,000" are refused for an int. Float style
                // adds the point and the exponent.
                var style = typeof(T) == typeof(float) || typeof(T) == typeof(double) ? System.Globalization.NumberStyles.Float : System.Globalization.NumberStyles.Integer;
                // The invariant culture keeps "1.5" the same number on a system that writes a
                // decimal comma. A value too large for the type also returns false here and is
                // reported like text.
                if (T.TryParse(text, style, System.Globalization.CultureInfo.InvariantCulture, out var value)) return value;
                // The error lands in the parse result's Errors, where Launcher.Run picks up the
                // first and refuses the run. The default returned below therefore does not reach a
                // setter in that path.
                result.AddError($"{name} needs {wants}, not '{text}'");
                return default;
            },
        };
        _bindings.Add(new Binding<T>(option, set));
    }

    /// <summary>
    /// Hides the value type, so that one list can hold bindings for bool, int, float and string.
    /// </summary>
    private interface IBinding
    {
        Option Option { get; }
        HostOptions Apply(HostOptions options, ParseResult result);
    }

    /// <summary>
    /// Keeps the typed option and its setter together, so the type the parser yields and the type
    /// the setter takes cannot drift apart.
    /// </summary>
    private sealed class Binding<T>(Option<T> option, Func<HostOptions, T, HostOptions> set) : IBinding
    {
        public Option Option => option;

        /// <summary>
        /// Without a result for the option the record is handed back unchanged. GetValue is asked
        /// only after that test, since for an absent option it would yield the type's default, and
        /// a missing --frames would turn into 0 instead of null.
        /// </summary>
        public HostOptions Apply(HostOptions options, ParseResult result) =>
            result.GetResult(option) is null ? options : set(options, result.GetValue(option)!);
    }
}
