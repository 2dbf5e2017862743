/*
 * Checks which texels a sphere brush colours on a PaintableTexture, and how texel, uv and world
 * coordinates map to one another. A test builds a surface with PaintScene.AddSurface inside
 * game.Build, paints with PaintSphere, then compares the white texels, listed by
 * PaintScene.TexelsOf as "x,y" pairs in row order, with a literal string. Surfaces start black, so
 * white marks exactly what the brush reached. The expected strings depend on that row order and on
 * the box being centred on its position.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Painting;

public sealed class BrushFootprintTests
{
    // A texture 8 texels deep on the top of a box: with x and z scales equal to the texel counts, texel
    // (i, j) is one unit square and its centre lies at world (i - 3.5, 0.1, j - 3.5) for 8 texels across.
    private const float Top = 0.1f;

    /// <summary>
    /// The ellipse case: 16 units over 8 texels put column centres 2 apart and row centres 1 apart,
    /// with the brush on texel (3,4). Radius 2.1 takes one column either way (distance 2) and two
    /// rows either way (distance 2), but not the diagonal at sqrt(5) = 2.24. In the quarter turn,
    /// world x 2.5 is local z 2.5, row 6 (6 - 3.5), and world z 4.5 is local x -4.5, column 3 (3 -
    /// 7.5).
    /// </summary>
    [Theory]
    [InlineData("on a texel centre, radius 1.1: the texel and its four neighbours", 8f, 8, 0f, -0.5f, 0f, 0.5f, 1.1f, "3,3 2,4 3,4 4,4 3,5")]
    [InlineData("radius 1.5 reaches the diagonal neighbours", 8f, 8, 0f, -0.5f, 0f, 0.5f, 1.5f, "2,3 3,3 4,3 2,4 3,4 4,4 2,5 3,5 4,5")]
    [InlineData("0.8 above the surface a radius of 1 cuts a disc of 0.6", 8f, 8, 0f, -0.5f, 0.8f, 0.5f, 1f, "3,4")]
    [InlineData("a sphere that stops short of the surface paints nothing", 8f, 8, 0f, -0.5f, 1.2f, 0.5f, 1f, "")]
    [InlineData("a centre between four texel centres", 8f, 8, 0f, 0f, 0f, 0f, 0.75f, "3,3 4,3 3,4 4,4")]
    [InlineData("16 texels across and 8 deep, each a unit square", 16f, 16, 0f, 2.5f, 0f, 0.5f, 1.1f, "10,3 9,4 10,4 11,4 10,5")]
    [InlineData("texels twice as wide as deep: an ellipse in texel space", 16f, 8, 0f, -1f, 0f, 0.5f, 2.1f, "3,2 3,3 2,4 3,4 4,4 3,5 3,6")]
    [InlineData("clipped at the corner", 8f, 8, 0f, -3.5f, 0f, -3.5f, 1.1f, "0,0 1,0 0,1")]
    [InlineData("a centre beside the surface paints what it reaches", 8f, 8, 0f, -4.6f, 0f, 0.5f, 1.2f, "0,4")]
    [InlineData("a surface turned a quarter about y: its +z points along world +x, its +x along world -z", 16f, 16, 90f, 2.5f, 0f, 4.5f, 1.1f, "3,5 2,6 3,6 4,6 3,7")]
    public void SpherePaintsExactlyTheTexelsWhoseCentresItHolds(string why, float scaleX, int texelsX, float yaw, float x, float above, float z,
        float radius, string expected)
    {
        using var game = new Platform.Testing.TestGame();
        PaintableTexture texture = null!;
        int modified = 0;
        game.Build(scene => texture = PaintScene.AddSurface(scene, "road", texelsX, 8, Vector3.Zero, new Vector3(scaleX, 0.2f, 8f), yaw));
        texture.Modified += () => modified++;
        int revision = texture.Revision;
        // A new texture already reports Changed, so the mark is cleared first; otherwise the check
        // after the stroke would pass or fail on the state left by Build.
        texture.ClearChanged();

        int changed = texture.PaintSphere(new Vector3(x, Top + above, z), radius, Color.White);
        Assert.Equal(expected.Length > 0, texture.Changed);

        Assert.True(expected == PaintScene.TexelsOf(texture, Color.White), $"{why}: painted {PaintScene.TexelsOf(texture, Color.White)}");
        // Splitting an empty string yields one empty entry, not none, so the case that paints
        // nothing needs its own zero.
        int expectedCount = expected.Length == 0 ? 0 : expected.Split(' ').Length;
        Assert.Equal(expectedCount, changed);
        Assert.Equal(expectedCount == 0 ? 0 : 1, modified);
        Assert.Equal(expectedCount == 0 ? revision : revision + 1, texture.Revision);

        // Painting the same again changes no texel, so it reports nothing and raises nothing.
        Assert.Equal(0, texture.PaintSphere(new Vector3(x, Top + above, z), radius, Color.White));
        Assert.Equal(expectedCount == 0 ? 0 : 1, modified);
    }

    // Tilted 60 degrees about x: texel centres stay a unit apart along the slope, so a footprint that
    // went by height alone would reach twice as far down the slope.
    [Theory]
    [InlineData(0f, 1.1f, "3,3 2,4 3,4 4,4 3,5")]
    [InlineData(0.8f, 1f, "3,4")]
    [InlineData(1.2f, 1f, "")]
    public void A_tilted_surface_is_painted_where_the_sphere_cuts_it(float aboveAlongNormal, float radius, string expected)
    {
        using var game = new Platform.Testing.TestGame();
        PaintableTexture texture = null!;
        game.Build(scene =>
        {
            texture = PaintScene.AddSurface(scene, "ramp", 8, 8, new Vector3(2f, 1f, -1f), new Vector3(8f, 0.2f, 8f));
            texture.Transform.LocalRotation = MathX.Euler(60f, 0f, 0f);
        });
        // The offset runs along the surface normal, so it is the true distance from the plane
        // whatever the tilt: 0.8 with radius 1 leaves a disc of sqrt(1 - 0.64) = 0.6, too small
        // for a neighbour 1 away, and 1.2 misses.
        var centre = texture.TexelToWorld(3, 4) + texture.Transform.Up * aboveAlongNormal;

        texture.PaintSphere(centre, radius, Color.White);

        Assert.Equal(expected, PaintScene.TexelsOf(texture, Color.White));
    }

    [Fact]
    public void A_fresh_texture_from_a_scene_file_starts_in_its_base_colour()
    {
        using var game = new Platform.Testing.TestGame();
        game.LoadJson("""{ "objects": [ { "id": "road", "components": [ { "type": "PaintableTexture", "width": 5, "height": 7, "baseColor": "#336699" } ] } ] }""");
        var texture = game.Find<PaintableTexture>();
        Assert.Equal(35, texture.Texels.Length);
        Assert.All(texture.Texels, t => Assert.Equal(texture.baseColor.ToRgba32(), t));
        // The loop above compares with the parsed baseColor, which would also hold if the hex
        // string were parsed wrongly; this pins the parsed value to the written digits.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f).ToRgba32(), texture.Texels[0]);
    }

    [Fact]
    public void SurfaceWithoutAreaTakesNoPaint()
    {
        using var game = new Platform.Testing.TestGame();
        PaintableTexture texture = null!;
        // An x scale of 0 folds the top face into a line. The texel centres then lie within 3.5 of
        // the brush centre, so distance alone would let a radius of 5 paint all 64; the surface
        // must refuse instead.
        game.Build(scene => texture = PaintScene.AddSurface(scene, "shrunk", 8, 8, Vector3.Zero, new Vector3(0f, 0.2f, 8f)));
        Assert.Equal(0, texture.PaintSphere(new Vector3(0f, 0.1f, 0f), 5f, Color.White));
        Assert.Equal("", PaintScene.TexelsOf(texture, Color.White));
    }

    [Fact]
    public void TexelRowZeroLiesAtLocalMinusZAndCoordinatesRoundTrip()
    {
        using var game = new Platform.Testing.TestGame();
        PaintableTexture texture = null!;
        game.Build(scene => texture = PaintScene.AddSurface(scene, "road", 4, 10, new Vector3(5f, 1f, -3f), new Vector3(2f, 0.5f, 20f), yawDegrees: 30f));

        // Texel (0, 0) sits in the local (-x, -z) corner of the top face, the last texel in the (+x, +z) corner.
        var comparer = new Vector3Comparer(1e-4f);
        // Local coordinates are those of a unit box, before scale: column 0 of 4 has its centre at
        // 0.5/4 - 0.5 = -0.375, row 0 of 10 at 0.5/10 - 0.5 = -0.45, and the top face is at y =
        // 0.5.
        Assert.Equal(new Vector3(-0.375f, 0.5f, -0.45f), texture.Transform.InverseTransformPoint(texture.TexelToWorld(0, 0)), comparer);
        Assert.Equal(new Vector3(0.375f, 0.5f, 0.45f), texture.Transform.InverseTransformPoint(texture.TexelToWorld(3, 9)), comparer);

        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 4; x++)
            {
                Assert.True(texture.WorldToTexel(texture.TexelToWorld(x, y), out int tx, out int ty));
                Assert.Equal((x, y), (tx, ty));
            }
        var uv = new Vector2(0.2f, 0.7f);
        Assert.Equal(uv, texture.WorldToUv(texture.UvToWorld(uv)), new Vector2Comparer(1e-5f));
        // UvToWorld carries on past the edge, so u = 1.05 gives a point beside the surface, which
        // WorldToTexel must reject rather than clamp to the last column.
        Assert.False(texture.WorldToTexel(texture.UvToWorld(new Vector2(1.05f, 0.5f)), out _, out _));
    }

    /// <summary>
    /// Equality within a distance cannot be matched by a real hash, since two nearly equal vectors
    /// could hash apart; the constant hash keeps equal values in one bucket.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
