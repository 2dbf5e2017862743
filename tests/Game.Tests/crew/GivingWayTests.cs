using System.Numerics;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>A crew member on level 2 gives way to the player: a supply zone the player comes to, and the road the player is paving.</summary>
public sealed class GivingWayTests : IDisposable
{
    private readonly GameContext _game;
    private readonly SceneObject _worker;
    private readonly SceneObject _crew;
    private readonly CrewMember _member;

    public GivingWayTests()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 2);
        store.SetInt("hire.level2.crew", 1);
        _game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 4, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        _game.LoadScene("level");
        _worker = _game.ActiveScene!.FindByFileId("worker")!;
        _crew = _game.ActiveScene.FindByFileId("l2crew")!;
        _member = _crew.GetComponent<CrewMember>()!;
    }

    public void Dispose() => _game.Dispose();

    private bool RunUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            _game.Frame(1f / 60f);
        }
        return done();
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void TheCrewLeavesASupplyZoneThePlayerComesToAndThePlayerIsServed()
    {
        var zone = _game.ActiveScene!.FindByFileId("l2pile")!.GetComponent<global::Game.Resources.Supplier>()!.Trigger.Transform.Position;
        Assert.True(RunUntil(() => _member.Activity == WorkerBrain.Fetching && Flat(_crew.Transform.Position, zone) < 1.3f, 20), "the crew never stood at the pile");

        _worker.Transform.Position = zone + new Vector3(2f, 0, -1f);
        // At once, not once its own wait for the pile is over.
        Assert.True(RunUntil(() => Flat(_crew.Transform.Position, zone) > 2f, 1.2f), "the crew stayed in the zone");

        var hands = _worker.GetComponent<Hands>()!;
        _worker.Transform.Position = zone;
        Assert.True(RunUntil(() => hands.ItemsAmount() > 0, 5), "the player got nothing from the pile");
        // And it does not come back while the player stands there.
        RunUntil(() => false, 3);
        Assert.True(Flat(_crew.Transform.Position, zone) > 1.6f);
    }

    [Fact]
    public void TheCrewPavesARoadOtherThanTheOneThePlayerIsOn()
    {
        // The road nearest the pile, which the crew would take first.
        var nearest = _game.ActiveScene!.FindByFileId("l2r1")!.GetComponent<Road>()!;
        _worker.Transform.Position = new Vector3(0, 0, 7);
        Assert.True(RunUntil(() => _member.Activity == WorkerBrain.Paving, 30), "the crew never started paving");
        Assert.NotNull(_member.Brain!.CurrentRoad);
        Assert.NotSame(nearest, _member.Brain.CurrentRoad);
    }

    [Fact]
    public void TheCrewWalksRoundAShopZoneStandingInItsWay()
    {
        // The paver ring moved onto the straight way from where the crew stands to the pile it walks to first.
        var pile = _game.ActiveScene!.FindByFileId("l2pile")!.GetComponent<global::Game.Resources.Supplier>()!.Trigger.Transform.Position;
        var shop = _game.ActiveScene.FindByFileId("l2paverShopZone")!;
        var midway = (pile + _crew.Transform.Position) / 2f;
        shop.Transform.Position = new Vector3(midway.X, shop.Transform.Position.Y, midway.Z);
        _worker.Transform.Position = new Vector3(20, 0, -20);

        float nearest = float.MaxValue;
        Assert.True(RunUntil(() =>
        {
            nearest = MathF.Min(nearest, Flat(_crew.Transform.Position, shop.Transform.Position));
            return Flat(_crew.Transform.Position, pile) < 1.2f;
        }, 20), "the crew never reached the pile");
        Assert.True(nearest > 1.8f, $"the crew came within {nearest:0.00} of the shop zone");
    }

    [Fact]
    public void ACrewMemberWaitingInARingThatGivesNothingGoesPavingWithWhatItCarries()
    {
        var pile = _game.ActiveScene!.FindByFileId("l2pile")!.GetComponent<global::Game.Resources.Supplier>()!;
        var zone = pile.Trigger.Transform.Position;
        var hands = _crew.GetComponent<Hands>()!;
        _worker.Transform.Position = new Vector3(20, 0, -20);
        Assert.True(RunUntil(() => hands.ItemsAmount() >= 2 && Flat(_crew.Transform.Position, zone) < 1.2f, 30), "the crew never loaded at the pile");

        // The pile stops handing over while it still shows asphalt.
        pile.TriggerEnd();
        int carried = hands.ItemsAmount();
        Assert.True(pile.CurrentSupply > 0 && hands.CanTakeItems());
        Assert.True(RunUntil(() => Flat(_crew.Transform.Position, zone) > 3f, 10), "the crew stood on in a ring that gave it nothing");
        Assert.Equal(WorkerBrain.Paving, _member.Activity);
        Assert.Equal(carried, hands.ItemsAmount());
    }

    [Fact]
    public void TheCrewKeepsOutOfTheTrashBinItsWayPassesAndTheShopZone()
    {
        // The straight way from the pile to the west segment runs through the bin, which would empty its hands.
        var bin = _game.ActiveScene!.FindByFileId("l2bin")!.Transform.Position;
        var shop = _game.ActiveScene.FindByFileId("l2paverShopZone")!.Transform.Position;
        float nearestBin = float.MaxValue, nearestShop = float.MaxValue;
        for (int i = 0; i < 150 * 60; i++)
        {
            _game.Frame(1f / 60f);
            nearestBin = MathF.Min(nearestBin, Flat(_crew.Transform.Position, bin));
            nearestShop = MathF.Min(nearestShop, Flat(_crew.Transform.Position, shop));
        }
        Assert.True(nearestBin > 1.3f, $"the crew came within {nearestBin:0.00} of the bin");
        Assert.True(nearestShop > 1.8f, $"the crew came within {nearestShop:0.00} of the shop zone");
    }
}
