using System.Globalization;
using System.Numerics;
using Game.Resources;
using Roadsmith.Game;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>
/// Autoplay, with empty hands, set down all round every asphalt source of every level (a pile, a shelf
/// that gives), near and a little way off: it reaches the source and comes away with asphalt. Its brain
/// once stood for good just outside a shelf zone shallower than the distance it took for "in the zone".
/// </summary>
public sealed class SourceApproachTests
{
    private const float Step = 1f / 60f;
    private static readonly float[] Radii = [1.1f, 2.5f];
    private const int Angles = 8;

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void FromAnyPlaceRoundASourceAutoplayComesAwayWithAsphalt(int level)
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", level);
        using var game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 5, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        game.LoadScene("level");
        var autoplayer = game.GetSystem<Autoplayer>();
        var scene = game.ActiveScene!;
        var worker = scene.FindByFileId("worker")!;
        var hands = worker.GetComponent<Hands>()!;
        var joystick = scene.FindFirst<Joystick>(includeInactive: true)!;
        // Level 1's tours hold the stick at first.
        for (int i = 0; i < 120 * 60 && !(joystick.InputEnabled && joystick.IsActiveAndEnabled); i++) game.Frame(Step);

        // Sources a purchase reveals later (a plant behind a buy zone) are brought out for the try.
        var content = scene.FindByFileId("level" + level.ToString(CultureInfo.InvariantCulture))!;
        var zones = new List<(string Name, TriggerObject Zone, ResourceHolder? Shelf)>();
        foreach (var pile in content.GetComponentsInChildren<Supplier>(includeInactive: true))
            if (pile.Trigger is { } zone) zones.Add((pile.Object.Name, zone, null));
        foreach (var shelf in content.GetComponentsInChildren<ResourceHolder>(includeInactive: true))
            if (shelf.CanGive && shelf.Zone is { } zone) zones.Add((shelf.Object.Name, zone, shelf));
        Assert.NotEmpty(zones);
        foreach (var (_, zone, _) in zones)
            for (var t = zone.Transform; t != null; t = t.Parent)
                if (!t.Object.ActiveSelf) t.Object.SetActive(true);
        game.Frame(Step);

        var asphalt = game.Content.Template("res-asphalt");
        foreach (var (name, zone, shelf) in zones)
            foreach (float radius in Radii)
                for (int a = 0; a < Angles; a++)
                {
                    var at = zone.Transform.Position;
                    while (hands.GetLastItem() is { } carried) game.Destroy(carried.Object);
                    // Only this source gives: a shelf is stocked for the try, a pile refills on its own.
                    if (shelf != null)
                        while (shelf.ItemsAmount() < 3) shelf.TakeItem(game.Instantiate(asphalt, at, Quaternion.Identity).GetComponent<IStack>()!);
                    float angle = a * MathF.Tau / Angles;
                    var from = at + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
                    worker.Transform.Position = new Vector3(from.X, worker.Transform.Position.Y, from.Z);

                    bool got = false;
                    for (int i = 0; i < 20 * 60 && !got; i++)
                    {
                        game.Frame(Step);
                        got = hands.ItemsAmount() > 0;
                    }

                    Assert.True(got, string.Create(CultureInfo.InvariantCulture,
                        $"level {level}: set down {radius} from {name} at {angle * 180f / MathF.PI:0} degrees, no asphalt in 20 s; it was {autoplayer.Activity} at {worker.Transform.Position}"));
                }
    }

    [Fact]
    public void WaitingAtAPileThatGivesToSomeoneElseItPlansAgainAndFetchesElsewhere()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 2);
        store.SetInt("hire.level2.crew", 1);
        using var game = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 5, Store = store, ComponentAssemblies = [GameAssembly.Instance] });
        game.LoadScene("level");
        var autoplayer = game.GetSystem<Autoplayer>();
        var scene = game.ActiveScene!;
        var worker = scene.FindByFileId("worker")!;
        var hands = worker.GetComponent<Hands>()!;
        var crew = scene.FindByFileId("l2crew")!;
        var pile = scene.FindByFileId("l2pile")!.GetComponent<Supplier>()!;
        var zone = pile.Trigger!;
        worker.Transform.Position = new Vector3(-12, worker.Transform.Position.Y, -6);
        // The crew member walks into the pile's zone and is frozen there: the zone serves it alone, for good.
        for (int i = 0; i < 30 * 60 && zone.Tracked?.Object != crew; i++) game.Frame(Step);
        Assert.Equal(crew, zone.Tracked?.Object);
        crew.GetComponent<CrewMember>()!.Enabled = false;
        crew.GetComponent<CrewMovement>()!.Enabled = false;
        var crewHands = crew.GetComponent<Hands>()!;
        for (int i = 0; i < 60 * 60 && (crewHands.CanTakeItems() || pile.CurrentSupply == 0); i++) game.Frame(Step);
        Assert.True(pile.CurrentSupply > 0 && !crewHands.CanTakeItems(), "the frozen crew member did not fill up beside a stocked pile");
        // Another source, further off: the plant's shelf, stocked.
        scene.FindByFileId("l2factory")!.SetActive(true);
        var shelf = scene.FindByFileId("l2factory")!.GetComponentInChildren<ResourceHolder>()!;
        var asphalt = game.Content.Template("res-asphalt");
        while (shelf.ItemsAmount() < 5) shelf.TakeItem(game.Instantiate(asphalt, shelf.Transform.Position, Quaternion.Identity).GetComponent<IStack>()!);
        var at = zone.Transform.Position;
        worker.Transform.Position = new Vector3(at.X - 1.1f, worker.Transform.Position.Y, at.Z);

        bool got = false;
        for (int i = 0; i < 30 * 60 && !got; i++)
        {
            game.Frame(Step);
            got = hands.ItemsAmount() > 0;
        }

        Assert.True(got, $"no asphalt in 30 s; it was {autoplayer.Activity} at {worker.Transform.Position}, the pile's zone at {at}");
    }
}
