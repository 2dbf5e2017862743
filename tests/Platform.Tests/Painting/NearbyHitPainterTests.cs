/*
 * Places a brush near paintable surfaces, runs physics steps and checks which texels the
 * NearbyHitPainter turned white. Scene writes a single road as JSON, while other tests build their
 * surfaces in code through PaintScene. Results are read from LastPainted, from the Painted event
 * and from the texture itself, and on the JSON road also from a ChangeCounter. Most expected
 * numbers come from measuring the distance between texel centres and the brush's centre on the
 * surface.
 */
using System.Globalization;
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Painting;

public sealed class NearbyHitPainterTests
{
    // A road of 8 × 16 texels, each 0.5 × 0.5 world units, its top at y = 0.05; texel centres sit at
    // odd multiples of 0.25 from the middle, so a brush over the middle stands on a texel corner.
    private static string Scene(Vector3 paver, Vector3 paverScale, float maxDistance) => $$"""
        { "objects": [
            { "id": "road", "scale": [4, 0.1, 8],
              "components": [ { "type": "PaintableTexture", "width": 8, "height": 16, "baseColor": "#000000" },
                              { "type": "ChangeCounter", "referenceColor": "#FFFFFF", "threshold": 0, "recountInterval": 0.1 } ] },
            { "id": "paver", "position": [{{F(paver.X)}}, {{F(paver.Y)}}, {{F(paver.Z)}}],
              "scale": [{{F(paverScale.X)}}, {{F(paverScale.Y)}}, {{F(paverScale.Z)}}],
              "components": [ { "type": "SphereBrush", "radius": 0.5, "color": "#FFFFFF" },
                              { "type": "NearbyHitPainter", "brush": "@paver", "maxDistance": {{F(maxDistance)}} } ] } ] }
        """;

    /// <summary>
    /// The invariant culture keeps the decimal point; a decimal comma would break the JSON.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Over a texel corner the four nearest centres are 0.35 away and the next eight 0.79. Radius
    /// 0.5 therefore takes 4 texels and radius 0.8 takes 12. At x = 2.3 the nearest point is the
    /// road's edge at x = 2, where only the two centres on the road's side remain. Height counts
    /// only against maxDistance and does not shrink the circle: 0.4 above, a sphere of 0.5 would
    /// cut the road in a circle of just 0.3 and miss all four.
    /// </summary>
    [Theory]
    [InlineData("0.4 above the middle: the full brush is painted on the surface below", 0f, 0.45f, 0f, 1f, 1f, 4)]
    [InlineData("beyond maxDistance nothing is painted", 0f, 1.55f, 0f, 1f, 1f, 0)]
    [InlineData("a longer reach paints from higher up", 0f, 1.55f, 0f, 1f, 2f, 4)]
    [InlineData("a brush scaled 1.6 on x paints with radius 0.8", 0f, 0.45f, 0f, 1.6f, 1f, 12)]
    [InlineData("beside the road, within reach: the brush is centred on the edge", 2.3f, 0.05f, 0f, 1f, 1f, 2)]
    public void PainterPaintsTheNearestSurfacePointWithTheBrush(string why, float x, float y, float z, float scaleX, float reach, int expected)
    {
        using var game = new TestGame();
        game.LoadJson(Scene(new Vector3(x, y, z), new Vector3(scaleX, 1f, 1f), reach));
        var painter = game.Find<NearbyHitPainter>();
        var texture = game.Find<PaintableTexture>();
        var reports = new List<(PaintableTexture, int)>();
        painter.Painted += (t, n) => reports.Add((t, n));

        // A frame of 0.02 s carries one physics step, and the painter paints in that step.
        game.Frames(1, 0.02f);

        Assert.True(expected == painter.LastPainted, $"{why}: painted {PaintScene.TexelsOf(texture, Color.White)}");
        Assert.Equal(expected, PaintScene.TexelsOf(texture, Color.White).Split(' ', StringSplitOptions.RemoveEmptyEntries).Length);
        // A step that paints nothing raises no event, rather than one with a count of zero.
        Assert.Equal(expected == 0 ? [] : [(texture, expected)], reports);
        // The road has 8 × 16 = 128 black texels that differ from the white reference, and each
        // one painted leaves the count.
        Assert.Equal(128 - expected, game.Find<ChangeCounter>().RunningCount);
    }

    [Fact]
    public void PainterPaintsOnlyWhileEnabledAndReportsOnlyNewTexels()
    {
        using var game = new TestGame();
        game.LoadJson(Scene(new Vector3(0f, 0.3f, 0f), Vector3.One, 1f));
        var painter = game.Find<NearbyHitPainter>();
        painter.Enabled = false;
        game.Frames(5, 0.02f);
        Assert.Equal(128, game.Find<ChangeCounter>().RunningCount);

        painter.Enabled = true;
        game.Frames(1, 0.02f);
        Assert.Equal(4, painter.LastPainted);
        game.Frames(1, 0.02f);
        // The same four texels are white already, and only texels that change are counted.
        Assert.Equal(0, painter.LastPainted);
        // Half a unit along z is one texel row. The brush again covers four texels, but two of
        // them were painted before, so 2 are new.
        painter.Transform.Position += new Vector3(0f, 0f, 0.5f);
        game.Frames(1, 0.02f);
        Assert.Equal(2, painter.LastPainted);
    }

    [Fact]
    public void PainterFindsSurfacesWhereTheyAreNowAndSkipsInactiveOnes()
    {
        using var game = new TestGame();
        PaintableTexture left = null!, right = null!, hidden = null!;
        SphereBrush brush = null!;
        NearbyHitPainter painter = null!;
        game.Build(scene =>
        {
            // Two roads meeting at x = 0, a third far away that will be moved under the brush.
            left = PaintScene.AddSurface(scene, "left", 4, 4, new Vector3(-1f, 0f, 0f), new Vector3(2f, 0.1f, 2f));
            right = PaintScene.AddSurface(scene, "right", 4, 4, new Vector3(1f, 0f, 0f), new Vector3(2f, 0.1f, 2f));
            // At x = 50 this surface is out of the brush's reach until the test moves it.
            hidden = PaintScene.AddSurface(scene, "hidden", 4, 4, new Vector3(50f, 0f, 0f), new Vector3(2f, 0.1f, 2f));
            var paver = scene.CreateObject("paver");
            paver.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
            brush = paver.AddComponent<SphereBrush>();
            brush.radius = 0.6f;
            painter = paver.AddComponent<NearbyHitPainter>();
        });
        var reports = new List<(PaintableTexture, int)>();
        // The list gathers reports across frames, so each phase clears it unless it means to
        // compare several frames together.
        painter.Painted += (t, n) => reports.Add((t, n));

        game.Frames(1, 0.02f);
        // Centred on the seam with radius 0.6, the brush takes the two texels beside the seam on each side.
        Assert.Equal([(left, 2), (right, 2)], reports.OrderBy(r => r.Item1.Name));
        // LastPainted is the sum over the surfaces painted in the step, here 2 + 2.
        Assert.Equal(4, painter.LastPainted);

        reports.Clear();
        // The surface now spans z from 2 to 4, clear of the two roads, which end at z = 1. Paint
        // landing here shows that the painter uses its present position.
        hidden.Transform.Position = new Vector3(0f, 0f, 3f);
        brush.Transform.Position = new Vector3(0f, 0.2f, 3f);
        game.Frames(1, 0.02f);
        Assert.Equal([(hidden, 4)], reports);

        reports.Clear();
        // One texel row further on, two of the four texels under the brush are still black. They
        // would be painted if the inactive surface were not skipped.
        brush.Transform.Position = new Vector3(0f, 0.2f, 3.5f);
        hidden.Object.SetActive(false);
        game.Frames(1, 0.02f);
        Assert.Empty(reports);

        // Switched on again, it takes paint again: a zone that hides a road and shows it later relies on it.
        hidden.Object.SetActive(true);
        game.Frames(1, 0.02f);
        Assert.Equal([(hidden, 2)], reports);
        // Switching off and on with no frame between must leave the surface paintable.
        hidden.Enabled = false;
        hidden.Enabled = true;
        brush.Transform.Position = new Vector3(0f, 0.2f, 2.5f);
        game.Frames(1, 0.02f);
        // The list was not cleared after the previous frame, so it holds that frame's report and
        // this one. At z = 2.5 the brush again meets one painted row and one fresh row.
        Assert.Equal([(hidden, 2), (hidden, 2)], reports);
    }

    public static TheoryData<string, Vector3, Vector3, int, int> Placed => new()
    {
        // why, position, Euler rotation, the texel the brush stands over
        { "raised 3 above the ground", new Vector3(2f, 3f, -1f), Vector3.Zero, 5, 2 },
        { "tilted 60 degrees about x", new Vector3(2f, 0f, -1f), new Vector3(60f, 0f, 0f), 1, 7 },
        { "raised, tilted and turned", new Vector3(-4f, 2.5f, 6f), new Vector3(-25f, 40f, 10f), 6, 1 },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void PaintLandsUnderTheBrushOnARaisedOrTiltedSurface(string why, Vector3 position, Vector3 euler, int x, int y)
    {
        using var game = new TestGame();
        PaintableTexture texture = null!;
        NearbyHitPainter painter = null!;
        game.Build(scene =>
        {
            // Texels a unit apart; a brush of radius 0.6 standing 0.3 off the surface cuts it in a circle of 0.52.
            texture = PaintScene.AddSurface(scene, "surface", 8, 8, position, new Vector3(8f, 0.2f, 8f));
            texture.Transform.LocalRotation = MathX.Euler(euler);
            var paver = scene.CreateObject("paver");
            paver.AddComponent<SphereBrush>().radius = 0.6f;
            painter = paver.AddComponent<NearbyHitPainter>();
        });
        // The offset follows the surface's own up direction. On a tilted surface a lift along the
        // world's y would bring the brush over another texel.
        painter.Transform.Position = texture.TexelToWorld(x, y) + texture.Transform.Up * 0.3f;

        game.Frames(1, 0.02f);

        // Comparing the whole list demands this one texel and no other. Neighbouring centres are a
        // full unit away, beyond the radius of 0.6.
        Assert.True($"{x},{y}" == PaintScene.TexelsOf(texture, Color.White), $"{why}: painted '{PaintScene.TexelsOf(texture, Color.White)}'");
    }

    [Fact]
    public void PaintingStepsAndStampsAllocateNothing()
    {
        using var game = new TestGame();
        game.LoadJson(Scene(new Vector3(0f, 0.3f, 0f), new Vector3(3f, 1f, 1f), 1f));
        var painter = game.Find<NearbyHitPainter>();
        var texture = game.Find<PaintableTexture>();
        int painted = 0;
        painter.Painted += (_, n) => painted += n;
        var at = texture.UvToWorld(new Vector2(0.5f, 0.5f));

        void Work(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                // Even rounds blacken a patch inside the painter's reach, so the step has texels
                // to paint. Odd rounds stamp white on white and the step finds nothing new, so
                // both paths are measured.
                texture.PaintSphere(at, 1f, (i & 1) == 0 ? Color.Black : Color.White);
                // Calling the step directly keeps the rest of the frame loop out of the
                // measurement.
                painter.OnPhysicsStep();
            }
        }

        // A first run takes one-time costs, such as compiling the methods, out of the measured
        // one.
        Work(200);
        Assert.Equal(0, Allocations.Least(() => Work(200)));
        // Without this check the test would also pass if the painter had done no work.
        Assert.True(painted > 0);
    }
}
