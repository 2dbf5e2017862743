/*
 * Checks the level map, the settings buttons and the Play button of the shipped menu. Tests put a
 * level in the store before loading, since the scene reads it to scroll the map and label the
 * markers, and then compare labels, colours and stored values. The settings test loads the menu
 * twice on one store to show that a choice outlives the scene, and the Play test follows the
 * change to the level scene.
 */
using Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Menu;

/// <summary>The shipped menu scene, on an in-memory store.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);

    public void Dispose() => _game.Dispose();

    private SceneObject Marker(int n) => _game.Object($"marker{n}");

    private string Label(int n) => Marker(n).GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>
    /// The expected positions fit (level - 1) / 10, held at 1: level 4 gives 0.3, level 10 gives
    /// 0.9, and level 14 would give 1.3 and so stays at the top.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 1, "1")]
    [InlineData(4, 0.3f, 4, "4")]
    [InlineData(10, 0.9f, 10, "10")]
    [InlineData(14, 1f, 10, "14")]  // past the last marker: the map at its top, the top marker standing for the level
    public void TheMapScrollsToAndMarksTheStoredLevel(int level, float position, int marked, string label)
    {
        _game.Store.SetInt("Level", level);
        _game.Load("menu");

        Assert.Equal(position, _game.Find<ScrollView>().verticalNormalizedPosition, 4);
        Assert.Equal(label, Label(marked));
        // The marked one's colour serves as the reference, so the test needs no fixed colour: the
        // other nine only have to differ from it.
        var current = Marker(marked).GetComponent<Image>()!.color;
        for (int n = 1; n <= 10; n++)
        {
            var color = Marker(n).GetComponent<Image>()!.color;
            Assert.True(n == marked ? color == current : color != current, $"marker {n} at level {level}");
        }
        Assert.True(Marker(marked).Transform.LocalScale.X > 1f);
    }

    /// <summary>
    /// The names repeat after five designed levels: marker 6 gives (6 - 1) % 5 + 1 = 1, and level
    /// 14 gives 13 % 5 + 1 = 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "First stretch")]
    [InlineData(1, 5, "Ring road")]
    [InlineData(1, 6, "First stretch")]  // past the designed levels the names come round again
    [InlineData(14, 10, "Crossroads")]   // the top marker stands for level 14, which plays level 4
    public void EachMarkerNamesTheDesignedLevelItsNumberPlays(int level, int marker, string name)
    {
        _game.Store.SetInt("Level", level);
        _game.Load("menu");

        Assert.Equal(name, _game.Object($"marker{marker}Name").GetComponent<TextLabel>()!.Text);
    }

    [Theory]
    [InlineData(SettingsToggle.SoundKey, "sound")]
    [InlineData(SettingsToggle.HapticsKey, "haptics")]
    public void ASettingIsOnUntilItsButtonTurnsItOffAndTheStoreKeepsIt(string key, string id)
    {
        _game.Load("menu");
        var button = _game.Object(id).GetComponent<Button>()!;
        var label = _game.Object(id + "Label").GetComponent<TextLabel>()!;
        // Nothing is stored yet the label says On, so a missing key counts as on.
        Assert.False(_game.Store.HasKey(key));
        Assert.EndsWith(": On", label.Text);

        button.Click();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _game.Store.GetInt(key, -1));
        Assert.EndsWith(": Off", label.Text);
        // Only the system whose button was clicked may be off; the other must stay enabled, so a
        // button wired to the wrong key fails one of these two checks.
        Assert.Equal(key != SettingsToggle.HapticsKey, _game.Context.GetSystem<Haptics>().Enabled);
        Assert.Equal(key != SettingsToggle.SoundKey, _game.Context.GetSystem<SoundEvents>().Enabled);

        // A fresh scene has to take the setting from the store; the click after it then turns the
        // setting on again and stores 1.
        _game.Load("menu");
        Assert.EndsWith(": Off", _game.Object(id + "Label").GetComponent<TextLabel>()!.Text);
        _game.Object(id).GetComponent<Button>()!.Click();
        Assert.Equal(1, _game.Store.GetInt(key, -1));
    }

    [Fact]
    public void PlayFadesOutAndOpensTheStoredLevel()
    {
        _game.Store.SetInt("Level", 2);
        _game.Load("menu");
        _game.Seconds(0.5f);

        _game.Object("play").GetComponent<Button>()!.Click();
        // The click only starts the fade, so the menu is still the active scene here; half a
        // second later the level has replaced it.
        Assert.Equal("menu", _game.Scene.Name);
        _game.Seconds(0.5f);

        Assert.Equal("level", _game.Scene.Name);
        Assert.Equal(2, VictoryValidator.CurrentLevel);
        Assert.True(_game.Object("level2").ActiveSelf);
    }
}
