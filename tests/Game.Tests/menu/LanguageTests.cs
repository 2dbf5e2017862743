/*
 * Checks the language and UI size choices on the shipped scenes. Tests either click a menu button
 * or put the language in the store before loading, then read labels by object id through Shown.
 * The store belongs to the test's own game, so what one test chooses does not reach another.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Menu;

/// <summary>The language a player chooses, on the shipped menu and level scenes.</summary>
public sealed class LanguageTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);

    public void Dispose() => _game.Dispose();

    private string Shown(string id) => _game.Object(id).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Gathers labels from different parts of the menu in one tuple, so one that kept the old
    /// language fails the comparison.
    /// </summary>
    private (string, string, string, string, string) MenuTexts() =>
        (Shown("playLabel"), Shown("soundLabel"), Shown("motionLabel"), Shown("languageLabel"), Shown("marker2Name"));

    [Fact]
    public void TheMenusLanguageButtonStepsEveryTextToTheNextLanguageAtOnceAndTheStoreKeepsIt()
    {
        _game.Load("menu");
        Assert.Equal(("Play", "Sound: On", "Calm mode: Off", "Language: English", "The plant"), MenuTexts());

        _game.Object("language").GetComponent<Button>()!.Click();
        _game.Frames(1);

        Assert.Equal(("Spielen", "Ton: An", "Ruhemodus: Aus", "Sprache: Deutsch", "Das Asphaltwerk"), MenuTexts());
        Assert.Equal("de", _game.Store.GetString(TextLookup.LanguageKey, ""));

        // The second click wraps round from German to English, and the label is read with no frame
        // in between, so the change must happen within the click.
        _game.Object("language").GetComponent<Button>()!.Click();
        Assert.Equal("Play", Shown("playLabel"));
    }

    [Fact]
    public void InGermanTheLevelReadsGermanAndMoneyKeepsTheGamesFormat()
    {
        // The store is filled before the load, so the level's labels are already in German when
        // first read.
        _game.Store.SetString(TextLookup.LanguageKey, "de");
        _game.Store.SetInt("money", 1260);
        _game.Load("level");

        Assert.StartsWith("Zum Laufen", Shown("hint"));
        Assert.Equal("Level 1", Shown("levelLabel"));
        // 1260 is shortened to 1.26 thousand and rounded to one decimal. The point stays a point,
        // where German number formatting would write a comma.
        Assert.Equal("1.3K", Shown("moneyLabel"));
    }

    [Fact]
    public void TheUiSizeButtonStepsRoundTheSizesAndTheStoreKeepsIt()
    {
        _game.Load("menu");
        var button = _game.Object("uiScale").GetComponent<Button>()!;
        var seen = new List<string> { Shown("uiScaleLabel") };
        // Four clicks go once round the four sizes: up from 100% to 150%, then down to 75% and
        // back to the start.
        for (int i = 0; i < 4; i++)
        {
            button.Click();
            seen.Add(Shown("uiScaleLabel"));
        }

        Assert.Equal(["UI size: 100%", "UI size: 125%", "UI size: 150%", "UI size: 75%", "UI size: 100%"], seen);
        // The fallback of 0 differs from the expected 1, so a size that was never stored fails
        // here.
        Assert.Equal(1f, _game.Store.GetFloat(PlayerSettings.UiScaleKey, 0f));
    }
}
