/*
 * Exercises ResourceHolder both as a grid of stacked items and as a zone that trades items with a
 * worker's hands. Load places one shelf in the common resource scene, where the worker starts far
 * away. Some tests call TakeItem, GetLastItem and RemoveItem directly. The zone tests move the
 * worker with Place, let a frame run so that the physics step reports the entry, and then advance
 * time beat by beat while comparing the counts of hands and shelf.
 */
using System.Numerics;
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class ResourceHolderTests : IDisposable
{
    // The shelf template's zone lies in front of the shelf, whose origin stands at the scene's origin here.
    private static readonly Vector3 InZone = new(0.25f, 0f, -1.3f);

    private readonly TestGame _game = ResourceScene.NewGame();

    public void Dispose() => _game.Dispose();

    private ResourceHolder Shelf => _game.Find<ResourceHolder>();
    private Hands Hands => _game.Find<Hands>();

    /// <summary>
    /// holderFields is pasted into the component as raw JSON. extraObjects follows the shelf object
    /// directly, so it must begin with its own comma.
    /// </summary>
    private void Load(string holderFields, int handsMax = 10, string extraObjects = "") =>
        _game.LoadJson(ResourceScene.With(handsMax: handsMax, objects: $$"""
            { "id": "shelf", "template": "res-shelf", "position": [0, 0.5, 0],
              "components": [ { "type": "ResourceHolder", {{holderFields}} } ] }{{extraObjects}}
            """));

    /// <summary>
    /// Slots fill along x, then z, then y. For index i, x is i % 3, z is i / 3 % 3 and y is i / 9,
    /// each times 0.25: item 5 lies at (0.5, 0, 0.25).
    /// </summary>
    private static readonly Vector3[] DefaultGrid =
    [
        new(0, 0, 0), new(0.25f, 0, 0), new(0.5f, 0, 0), new(0, 0, 0.25f), new(0.25f, 0, 0.25f),
        new(0.5f, 0, 0.25f), new(0, 0, 0.5f), new(0.25f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0, 0.25f, 0),
    ];

    /// <summary>
    /// Each row holds the grid fields, the pivot height and the expected slots in the shelf's local
    /// space. A height above 0 also marks the items as having a centred pivot.
    /// </summary>
    public static TheoryData<string, float, Vector3[]> Grids => new()
    {
        // 3 × 3 layers of 0.25, items without a centred pivot: item 9 starts the second layer.
        { "\"_xLines\": 3, \"_zLines\": 3, \"_size\": 0.25", 0f, DefaultGrid },
        // A centred pivot lifts every item by half its height (0.4 / 2).
        { "\"_xLines\": 3, \"_zLines\": 3, \"_size\": 0.25", 0.4f, DefaultGrid.Select(v => v + new Vector3(0, 0.2f, 0)).ToArray() },
        // 2 × 1 layers of 0.5.
        { "\"_xLines\": 2, \"_zLines\": 1, \"_size\": 0.5", 0f, [new(0, 0, 0), new(0.5f, 0, 0), new(0, 0.5f, 0), new(0.5f, 0.5f, 0), new(0, 1f, 0)] },
        // Lines of 0 would divide by zero; they count as one.
        { "\"_xLines\": 0, \"_zLines\": 0, \"_size\": 0.25", 0f, [new(0, 0, 0), new(0, 0.25f, 0), new(0, 0.5f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void ItemsSlideIntoTheirGridSlotsLayerOnLayer(string grid, float pivotHeight, Vector3[] slots)
    {
        // A capacity of 10 matches the longest slot list, so no item is refused.
        Load($"\"_maxCount\": 10, \"_holdRotation\": [0, 90, 0], {grid}");
        var items = new List<IStack>();
        foreach (var _ in slots)
        {
            var item = _game.NewAsphalt();
            // Both pivot fields are set before TakeItem, so the shelf already sees them when it
            // takes the item.
            item.pivotInCenter = pivotHeight > 0f;
            item.stackOffset = pivotHeight;
            Assert.True(Shelf.TakeItem(item));
            items.Add(item);
        }
        // Taken items slide to their slots over time, so positions are compared only after the
        // slides have ended.
        _game.Seconds(0.5f);
        for (int i = 0; i < slots.Length; i++)
        {
            Assert.Same(Shelf.Transform, items[i].Transform.Parent);
            Assert.True(Vector3.Distance(slots[i], items[i].Transform.LocalPosition) < 1e-4f, $"item {i} at {items[i].Transform.LocalPosition}, not {slots[i]}");
            // The dot product of two equal unit quaternions is 1, so a value this close to 1 means
            // the same turn within rounding.
            Assert.True(Quaternion.Dot(MathX.Euler(0, 90, 0), items[i].Transform.LocalRotation) > 0.9999f);
        }
    }

    /// <summary>
    /// Each row gives the capacity, the items offered and the items kept: of 5 offered to a shelf
    /// of 3, the last 2 are refused.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 5, 3)]
    [InlineData(10, 4, 4)]
    public void TakingStopsAtTheCapacityAndEveryChangeIsAnnounced(int maxCount, int offered, int kept)
    {
        Load($"\"_maxCount\": {maxCount}");
        var announced = new List<int>();
        Shelf.onItemsCountChange += announced.Add;
        int accepted = 0;
        for (int i = 0; i < offered; i++)
            if (Shelf.TakeItem(_game.NewAsphalt())) accepted++;
        Assert.Equal(kept, accepted);
        Assert.Equal(kept, Shelf.ItemsAmount());
        // Keeping 3 must announce exactly 1, 2, 3, so a refused item announces nothing.
        Assert.Equal(Enumerable.Range(1, kept), announced);
    }

    [Fact]
    public void TheNewestItemLeavesFirstAndTheOthersKeepTheirSlots()
    {
        Load("\"_maxCount\": 5, \"_itemTemplate\": \"$res-asphalt\", \"_startCount\": 3");
        _game.Seconds(0.5f);
        // A copy, because the calls below take items out of the shelf's own list.
        var items = Shelf.items.ToArray();
        var announced = new List<int>();
        Shelf.onItemsCountChange += announced.Add;

        // GetLastItem also removes what it returns, so the count goes from 3 to 2 here, to 1 with
        // RemoveItem and to 0 with the next call. The call on the empty shelf returns null and
        // announces nothing.
        Assert.Same(items[2], Shelf.GetLastItem());
        Shelf.RemoveItem(items[0]);
        Assert.Same(items[1], Shelf.GetLastItem());
        Assert.Null(Shelf.GetLastItem());
        Assert.Equal([2, 1, 0], announced);
        // x is still 0.25, the second slot, although the item in the first slot has left.
        Assert.Equal(new Vector3(0.25f, 0.1f, 0f), items[1].Transform.LocalPosition);
    }

    [Fact]
    public void AnItemOfAnotherKindIsRefusedAndLeftWhereItIs()
    {
        Load("\"_maxCount\": 5", extraObjects: """
            , { "id": "odd", "position": [3, 0, 3], "components": [ { "type": "OtherKindItem" } ] }
            """);
        var odd = _game.Object("odd").GetComponent<IStack>()!;
        Assert.False(Shelf.TakeItem(odd));
        Assert.Null(odd.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 3), odd.Transform.Position);
        Assert.Equal(0, Shelf.ItemsAmount());
    }

    /// <summary>
    /// Each row gives the start count, the capacity, the items held and the strays. Asking for 5
    /// with room for 3 holds 3 and leaves 2 clones under the shelf that it does not count.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 2)]
    [InlineData(2, 4, 2, 0)]
    public void PrefillingClonesTheTemplateAndKeepsWhatFits(int startCount, int maxCount, int held, int strays)
    {
        Load($"\"_itemTemplate\": \"$res-asphalt\", \"_startCount\": {startCount}, \"_maxCount\": {maxCount}");
        Assert.Equal(held, Shelf.ItemsAmount());
        // Counts children that carry a stack item, held or not, and so passes over the other
        // children of the shelf.
        int children = Shelf.Transform.Children.Count(t => t.Object.GetComponent<IStack>() != null);
        Assert.Equal(held + strays, children);
    }

    [Fact]
    public void APrefillTemplateOfAnotherKindMakesNoClonesAtAll()
    {
        Load("\"_itemTemplate\": \"@odd\", \"_startCount\": 80, \"_maxCount\": 10", extraObjects: """
            , { "id": "odd", "position": [3, 0, 3], "components": [ { "type": "OtherKindItem" } ] }
            """);
        Assert.Equal(0, Shelf.ItemsAmount());
        // The one live item is the scene's own "odd"; any clone made for the 80 asked would raise
        // this number.
        Assert.Equal(1, _game.LiveCount<OtherKindItem>());
        Assert.Contains(_game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("starts empty"));
    }

    [Fact]
    public void PuttingTakesOneItemPerBeatAndEndsForGoodWhenTheHandsRunOut()
    {
        Load("\"_canPut\": true, \"_canGive\": false, \"_maxCount\": 10");
        _game.GiveAsphalt(2);
        _game.Place("worker", InZone);
        // This frame runs the physics step that reports the entry, so the beats below are counted
        // from its end. The first item moves after a full beat of 0.2 s, not on entry.
        _game.Frames(1);
        _game.Seconds(0.2f);
        Assert.Equal((1, 1), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
        _game.Seconds(0.2f);
        Assert.Equal((0, 2), (Hands.ItemsAmount(), Shelf.ItemsAmount()));

        // The beat that finds the hands empty ends putting; items picked up while standing there stay in the hands.
        _game.Seconds(0.2f);
        _game.GiveAsphalt(2);
        _game.Seconds(1f);
        Assert.Equal((2, 2), (Hands.ItemsAmount(), Shelf.ItemsAmount()));

        // Putting starts again only with a new entry. The frame between the two moves lets a
        // physics step see the worker outside; without it the worker would never seem to have
        // left.
        _game.Place("worker", ResourceScene.Away);
        _game.Frames(1);
        _game.Place("worker", InZone);
        _game.Frames(1);
        _game.Seconds(0.4f);
        Assert.Equal((0, 4), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
    }

    [Fact]
    public void LeavingTheZoneStopsPuttingAtOnce()
    {
        Load("\"_canPut\": true, \"_canGive\": false, \"_maxCount\": 10");
        _game.GiveAsphalt(4);
        _game.Place("worker", InZone);
        _game.Frames(1);
        // 0.3 s lies between the first beat at 0.2 s and the second at 0.4 s, so exactly one item
        // has moved.
        _game.Seconds(0.3f);
        Assert.Equal((3, 1), (Hands.ItemsAmount(), Shelf.ItemsAmount()));

        _game.Place("worker", ResourceScene.Away);
        _game.Seconds(1f);
        Assert.Equal((3, 1), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
    }

    [Fact]
    public void PuttingIntoAFullHolderWaitsWithoutEnding()
    {
        Load("\"_canPut\": true, \"_canGive\": false, \"_maxCount\": 1");
        _game.GiveAsphalt(2);
        _game.Place("worker", InZone);
        _game.Seconds(1f);
        Assert.Equal((1, 1), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
        // Takes the only item off to make room. The loop has kept running against the full shelf,
        // so the next beat, at most 0.2 s away, puts the second item in.
        Shelf.GetLastItem();
        _game.Seconds(0.22f);
        Assert.Equal((0, 1), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
    }

    [Fact]
    public void GivingPausesWhileTheHandsAreFullAndResumesWithoutLeaving()
    {
        Load("\"_canPut\": false, \"_canGive\": true, \"_maxCount\": 10, \"_itemTemplate\": \"$res-asphalt\", \"_startCount\": 5", handsMax: 2);
        var counts = _game.RecordCounts(Hands);
        // Noted before the worker arrives, since giving starts from the end of the list and
        // removes these two.
        var (newest, next) = (Shelf.items[4], Shelf.items[3]);
        _game.Place("worker", InZone);
        _game.Frames(1);
        float entered = _game.Time.Time;
        _game.Seconds(1f);
        Assert.Equal((2, 3), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
        // Rounded to 3 decimals to drop the error that adding up frame times leaves. The hands
        // hold 2, so there is no third change.
        Assert.Equal([0.2f, 0.4f], counts.Select(c => MathF.Round(c.Time - entered, 3)));
        var hold = _game.Object("workerHold").Transform;
        Assert.Same(hold, newest.Transform.Parent);
        Assert.Same(hold, next.Transform.Parent);

        // Frees one place in the hands while the worker stays in the zone; one beat later the
        // shelf fills it.
        Hands.GetLastItem()!.Disappear();
        _game.Seconds(0.2f);
        Assert.Equal((2, 2), (Hands.ItemsAmount(), Shelf.ItemsAmount()));

        _game.Place("worker", ResourceScene.Away);
        // There is room in the hands again, but the worker is out of the zone, so they stay at 1.
        Hands.GetLastItem()!.Disappear();
        _game.Seconds(1f);
        Assert.Equal((1, 2), (Hands.ItemsAmount(), Shelf.ItemsAmount()));
    }

    [Fact]
    public void AnItemDestroyedOnTheShelfIsSkippedWhenGiving()
    {
        Load("\"_maxCount\": 10, \"_itemTemplate\": \"$res-asphalt\", \"_startCount\": 2");
        var newest = Shelf.items[^1];
        _game.Context.Destroy(newest.Object);
        _game.Frames(1);
        var given = Shelf.GetLastItem();
        Assert.NotNull(given);
        Assert.NotSame(newest, given);
        // One call empties a shelf of two: the destroyed item is dropped and the older one is
        // handed out.
        Assert.Equal(0, Shelf.ItemsAmount());
    }
}
