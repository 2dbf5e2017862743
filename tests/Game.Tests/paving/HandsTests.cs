/*
 * Checks the stack of items a worker carries: the grid cell each item flies to, which item is
 * given back, the capacity and its upgrades, and the panel that reads EMPTY or MAX. Load builds
 * bare hands and numbered loose items, and Take moves the first of them into the hands in order,
 * so item i normally starts out in cell i. Item movement and panel fades are tweens, so tests let
 * game time pass before they look at positions or alpha. Counts and vibrations are recorded along
 * the way to show that refused calls have no side effects.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

public sealed class HandsTests : IDisposable
{
    private readonly PavingLevel _level = new();
    private readonly List<int> _counts = new();

    public void Dispose() => _level.Dispose();

    private Hands Hands => _level.Game.Object("hands").GetComponent<Hands>()!;
    /// <summary>
    /// Finds an item by its number; it must be lower than the items count given to Load.
    /// </summary>
    private IStack Item(int i) => _level.Game.Object("i" + i).GetComponent<IStack>()!;
    /// <summary>
    /// This counter only serves for comparison, so tests note it before the step they check.
    /// </summary>
    private int Vibrations => _level.Game.Context.GetSystem<Haptics>().Count;
    private CanvasGroup Panel => _level.Game.Object("panel").GetComponent<CanvasGroup>()!;
    private string PanelText => _level.Game.Object("panelLabel").GetComponent<TextLabel>()!.Text;
    private Tweens Tweens => _level.Game.Context.GetSystem<Tweens>();

    /// <summary>Hands holding at most <paramref name="maxCount"/> items, and <paramref name="items"/> loose items "i0"… lying about.</summary>
    private void Load(int maxCount = 20, int items = 12, string hands = "", string upgrades = "", bool pivotInCenter = true)
    {
        // The items lie in a row at x = 5, one unit apart. Their stackOffset of 0.2 is the height
        // from which the centred pivot gets its lift of 0.1.
        var loose = Enumerable.Range(0, items).Select(i => $$"""
            { "id": "i{{i}}", "position": [5, 0, {{i}}], "components": [
              { "type": "Asphalt", "stackOffset": 0.2, "pivotInCenter": {{(pivotInCenter ? "true" : "false")}} } ] }
            """);
        _level.Load($$"""
            { "id": "hands", "components": [ { "type": "Hands", "_maxCount": {{maxCount}}, "_holdPosition": "@hold", "_maxPanel": "@panel",
                "_upgradeName": "Capacity", "_upgradeAddition": 2{{(hands.Length > 0 ? ", " + hands : "")}} } ],
              "children": [
                { "id": "hold", "position": [1, 1, 1] },
                { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0 } ],
                  "children": [ { "id": "panelLabel", "components": [ { "type": "TextLabel" } ] } ] } ] }
            {{(items > 0 ? ", " + string.Join(", ", loose) : "")}}
            """, upgrades: upgrades);
        // The handler is added after loading, so the list holds only changes that the test causes.
        Hands.onItemsCountChange += _counts.Add;
    }

    private void Take(int count)
    {
        // Counting starts at item 0 on each call, so a second Take in one test would offer items
        // already carried and fail.
        for (int i = 0; i < count; i++) Assert.True(Hands.TakeItem(Item(i)));
    }

    /// <summary>
    /// Cells are 0.25 apart, three along x and three along z, with x filling first. Index 4 is
    /// column 1 of row 1, so (0.25, 0, 0.25); index 9 is the first after a full layer of nine, so
    /// it starts again at the corner, 0.25 higher.
    /// </summary>
    public static TheoryData<int, Vector3> Cells => new()
    {
        { 0, new(0f, 0f, 0f) },
        { 2, new(0.5f, 0f, 0f) },
        { 4, new(0.25f, 0f, 0.25f) },
        { 8, new(0.5f, 0f, 0.5f) },
        { 9, new(0f, 0.25f, 0f) },
        { 10, new(0.25f, 0.25f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void TakenItemsFlyIntoTheirGridCellLayerOnLayer(int index, Vector3 cell)
    {
        Load();
        Take(11);
        // Long enough for the flights to end; before that the items are still on their way to
        // their cells.
        _level.Game.Seconds(0.6f);

        var item = Item(index).Transform;
        Assert.Same(_level.Game.Object("hold").Transform, item.Parent);
        Assert.Equal(cell, Hands.OffsetOn(index));
        // An item with its pivot in the centre is raised by half its stackOffset, 0.2 / 2 = 0.1,
        // so that its underside rests on the cell.
        Assert.True(Vector3.Distance(cell + new Vector3(0f, 0.1f, 0f), item.LocalPosition) < 1e-4f);
        Assert.Equal(Quaternion.Identity, item.LocalRotation);
    }

    [Fact]
    public void AGridWithoutColumnsOrRowsStacksAsIfItHadOneEach()
    {
        Load(hands: """ "_xLines": 0, "_zLines": 0 """);
        // With zero lines taken as one, each layer holds a single item, so index 5 is at 5 · 0.25
        // = 1.25. Dividing by the raw zero would fail instead.
        Assert.Equal(new Vector3(0f, 1.25f, 0f), Hands.OffsetOn(5));
    }

    [Fact]
    public void AnItemWithItsPivotAtTheBottomSitsOnTheCellWithoutTheHalfHeight()
    {
        Load(pivotInCenter: false);
        Take(2);
        _level.Game.Seconds(0.6f);
        Assert.True(Vector3.Distance(new Vector3(0.25f, 0f, 0f), Item(1).Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void TakingIntoFullHandsIsRefusedWithoutVibrationOrEvent()
    {
        Load(maxCount: 3);
        Take(3);
        int vibrations = Vibrations;
        _counts.Clear();

        Assert.False(Hands.TakeItem(Item(3)));
        Assert.Equal((vibrations, 3, 0), (Vibrations, Hands.ItemsAmount(), _counts.Count));
        // The refused item must stay where it was, without being attached to the hands.
        Assert.Null(Item(3).Transform.Parent);
    }

    // The stack must stay sound when asked to take what it already holds or to give back what it never held.
    [Theory]
    [InlineData("take a carried item")]
    [InlineData("remove an item never taken")]
    [InlineData("remove nothing")]
    [InlineData("remove an item twice")]
    public void TakingOrRemovingTheWrongItemLeavesTheStackAlone(string misuse)
    {
        Load();
        Take(3);
        // The first, valid removal is done before the counters are noted, so that only the
        // repeated one is judged. It takes the top item and leaves two.
        if (misuse == "remove an item twice") Hands.RemoveItem(Item(2));
        // The flights of the taken items have to end here, or the tween check below would mistake
        // them for movement caused by the misuse.
        _level.Game.Seconds(0.6f);
        int vibrations = Vibrations, carried = Hands.ItemsAmount();
        _counts.Clear();

        switch (misuse)
        {
            case "take a carried item": Assert.False(Hands.TakeItem(Item(1))); break;
            case "remove an item never taken": Hands.RemoveItem(Item(5)); break;
            case "remove nothing": Hands.RemoveItem(null); break;
            case "remove an item twice": Hands.RemoveItem(Item(2)); break;
        }

        Assert.Equal((vibrations, carried, 0), (Vibrations, Hands.ItemsAmount(), _counts.Count));
        // Items 0 and 1 are carried in all four cases, so a needless re-layout of the stack would
        // show up on them.
        Assert.False(Tweens.IsTweening(Item(0).Object) || Tweens.IsTweening(Item(1).Object));
        // Taking and giving back still work and keep one entry per item.
        for (int i = carried - 1; i >= 0; i--) Assert.Same(Item(i), Hands.GetLastItem());
        Assert.Null(Hands.GetLastItem());
    }

    [Fact]
    public void RemovingTheBottomOfTenSlidesEveryItemAboveOneCellDown()
    {
        Load();
        Take(10);
        _level.Game.Seconds(0.6f);
        int vibrations = Vibrations;

        Hands.RemoveItem(Item(0));

        Assert.Equal(vibrations + 1, Vibrations);
        // The last two counts are the tenth item taken and the single removal, so the slide of
        // nine items raises no further change.
        Assert.Equal([10, 9], _counts.TakeLast(2));
        for (int i = 1; i < 10; i++) Assert.True(Tweens.IsTweening(Item(i).Object), $"item {i} slides");
        _level.Game.Seconds(0.5f);
        // Item i now belongs in cell i - 1. Item 9 crosses a layer on the way, from (0, 0.25, 0)
        // down to (0.5, 0, 0.5).
        for (int i = 1; i < 10; i++)
            Assert.True(Vector3.Distance(Hands.OffsetOn(i - 1) + new Vector3(0f, 0.1f, 0f), Item(i).Transform.LocalPosition) < 1e-4f);

        // Items already in their cells are left alone.
        Hands.UpdateItemsOffset(0);
        for (int i = 1; i < 10; i++) Assert.False(Tweens.IsTweening(Item(i).Object));
    }

    [Fact]
    public void GivingOutTakesTheTopOrTheLowestOfAKindAndNothingFromEmptyHands()
    {
        Load();
        Assert.Null(Hands.GetLastItem());
        Assert.False(Hands.GetItem(ItemsType.asphalt, out var none));
        Assert.Null(none);
        // Asking empty hands, by kind or for the last item, must not raise a count change.
        Assert.Empty(_counts);

        Take(3);
        Assert.True(Hands.GetItem(ItemsType.asphalt, out var lowest));
        // GetItem searches from the bottom and GetLastItem takes from the top, so with three alike
        // items 0 and 2 leave and item 1 stays.
        Assert.Same(Item(0), lowest);
        Assert.Same(Item(2), Hands.GetLastItem());
        Assert.Equal((1, 1), (Hands.ItemsAmount(), Hands.ItemsAmount(ItemsType.asphalt)));
        Assert.Equal([1, 2, 3, 2, 1], _counts);
    }

    [Fact]
    public void ThePanelReadsEmptyAndMaxAndFadesOutInBetween()
    {
        Load(maxCount: 2);
        _level.Steps(1);

        Take(1);
        _level.Game.Seconds(0.4f);
        Assert.Equal(0f, Panel.alpha);

        // Called directly because Take would start again at item 0, which is already in the hands.
        Hands.TakeItem(Item(1));
        _level.Game.Seconds(0.4f);
        Assert.Equal(("MAX", 1f), (PanelText, Panel.alpha));

        Hands.GetLastItem();
        _level.Game.Seconds(0.4f);
        Assert.Equal(0f, Panel.alpha);

        Hands.GetLastItem();
        _level.Game.Seconds(0.4f);
        Assert.Equal(("EMPTY", 1f), (PanelText, Panel.alpha));
        Assert.True(_level.Game.Log.Contains("False") && _level.Game.Log.Contains("True"));
    }

    // The shipped figures draw a badge behind the panel's text, so the label is not the panel's first child.
    [Theory]
    [InlineData("pav-worker", "")]
    [InlineData("crew-member", """, { "type": "Player", "_wallet": "@worker", "_particlesPool": "@moneyPool" }""")]
    public void TheShippedFiguresPanelsReadEmptyAndMax(string template, string player)
    {
        // The figure stands at x = 20 and the asphalt at x = 40, well away from each other and
        // from the worker at the origin, so nothing is picked up by touch and the test alone
        // decides what the hands hold. The crew member's Player is pointed at the worker's wallet
        // and the money pool of the level.
        _level.Load(PavingLevel.WorkerAt(0, 0) + $$"""
            , { "id": "figure", "template": "{{template}}", "position": [20, 0, 0], "components": [ { "type": "PlayerMovement", "_input": "@joystick" }{{player}} ] },
            {{PavingLevel.LooseAsphaltAt("a", 40, 0)}}
            """);
        var hands = _level.Game.Object("figure").GetComponent<Hands>()!;
        // Inactive labels are included and the label is found by name, so the check does not
        // depend on its place among the panel's children.
        var labels = hands.Object.GetComponentsInChildren<TextLabel>(includeInactive: true).Where(l => l.Object.Name == "maxLabel").ToList();
        var item = _level.Game.Object("a").GetComponent<IStack>()!;
        _level.Steps(1);

        // With room for one item, a single take fills the hands and a single give-back empties
        // them, which reaches both texts.
        hands.SetMaxCount(1);
        Assert.True(hands.TakeItem(item));
        _level.Game.Seconds(0.4f);
        Assert.Equal("MAX", Assert.Single(labels).Text);

        hands.GetLastItem();
        _level.Game.Seconds(0.4f);
        Assert.Equal("EMPTY", labels[0].Text);
    }

    [Fact]
    public void InfiniteResourcesAnswerEveryKindWithEmptyHands()
    {
        Load(hands: """ "_infiniteResources": true """);
        // The answer is yes without any item being added, so HasItem does not promise that
        // ItemsAmount is above zero.
        Assert.True(Hands.HasItem(ItemsType.asphalt));
        Assert.Equal(0, Hands.ItemsAmount());
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 7)]
    [InlineData(0, 4, 3)]
    public void EachStoredCapacityLevelAddsToTheCapacityAndOtherUpgradesDoNot(int capacityLevel, int speedLevel, int capacity)
    {
        // The levels must be in the store before Load, so that the scene starts with them. The key
        // is the save prefix followed by the upgrade name.
        _level.Game.Store.SetInt("upgCapacity", capacityLevel);
        _level.Game.Store.SetInt("upgSpeed", speedLevel);
        Load(maxCount: 3, upgrades: """ "_savePrefix": "upg", "_upgradeNames": ["Capacity", "Speed"], "_maxLevel": 5 """);

        // Each Capacity level adds the 2 set in Load: level 2 gives 3 + 2 · 2 = 7. Taking exactly
        // that many and being refused the next one pins the limit from both sides.
        Take(capacity);
        Assert.False(Hands.TakeItem(Item(capacity)));
    }

    [Fact]
    public void ACapacityUpgradeOfFullHandsFadesMaxOut()
    {
        Load(maxCount: 2, upgrades: """ "_savePrefix": "upg", "_upgradeNames": ["Capacity"], "_maxLevel": 5 """);
        _level.Steps(1);
        Take(2);
        _level.Game.Seconds(0.4f);
        Assert.Equal(("MAX", 1f), (PanelText, Panel.alpha));

        // The upgrade arrives while the hands are full: capacity goes from 2 to 4, so the panel
        // has to react although the number of items has not changed.
        _level.Game.Find<DefaultNamespace.UpgradeContainer>().Upgrade("Capacity");
        _level.Game.Seconds(0.4f);

        Assert.Equal(0f, Panel.alpha);
        Assert.True(Hands.CanTakeItems());
    }

    [Fact]
    public void SetMaxCountReplacesTheCapacity()
    {
        Load(maxCount: 5);
        // The new value takes the place of the 5 from the scene and is not added to it, so one
        // item is enough to fill the hands.
        Hands.SetMaxCount(1);
        Take(1);
        Assert.False(Hands.CanTakeItems());
    }
}
