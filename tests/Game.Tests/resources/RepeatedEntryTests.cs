using System.Numerics;
using System.Reflection;
using Game.Resources;
using Roadsmith.Platform;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Resources;

/// <summary>A second entry report while a zone's loop runs restarts that loop; it never runs two at once.</summary>
public sealed class RepeatedEntryTests : IDisposable
{
    private readonly TestGame _game = ResourceScene.NewGame();

    public void Dispose() => _game.Dispose();

    private sealed record Case(string Objects, Vector3 Zone, int Carried, Action<TestGame> ReportAgain, float Wait, Func<TestGame, float> Measure, float Expected);

    private static Hands HandsOf(TestGame g) => g.Find<Hands>();

    // Each loop runs at its beat from its (re)start: measured half a beat after the second report,
    // one loop has done what the table says; a second loop beside it would have done more.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Beat 0.2 s, restarted at 0.1 s: one item by 0.45 s (at 0.3), not three.
        ["shelf"] = new(
            """{ "id": "shelf", "template": "res-shelf", "position": [0, 0.5, 0], "components": [ { "type": "ResourceHolder", "_canPut": true, "_canGive": false, "_putDelay": 0.2, "_maxCount": 10, "_startCount": 0 } ] }""",
            new Vector3(0.25f, 0f, -1.3f), 4,
            g => g.Find<ResourceHolder>().OnTriggerStart(HandsOf(g)), 0.35f,
            g => g.Find<ResourceHolder>().ItemsAmount(), 1),
        // Beat 0.5 s, restarted at 0.25 s: one item by 1.0 s (at 0.75), not two.
        ["pile"] = new(
            """{ "id": "pile", "template": "res-supply-pile", "components": [ { "type": "Supplier", "_isMaxAtStart": true } ] }""",
            new Vector3(0f, 0f, -1.6f), 0,
            g => g.Find<Supplier>().TriggerStart(HandsOf(g)), 0.75f,
            g => HandsOf(g).ItemsAmount(), 1),
        // Beat 0.3 s, the first item at once: restarted at 0.1 s, 0.0, 0.1 and 0.4 by 0.5 s, not also 0.3.
        ["trash bin"] = new(
            """{ "id": "bin", "template": "res-trash-bin", "position": [5, 0, 5], "components": [ { "type": "TrashBin", "_trashDelay": 0.3 } ] }""",
            new Vector3(5f, 0f, 5f), 6,
            g => EnterAgain(g.Find<TrashBin>(), g.Object("worker").GetComponent<Collider>()!), 0.4f,
            g => 6 - HandsOf(g).ItemsAmount(), 3),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    // The bin hears of hands through its physics callback, so the second report comes the same way.
    private static void EnterAgain(TrashBin bin, Collider hands) =>
        ((ITriggerListener)bin).OnTriggerEnter(hands);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_second_entry_report_restarts_the_loop_instead_of_adding_one(string name)
    {
        var c = Cases[name];
        _game.LoadJson(ResourceScene.With(c.Objects));
        if (c.Carried > 0) _game.GiveAsphalt(c.Carried);
        _game.Place("worker", c.Zone);
        _game.Frames(1);
        _game.Seconds(name == "pile" ? 0.25f : 0.1f);

        c.ReportAgain(_game);
        _game.Seconds(c.Wait);

        Assert.Equal(c.Expected, c.Measure(_game));
    }

    [Fact]
    public void A_second_start_of_a_progress_timer_keeps_one_count()
    {
        _game.LoadJson("""
            { "objects": [ { "id": "fill", "components": [ { "type": "Image" } ] },
              { "id": "timer", "components": [ { "type": "ProgressTimer", "_progress": "@fill", "_maxValue": 2 } ] } ] }
            """);
        var timer = _game.Find<ProgressTimer>();
        timer.StartCountDown();
        _game.Seconds(0.5f);
        timer.StartCountDown();
        _game.Seconds(1f);

        Assert.Equal(1.5f, timer.GetProgress(), 0.05f);
    }
}
