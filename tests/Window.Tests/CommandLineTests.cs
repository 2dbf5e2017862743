/*
 * Runs the built game through GameProcess with different command lines, then checks the exit code,
 * the output and error lines, and what is left on disk. Besides refused command lines it covers
 * successful runs: opening scenes, generating levels, checking content and resetting progress. In
 * these tests code 2 means the options were refused, 1 that the run or check failed, and 0
 * success. Tests that involve saved progress pass a temporary --data-dir, and open its store
 * themselves just before or after a run, not during it.
 */
namespace Roadsmith.Window.Tests;

/// <summary>How the built game answers command lines it cannot run: one line on the error stream and the agreed exit code.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Code 2 goes with options that are unknown, out of range, missing a partner or in conflict.
    /// The two cases with code 1 have options that parse, but the run fails: the scene does not
    /// exist, or autoplay has not won within one second.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--frames", "x")]
    [InlineData(2, "--frames", "0")]
    [InlineData(2, "--screenshot", "a.png")]
    [InlineData(2, "--headless", "--frames", "1", "--screenshot", "a.png")]
    [InlineData(2, "--windowed", "--fullscreen")]
    [InlineData(2, "--width", "10")]
    [InlineData(2, "--antialiasing", "sometimes")]
    [InlineData(2, "--shadows", "hard")]
    [InlineData(2, "--language", "fr")]
    [InlineData(2, "--content", "/no/such/folder")]
    [InlineData(2, "--headless", "--watch")]
    [InlineData(2, "--level", "0")]
    [InlineData(2, "--headless", "--until-win")]
    [InlineData(2, "--endless", "0")]
    [InlineData(2, "--endless", "2", "--level", "3")]
    [InlineData(2, "--generate", "7")]
    [InlineData(2, "--generate", "7", "--levels", "5-2", "--out", "out")]
    [InlineData(2, "--levels", "1-2")]
    [InlineData(1, "--headless", "--frames", "1", "--scene", "no-such-scene")]
    [InlineData(1, "--headless", "--autoplay", "--until-win", "--max-seconds", "1")]
    public void ABadCommandLinePrintsOneLineAndExitsWithItsCode(int code, params string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run([.. args, "--data-dir", temp.Path]);

        Assert.Equal(code, run.ExitCode);
        // Dropping empty entries keeps the newline at the end of the message from counting as a
        // second line.
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("roadsmith: ", lines[0]);
    }

    /// <summary>
    /// The message names the value it could not read, as in "not 'abc'", but for "-2" it ends after
    /// the requirement. That case expects "roadsmith: --level needs a whole number of 1 or more
    /// (see --help)".
    /// </summary>
    [Theory]
    [InlineData("--level needs a whole number of 1 or more, not 'abc'", "--level", "abc")]
    [InlineData("--level needs a whole number of 1 or more", "--level", "-2")]
    [InlineData("--seed needs a whole number, not 'x'", "--seed", "x")]
    [InlineData("--frames needs a count of 1 or more, not '1.5'", "--frames", "1.5")]
    [InlineData("--max-seconds needs a positive number of seconds, not 'soon'", "--max-seconds", "soon")]
    [InlineData("--width needs a number of pixels, 64 or more, not 'wide'", "--width", "wide")]
    public void ANumberThatCannotBeReadSaysWhatTheOptionWants(string message, params string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run([.. args, "--headless", "--data-dir", temp.Path]);

        Assert.Equal(2, run.ExitCode);
        // Comparing the whole error stream, not just a part, also fails the test if anything else
        // is printed there.
        Assert.Equal($"roadsmith: {message} (see --help)", run.Errors.Trim());
    }

    /// <summary>
    /// With no options the menu opens. "--level 3" opens the level scene and leaves 3 in the store,
    /// while "--scene level" opens the same scene and leaves the level at 1.
    /// </summary>
    [Theory]
    [InlineData("menu", 1)]
    [InlineData("level", 3, "--level", "3")]
    [InlineData("level", 1, "--scene", "level")]
    public void TheGameOpensOnTheMenuAndATesterCanStartALevelStraightAway(string scene, int storedLevel, params string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run([.. args, "--headless", "--frames", "2", "--verbose", "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"of '{scene}'", run.Output);
        using var store = PreferencesStore.Open(temp.Path, new GameLog());
        // The default of 1 means an expected 1 passes both when the key holds 1 and when it was
        // not written at all.
        Assert.Equal(storedLevel, store.GetInt("Level", 1));
    }

    [Fact]
    public void GenerateWritesEachProvenLevelAndALineAboutIt()
    {
        using var temp = new TempFolder();
        // The folder is not created beforehand, so the run has to make it.
        string folder = Path.Combine(temp.Path, "out");
        var run = GameProcess.Run(["--generate", "7", "--levels", "1-2", "--out", folder]);

        Assert.Equal(0, run.ExitCode);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("level 1: ", lines[0]);
        Assert.Contains("autoplay", lines[1]);
        Assert.Contains("rejections", lines[1]);
        // Directory.GetFiles promises no order, hence the sort. The names carry the number given
        // to --generate and the level padded to three digits, so 7 and levels 1-2 give 001 and
        // 002.
        Assert.Equal(["endless-7-001.json", "endless-7-002.json"], Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void ATesterOpensAnEndlessLevelAndAutoplayWinsItMovingOnlyTheTrack()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--endless", "2", "--headless", "--autoplay", "--until-win", "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Endless road 2 won in", run.Output);
        using var store = PreferencesStore.Open(temp.Path, new GameLog());
        // Winning endless road 2 moves the endless counter on to 3, while the ordinary level still
        // reads as 1. The differing defaults, 0 and 1, mean the 3 must really have been stored.
        Assert.Equal((3, 1), (store.GetInt("endless.level", 0), store.GetInt("Level", 1)));
    }

    // Each entry that touches the data folder, against folders that cannot be made.
    public static TheoryData<string, string> UnusableDataFolders()
    {
        // Three headless entries against three folders, plus one windowed entry, make ten cases.
        // "file" is an ordinary file that the test writes, "file/below" would need that file to be
        // a folder, and /proc does not let programs create folders in it.
        var data = new TheoryData<string, string>();
        foreach (var entry in new[] { "--headless --frames 1", "--reset --yes --headless --frames 1", "--reset --headless --frames 1" })
            foreach (var folder in new[] { "file", "file/below", "/proc/roadsmith/below" })
                data.Add(entry, folder);
        data.Add("--frames 1 --scene demo", "file");
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(UnusableDataFolders))]
    public void ADataFolderThatCannotBeMadeEndsEveryEntryInOneLine(string entry, string folder)
    {
        // The entry without --headless needs a real window, so it is skipped where none can be
        // opened; the headless ones still run.
        Skip.If(!entry.Contains("--headless") && GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "not a folder");
        // An absolute path is used as it stands, since it must point outside the temporary folder;
        // the others are placed inside it, next to the file just written.
        string dir = folder.StartsWith('/') ? folder : temp.File(folder);

        var run = GameProcess.Run([.. entry.Split(' '), "--data-dir", dir], window: !entry.Contains("--headless"));

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("roadsmith: no folder to keep the progress in (", line);
        // The file standing in the way must survive with its text intact, even when the entry was
        // a reset with --yes.
        Assert.Equal("not a folder", File.ReadAllText(temp.File("file")));
    }

    /// <summary>
    /// With no limit given the run stops after 600 frames. Half a second gives 30 frames, so a
    /// second counts as 60; five frames come well before ten seconds, which would be 600.
    /// </summary>
    [Theory]
    [InlineData(600)]
    [InlineData(30, "--max-seconds", "0.5")]
    [InlineData(5, "--frames", "5", "--max-seconds", "10")]
    [InlineData(30, "--autoplay", "--max-seconds", "0.5")]
    public void AHeadlessRunStopsAtItsFramesOrItsSecondsWhicheverComesFirst(int frames, params string[] args)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--headless", "--verbose", "--scene", "level", .. args, "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"Ran {frames} frames of 'level'", run.Output);
    }

    [Theory]
    [InlineData("--verbose", false)]
    [InlineData("--debug", true)]
    public void VerboseLinesNameTheirSourceAndOnlyDebugShowsThePerStepLines(string option, bool perStep)
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--headless", "--autoplay", "--frames", "600", option, "--data-dir", temp.Path]);

        Assert.Equal(0, run.ExitCode);
        // Trimming also removes a carriage return, which matters because some lines are compared
        // whole below.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Autoplay loads up and paves within ten seconds, so the carried stack is checked, and buzzes.
        Assert.Equal(perStep, lines.Any(l => l == "debug: [Hands on 'Worker'] True" || l == "debug: [Hands on 'Worker'] False"));
        Assert.Equal(perStep, lines.Any(l => l.StartsWith("debug: [haptics] vibrate ", StringComparison.Ordinal)));
        // Under either option, the same messages must not turn up bare, without the prefix that
        // names their source.
        Assert.DoesNotContain(lines, l => l is "True" or "False" || l.StartsWith("vibrate ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("[headless] Ran 600 frames", StringComparison.Ordinal));
    }

    [Fact]
    public void ASceneThatCannotLoadPrintsEachProblemOnALineOfItsOwnEveryOneMarkedAsTheGames()
    {
        using var temp = new TempFolder();
        // Writes a small content folder whose single scene has one fault in each of its three
        // objects: an extreme position, an unknown component type and a scale that is text.
        // Expecting three lines shows that loading reports them together and does not stop at the
        // first.
        Directory.CreateDirectory(temp.File("content/scenes"));
        File.WriteAllText(temp.File("content/build.json"), """{ "scenes": ["yard"] }""");
        File.WriteAllText(temp.File("content/scenes/yard.json"), """
            { "objects": [
                { "id": "pile", "position": [1e10, 0, 0] },
                { "id": "spawner", "components": [ { "type": "Nope" } ] },
                { "id": "cone", "scale": "big" } ] }
            """);
        var run = GameProcess.Run(["--headless", "--frames", "1", "--content", temp.File("content"), "--data-dir", temp.File("data")]);

        Assert.Equal(1, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("roadsmith: scenes/yard.json, object '", l));
        // The first line must concern the first object in the scene, so this also pins where the
        // report starts.
        Assert.Contains("'pile', field position", lines[0]);
    }

    [Fact]
    public void CheckLoadsTheShippedContentWithoutAWindowAndSumsItUp()
    {
        // The display is hidden, so the check would fail here if it needed a window.
        var run = GameProcess.Run(["--check"], hideDisplay: true);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Errors);
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The pattern leaves the counts open, so adding scenes or templates does not break the
        // test, but the whole line must match and end in "no problems".
        Assert.Matches(@"^content: \d+ scenes and \d+ templates, no problems$", line);
    }

    [Fact]
    public void CheckReportsAKeyALanguageLacksAndTextsThatRunPastTheirPanelsOneLineEach()
    {
        using var temp = new TempFolder();
        string content = temp.File("content");
        // Works on a copy of the content beside the game's assembly, so the edits below do not
        // spoil it for other tests.
        CopyFolder(Path.Combine(Path.GetDirectoryName(GameProcess.Assembly)!, "content"), content);
        string german = Path.Combine(content, "texts", "de.json");
        // The file is edited as plain lines, which relies on each of these keys sitting on a line
        // of its own. Leaving out the menu.play line makes the first of the three problems.
        var lines = File.ReadAllLines(german).Where(l => !l.Contains("\"menu.play\"", StringComparison.Ordinal)).ToList();
        // A long word on the win panel's button, and one on the pause overlay's.
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Contains("\"win.next\"", StringComparison.Ordinal)) lines[i] = "  \"win.next\": \"Weiterzumnächstenlevelfortschreiten\",";
            if (lines[i].Contains("\"pause.quit\"", StringComparison.Ordinal)) lines[i] = "  \"pause.quit\": \"Spielbeendigungsbestätigung\",";
        }
        File.WriteAllLines(german, lines);

        var run = GameProcess.Run(["--check", "--content", content], hideDisplay: true);

        Assert.Equal(1, run.ExitCode);
        var output = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("texts/de.json: key 'menu.play' is missing (in texts/en.json: 'Play')", output);
        // The two long texts are reported differently: this one by scene file, object and field,
        // the pause overlay's by the text itself and its language.
        Assert.Single(output, l => l.StartsWith("scenes/level.json, object 'nextLabel', component TextLabel, field text: expected the text to fit", StringComparison.Ordinal) && l.Contains(" in de,", StringComparison.Ordinal));
        Assert.Single(output, l => l.StartsWith("pause overlay: expected 'Spielbeendigungsbestätigung' (de) to fit", StringComparison.Ordinal));
        // One missing key and two texts that do not fit make the 3, and the summary has to be the
        // last line.
        Assert.Matches(@"^content: \d+ scenes and \d+ templates, 3 problems$", output[^1]);
    }

    private static void CopyFolder(string from, string to)
    {
        // File.Copy does not create folders, so they are all made before any file is copied. The
        // root is made separately because a source without subfolders would otherwise leave it
        // missing.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    [Fact]
    public void WithoutADisplayTheWindowRefusesInOneLineThatSuggestsXvfb()
    {
        using var temp = new TempFolder();
        // Unlike the headless runs, this one asks for a window while the display is hidden, so the
        // refusal is expected on any machine.
        var run = GameProcess.Run(["--scene", "demo", "--frames", "1", "--data-dir", temp.Path], hideDisplay: true);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a", line);
    }

    [SkippableFact]
    public void ABrokenSceneInAWindowPrintsOneLineAndExitsWithOne()
    {
        // A machine that cannot open a window would fail for that reason and not for the missing
        // scene, so the test is skipped there.
        Skip.If(GameProcess.NoWindowReason is not null, GameProcess.NoWindowReason);
        using var temp = new TempFolder();
        var run = GameProcess.Run(["--scene", "no-such-scene", "--frames", "1", "--data-dir", temp.Path], window: true);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no-such-scene", line);
    }

    [Fact]
    public void ResetWithYesClearsTheSavedProgressAndWithoutAnAnswerKeepsIt()
    {
        using var temp = new TempFolder();
        // The block disposes of the store before the game opens the same folder, and the flush
        // makes sure level 4 is written by then.
        using (var store = PreferencesStore.Open(temp.Path, new GameLog()))
        {
            store.SetInt("Level", 4);
            store.Flush();
        }

        // Without --yes and with no answer given, the game still runs and exits with 0, but it
        // must say that the progress was kept. The second run then clears that same folder.
        var kept = GameProcess.Run(["--reset", "--headless", "--frames", "1", "--data-dir", temp.Path]);
        Assert.Equal(0, kept.ExitCode);
        Assert.Contains("kept", kept.Output);
        Assert.Equal(4, LevelIn(temp.Path));

        var cleared = GameProcess.Run(["--reset", "--yes", "--headless", "--frames", "1", "--data-dir", temp.Path]);
        Assert.Equal(0, cleared.ExitCode);
        Assert.False(HasLevel(temp.Path));
    }

    private static int LevelIn(string folder)
    {
        using var store = PreferencesStore.Open(folder, new GameLog());
        // The default of -1 cannot be mistaken for a saved level, so a lost key shows up as a
        // failure.
        return store.GetInt("Level", -1);
    }

    private static bool HasLevel(string folder)
    {
        using var store = PreferencesStore.Open(folder, new GameLog());
        // Asks for the key itself, because reading the level with a default could not tell a
        // cleared store from one that holds that value.
        return store.HasKey("Level");
    }
}
