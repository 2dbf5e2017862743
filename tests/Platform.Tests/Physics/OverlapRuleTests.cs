/*
 * Tests pairing one physics step at a time. Step runs a single step and hands back the reports it
 * caused, so a test can place a body, step, and see what that placement did. The trigger tests
 * first step with the body far from the zone, then move it to an exact distance and step again.
 * Any report in the second step is then due to the move alone.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

/// <summary>When two colliders count as touching: never within one body, triggers only on real overlap.</summary>
public sealed class OverlapRuleTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _game.Dispose();

    private string[] Step()
    {
        _game.Frames(1, GameTime.PhysicsStep);
        // The sorted sequence is lazy, so it must be copied to an array before the journal is
        // cleared.
        var reports = _journal.Order(StringComparer.Ordinal).ToArray();
        _journal.Clear();
        return reports;
    }

    [Fact]
    public void A_bodys_own_colliders_never_pair_or_push_each_other()
    {
        Transform worker = null!;
        _game.Build(s =>
        {
            var o = Shapes.Box(s, "worker", Vector3.Zero, Vector3.One);
            Shapes.Body(o);
            Shapes.Record(o, _journal);
            // Both children overlap the worker's box and hang below its body: one is a trigger
            // that could report, the other a solid that could push.
            Shapes.Record(Shapes.Sphere(s, "reach", Vector3.Zero, 1f, trigger: true, parent: o.Transform), _journal);
            Shapes.Record(Shapes.Box(s, "pack", new Vector3(0.3f, 0, 0), Vector3.One, parent: o.Transform), _journal);
            worker = o.Transform;
        });

        Assert.Empty(Step());
        Assert.Empty(Step());
        Assert.Equal(Vector3.Zero, worker.Position);
    }

    // A 2 x 2 x 2 zone at the origin and a unit box: they touch when the box's centre is 1.5 from the zone's.
    [Theory]
    [InlineData(1.5f + 0.005f, false)] // inside the contact offset, still apart
    [InlineData(1.5f + 0.0001f, false)]
    [InlineData(1.5f - 0.01f, true)]
    public void A_trigger_fires_on_real_overlap_not_a_margin_early(float distance, bool enters)
    {
        Transform worker = null!;
        _game.Build(s =>
        {
            Shapes.Record(Shapes.Box(s, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true), _journal);
            var o = Shapes.Box(s, "worker", new Vector3(-5, 0, 0), Vector3.One);
            Shapes.Body(o);
            worker = o.Transform;
        });
        // Makes sure the 1.505 case really lies inside the contact offset; with a smaller offset
        // it would prove nothing.
        Assert.True(_game.Scene.GetSystem<PhysicsWorld>().ContactOffset > 0.005f);
        Step();

        worker.Position = new Vector3(-distance, 0, 0);
        Assert.Equal(enters ? ["zone enter worker"] : [], Step());
    }

    // Radii 1 (the zone) and 0.3 (the body): they overlap below a distance of 1.3.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]
    [InlineData(1.29f, true)]
    [InlineData(1.31f, false)]
    [InlineData(2f, false)]
    public void Spheres_overlap_when_nearer_than_their_radii_together(float distance, bool enters)
    {
        Transform ball = null!;
        _game.Build(s =>
        {
            Shapes.Record(Shapes.Sphere(s, "zone", Vector3.Zero, 1f, trigger: true), _journal);
            var o = Shapes.Sphere(s, "ball", new Vector3(0, 0, -9), 0.3f);
            Shapes.Body(o);
            ball = o.Transform;
        });
        Step();

        // The slanted direction tells spheres from their bounding boxes. At 1.31 the largest
        // offset on an axis is about 1.14, below 1.3, so the boxes still overlap while the spheres
        // do not.
        ball.Position = Vector3.Normalize(new Vector3(1, 0.5f, -2)) * distance;
        Assert.Equal(enters ? ["zone enter ball"] : [], Step());
    }
}
