/*
 * Writes language tables to a temporary content folder, starts a TestGame on it and checks the
 * texts its TextLookup gives. Game does the setup and keeps the running game in _game, so Dispose
 * can close it and then delete the folder. The tests cover lookup and fallback, switching and
 * storing the language, the choice made at start, and the reports on missing or broken entries.
 * SystemLanguage is tested without a game, on a dictionary in place of the environment.
 */
using Roadsmith.Platform.Language;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Language;

public sealed class TextLookupTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps tests that run side by side out of each other's
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "roadsmith-texts-" + Guid.NewGuid().ToString("N"));
    private TestGame? _game;

    public void Dispose()
    {
        // The game goes first, so that it is no longer using the folder when that is deleted.
        _game?.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Leaving de null ships no German table. The before callback fills the store ahead of the
    /// game's construction, which is how a test plays a language saved by an earlier run.
    /// </summary>
    private TestGame Game(string en, string? de = null, Action<IPreferencesStore>? before = null)
    {
        Directory.CreateDirectory(Path.Combine(_root, "texts"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": [] }""");
        File.WriteAllText(Path.Combine(_root, "texts", "en.json"), en);
        if (de != null) File.WriteAllText(Path.Combine(_root, "texts", "de.json"), de);
        var store = PreferencesStore.InMemory();
        before?.Invoke(store);
        _game = new TestGame(store: store, contentRoot: _root);
        return _game;
    }

    /// <summary>
    /// The German table below leaves out only.en, which gives the fallback and missing-key tests
    /// something to find.
    /// </summary>
    private const string En = """{ "menu.play": "Play", "hud.level": "Level {0}", "only.en": "English only" }""";
    private const string De = """{ "menu.play": "Spielen", "hud.level": "Level {0}" }""";

    public static TheoryData<string, string, string> Lookups => new()
    {
        { "en", "menu.play", "Play" },
        { "de", "menu.play", "Spielen" },
        // A key the chosen language lacks shows in English rather than as a key.
        { "de", "only.en", "English only" },
        // Not a key: shown as written, so scene files from before the tables keep working.
        { "de", "Hello, walker!", "Hello, walker!" },
        { "de", "", "" },
    };

    [Theory, MemberData(nameof(Lookups))]
    public void KeysTurnIntoTheChosenLanguagesTextAndOtherTextsShowAsWritten(string language, string text, string shown)
    {
        var lookup = Game(En, De).Context.GetSystem<TextLookup>();
        Assert.True(lookup.SetLanguage(language));
        Assert.Equal(shown, lookup.Get(text));
    }

    [Fact]
    public void ALabelShowsItsKeyInTheLanguageChosenSinceWithoutBeingSetAgain()
    {
        var game = Game(En, De);
        game.LoadJson("""{ "objects": [ { "id": "ui", "components": [ { "type": "Canvas" } ], "children": [ { "id": "play", "components": [ { "type": "UIRect" }, { "type": "TextLabel", "text": "menu.play" } ] } ] } ] }""");
        var label = game.Object("play").GetComponent<TextLabel>()!;
        var lookup = game.Context.GetSystem<TextLookup>();
        // English is chosen before the handler is attached, so changes counts only the switch to
        // German.
        lookup.SetLanguage("en");
        Assert.Equal("Play", label.Text);
        int changes = 0;
        lookup.LanguageChanged += () => changes++;

        lookup.SetLanguage("de");

        // One switch must do three things: change the text the label shows, raise the event once
        // and store the choice.
        Assert.Equal(("Spielen", 1, "de"), (label.Text, changes, game.Store.GetString(TextLookup.LanguageKey, "")));
    }

    [Fact]
    public void ALanguageWithoutATableIsRefusedAndTheChoiceStays()
    {
        var lookup = Game(En, De).Context.GetSystem<TextLookup>();
        // German is chosen first so that a refused "fr" that fell back to English would be
        // noticed.
        lookup.SetLanguage("de");

        Assert.False(lookup.SetLanguage("fr"));
        Assert.Equal(("de", "de"), (lookup.Language, _game!.Store.GetString(TextLookup.LanguageKey, "")));
    }

    [Fact]
    public void AStoredLanguageWinsOverTheSystemsAndOneNoLongerShippedIsPassedOver()
    {
        var lookup = Game(En, De, store => store.SetString(TextLookup.LanguageKey, "de")).Context.GetSystem<TextLookup>();
        Assert.Equal("de", lookup.Language);
        // The next call to Game replaces _game, and Dispose would then reach only the second game,
        // so the first is closed here.
        _game!.Dispose();

        lookup = Game(En, De, store => store.SetString(TextLookup.LanguageKey, "fr")).Context.GetSystem<TextLookup>();
        Assert.Equal("en", lookup.Language);
    }

    /// <summary>
    /// Columns are LANGUAGE, LC_ALL, LC_MESSAGES, LANG and the expected result. Only the part
    /// before the territory, encoding or modifier counts: "de_AT.UTF-8" and "de_CH@euro" both give
    /// "de". A null result means that no table fits.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?> SystemLocales => new()
    {
        { null, null, null, "de_AT.UTF-8", "de" },
        { null, "de_DE", null, "en_GB.UTF-8", "de" },
        { null, null, "de_CH@euro", "en_US", "de" },
        // LANGUAGE lists choices in order; the first with a table counts.
        { "fr:de:en", null, null, "en_US", "de" },
        // LC_ALL is in force even when it names a language without a table: LANG below it does not count.
        { null, "fr_FR", null, "de_DE", null },
        { null, null, null, "C", null },
        { null, null, null, null, null },
    };

    [Theory, MemberData(nameof(SystemLocales))]
    public void TheSystemsLanguageComesFromTheLocaleVariablesInTheirOrder(string? language, string? all, string? messages, string? lang, string? expected)
    {
        var vars = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The variables come in through a function, so the result does not depend on the machine's
        // own locale.
        Assert.Equal(expected, TextLookup.SystemLanguage(["en", "de"], name => vars.GetValueOrDefault(name)));
    }

    [Fact]
    public void EveryKeyOneTableHasAndAnotherLacksIsReportedOnceNamingFileKeyAndText()
    {
        var lookup = Game(En, """{ "menu.play": "Spielen", "de.extra": "Nur deutsch" }""").Context.GetSystem<TextLookup>();

        // The sort puts lines about en.json first, since false comes before true, and then orders
        // by ordinal text. The test therefore does not depend on the order MissingKeys returns.
        Assert.Equal(
        [
            "texts/en.json: key 'de.extra' is missing (in texts/de.json: 'Nur deutsch')",
            "texts/de.json: key 'hud.level' is missing (in texts/en.json: 'Level {0}')",
            "texts/de.json: key 'only.en' is missing (in texts/en.json: 'English only')",
        ], lookup.MissingKeys().OrderBy(l => l.StartsWith("texts/de", StringComparison.Ordinal)).ThenBy(l => l, StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void ABrokenTableReportsEachProblemAndKeepsItsGoodEntries()
    {
        var lookup = Game("""{ "menu.play": "Play", "hud.level": 3, "menu.play": "Again" }""").Context.GetSystem<TextLookup>();

        Assert.Equal(
        [
            "texts/en.json: key 'hud.level': expected a text, found number",
            "texts/en.json: key 'menu.play' is given twice",
        ], lookup.LoadProblems);
        // Of the two entries for the key the first is kept, so the text is "Play" and not "Again".
        Assert.Equal("Play", lookup.Get("menu.play"));
    }
}
