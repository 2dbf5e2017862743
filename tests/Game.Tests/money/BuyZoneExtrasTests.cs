/*
 * Checks what depends on a zone being bought: whether victory waits for a road the zone still
 * hides, and a particle effect that has to outlive the zone. Each test loads the level with extra
 * JSON, Road on the inactive gateB or Effect as a child of the zone, then buys the zone by
 * standing in it or restores it from a stored 1.
 */
using System.Numerics;
using Game;

namespace Roadsmith.Game.Tests.Money;

/// <summary>What the levels put on their zones besides the zone itself: the roads it holds back and the bought effect.</summary>
public sealed class BuyZoneExtrasTests : IDisposable
{
    private const string Road = """
        { "type": "BoxCollider" }, { "type": "PaintableTexture", "width": 4, "height": 4 },
        { "type": "ChangeCounter", "referenceColor": "#3A3D44" }, { "type": "Road" }
        """;

    private const string Effect = """
        { "id": "effect", "components": [
          { "type": "ParticleSystem", "playOnAwake": false, "looping": false, "burstOnPlay": 10, "emissionRate": 0 },
          { "type": "BuyEffect", "_zone": "@zone", "_burst": "@effect", "_lifetime": 1.0 } ] }
        """;

    private readonly BuyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private VictoryValidator Validator => _scene.Game.Find<VictoryValidator>();

    /// <summary>
    /// Without RoadsBehindZone the validator does not know of the inactive road and reports a
    /// victory; once gateB is active, its unpainted road counts in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALevelIsNotWonWhileAZoneHoldsBackItsRoads(bool holdsRoads, bool wonBeforeBuying)
    {
        _scene.Load(money: 100, gateB: Road, zoneComponents: holdsRoads ? """{ "type": "RoadsBehindZone" }""" : "");
        _scene.Game.Frames(1);
        Assert.Equal(wonBeforeBuying, Validator.IsVictory());

        _scene.Enter();
        _scene.Seconds(1.3f);
        Assert.Null(_scene.Zone);
        Assert.False(Validator.IsVictory());
    }

    [Fact]
    public void AZoneRestoredAsBoughtLeavesItsRoadCountedOnce()
    {
        // For this plain zone a stored 1 means bought, whereas BuyWithProgress stores the
        // remainder and is paid off at 0.
        _scene.Game.Store.SetInt("zone", 1);
        _scene.Load(money: 0, gateB: Road, zoneComponents: """{ "type": "RoadsBehindZone" }""");
        _scene.Game.Frames(2);
        Assert.Null(_scene.Zone);
        Assert.False(Validator.IsVictory());
        // One completed road is enough for victory only if the road was counted once.
        Validator.AddCompletedRoad();
        Assert.True(Validator.IsVictory());
    }

    [Fact]
    public void ABoughtZoneBurstsWhereItStoodAndItsObjectsPopUpThenTheEffectGoes()
    {
        _scene.Load(money: 100, zoneChildren: Effect);
        _scene.Enter();
        _scene.Seconds(1.22f);
        Assert.Null(_scene.Zone);
        var effect = _scene.Game.Object("effect");
        // Had the effect stayed under the zone, it would have been destroyed with it.
        Assert.Same(_scene.Game.Object("area").Transform, effect.Transform.Parent);
        Assert.True(effect.GetComponent<ParticleSystem>()!.AliveCount > 0);
        Assert.True(_scene.Game.Object("gateA").Transform.LocalScale.X < 1.5f);

        _scene.Seconds(0.5f);
        Assert.Equal(new Vector3(2, 1, 2), _scene.Game.Object("gateA").Transform.LocalScale);
        // 1.1 seconds after the zone was seen gone, which is past the effect's lifetime of 1.0.
        _scene.Seconds(0.6f);
        Assert.Null(_scene.Game.Scene.FindByFileId("effect"));
    }

    [Fact]
    public void AZoneRestoredAsBoughtShowsNoEffect()
    {
        _scene.Game.Store.SetInt("zone", 1);
        _scene.Load(money: 0, zoneChildren: Effect);
        _scene.Game.Frames(1);
        Assert.Null(_scene.Game.Scene.FindByFileId("effect"));
        Assert.Equal(new Vector3(2, 1, 2), _scene.Game.Object("gateA").Transform.LocalScale);
    }
}
