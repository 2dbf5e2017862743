using System.Numerics;
using Game;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Playthrough;

/// <summary>
/// Level 3's road on past the toll plaza to the town, played by autoplay from an empty store: each zone
/// stands only once the one before it is bought, and the town grows in and sends out cars only once the
/// whole way there is paved, which is also what wins the level.
/// </summary>
public sealed class TownRoadTests
{
    [Fact]
    public void TheTownRoadOpensZoneAfterZoneAndTheTownComesToLifeOnlyWithTheLastRoad()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 3);
        using var game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 3, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        game.LoadScene("level");
        var scene = game.ActiveScene!;
        SceneObject Find(string id) => scene.FindByFileId(id)!;
        var zones = new[] { "l3farHalf", "l3townZone", "l3depotZone" }.Select(id => Find(id).GetComponent<BuyObject>()!).ToList();
        var roads = Find("level3").GetComponentsInChildren<Road>(includeInactive: true);
        var traffic = Find("l3townTraffic").GetComponent<CarPathSpawner>()!;
        var town = new[] { "l3block1", "l3block5", "l3house4", "l3house10" }.Select(id => Find(id).Transform).ToList();
        var panel = scene.FindFirst<WinPanel>(includeInactive: true)!;
        var bought = new List<string>();
        foreach (var zone in zones) zone.OnBuy += z => bought.Add(z.Object.FileId!);
        game.GetSystem<Autoplayer>();
        game.Frame(1f / 60f);
        Assert.True(zones[0].IsActiveAndEnabled);
        Assert.All(zones.Skip(1), zone => Assert.False(zone.Object.ActiveInHierarchy, $"{zone.Name} stands at the start"));
        Assert.All(town, building => Assert.Equal(Vector3.Zero, building.LocalScale));

        var faults = new List<string>();
        for (int i = 0; i < 400 * 60 && !panel.IsActivated; i++)
        {
            game.Frame(1f / 60f);
            for (int z = 1; z < zones.Count; z++)
            {
                var zone = zones[z];
                if (bought.Contains(zone.Object.FileId!) || !zone.Object.ActiveInHierarchy) continue;
                if (!bought.Contains(zones[z - 1].Object.FileId!)) faults.Add($"{zone.Name} stands before {zones[z - 1].Name} is bought");
            }
            if (roads.Any(r => !r.IsCompleted) && (traffic.SpawnedCount > 0 || town.Any(b => b.LocalScale != Vector3.Zero)))
                faults.Add($"the town came to life with {roads.Count(r => !r.IsCompleted)} road(s) unpaved");
        }

        Assert.True(panel.IsActivated, "autoplay did not win level 3 in 400 s");
        Assert.Empty(faults.Distinct());
        Assert.Equal(["l3farHalf", "l3townZone"], bought.Take(2));
        Assert.All(roads, road => Assert.True(road.IsCompleted, $"{road.Object.Path} unpaved at the win"));
        // The first car sets out a spawn interval (3 to 6 s) after the town's road is done.
        for (int i = 0; i < 6 * 60; i++) game.Frame(1f / 60f);
        Assert.True(traffic.SpawnedCount > 0, "no car set out for the town");
        Assert.All(town, building => Assert.NotEqual(Vector3.Zero, building.LocalScale));
    }
}
