/*
 * Checks that BezierPath can be sampled by distance travelled instead of by curve parameter. Path
 * builds a component from control points in a TestGame, and the tests compare its length, points,
 * headings and rotations with shapes whose answers are known by geometry. An open path takes 3n +
 * 1 points for n segments. Points follow the object's transform at once, but the length belongs to
 * a table that Rebuild measures again.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Paths;

public sealed class BezierPathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static BezierPath Path(TestGame game, bool closed, params Vector3[] points)
    {
        BezierPath path = null!;
        game.Build(s =>
        {
            // The points are set inside the build callback, so the tests can read Length straight
            // away without calling Rebuild.
            path = s.CreateObject("path").AddComponent<BezierPath>();
            path.points = points.ToList();
            path.closed = closed;
        });
        return path;
    }

    /// <summary>
    /// Expected points on a line of length 10 along z. Looping takes the distance modulo the
    /// length, so 13 gives 3, -2 gives 8 and 37 gives 7; without looping it is held between 0 and
    /// 10.
    /// </summary>
    public static TheoryData<string, float, bool, Vector3> Straight => new()
    {
        { "inside", 4f, true, new(0, 0, 4) },
        { "past the end wraps", 13f, true, new(0, 0, 3) },
        { "before the start wraps", -2f, true, new(0, 0, 8) },
        { "several lengths on", 37f, true, new(0, 0, 7) },
        { "past the end clamps", 13f, false, new(0, 0, 10) },
        { "before the start clamps", -2f, false, new(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Straight))]
    public void AStraightSegmentIsSampledByDistance(string name, float distance, bool loop, Vector3 expected)
    {
        // The name only labels the case in the test output; the discard marks the parameter as
        // used.
        _ = name;
        using var game = new TestGame();
        // Controls bunched at the start make the curve's own parameter run unevenly; distance must not.
        var path = Path(game, false, new(0, 0, 0), new(0, 0, 0.5f), new(0, 0, 1), new(0, 0, 10));
        Assert.Equal(10f, path.Length, 3);
        Near(expected, path.PointAtDistance(distance, loop), 5e-3f);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, path.RotationAtDistance(distance, loop)));
    }

    [Fact]
    public void AQuarterCircleHasItsArcLengthAndTurnsAlongIt()
    {
        using var game = new TestGame();
        // Control distance that makes a cubic follow a quarter circle of radius 10 closely, about
        // 0.5523 times the radius. The arc is then 5 * pi = 15.71 long and its middle lies at 45
        // degrees.
        const float k = 5.5228475f;
        var path = Path(game, false, new(10, 0, 0), new(10, 0, k), new(k, 0, 10), new(0, 0, 10));
        Assert.Equal(5f * MathF.PI, path.Length, 2);
        Near(new Vector3(10 * MathF.Sqrt(0.5f), 0, 10 * MathF.Sqrt(0.5f)), path.PointAtDistance(path.Length / 2), 0.01f);
        Near(Vector3.UnitZ, path.DirectionAtDistance(0));
        // Without loop: false, a distance of one whole length could count as the start again,
        // where the heading is +z and not -x.
        Near(-Vector3.UnitX, path.DirectionAtDistance(path.Length, loop: false));
        Near(new Vector3(-MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), Vector3.Transform(Vector3.UnitZ, path.RotationAtDistance(path.Length / 2)), 0.01f);

        path.SampleAtDistance(path.Length / 3, out var point, out var rotation);
        Near(path.PointAtDistance(path.Length / 3), point, 1e-5f);
        Assert.Equal(path.RotationAtDistance(path.Length / 3), rotation);

        // Equal steps of distance are equal steps along the curve.
        for (int i = 0; i < 10; i++)
        {
            // This measures chords, not arcs: a tenth of the curve is 1.5708 long and its chord
            // 1.5692, which agree to the two decimals compared. Looping is off so that the last
            // step ends at the end point and does not jump back to the start.
            float step = Vector3.Distance(path.PointAtDistance(i * path.Length / 10, loop: false), path.PointAtDistance((i + 1) * path.Length / 10, loop: false));
            Assert.Equal(path.Length / 10, step, 2);
        }
    }

    [Fact]
    public void ALookupFromACursorLandsWhereAFreshLookupDoes()
    {
        using var game = new TestGame();
        // An S of two segments, the second with its controls on its end points, so the table has uneven steps.
        var path = Path(game, false, new(0, 0, 0), new(0, 0, 6), new(8, 2, 4), new(8, 2, 10), new(8, 2, 10), new(0, 0, 14), new(0, 0, 14));
        // Small steps forward, a wrap past the end, jumps back and far ahead, and a cursor left by another path.
        float[] distances = [0f, 0.05f, 0.1f, 0.1f, 3f, 3.02f, 7.5f, path.Length - 0.01f, path.Length + 0.2f, 0.3f, -1f, 2f * path.Length + 5f, 1f];
        // Starts as an index that has nothing to do with this path, since a caller may bring any
        // cursor along.
        int cursor = 5000;
        foreach (float d in distances)
        {
            foreach (bool loop in new[] { true, false })
            {
                // Both modes start from the same cursor. The copy keeps the clamped lookup from
                // moving it, and only the looping one passes its result on to the next distance.
                int c = cursor;
                path.SampleDirectionAtDistance(d, ref c, out var point, out var direction, loop);
                path.SampleAtDistance(d, out var freshPoint, out var freshRotation, loop);
                // Compared exactly, with no tolerance: the cursor may shorten the search but must
                // not change the result, even in the last digit.
                Assert.Equal(freshPoint, point);
                Assert.Equal(path.DirectionAtDistance(d, loop), direction);
                Assert.Equal(freshRotation, MathX.LookRotation(direction, Vector3.UnitY));
                if (loop) cursor = c;
            }
        }
    }

    [Fact]
    public void ControlPointsSittingOnTheirEndPointsStillGiveAHeading()
    {
        using var game = new TestGame();
        // With each control on its end point the curve's derivative is zero at both ends, so
        // normalising it would give no heading. The curve itself is a straight diagonal, which
        // gives the expected direction.
        var path = Path(game, false, new(0, 0, 0), new(0, 0, 0), new(10, 0, 10), new(10, 0, 10));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), path.DirectionAtDistance(0), 1e-2f);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), path.DirectionAtDistance(path.Length, loop: false), 1e-2f);
    }

    [Fact]
    public void PointsFollowTheObjectWhileTheLengthStaysTheTableBuilt()
    {
        using var game = new TestGame();
        // Controls at the thirds make z = 10t, so distance and parameter agree. The quarter turn
        // takes +z to +x, and distance 4 from x = 5 lands at x = 9.
        var path = Path(game, false, new(0, 0, 0), new(0, 0, 10f / 3), new(0, 0, 20f / 3), new(0, 0, 10));
        path.Transform.Position = new Vector3(5, 0, 0);
        path.Transform.Rotation = MathX.Euler(0, 90, 0);
        Near(new Vector3(9, 0, 0), path.PointAtDistance(4));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, path.RotationAtDistance(4)));

        path.Transform.LocalScale = new Vector3(2);
        // Scaling changes the world length, which the table holds, so it must be rebuilt before
        // Length reads 20. Distance 8 is then 8 world units: 5 + 8 = 13.
        path.Rebuild();
        Assert.Equal(20f, path.Length, 3);
        Near(new Vector3(13, 0, 0), path.PointAtDistance(8));
    }

    [Fact]
    public void AClosedPathReturnsToItsStart()
    {
        using var game = new TestGame();
        // 3n points: the last two are the controls of the way back.
        var there = Path(game, true, new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(0, 0, 2), new(0, 0, 1));
        Assert.Equal(2, there.SegmentCount);
        Assert.Equal(6f, there.Length, 3);
        Near(new Vector3(0, 0, 1.5f), there.PointAtDistance(4.5f));
        Near(-Vector3.UnitZ, there.DirectionAtDistance(4.5f));

        // 3n + 1 points: a straight line closes the loop.
        using var game2 = new TestGame();
        // Two sides of 3 and a closing diagonal of 3 * sqrt(2), about 4.24, make three segments.
        var corner = Path(game2, true, new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(1, 0, 3), new(2, 0, 3), new(3, 0, 3));
        Assert.Equal(3, corner.SegmentCount);
        Assert.Equal(6f + 3f * MathF.Sqrt(2f), corner.Length, 3);
        Near(Vector3.Zero, corner.PointAtDistance(corner.Length));
    }

    [Fact]
    public void IncompletePathsAreMadeTheBestOfAndSaySo()
    {
        using var game = new TestGame();
        // Two points are too few for a cubic and are joined by a straight line, here of length 5
        // as in a 3-4-5 triangle.
        var line = Path(game, false, new(0, 0, 0), new(3, 0, 4));
        Assert.Equal(5f, line.Length, 3);
        Near(new Vector3(1.5f, 0, 2), line.PointAtDistance(2.5f));

        using var game2 = new TestGame();
        // Four points make one segment; the fifth cannot complete another, so it is left out of
        // the length and reported in the log.
        var extra = Path(game2, false, new(0, 0, 0), new(0, 0, 1), new(0, 0, 2), new(0, 0, 3), new(9, 9, 9));
        Assert.Equal(3f, extra.Length, 3);
        Assert.True(game2.Log.Contains("1 control point(s)"));

        using var game3 = new TestGame();
        // With no points the length is 0 and the lookup falls back to the object's own position.
        var empty = Path(game3, false);
        Assert.Equal(0f, empty.Length);
        Assert.Equal(empty.Transform.Position, empty.PointAtDistance(3));
    }
}
