/*
 * Loads the "level" scene and compares the upgrade panel's title with the keys and the language in
 * force. Each change is followed by one frame before the title is read again, which gives the
 * panel the chance to refresh its text.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Upgrades;

/// <summary>The shop panels name the keys that work them, as the player has them now.</summary>
public sealed class KeyHintTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);

    public void Dispose() => _game.Dispose();

    private string Title => _game.Object("l2upgradeTitle").GetComponent<TextLabel>()!.Text;

    [Fact]
    public void TheUpgradePanelNamesTheKeysInForceAndFollowsARebindingAndTheLanguage()
    {
        _game.Store.SetInt("Level", 2);
        _game.Load("level");
        _game.Frames(1);
        Assert.Equal("Upgrades   (Tab: next, Space: buy)", Title);

        Assert.True(ControlsSetting.TryRebind(_game.Context, InputAction.Confirm, Key.Q, out _));
        _game.Frames(1);
        Assert.Equal("Upgrades   (Tab: next, Q: buy)", Title);

        // The reset brings Space back, so the German title also shows that the key's name is
        // translated.
        ControlsSetting.Reset(_game.Context);
        _game.Context.GetSystem<TextLookup>().SetLanguage("de");
        _game.Frames(1);
        Assert.Equal("Verbesserungen   (Tab: weiter, Leertaste: kaufen)", Title);
    }
}
