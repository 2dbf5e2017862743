/*
 * Checks how a Paver finds the road under it, reports newly painted texels through isRoadBeneath,
 * and follows width changes and upgrades. Load builds one paver over two adjoining roads and
 * records each report; tests then paint texels by hand, move the paver and run physics steps,
 * comparing the exact sequence of reports. The order of painting and stepping matters, because a
 * count published in one frame is seen only by the next physics step.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

public sealed class PaverTests : IDisposable
{
    private readonly PavingLevel _level = new();
    /// <summary>
    /// One entry per report. Difference is read inside the event handler, so it belongs to the same
    /// step as the flag.
    /// </summary>
    private readonly List<(bool Beneath, int Difference)> _reports = new();

    public void Dispose() => _level.Dispose();

    private Paver Paver => _level.Game.Object("paver").GetComponent<Paver>()!;
    private Transform Brush => _level.Game.Object("brush").Transform;

    /// <summary>
    /// A paver on its own, 1 unit over road A (z from -4 to 4); road B follows at z 4 to 12. The
    /// counters publish every frame, so a change shows in the physics step after the next frame.
    /// </summary>
    private void Load(string paver = "", string upgrades = "", string type = "Paver")
    {
        // The painter starts disabled, so texels change only through Paint. The road mask 256 is 1
        // << 8, the layer that the stray collider test uses.
        _level.Load($$"""
            { "id": "paver", "position": [0, 1, 0], "components": [
                { "type": "Animator" },
                { "type": "NearbyHitPainter", "brush": "@brush", "enabled": false },
                { "type": "{{type}}", "animator": "@paver", "_painter": "@paver", "_sphere": "@brush", "_road": { "value": 256 },
                  "_smoke": "@smoke"{{(paver.Length > 0 ? ", " + paver : "")}} } ],
              "children": [ { "id": "smoke", "components": [ { "type": "ParticleSystem", "playOnAwake": false } ] } ] },
            { "id": "brush", "position": [0, 1, 0], "components": [ { "type": "SphereBrush", "radius": 0.5 } ] },
            {{PavingLevel.RoadAt("roadA", 0, 0, recount: 0)}},
            {{PavingLevel.RoadAt("roadB", 0, 8, recount: 0)}}
            """, upgrades: upgrades);
        Paver.isRoadBeneath += beneath => _reports.Add((beneath, Paver.Difference()));
    }

    /// <summary>
    /// Turns the given number of unpainted texels to the paint colour, row by row from the start of
    /// the texture. Painted ones are skipped, so repeated calls add up; a road here has 16 × 64 =
    /// 1024 texels, and asking for more than are left paints fewer without failing.
    /// </summary>
    private void Paint(string road, int texels)
    {
        var texture = _level.Game.Object(road).GetComponent<PaintableTexture>()!;
        int painted = 0;
        for (int y = 0; y < texture.Height && painted < texels; y++)
            for (int x = 0; x < texture.Width && painted < texels; x++)
                if (texture.GetTexel(x, y) != PavingLevel.Paint && texture.SetTexel(x, y, PavingLevel.Paint)) painted++;
    }

    private void MoveTo(float z) => _level.Game.Object("paver").Transform.Position = new Vector3(0, 1, z);

    [Fact]
    public void OnAnUnpaintedRoadEveryStepReportsARoadAndNothingPainted()
    {
        Load();
        _level.Steps(5);

        Assert.Equal(Enumerable.Repeat((true, 0), 5), _reports);
        Assert.Same(_level.Road("roadA"), Paver.currentRoad);
    }

    /// <summary>
    /// The first step runs before the counter has published the 50 texels, the second sees them,
    /// and the third is back to 0 because a difference is reported once.
    /// </summary>
    [Fact]
    public void TexelsPaintedSinceTheLastRecountShowInTheFirstStepAfterIt()
    {
        Load();
        _level.Steps(2);
        _reports.Clear();

        Paint("roadA", 50);
        _level.Steps(3);

        Assert.Equal([(true, 0), (true, 50), (true, 0)], _reports);
    }

    /// <summary>
    /// After painting, road A has 984 texels left and road B 1024. Comparing one with the other
    /// would report a false jump of 40, so the first step on B has to start from B's own count.
    /// </summary>
    [Fact]
    public void TheFirstStepOnAnotherRoadNeverMixesTheTwoRoadsCounts()
    {
        Load();
        _level.Steps(2);
        Paint("roadA", 40);
        _level.Steps(2);
        Assert.Equal((true, 40), _reports[^1]);
        _reports.Clear();

        MoveTo(8);
        _level.Steps(2);

        Assert.Equal([(true, 0), (true, 0)], _reports);
        Assert.Same(_level.Road("roadB"), Paver.currentRoad);
    }

    /// <summary>
    /// The last road and its count are kept while no road is beneath. The counter has published the
    /// 30 texels during the steps away, so the first step back reports them without the usual delay
    /// of one step.
    /// </summary>
    [Fact]
    public void AwayFromTheRoadsTheCountsFreezeSoTheFirstStepBackBringsWhatWasPaintedMeanwhile()
    {
        Load();
        _level.Steps(2);
        MoveTo(-20);
        _level.Steps(2);
        Paint("roadA", 30);
        _level.Steps(2);
        // Skips the two reports made on the road before moving away.
        Assert.Equal([(false, 0), (false, 0), (false, 0), (false, 0)], _reports.Skip(2));
        Assert.Same(_level.Road("roadA"), Paver.currentRoad);
        _reports.Clear();

        MoveTo(0);
        _level.Steps(1);

        Assert.Equal([(true, 30)], _reports);
    }

    [Fact]
    public void AFinishedRoadOnTheDefaultLayerIsNoLongerSeen()
    {
        Load();
        // Layer 0 is outside the paver's mask, so the ray passes the road although its collider is
        // still there.
        _level.Game.Object("roadA").Layer = 0;
        _level.Steps(1);
        Assert.Equal([(false, 0)], _reports);
    }

    [Fact]
    public void AColliderOnTheRoadLayersThatBelongsToNoRoadCountsAsNoRoad()
    {
        Load();
        MoveTo(-20);
        var stray = _level.Game.Scene.CreateObject("stray");
        stray.Layer = 8;
        stray.Transform.Position = new Vector3(0, 0f, -20);
        var box = stray.AddComponent<BoxCollider>();
        // Proves that a ray from the paver's position does hit the stray box; without this the
        // test would also pass if the box were simply missed.
        Assert.True(_level.Game.Scene.GetSystem<PhysicsWorld>().Raycast(new Vector3(0, 1, -20), -Vector3.UnitY, out var hit, 100f, 1 << 8));
        Assert.Same(box, hit.Collider);
        _level.Steps(1);

        Assert.Equal((false, 0), _reports[^1]);
        // Finding a collider without a Road must not raise an error inside the paver's step.
        Assert.Equal(0, _level.Game.Context.FailureCount);
    }

    /// <summary>
    /// The brush follows the ratio of new to old width. From width 0 there is no such ratio, so the
    /// brush stays at 0 while the paver itself still becomes 2 wide.
    /// </summary>
    [Fact]
    public void APaverOfZeroWidthLeavesTheBrushAloneWhenWidened()
    {
        Load();
        Paver.SetScale(0f);
        Paver.SetScale(2f);
        Assert.Equal((2f, 0f), (Paver.Transform.LocalScale.X, Brush.LocalScale.X));
    }

    /// <summary>
    /// Paver and brush both start at 1, so the brush ends at the same number as the width; only x
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void SetScaleSetsTheWidthAndScalesTheBrushInProportion(float width, float brushX)
    {
        Load();
        Paver.SetScale(width);

        Assert.Equal(new Vector3(width, 1f, 1f), Paver.Transform.LocalScale);
        Assert.Equal(new Vector3(brushX, 1f, 1f), Brush.LocalScale);
    }

    /// <summary>
    /// Two stored levels give 1 × 1.1 × 1.1 = 1.21, and the Speed levels add nothing.
    /// </summary>
    [Fact]
    public void AWidthUpgradeMultipliesTheLastWidthSet()
    {
        _level.Game.Store.SetInt("upgWidth", 2);
        _level.Game.Store.SetInt("upgSpeed", 3);
        Load(upgrades: """ "_savePrefix": "upg", "_upgradeNames": ["Width", "Speed"], "_maxLevel": 5 """);
        Assert.Equal(1.21f, Paver.Transform.LocalScale.X, 1e-5f);
        Assert.Equal(1.21f, Brush.LocalScale.X, 1e-5f);

        Paver.SetScale(2f);
        // Starts from the 2 just set, not from 1.21, giving 2.2. The lower-case name is no match;
        // if it were, the width would be 2.42.
        Paver.OnUpgrade("Width");
        Paver.OnUpgrade("width");
        Assert.Equal(2.2f, Paver.Transform.LocalScale.X, 1e-5f);
    }

    /// <summary>
    /// Load looks the component up as Paver, so this also shows that a NewPaver is found under its
    /// base type.
    /// </summary>
    [Fact]
    public void ANewPaverBehavesLikeAPaver()
    {
        Load(type: "NewPaver");
        _level.Steps(1);
        Assert.Equal([(true, 0)], _reports);
        Assert.IsType<NewPaver>(Paver);
    }

    /// <summary>
    /// ActivatePaver drives the painter and the "Work" flag, ActivateParticles the smoke. Painter
    /// and smoke are off after Load, so the first check sees real changes.
    /// </summary>
    [Fact]
    public void SwitchingThePaverDrivesThePainterTheWorkAnimationAndTheSmoke()
    {
        Load();
        var painter = _level.Game.Object("paver").GetComponent<NearbyHitPainter>()!;
        var animator = _level.Game.Object("paver").GetComponent<Animator>()!;
        var smoke = _level.Game.Object("smoke").GetComponent<ParticleSystem>()!;

        Paver.ActivatePaver(true);
        Paver.ActivateParticles(true);
        Assert.Equal((true, true, true), (painter.Enabled, animator.GetBool("Work"), smoke.IsPlaying));

        Paver.ActivatePaver(false);
        Paver.ActivateParticles(false);
        Assert.Equal((false, false, false), (painter.Enabled, animator.GetBool("Work"), smoke.IsPlaying));
        Assert.Throws<NotImplementedException>(Paver.ApplyUpgrade);
    }
}
