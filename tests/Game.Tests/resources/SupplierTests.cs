/*
 * Exercises a Supplier, a pile that shows up to six items, grows hidden ones back on a timer and
 * hands them to a worker standing in its zone. Load builds the pile in the common resource scene.
 * Tests then move the worker in or out with Place, advance time, and compare the visible items
 * with the count in the hands. Regrowth and hand-over run on separate clocks, which several tests
 * set against each other.
 */
using System.Numerics;
using Game.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

public sealed class SupplierTests : IDisposable
{
    // The pile template's zone lies 1.6 in front of the pile.
    private static readonly Vector3 InZone = new(0f, 0f, -1.6f);

    private readonly TestGame _game = ResourceScene.NewGame();

    public void Dispose() => _game.Dispose();

    private Supplier Pile => _game.Find<Supplier>();
    private Hands Hands => _game.Find<Hands>();

    /// <summary>
    /// Items that are handed over or not yet grown stay as inactive children, so only active ones
    /// count.
    /// </summary>
    private int Shown()
    {
        int n = 0;
        foreach (var child in _game.Object("pile/items").Transform.Children)
            if (child.Object.ActiveSelf) n++;
        return n;
    }

    private void Load(string supplierFields, int handsMax = 10, string extraObjects = "") =>
        _game.LoadJson(ResourceScene.With(handsMax: handsMax, objects: $$"""
            { "id": "pile", "template": "res-supply-pile", "components": [ { "type": "Supplier", {{supplierFields}} } ] }{{extraObjects}}
            """));

    /// <summary>
    /// Each row gives the start-full flag, the asked count and the count shown. The flag overrides
    /// the count; otherwise 9 is cut to 6 and -2 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 4, 4)]
    [InlineData(true, 1, 6)]
    [InlineData(true, 0, 6)]
    [InlineData(false, 9, 6)]
    [InlineData(false, -2, 0)]
    public void StartShowsTheAskedCountWithinThePile(bool isMaxAtStart, int countOnStart, int shown)
    {
        Load($"\"_isMaxAtStart\": {(isMaxAtStart ? "true" : "false")}, \"_countOnStart\": {countOnStart}");
        Assert.Equal(shown, Shown());
        Assert.Equal(shown, Pile.CurrentSupply);
        Assert.Equal(6, Pile.MaxSupplies);
        Assert.Equal(0, _game.Context.FailureCount);
        // A message is logged only when the asked count lies outside 0 to 6.
        Assert.Equal(countOnStart is > 6 or < 0, _game.Log.Entries.Any(e => e.Message.Contains("should show")));
    }

    [Fact]
    public void HiddenItemsComeBackOneAboutEverySecondUntilThePileIsFull()
    {
        Load("\"_isMaxAtStart\": false, \"_countOnStart\": 1");
        var grownAt = new List<float>();
        int last = Shown();
        for (int i = 0; i < 500; i++)
        {
            _game.Frames(1);
            if (Shown() == last) continue;
            last = Shown();
            grownAt.Add(_game.Time.Time);
        }
        Assert.Equal(5, grownAt.Count);
        // The first growth is measured from game time zero, the later ones from the growth before.
        float previous = 0f;
        foreach (var t in grownAt)
        {
            // The timer must pass the respawn time strictly, so each growth comes one step late at most.
            Assert.InRange(t - previous, 1.0f - 1e-4f, 1.0f + ResourceScene.Step + 1e-4f);
            previous = t;
        }
    }

    [Fact]
    public void AGrowingItemPopsInToItsSceneSize()
    {
        Load("\"_isMaxAtStart\": false, \"_countOnStart\": 1");
        // Only child 0 is shown at the start, so child 1 is the first to grow.
        var second = _game.Object("pile/items").Transform.GetChild(1);
        _game.RunUntil(() => second.Object.ActiveSelf, 2f);
        Assert.True(second.LocalScale.X < 0.5f);
        _game.Seconds(0.3f);
        Assert.Equal(Vector3.One, second.LocalScale);
    }

    [Fact]
    public void HandsThatStayReceiveTheFirstItemOneDelayAfterEnteringThenOnePerDelayUntilFull()
    {
        Load("\"_isMaxAtStart\": true", handsMax: 3);
        var counts = _game.RecordCounts(Hands);
        float entered = -1f;
        // Subscribed before the worker moves, so the moment of entry is caught and the hand-over
        // times can be measured from it.
        Pile.Trigger.OnTriggerStart += _ => entered = _game.Time.Time;
        _game.Place("worker", InZone);
        _game.Seconds(3f);

        Assert.Equal([1, 2, 3], counts.Select(c => c.Count));
        Assert.Equal([0.5f, 1.0f, 1.5f], counts.Select(c => MathF.Round(c.Time - entered, 3)));
        Assert.Equal(3, Hands.ItemsAmount());
    }

    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(0.52f, 1)]
    [InlineData(1.02f, 2)]
    public void LeavingStopsTheHandOversAtOnce(float stay, int received)
    {
        Load("\"_isMaxAtStart\": true");
        _game.Place("worker", InZone);
        _game.Frames(1);
        // One step is taken off because the leaving is reported only by the first frame after the
        // move away. The worker thus counts as inside for the whole of stay: 0.52 s passes one
        // delay of 0.5 s, 1.02 s passes two.
        _game.Seconds(stay - ResourceScene.Step);
        _game.Place("worker", ResourceScene.Away);
        _game.Seconds(2f);
        Assert.Equal(received, Hands.ItemsAmount());
    }

    [Fact]
    public void AHandOverHidesTheTopItemAndTheReplacementComesWithTheRunningTimer()
    {
        Load("\"_isMaxAtStart\": true");
        // Enter 0.7 s into the regrowth cycle: the hand-over at 1.2 s is followed by a growth at about 2.0 s.
        _game.Seconds(0.7f);
        _game.Place("worker", InZone);
        _game.RunUntil(() => Hands.ItemsAmount() == 1, 1f);
        float handedAt = _game.Time.Time;
        Assert.Equal(5, Shown());
        // Child 5 is the last of the six, the top of the pile.
        Assert.False(_game.Object("pile/items").Transform.GetChild(5).Object.ActiveSelf);

        _game.Place("worker", ResourceScene.Away);
        Assert.True(_game.RunUntil(() => Shown() == 6, 1.1f));
        // A growth timer restarted by the hand-over would need a full second; less than 0.95 s
        // shows that it was already running.
        Assert.True(_game.Time.Time - handedAt < 0.95f, $"grew back {_game.Time.Time - handedAt} s after the hand-over");
    }

    [Fact]
    public void AnEmptyPileHandsNothingButKeepsTryingWhileTheHandsStay()
    {
        Load("\"_isMaxAtStart\": false, \"_countOnStart\": 0, \"_respawnTime\": 2.0");
        _game.Place("worker", InZone);
        _game.Seconds(1.9f);
        Assert.Equal(0, Hands.ItemsAmount());
        // An item grows at about 2.0 s and the next try follows within 0.5 s, so by 2.6 s the
        // hands hold it.
        _game.Seconds(0.7f);
        Assert.Equal(1, Hands.ItemsAmount());
    }

    [Fact]
    public void ATemplateOfAnotherKindHandsNothingOver()
    {
        Load("\"_isMaxAtStart\": true, \"_itemTemplate\": \"@odd\"", extraObjects: """
            , { "id": "odd", "position": [0, 0, 90], "components": [ { "type": "OtherKindItem" } ] }
            """);
        _game.Place("worker", InZone);
        _game.Seconds(2f);
        Assert.Equal(0, Hands.ItemsAmount());
        // The pile still shows all six, so a refused hand-over hides no item.
        Assert.Equal(6, Shown());
        Assert.Contains(_game.Log.Entries, e => e.Message.Contains("hands nothing over"));
    }
}
