/*
 * Checks the shop that sells paver widths: its labels and button, the charging of prices, the
 * saved level and the panel that opens at the shop zone. Load builds a worker with a given amount
 * of money, the zone and the panel from a cost table and a width table. A stored level must be
 * written before Load, since the shop applies it while the scene is being created. Purchases go
 * through the button or directly through Buy, and the results are read from the wallet, the store,
 * the labels and the paver's scale.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Upgrades;

public sealed class PaverShopTests : IDisposable
{
    /// <summary>
    /// The change of camera offset expected while the worker is in the zone. The scene JSON does
    /// not set it, so it has to agree with the shop's own value.
    /// </summary>
    private static readonly Vector3 Shift = new(0f, -2f, 1.4f);
    /// <summary>
    /// The centre of the zone's box, which reaches from 9 to 11 in x and from -1 to 1 in z.
    /// </summary>
    private static readonly Vector3 ZoneAt = new(10f, 0f, 0f);
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    private PaverUpgrade Shop => _level.Game.Find<PaverUpgrade>();
    private string LevelText => _level.Game.Object("lvl").GetComponent<TextLabel>()!.Text;
    private SceneObject CostLabel => _level.Game.Object("cost");
    private Button Button => _level.Game.Object("buy").GetComponent<Button>()!;
    private CameraFollow Camera => _level.Game.Find<CameraFollow>();
    private SceneObject Panel => _level.Game.Object("shop");

    /// <summary>
    /// Width n belongs to level n, and cost n is the price for leaving level n. Three entries
    /// therefore allow two purchases: 50 leads to width 1.5 and 100 to width 2, while 150 is never
    /// asked.
    /// </summary>
    private void Load(int money, string cost = "[50, 100, 150]", string width = "[1, 1.5, 2]")
    {
        _level.Load($$"""
            {{PavingLevel.WorkerAt(0, 0, $$"""{ "type": "Wallet", "_startMoney": {{money}} }""")}},
            { "id": "camera", "position": [0, 10, -8], "components": [ { "type": "CameraFollow", "_playerTarget": "@worker" } ] },
            { "id": "shopZone", "layer": "Trigger", "position": [10, 0, 0], "components": [
              { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.5, 0], "size": [2, 1, 2] },
              { "type": "HandsTrigger", "_myCollider": "@shopZone" },
              { "type": "FactoryShop", "_trigger": "@shopZone" } ] },
            { "id": "shopUi", "components": [ { "type": "Canvas" } ], "children": [
              { "id": "shop", "scale": 0, "components": [ { "type": "UIRect" },
                { "type": "SaveInPrefs", "_saveType": "Default", "parameter": "paverWidth" },
                { "type": "PaverUpgrade", "_cost": {{cost}}, "_width": {{width}},
                  "_upgradeButton": "@buy", "_lvlText": "@lvl", "_costText": "@cost" } ],
                "children": [
                  { "id": "lvl", "components": [ { "type": "UIRect" }, { "type": "TextLabel" } ] },
                  { "id": "cost", "components": [ { "type": "UIRect" }, { "type": "TextLabel" } ] },
                  { "id": "buy", "components": [ { "type": "UIRect" }, { "type": "Image" }, { "type": "Button" } ] } ] } ] }
            """,
            upgrades: """ "_savePrefix": "up.", "_upgradeNames": ["Width"], "_upgradePrices": [10, 20, 40], "_maxLevel": 3 """);
    }

    [Theory]
    [InlineData(0, "lvl : 0", "Cost : 50", true, 1f)]
    [InlineData(1, "lvl : 1", "Cost : 100", true, 1.5f)]
    [InlineData(2, "lvl : MAX", null, false, 2f)]
    public void EachLevelShowsItsLabelsAndSetsItsWidthAsSoonAsThePanelIsCreated(int stored, string level, string? cost, bool interactable, float width)
    {
        // No step runs between Load and the assertions, so the labels and the width must already
        // be right when loading ends.
        _level.Game.Store.SetInt("paverWidth", stored);
        Load(money: 1000);

        Assert.Equal(level, LevelText);
        // A null cost stands for the top level, where the label is hidden and has no text to
        // compare.
        Assert.Equal(cost != null, CostLabel.ActiveSelf);
        if (cost != null) Assert.Equal(cost, CostLabel.GetComponent<TextLabel>()!.Text);
        Assert.Equal(interactable, Button.interactable);
        Assert.Equal(width, _level.Paver.Transform.LocalScale.X);
    }

    [Fact]
    public void BuyingChargesEachLevelsPriceUpToTheLastWhosePriceIsNeverCharged()
    {
        Load(money: 1000);
        Button.Click();
        // 1000 - 50 = 950, and the second purchase takes another 100 and leaves 850.
        Assert.Equal((950, "lvl : 1", 1), (_level.Wallet.MoneyValue, LevelText, _level.Game.Store.GetInt("paverWidth")));
        Button.Click();
        Assert.Equal((850, "lvl : MAX", 2), (_level.Wallet.MoneyValue, LevelText, _level.Game.Store.GetInt("paverWidth")));
        // Calls Buy directly because the button is disabled at the last level; the refusal must
        // come from the shop itself.
        Shop.Buy();
        Assert.Equal((850, 2, 2f), (_level.Wallet.MoneyValue, Shop.CurrentLevel, _level.Paver.Transform.LocalScale.X));
        // Two purchases, two chimes: the refused third is silent.
        Assert.Equal(2, _level.Game.Context.GetSystem<SoundEvents>().Recorder.CountOf(SoundEffect.PurchaseChime));
    }

    [Fact]
    public void WithoutTheMoneyNothingChanges()
    {
        // One short of the first price of 50.
        Load(money: 49);
        Shop.Buy();
        Assert.Equal((49, 0, "lvl : 0"), (_level.Wallet.MoneyValue, Shop.CurrentLevel, LevelText));
        // The default of -1 shows that the key was not written at all, not even with 0.
        Assert.Equal(-1, _level.Game.Store.GetInt("paverWidth", -1));
    }

    [Fact]
    public void APurchaseReplacesTheWidthThatTheWidthUpgradeMultipliedIn()
    {
        _level.Game.Store.SetInt("up.Width", 2);
        Load(money: 1000);
        // Two levels of the separate width upgrade give 1.1 * 1.1 = 1.21. The purchase then sets
        // 1.5 outright; multiplying on top would give 1.815.
        Assert.Equal(1.21f, _level.Paver.Transform.LocalScale.X, 1e-4f);
        Shop.Buy();
        Assert.Equal(1.5f, _level.Paver.Transform.LocalScale.X);
    }

    /// <summary>
    /// The tables end at level 2, so 3 is the first value past them and 7 lies well beyond.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void AStoredLevelPastShortenedTablesIsClampedToTheLastWithOneLogLine(int stored)
    {
        _level.Game.Store.SetInt("paverWidth", stored);
        Load(money: 1000);

        Assert.Equal((2, "lvl : MAX", 2f), (Shop.CurrentLevel, LevelText, _level.Paver.Transform.LocalScale.X));
        Assert.Single(_level.Game.Log.Entries, e => e.Message.Contains("stored level"));
    }

    [Fact]
    public void TheZoneShowsThePanelAndShiftsTheCameraWhileTheWorkerStaysAndLeavingUndoesItExactly()
    {
        // With no money the zone must still open the panel, since entering is independent of what
        // can be bought.
        Load(money: 0);
        var before = Camera.CurrentOffset;
        _level.Worker.Transform.Position = ZoneAt;
        // The steps give the panel and the camera time to finish moving, because the comparisons
        // below are exact.
        _level.Steps(30);
        Assert.Equal(before + Shift, Camera.CurrentOffset);
        Assert.Equal(Vector3.One, Panel.Transform.LocalScale);

        // A zone refreshed while the worker stays reports the entry again.
        var zone = _level.Game.Object("shopZone").GetComponent<TriggerObject>()!;
        // If the repeated entry shifted the camera a second time, leaving would undo only one
        // shift and the offset would not return to its starting value.
        zone.Block();
        zone.UnBlock();
        _level.Steps(2);

        _level.Worker.Transform.Position = Vector3.Zero;
        _level.Steps(20);
        Assert.Equal(before, Camera.CurrentOffset);
        Assert.Equal(Vector3.Zero, Panel.Transform.LocalScale);

        // Later visits shift and come back the same way: the camera does not drift from visit to visit.
        for (int visit = 2; visit <= 3; visit++)
        {
            _level.Worker.Transform.Position = ZoneAt;
            _level.Steps(30);
            Assert.Equal(before + Shift, Camera.CurrentOffset);
            Assert.Equal(Vector3.One, Panel.Transform.LocalScale);
            _level.Worker.Transform.Position = Vector3.Zero;
            _level.Steps(20);
            Assert.Equal(before, Camera.CurrentOffset);
        }
    }

    /// <summary>
    /// The first case has a price without a width for its level. In the second the counts agree,
    /// yet empty tables offer no level at all and are refused as well.
    /// </summary>
    [Theory]
    [InlineData("[50, 100, 150]", "[1, 1.5]")]
    [InlineData("[]", "[]")]
    public void TablesThatDoNotMatchAreRefusedAtLoadWithOneLineAndTheShopSellsNothing(string cost, string width)
    {
        Load(money: 1000, cost: cost, width: width);
        Assert.Single(_level.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("_width at least as many as _cost"));
        Assert.False(Button.interactable);

        // Both ways of buying are tried, so the refusal does not depend on the button being
        // disabled.
        Shop.Buy();
        Button.Click();
        Assert.Equal((0, 1000), (Shop.CurrentLevel, _level.Wallet.MoneyValue));
    }
}
