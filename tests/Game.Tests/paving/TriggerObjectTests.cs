/*
 * Checks which arrivals and departures a trigger zone reports, how blocking silences it and what
 * each kind of zone passes to its listeners. Load builds the scene and hooks both events to a
 * shared log, so it must come first; Run then plays a short script of moves and blocks, and the
 * test compares the log or the last object handed out. Objects are moved by placing them on the
 * zone or far away, with frames run after each move so that the zone can notice.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Resources;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Paving;

public sealed class TriggerObjectTests : IDisposable
{
    private static readonly Vector3 Inside = new(0f, 0f, 0f);
    /// <summary>
    /// These two must match the hex colours given to the zone in Load.
    /// </summary>
    private static readonly Color Normal = new(0f, 1f, 0f);
    private static readonly Color Blocked = new(1f, 0f, 0f);

    private readonly TestGame _game = ResourceScene.NewGame();
    private readonly List<string> _log = new();

    public void Dispose() => _game.Dispose();

    private TriggerObject Zone => _game.Object("zone").GetComponent<TriggerObject>()!;
    private GroundSprite Marker => _game.Object("zone").GetComponent<GroundSprite>()!;

    /// <summary>A zone of the given kind at the origin, workers "a" and "b" with hands, and a crate "c" without any.</summary>
    private void Load(string zoneType = "HandsTrigger", string extraWorkerComponents = "")
    {
        // The extra components go to the crate c, not to the workers, despite the parameter's
        // name. The text is pasted after the last component, so it must begin with a comma.
        _game.LoadJson(ResourceScene.With(worker: "a", objects: $$"""
            {{ResourceScene.Worker("b", 10)}},
            { "id": "c", "name": "c", "position": [0, 0, -40], "components": [
              { "type": "Rigidbody", "isKinematic": true },
              { "type": "BoxCollider", "size": [0.5, 0.5, 0.5] }{{extraWorkerComponents}} ] },
            { "id": "zone", "layer": "Trigger", "components": [
              { "type": "BoxCollider", "isTrigger": true, "center": [0, 0.5, 0], "size": [2, 1, 2] },
              { "type": "GroundSprite", "size": [2, 2] },
              { "type": "{{zoneType}}", "_sprite": "@zone", "_normalColor": "#00FF00", "_blockedColor": "#FF0000", "_myCollider": "@zone" } ] }
            """));
        // Hooked after loading, as the zone does not exist before.
        Zone.OnTriggerStart += c => _log.Add("start " + c.Object.Name);
        Zone.OnTriggerEnd += () => _log.Add("end");
    }

    private void Run(string steps)
    {
        foreach (var step in steps.Split(", "))
        {
            // Splits "enter a" into verb and object; for "block" and "unblock" the object is null
            // and stays unused.
            var (verb, who) = (step.Split(' ')[0], step.Split(' ').ElementAtOrDefault(1));
            switch (verb)
            {
                case "enter": _game.Place(who!, Inside); break;
                case "leave": _game.Place(who!, ResourceScene.Away); break;
                case "block": Zone.Block(); break;
                case "unblock": Zone.UnBlock(); break;
                default: throw new ArgumentException(step);
            }
            // Two steps: one to report, one more for the refresh a leave may have asked for.
            _game.Frames(2);
        }
    }

    /// <summary>
    /// The zone follows one worker at a time, so a second arrival is silent. A departure is logged
    /// as an end, then whoever remains is reported anew: when b leaves, a starts again without
    /// having moved. Blocking logs nothing by itself, and unblocking reports a worker already
    /// inside, which is why "enter a, block, unblock" gives two starts in a row. The crate has no
    /// hands and leaves no trace.
    /// </summary>
    [Theory]
    [InlineData("enter a, leave a, enter a", "start a|end|start a")]
    [InlineData("enter a, enter b", "start a")]
    [InlineData("enter a, enter b, leave b", "start a|end|start a")]
    [InlineData("enter a, enter b, leave a", "start a|end|start b")]
    [InlineData("enter a, enter b, leave a, leave b", "start a|end|start b|end")]
    [InlineData("enter c, leave c", "")]
    [InlineData("enter a, enter c, leave c, leave a", "start a|end")]
    [InlineData("block, enter a, leave a", "")]
    [InlineData("block, enter a, unblock", "start a")]
    [InlineData("enter a, block, unblock", "start a|start a")]
    [InlineData("enter a, block, unblock, leave a", "start a|start a|end")]
    public void HandsZoneReportsTheWorkersComingsAndGoings(string steps, string expected)
    {
        Load();
        Run(steps);
        Assert.Equal(expected, string.Join("|", _log));
    }

    [Fact]
    public void TheMarkerShowsTheBlockedColourOnlyWhileBlocked()
    {
        Load();
        Assert.Equal(Normal, Marker.color);
        Zone.Block();
        Assert.Equal(Blocked, Marker.color);
        Assert.True(Zone.IsBlocked);
        Zone.UnBlock();
        Assert.Equal(Normal, Marker.color);
        Assert.False(Zone.IsBlocked);
    }

    /// <summary>
    /// A plain zone hands out the collider, the others the component they look for. Null marks a
    /// visitor that lacks it: the crate has no Hands, and worker a has no Wallet because only the
    /// crate is given one.
    /// </summary>
    [Theory]
    [InlineData("TriggerObject", "a", typeof(BoxCollider))]
    [InlineData("TriggerObject", "c", typeof(BoxCollider))]
    [InlineData("HandsTrigger", "a", typeof(Hands))]
    [InlineData("HandsTrigger", "c", null)]
    [InlineData("WalletTrigger", "a", null)]
    [InlineData("WalletTrigger", "c", typeof(Wallet))]
    public void EachZoneKindHandsOutWhatItsTestLooksFor(string zoneType, string who, Type? handedOut)
    {
        Load(zoneType, extraWorkerComponents: """, { "type": "Wallet" }""");
        Component? got = null;
        // Added beside the logging handler, to keep the component itself and not just its object's
        // name.
        Zone.OnTriggerStart += c => got = c;
        Run($"enter {who}");
        if (handedOut is null)
        {
            Assert.Null(got);
            Assert.Null(Zone.Tracked);
            return;
        }
        Assert.IsType(handedOut, got);
        Assert.Same(_game.Object(who), got!.Object);
        // Whatever component is handed out, the zone tracks the visitor by its collider.
        Assert.Same(_game.Object(who).GetComponent<BoxCollider>(), Zone.Tracked);
    }
}
