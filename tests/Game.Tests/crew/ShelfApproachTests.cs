using System.Numerics;
using Game.Resources;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>A worker brain that comes to a shelf's zone from behind, where the zone is shallower than its reach, still gets served.</summary>
public sealed class ShelfApproachTests : IDisposable
{
    private readonly GameContext _game;

    public ShelfApproachTests()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 3);
        _game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 4, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        _game.LoadScene("level");
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void AWorkerStoppedJustOutsideAShelfsZoneStepsIntoIt()
    {
        var scene = _game.ActiveScene!;
        var shelf = scene.FindByFileId("l3factory")!.GetComponentInChildren<ResourceHolder>()!;
        for (int i = 0; i < 20 * 60 && shelf.ItemsAmount() < 3; i++) _game.Frame(1f / 60f);
        Assert.True(shelf.ItemsAmount() >= 3, "the plant filled no shelf");

        // Within the brain's reach of the zone's middle, but north of it, past its edge: where a worker
        // coming down from a road north of the plant stops.
        var zone = shelf.Zone!.Transform.Position;
        var worker = scene.FindByFileId("worker")!;
        worker.Transform.Position = new Vector3(zone.X, 0, zone.Z + 1.18f);
        var hands = worker.GetComponent<Hands>()!;
        Assert.Equal(0, hands.ItemsAmount());

        _game.GetSystem<Autoplayer>();
        for (int i = 0; i < 10 * 60 && hands.ItemsAmount() == 0; i++) _game.Frame(1f / 60f);
        Assert.True(hands.ItemsAmount() > 0, "the worker waited beside the zone and got nothing");
    }
}
