/*
 * Checks when trigger zones and the bodies in them report entering and leaving. Recorders on both
 * sides write into one shared journal, which Step reads and empties after a single physics step,
 * so each expected list holds the reports of that step alone. Tests move objects through their
 * transforms between steps and then compare. Zone builds the common scene; tests that need other
 * shapes, hooks or an object without a rigid body build their own.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// Outside leaves a unit box's near face at x -4.5, well clear of the zone's face at x -1.
    /// </summary>
    private static readonly Vector3 Inside = Vector3.Zero, Outside = new(-5, 0, 0);
    private readonly TestGame _game = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Runs one physics step and returns its reports, sorted, clearing the journal.</summary>
    private string[] Step()
    {
        _game.Frames(1, GameTime.PhysicsStep);
        // Sorting makes the lists independent of the order in which the two sides are told.
        // ToArray copies the reports before the journal is cleared.
        var reports = _journal.Order(StringComparer.Ordinal).ToArray();
        _journal.Clear();
        return reports;
    }

    /// <summary>A 2 × 2 × 2 trigger zone at the origin and rigid bodies with unit boxes waiting outside it.</summary>
    private Scene Zone(params string[] bodies)
    {
        return _game.Build(s =>
        {
            Shapes.Record(Shapes.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true), _journal);
            for (int i = 0; i < bodies.Length; i++)
            {
                // Bodies wait 3 apart along z, which leaves a gap of 2 between unit boxes.
                var o = Shapes.Box(s, bodies[i], Outside - new Vector3(0, 0, 3 * i), Vector3.One);
                Shapes.Body(o);
                Shapes.Record(o, _journal);
            }
        });
    }

    [Fact]
    public void A_body_enters_stays_leaves_and_enters_again()
    {
        var scene = Zone("worker");
        var worker = scene.Find("worker")!.Transform;
        // The first step runs with the worker outside, so the entry that follows can only come
        // from the move.
        Assert.Empty(Step());

        worker.Position = Inside;
        Assert.Equal(["worker enter zone", "zone enter worker"], Step());
        // Staying inside is silent, and so is the move within the zone below.
        Assert.Empty(Step());
        worker.Position = new Vector3(0.4f, 0, 0.4f);
        Assert.Empty(Step());

        worker.Position = Outside;
        Assert.Equal(["worker exit zone", "zone exit worker"], Step());
        Assert.Empty(Step());

        worker.Position = Inside;
        Assert.Equal(["worker enter zone", "zone enter worker"], Step());
    }

    [Fact]
    public void A_second_body_inside_enters_and_leaves_on_its_own()
    {
        var scene = Zone("a", "b");
        var a = scene.Find("a")!.Transform;
        var b = scene.Find("b")!.Transform;

        // Side by side in the zone, apart from each other.
        a.Position = new Vector3(-0.6f, 0, 0);
        Assert.Equal(["a enter zone", "zone enter a"], Step());
        // The unit boxes now cover x -1.1 to -0.1 and 0.1 to 1.1: both overlap the zone, with a
        // gap of 0.2 between them.
        b.Position = new Vector3(0.6f, 0, 0);
        Assert.Equal(["b enter zone", "zone enter b"], Step());
        a.Position = Outside;
        Assert.Equal(["a exit zone", "zone exit a"], Step());
        Assert.Empty(Step());
    }

    [Theory]
    [InlineData("zone collider", false)]
    [InlineData("zone collider", true)]
    [InlineData("zone object", false)]
    [InlineData("worker collider", false)]
    [InlineData("worker object", false)]
    [InlineData("worker object", true)]
    public void Switching_off_a_side_drops_the_pair_without_an_exit_and_switching_on_enters_anew(string what, bool atOnce)
    {
        var scene = Zone("worker");
        scene.Find("worker")!.Transform.Position = Inside;
        // Runs the entry and discards its reports, so the checks below see only what the switching
        // causes.
        Step();
        // The first word names the object to look up, and the ending decides whether its collider
        // or the whole object is switched.
        var obj = scene.Find(what.Split(' ')[0])!;
        void Switch(bool on)
        {
            if (what.EndsWith("collider")) obj.GetComponent<Collider>()!.Enabled = on;
            else obj.SetActive(on);
        }

        Switch(false);
        // With atOnce no step runs between off and on, yet the worker must still enter anew. So
        // the switch itself has to drop the pair; comparing the state from step to step would miss
        // it.
        if (!atOnce)
        {
            Assert.Empty(Step());
            Assert.Empty(Step());
        }
        Switch(true);
        Assert.Equal(["worker enter zone", "zone enter worker"], Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_destroyed_body_leaves_no_exit_behind()
    {
        var scene = Zone("worker");
        var worker = scene.Find("worker")!;
        worker.Transform.Position = Inside;
        Step();

        // The worker is destroyed while still inside. The second step makes sure that no exit
        // arrives late.
        _game.Context.Destroy(worker);
        Assert.Empty(Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_zone_that_refreshes_itself_on_an_exit_reports_the_body_still_inside_as_entering()
    {
        var scene = Zone("a", "b");
        var zone = scene.Find("zone")!;
        var collider = zone.GetComponent<Collider>()!;
        zone.GetComponent<Recorder>()!.OnReport = (r, other) =>
        {
            // The recorder writes before it calls this hook, so the last journal entry is the
            // report being handled. Entries return here; only an exit makes the zone switch its
            // collider off and on.
            if (!r.Journal[^1].Contains(" exit ")) return;
            collider.Enabled = false;
            collider.Enabled = true;
        };
        scene.Find("a")!.Transform.Position = new Vector3(-0.6f, 0, 0);
        scene.Find("b")!.Transform.Position = new Vector3(0.6f, 0, 0);
        Assert.Equal(["a enter zone", "b enter zone", "zone enter a", "zone enter b"], Step());

        scene.Find("a")!.Transform.Position = Outside;
        // Switching the collider drops its pair with b in the middle of the step, but the exit of
        // a still reaches both sides. The new entry of b comes one step later.
        Assert.Equal(["a exit zone", "zone exit a"], Step());
        Assert.Equal(["b enter zone", "zone enter b"], Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void A_collider_switched_off_by_an_earlier_report_of_the_same_step_gets_none_of_its_own()
    {
        var scene = _game.Build(s =>
        {
            var pickup = Shapes.Box(s, "pickup", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            var stack = Shapes.Box(s, "stack", Vector3.Zero, new Vector3(1, 1, 1), trigger: true);
            // Whichever zone hears of the worker first switches the other off, as a collected pack does.
            Shapes.Record(pickup, _journal).OnReport = (_, _) => stack.GetComponent<Collider>()!.Enabled = false;
            // Both zones share the origin, so the worker enters them in the same step. Whichever
            // is handled first disables the other before its turn.
            Shapes.Record(stack, _journal).OnReport = (_, _) => pickup.GetComponent<Collider>()!.Enabled = false;
            var worker = Shapes.Box(s, "worker", Outside, Vector3.One);
            Shapes.Body(worker);
            Shapes.Record(worker, _journal);
        });
        Step();

        scene.Find("worker")!.Transform.Position = Inside;
        var reports = Step();
        // Two reports, one from each side of a single pair, show that the worker is not told of
        // the disabled zone either.
        Assert.Equal(2, reports.Length);
        // Both zone names sort before "worker", so the first entry begins with the zone that won.
        // The test accepts either one.
        string first = reports[0].Split(' ')[0];
        Assert.Equal([$"{first} enter worker", $"worker enter {first}"], reports);

        string other = first == "pickup" ? "stack" : "pickup";
        scene.Find(other)!.GetComponent<Collider>()!.Enabled = true;
        // The hook is removed so that the late entry does not switch the first zone off in turn.
        scene.Find(other)!.GetComponent<Recorder>()!.OnReport = null;
        Assert.Equal([$"{other} enter worker", $"worker enter {other}"], Step());
    }

    /// <summary>
    /// Static means no Rigidbody at all; the other two have one and differ in isKinematic.
    /// </summary>
    public enum Visitor { Static, Dynamic, Kinematic }

    [Theory]
    [InlineData(false, Visitor.Static, false, false)]
    [InlineData(true, Visitor.Static, false, false)]
    [InlineData(false, Visitor.Dynamic, false, true)]
    [InlineData(false, Visitor.Kinematic, false, true)]
    [InlineData(true, Visitor.Dynamic, false, true)]
    [InlineData(true, Visitor.Kinematic, false, true)]
    [InlineData(false, Visitor.Static, true, true)]
    [InlineData(true, Visitor.Static, true, true)]
    [InlineData(false, Visitor.Dynamic, true, true)]
    public void Trigger_reports_need_a_rigid_body_on_one_side(bool visitorIsTrigger, Visitor visitor, bool zoneHasBody, bool reported)
    {
        var scene = _game.Build(s =>
        {
            var zone = Shapes.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            if (zoneHasBody) Shapes.Body(zone, kinematic: true);
            Shapes.Record(zone, _journal);
            var v = Shapes.Sphere(s, "visitor", Outside, 0.5f, trigger: visitorIsTrigger);
            if (visitor != Visitor.Static) Shapes.Body(v, kinematic: visitor == Visitor.Kinematic);
            Shapes.Record(v, _journal);
        });
        Step();

        scene.Find("visitor")!.Transform.Position = Inside;
        string[] expected = reported ? ["visitor enter zone", "zone enter visitor"] : [];
        Assert.Equal(expected, Step());
        scene.Find("visitor")!.Transform.Position = Outside;
        // A pair that never entered must not report an exit either.
        expected = reported ? ["visitor exit zone", "zone exit visitor"] : [];
        Assert.Equal(expected, Step());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reports_reach_both_colliders_objects_and_the_bodys_object_but_not_disabled_components(bool zoneFirst)
    {
        var scene = _game.Build(s =>
        {
            void AddZone()
            {
                var zone = Shapes.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
                Shapes.Record(zone, _journal);
                // This second recorder is disabled and shares the journal, so a report reaching it
                // would show as a second "zone enter hands".
                Shapes.Record(zone, _journal).Enabled = false;
            }
            if (zoneFirst) AddZone();
            var worker = s.CreateObject("worker");
            worker.Transform.Position = Outside;
            Shapes.Body(worker);
            Shapes.Record(worker, _journal);
            var hands = Shapes.Box(s, "hands", new Vector3(0, 0, 1), new Vector3(0.5f, 0.5f, 0.5f), parent: worker.Transform);
            Shapes.Record(hands, _journal);
            if (!zoneFirst) AddZone();
        });
        Step();

        // The hands sit 1 ahead of the worker along z, so this puts them at the zone's centre.
        scene.Find("worker")!.Transform.Position = new Vector3(0, 0, -1);
        // The zone hears of the collider that touched it, the hands, and not of the worker that
        // carries the body. The worker hears of the zone through its Rigidbody, although it has no
        // collider.
        Assert.Equal(["hands enter zone", "worker enter zone", "zone enter hands"], Step());
        Assert.Null(scene.Find("zone")!.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(scene.Find("worker")!.GetComponent<Rigidbody>(), scene.Find("worker/hands")!.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_moving_zone_finds_a_resting_body()
    {
        var scene = Zone("worker");
        var zone = scene.Find("zone")!.Transform;
        // The zone leaves first and a step runs, so the meeting below comes from the zone's
        // movement alone. The worker is never moved.
        zone.Position = new Vector3(20, 0, 0);
        Step();

        // Moved between steps, as a tween or a parent would carry it.
        zone.Position = Outside + new Vector3(0.5f, 0, 0);
        Assert.Equal(["worker enter zone", "zone enter worker"], Step());
        zone.Position = new Vector3(20, 0, 0);
        Assert.Equal(["worker exit zone", "zone exit worker"], Step());
    }

    [Fact]
    public void A_report_that_throws_is_logged_once_and_the_rest_still_run()
    {
        var scene = Zone("worker");
        var zone = scene.Find("zone")!;
        zone.GetComponent<Recorder>()!.Throws = true;
        // This second recorder does not throw. Its entry accounts for the second "zone enter
        // worker" and shows that the failure before it does not stop later listeners.
        Shapes.Record(zone, _journal);
        var worker = scene.Find("worker")!.Transform;

        worker.Position = Inside;
        Assert.Equal(["worker enter zone", "zone enter worker", "zone enter worker"], Step());
        worker.Position = Outside;
        Step();
        worker.Position = Inside;
        Step();

        // The throwing recorder fails on entry, exit and entry again, which counts 3. The log
        // holds one entry for each kind of report, so the repeated entry failure is counted but
        // not logged again.
        Assert.Equal(3, _game.Context.FailureCount);
        Assert.Single(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerEnter of Recorder on 'zone'"));
        Assert.Single(_game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("OnTriggerExit of Recorder on 'zone'"));
    }
}
