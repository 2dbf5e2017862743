/*
 * Runs the upgrade shop's rows and panel in a headless game, from stored level and wallet to
 * circles, price, button, fade and input. The constructor makes a fresh game per test; a test may
 * seed the store, then calls Load, which builds the scene from JSON and runs one frame, and only
 * then can the lookup members find anything. From there tests move bodies on or off the pad,
 * click, or press keys, let frames pass, and read the same scene objects back. Steps that wait for
 * a fade or an update depend on the number of frames run.
 */
using DefaultNamespace;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Upgrades;

public sealed class UpgradeDisplayTests : IDisposable
{
    /// <summary>
    /// The same grey as the "#808080" that RowJson gives each circle: hex 80 is 128, so each
    /// channel is 128 / 255. An unfilled circle must equal it exactly, so change both together.
    /// </summary>
    private static readonly Color Grey = new(128 / 255f, 128 / 255f, 128 / 255f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    private readonly TestContent _content = TestContent.SavingAll();
    private readonly TestGame _game;

    public UpgradeDisplayTests()
    {
        _game = _content.NewGame();
        // One frame lasts one physics step, so each frame moves the clock and the pad's trigger
        // checks on together.
        _game.FrameTime = GameTime.PhysicsStep;
    }

    public void Dispose()
    {
        // The game was made from the content, so it goes first.
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// These members look the object up on each use and keep nothing, so they work only after Load.
    /// They rely on RowJson's naming: row "Speed" owns "SpeedC0" to "SpeedC2", "SpeedPrice",
    /// "SpeedButton" and "SpeedMark".
    /// </summary>
    private Wallet Wallet => _game.Find<Wallet>();
    private UpgradeContainer Container => _game.Find<UpgradeContainer>();
    private PlayerUpgradeDisplay Row(string name) => _game.Object(name).GetComponent<PlayerUpgradeDisplay>()!;
    private string Price(string name) => _game.Object(name + "Price").GetComponent<TextLabel>()!.Text;
    private Button Button(string name) => _game.Object(name + "Button").GetComponent<Button>()!;
    /// <summary>
    /// Copies the three colours in index order into a new array, so an assertion compares the whole
    /// row at that moment, left to right.
    /// </summary>
    private Color[] Circles(string name) => Enumerable.Range(0, 3).Select(i => _game.Object($"{name}C{i}").GetComponent<Image>()!.color).ToArray();
    private CanvasGroup Panel => _game.Object("panel").GetComponent<CanvasGroup>()!;

    /// <summary>
    /// Builds one row with its circles, price, button and highlight mark. The name is both the
    /// object id and the upgrade name, so it must be one of the container's _upgradeNames. The
    /// click reaches Upgrade through the scene's onClick entry, as no test code wires it. The mark
    /// is a child of the button and starts inactive. With the $$ prefix only double braces insert a
    /// value, and single ones stay JSON.
    /// </summary>
    private static string RowJson(string name) => $$"""
        { "id": "{{name}}", "components": [ { "type": "UIRect" },
            { "type": "PlayerUpgradeDisplay", "_upgradeName": "{{name}}", "_circles": ["@{{name}}C0", "@{{name}}C1", "@{{name}}C2"],
              "_priceText": "@{{name}}Price", "_upgradeButton": "@{{name}}Button" } ],
          "children": [
            { "id": "{{name}}C0", "components": [ { "type": "UIRect" }, { "type": "Image", "color": "#808080" } ] },
            { "id": "{{name}}C1", "components": [ { "type": "UIRect" }, { "type": "Image", "color": "#808080" } ] },
            { "id": "{{name}}C2", "components": [ { "type": "UIRect" }, { "type": "Image", "color": "#808080" } ] },
            { "id": "{{name}}Price", "components": [ { "type": "UIRect" }, { "type": "TextLabel" } ] },
            { "id": "{{name}}Button", "components": [ { "type": "UIRect" }, { "type": "Image" },
              { "type": "Button", "onClick": [ { "target": "@{{name}}", "method": "Upgrade" } ] } ],
              "children": [ { "id": "{{name}}Mark", "active": false } ] } ] }
        """;

    /// <summary>
    /// Builds the whole level with the given money. Store values must be set before this call to
    /// count as a saved game. The pad is 3 long and centred on z = 10, so it covers 8.5 to 11.5;
    /// both bodies start at z = -40, well clear of it. Only "player" carries the Player tag, which
    /// is what sets it apart from "worker2" on the pad. The panel starts transparent and closed to
    /// touches, and the three rows share one price list: 60, 120, 240.
    /// </summary>
    private void Load(int money)
    {
        _game.LoadJson(LevelScene.With(
            objects: $$"""
                {{LevelScene.Worker(money)}},
                { "id": "worker2", "name": "worker2", "position": [0, 0, -40], "components": [
                  { "type": "Rigidbody", "isKinematic": true }, { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] } ] },
                { "id": "player", "tag": "Player", "position": [0, 0, -40], "components": [
                  { "type": "Rigidbody", "isKinematic": true }, { "type": "BoxCollider", "isTrigger": true, "size": [0.5, 1.8, 0.5] } ] },
                { "id": "pad", "position": [0, 0, 10], "components": [
                  { "type": "BoxCollider", "isTrigger": true, "size": [3, 1, 3] },
                  { "type": "UpgradeDisplayTrigger", "_display": "@panel" } ] },
                { "id": "ui", "components": [ { "type": "Canvas" } ], "children": [
                  { "id": "panel", "components": [ { "type": "UIRect" }, { "type": "CanvasGroup", "alpha": 0, "blocksRaycasts": false },
                      { "type": "ShopKeys", "_buttons": ["@SpeedButton", "@CapacityButton", "@FactoryButton"],
                        "_highlights": ["@SpeedMark", "@CapacityMark", "@FactoryMark"], "_group": "@panel" } ],
                    "children": [ {{RowJson("Speed")}}, {{RowJson("Capacity")}}, {{RowJson("Factory")}} ] } ] }
                """,
            upgrades: """ "_savePrefix": "up.", "_upgradeNames": ["Speed", "Capacity", "Factory"], "_upgradePrices": [60, 120, 240], "_maxLevel": 3 """));
        // One frame lets the rows show their loaded state before a test reads them.
        _game.Frames(1);
    }

    [Fact]
    public void AStoredLevelColoursItsCirclesAndThePriceIsTheNextLevels()
    {
        // The key is the scene's _savePrefix followed by the upgrade name.
        _game.Store.SetInt("up.Speed", 1);
        Load(money: 0);

        Assert.Equal([Green, Grey, Grey], Circles("Speed"));
        Assert.Equal([Grey, Grey, Grey], Circles("Capacity"));
        // The level indexes the price list: Speed at level 1 shows entry 1, $120, while Capacity
        // at level 0 shows entry 0, $60.
        Assert.Equal(("$120", "$60"), (Price("Speed"), Price("Capacity")));
    }

    [Fact]
    public void TheButtonClicksOnlyOnceTheWalletHoldsThePriceAndBuyingPaysBeforeTheLevelRises()
    {
        // One short of the first price, 60, so that adding 1 lands exactly on it and proves that
        // an equal amount is enough.
        Load(money: 59);
        Assert.False(Button("Speed").IsInteractable);
        Wallet.AddMoney(1);
        // Adding money does not itself enable the button; that happens in the next frame.
        Assert.False(Button("Speed").interactable);
        _game.Frames(1);
        Assert.True(Button("Speed").IsInteractable);

        var seen = new List<(int Money, int Level)>();
        // The listener notes what others see during the announcement. (0, 0) means the 60 is
        // already paid while the level still reads 0, so a listener that needs the new level
        // cannot read it from the container at that point.
        Container.OnUpgrade.AddListener(_ => seen.Add((Wallet.MoneyValue, Container.GetUpgradeLevel("Speed"))));
        // The player is still far from the pad, so the panel is closed: Click drives the button
        // directly rather than through a touch.
        Button("Speed").Click();

        Assert.Equal([(0, 0)], seen);
        Assert.Equal(1, Container.GetUpgradeLevel("Speed"));
        Assert.Equal(1, _game.Context.GetSystem<SoundEvents>().Recorder.CountOf(SoundEffect.PurchaseChime));
        Assert.Equal([Green, Grey, Grey], Circles("Speed"));
        Assert.Equal([Grey, Grey, Grey], Circles("Factory"));
        // Circles are checked straight after the click, price and button a frame later. The wallet
        // is now empty and the next level costs 120, so the button is disabled again.
        _game.Frames(1);
        Assert.Equal("$120", Price("Speed"));
        Assert.False(Button("Speed").IsInteractable);
    }

    [Fact]
    public void WithTooLittleMoneyUpgradeChangesNothing()
    {
        Load(money: 50);
        // Calls the row directly, past the disabled button, so it is Upgrade's own money check
        // that is tested: 50 is less than 60.
        Row("Speed").Upgrade();
        Assert.Equal((50, 0, 0), (Wallet.MoneyValue, Container.GetUpgradeLevel("Speed"), Row("Speed").FilledCircles));
        Assert.Equal(0, _game.Context.GetSystem<SoundEvents>().Recorder.CountOf(SoundEffect.PurchaseChime));
    }

    [Fact]
    public void BuyingTheLastLevelColoursTheLastCircleAndHidesPriceAndButtonAtOnce()
    {
        // Level 2 of 3 leaves one purchase, at entry 2 of the price list, 240, which is exactly
        // the money loaded.
        _game.Store.SetInt("up.Factory", 2);
        Load(money: 240);
        Assert.True(_game.Object("FactoryPrice").ActiveSelf);

        // No frame runs between this call and the assertions, so the circle, the hiding and the
        // payment must all be done when Upgrade returns.
        Row("Factory").Upgrade();

        Assert.Equal([Green, Green, Green], Circles("Factory"));
        Assert.False(_game.Object("FactoryPrice").ActiveSelf);
        Assert.False(_game.Object("FactoryButton").ActiveSelf);
        Assert.Equal(0, Wallet.MoneyValue);
    }

    [Fact]
    public void ARowCompleteAtLoadHidesItsPriceAndButtonFromTheStart()
    {
        _game.Store.SetInt("up.Capacity", 3);
        // With 1000 in the wallet, a lack of money cannot be why the button is gone; level 3
        // equals _maxLevel.
        Load(money: 1000);
        Assert.False(_game.Object("CapacityPrice").ActiveSelf);
        Assert.False(_game.Object("CapacityButton").ActiveSelf);
        Assert.True(_game.Object("SpeedButton").ActiveSelf);
    }

    [Fact]
    public void ThePanelFadesInForThePlayerAndTakesTouchesOnlyOnceAFadeInHasCompleted()
    {
        Load(money: 0);
        // An untagged body on the pad must leave the panel shut, even after half a second, longer
        // than a fade takes.
        _game.Object("worker2").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.5f);
        Assert.Equal((0f, false), (Panel.alpha, Panel.blocksRaycasts));

        _game.Object("player").Transform.Position = new(0, 0, 10);
        // Stops part-way through the fade. The wide range leaves room for the fade's curve and for
        // the frame in which the trigger notices the player; the further 0.2 s then carries it to
        // the end.
        _game.Seconds(0.16f);
        Assert.InRange(Panel.alpha, 0.2f, 0.8f);
        Assert.False(Panel.blocksRaycasts);
        _game.Seconds(0.2f);
        Assert.Equal((1f, true), (Panel.alpha, Panel.blocksRaycasts));

        _game.Object("player").Transform.Position = new(0, 0, -40);
        _game.Seconds(0.36f);
        Assert.Equal((0f, false), (Panel.alpha, Panel.blocksRaycasts));
    }

    [Fact]
    public void AfterAQuickEnterAndLeaveTheFadeThatCompletesLastDecides()
    {
        Load(money: 0);
        _game.Object("player").Transform.Position = new(0, 0, 10);
        // Leaves while the fade-in is still running. The 0.6 s that follows outlasts both fades,
        // so a late finish of the first one would show up as a panel that takes touches.
        _game.Seconds(0.1f);
        _game.Object("player").Transform.Position = new(0, 0, -40);
        _game.Seconds(0.6f);
        Assert.False(Panel.blocksRaycasts);
        Assert.Equal(0f, Panel.alpha);
    }

    [Fact]
    public void KeysWorkTheOpenPanelTabMovingTheHighlightAndSpaceOrEnterBuyingTheHighlightedRow()
    {
        Load(money: 1000);
        // The panel is still closed, so the key must buy nothing although the money is there.
        Press(Key.Space);
        Assert.Equal(0, Container.GetUpgradeLevel("Speed"));

        _game.Object("player").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.4f);
        Assert.True(_game.Object("SpeedMark").ActiveSelf);
        Press(Key.Space);
        Press(Key.Tab);
        Assert.Equal((false, true), (_game.Object("SpeedMark").ActiveSelf, _game.Object("CapacityMark").ActiveSelf));
        Press(Key.Enter);
        Press(Key.Enter);

        Assert.Equal((1, 2, 0), (Container.GetUpgradeLevel("Speed"), Container.GetUpgradeLevel("Capacity"), Container.GetUpgradeLevel("Factory")));
        // Speed costs 60 for its first level; Capacity costs 60 and then 120 for its two.
        Assert.Equal(1000 - 60 - 60 - 120, Wallet.MoneyValue);
    }

    [Fact]
    public void APadAloneWorksTheOpenPanelAndBClosesItUntilTheWorkerWalksInAgain()
    {
        Load(money: 1000);
        var pad = _game.Context.Gamepad;
        pad.Connected = true;
        _game.Object("player").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.4f);
        Assert.True(_game.Context.Actions.PanelOpen);
        // Down moves to Capacity, which A buys; Up returns to Speed, which the second A buys. Each
        // row therefore ends at level 1.
        Press(PadButton.DpadDown);
        Assert.Equal((false, true), (_game.Object("SpeedMark").ActiveSelf, _game.Object("CapacityMark").ActiveSelf));
        Press(PadButton.A);
        Press(PadButton.DpadUp);
        Press(PadButton.A);
        Assert.Equal((1, 1), (Container.GetUpgradeLevel("Speed"), Container.GetUpgradeLevel("Capacity")));

        // The player stays on the pad, so B alone closes the panel. The A press after it must not
        // reach the row that was highlighted.
        Press(PadButton.B);
        _game.Seconds(0.3f);
        Assert.False(Panel.blocksRaycasts);
        Assert.Equal(0f, Panel.alpha);
        Press(PadButton.A);
        Assert.Equal(1, Container.GetUpgradeLevel("Speed"));

        // Closing with B lasts until the player leaves and enters again, so the body is moved off
        // long enough for the exit to register.
        _game.Object("player").Transform.Position = new(0, 0, -40);
        _game.Seconds(0.5f);
        _game.Object("player").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.5f);
        Assert.True(Panel.blocksRaycasts);
    }

    /// <summary>
    /// One frame with the button down and one with it up, so that two presses in a row count as two
    /// and not as one long hold.
    /// </summary>
    private void Press(PadButton button)
    {
        _game.Context.Gamepad.Set(button, true);
        _game.Frames(1);
        _game.Context.Gamepad.Set(button, false);
        _game.Frames(1);
    }

    [Fact]
    public void TabSkipsARowWhoseButtonIsGoneAndShiftTabGoesBackwards()
    {
        // With no money none of the rows can be bought, yet Speed and Factory still take the
        // highlight: a row is skipped for a hidden button, not for a price out of reach.
        Load(money: 0);
        _game.Object("player").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.4f);
        // As when a row is bought out: its button is hidden.
        _game.Object("CapacityButton").SetActive(false);
        _game.Frames(1);

        // Joins the names of the active marks, so two rows lit at once would read "Speed,Factory"
        // and fail the comparison.
        string Highlighted() => string.Join(",", new[] { "Speed", "Capacity", "Factory" }.Where(n => _game.Object(n + "Mark").ActiveSelf));
        Assert.Equal("Speed", Highlighted());
        Press(Key.Tab);
        Assert.Equal("Factory", Highlighted());
        Press(Key.Tab);
        Assert.Equal("Speed", Highlighted());

        // Shift stays down across the presses below, as Press releases only the key it is given.
        // Going back from Speed wraps to Factory; once Capacity's button returns, the next step
        // back from Factory lands on it.
        _game.Context.Keyboard.Set(Key.LeftShift, true);
        Press(Key.Tab);
        Assert.Equal("Factory", Highlighted());
        Press(Key.Tab);
        Assert.Equal("Speed", Highlighted());
        _game.Object("CapacityButton").SetActive(true);
        Press(Key.Tab);
        Assert.Equal("Factory", Highlighted());
        Press(Key.Tab);
        Assert.Equal("Capacity", Highlighted());
        _game.Context.Keyboard.Set(Key.LeftShift, false);
    }

    [Fact]
    public void OnlyTheWorkerLeavingThePadClosesThePanelNotACrewMemberOrACar()
    {
        Load(money: 0);
        _game.Object("player").Transform.Position = new(0, 0, 10);
        _game.Seconds(0.4f);
        Assert.Equal((1f, true), (Panel.alpha, Panel.blocksRaycasts));

        // Another body (a crew member, a car) walks across the pad while the worker stands there.
        _game.Object("worker2").Transform.Position = new(0, 0, 10);
        // Long enough for the pad to notice the body enter. The 0.5 s after it leaves outlasts a
        // fade-out, so a wrongly started one would be seen.
        _game.Seconds(0.1f);
        _game.Object("worker2").Transform.Position = new(0, 0, -40);
        _game.Seconds(0.5f);
        Assert.Equal((1f, true), (Panel.alpha, Panel.blocksRaycasts));
    }

    /// <summary>
    /// Works as the pad version does: a frame down, then a frame up, so each call gives a new key
    /// press.
    /// </summary>
    private void Press(Key key)
    {
        _game.Context.Keyboard.Set(key, true);
        _game.Frames(1);
        _game.Context.Keyboard.Set(key, false);
        _game.Frames(1);
    }
}
