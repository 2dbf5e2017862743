/*
 * Tests that WorkerBrain.NearestUnpainted returns the closest unpainted spot of a road and null
 * once none is left. The constructor loads one road and paints it all except the texels in Holes.
 * The theory then asks from several starting points, compares the answer with a plain search
 * through the remaining holes, paints that hole and asks again until the list is empty.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Crew;

/// <summary>The clean-up's pick: the nearest sampled texel still unpainted on a turned, stretched road, found without looking at every row.</summary>
public sealed class CleanupTests : IDisposable
{
    // Sampled texels (even column, even row) of a 24 × 80 paint left unpainted; the rest is painted.
    private static readonly (int X, int Y)[] Holes = [(0, 0), (22, 2), (10, 40), (12, 40), (20, 60), (4, 78)];

    /// <summary>
    /// xUnit creates the class anew for each theory row, so each starting point begins with all six
    /// holes open again.
    /// </summary>
    private readonly PavingLevel _level = new();

    public CleanupTests()
    {
        _level.Load("""
            { "id": "road", "layer": "Road", "position": [5, 0, -3], "rotation": [0, 30, 0], "scale": [3, 0.1, 10],
              "components": [
                { "type": "BoxCollider" },
                { "type": "PaintableTexture", "width": 24, "height": 80, "baseColor": "#000000" },
                { "type": "ChangeCounter", "referenceColor": "#3A3D44", "threshold": 0.1 },
                { "type": "Road", "_completedRoad": "@roadDone" } ] },
            { "id": "roadDone", "active": false }
            """);
        var texture = Texture;
        // Of the 24 × 80 = 1920 texels, 1914 are painted and six stay open.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
                if (!Holes.Contains((x, y))) texture.SetTexel(x, y, PavingLevel.Paint);
    }

    public void Dispose() => _level.Dispose();

    private PaintableTexture Texture => _level.Game.Object("road").GetComponent<PaintableTexture>()!;

    /// <summary>
    /// Distance is measured on the ground plane only, leaving height out. Squared lengths order the
    /// points just as lengths would.
    /// </summary>
    private Vector3 Nearest(Vector3 from, IEnumerable<(int X, int Y)> holes) =>
        holes.Select(h => Texture.TexelToWorld(h.X, h.Y)).MinBy(p => new Vector2(p.X - from.X, p.Z - from.Z).LengthSquared());

    public static TheoryData<string, float, float> From() => new()
    {
        { "past the road's start", 0f, -15f },
        { "past its end", 12f, 12f },
        { "beside its middle", 9f, -5f },
        { "on it, near the middle holes", 5.1f, -3.1f },
        { "far off to one side", -40f, 3f },
    };

    [Theory]
    [MemberData(nameof(From))]
    public void It_picks_the_nearest_hole_and_sees_one_painted_since(string where, float x, float z)
    {
        // One brain serves the whole loop, so anything it keeps between looks must not bring back
        // a hole painted since.
        var brain = new WorkerBrain(_level.Game.Context);
        var from = new Vector3(x, 0f, z);
        var road = _level.Road("road");
        var left = Holes.ToList();
        while (left.Count > 0)
        {
            var expected = Nearest(from, left);
            // A null answer fails the pattern, so it counts as a miss while holes remain. The
            // tolerance absorbs float rounding in world positions.
            Assert.True(brain.NearestUnpainted(road, from) is { } found && Vector3.Distance(found, expected) < 1e-4f, $"{where}, {left.Count} holes left");
            // Painted over between two looks, as the paver does: the next look must pass it by.
            var hole = left.First(h => Vector3.Distance(Texture.TexelToWorld(h.X, h.Y), expected) < 1e-4f);
            // The texture and the list must change together, or the expected hole and the road's
            // real state would drift apart.
            Texture.SetTexel(hole.X, hole.Y, PavingLevel.Paint);
            left.Remove(hole);
        }
        Assert.Null(brain.NearestUnpainted(road, from));
    }
}
