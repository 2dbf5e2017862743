/*
 * Puts boxes with extreme or non-finite positions, sizes and scales into a physics scene, steps
 * it, and checks what raycasts and sphere overlaps then answer. Each test builds its scene through
 * the one TestGame, takes the PhysicsWorld from that scene and queries it directly. The theory
 * asks near the origin, the next test asks at the far box itself, and the last one spoils a
 * transform after the scene is built.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

using Physics = Roadsmith.Platform.Physics.Physics;

/// <summary>
/// Colliders placed absurdly far, absurdly large, or moved to a place that is not a number: the grid
/// stays finite (a frame ends), and queries near the worker still answer as before.
/// </summary>
public sealed class FarPlacementTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row makes one thing extreme and leaves the rest ordinary, so a failing row points to
    /// its cause. The size and scale rows stand at z = 50, off the ground, which ends at z = 20.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        // name, position, collider size, object scale
        { "far east", new Vector3(1e10f, 0, 0), Vector3.One, Vector3.One },
        { "far below", new Vector3(0, -9e9f, 0), Vector3.One, Vector3.One },
        { "past the int range of cells", new Vector3(0, 0, -3e38f), Vector3.One, Vector3.One },
        { "huge size", new Vector3(0, 0, 50), new Vector3(1e10f, 1, 1), Vector3.One },
        { "huge scale", new Vector3(0, 0, 50), Vector3.One, new Vector3(9e9f, 9e9f, 9e9f) },
        { "infinite size", new Vector3(0, 0, 50), new Vector3(float.PositiveInfinity, 1, 1), Vector3.One },
        { "size not a number", new Vector3(0, 0, 50), new Vector3(float.NaN, 1, 1), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_collider_anywhere_leaves_frames_and_nearby_queries_working(string name, Vector3 position, Vector3 size, Vector3 scale)
    {
        Rigidbody body = null!;
        var scene = _game.Build(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var pile = Shapes.Box(s, "pile", position, size);
            pile.Transform.LocalScale = scale;
            body = Shapes.Body(Shapes.Box(s, "worker", new Vector3(0, 0.5f, 0), Vector3.One));
        });
        var world = scene.GetSystem<PhysicsWorld>();

        // Thirty requests of 0.05 add up to at most 1.5 units, so the worker's box reaches no
        // further than x = 2 and stays clear of the ray at x = 3 below.
        for (int i = 0; i < 30; i++)
        {
            body.MovePosition(body.Position + new Vector3(0.05f, 0, 0));
            _game.Frames(1, GameTime.PhysicsStep);
        }

        // The ray starts 5 above the ground's top face and is 10 long, so it can reach it. The
        // row's name is the failure message.
        Assert.True(world.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, out var hit, 10f), name);
        Assert.Equal("ground", hit.Collider.Object.Name);
        var found = new List<Collider>();
        // Only membership is asserted, because by its measures the "huge scale" box covers this
        // sphere as well.
        world.OverlapSphere(new Vector3(-5, 0, -5), 1f, found, Physics.AllLayers);
        Assert.Contains(found, c => c.Object.Name == "ground");
    }

    [Fact]
    public void A_far_collider_is_still_found_where_it_stands()
    {
        var scene = _game.Build(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            // Neighbouring floats near 1e10 are 1024 apart, so a unit box there would have edges
            // that round to its centre; a size of 1e6 keeps a real extent.
            Shapes.Box(s, "pile", new Vector3(1e10f, 0, 0), new Vector3(1e6f, 1e6f, 1e6f));
        });
        var world = scene.GetSystem<PhysicsWorld>();
        var found = new List<Collider>();

        world.OverlapSphere(new Vector3(1e10f, 0, 0), 1f, found, Physics.AllLayers);

        Assert.Equal(["pile"], found.Select(c => c.Object.Name));
        // The top face is at y = 5e5, so the ray has to travel 9.5e6 units from y = 1e7 to reach
        // it.
        Assert.True(world.Raycast(new Vector3(1e10f, 1e7f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("pile", hit.Collider.Object.Name);
    }

    [Fact]
    public void A_move_to_nowhere_is_refused_once_in_the_log_and_the_frame_goes_on()
    {
        Rigidbody body = null!;
        var scene = _game.Build(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            body = Shapes.Body(Shapes.Box(s, "worker", new Vector3(0, 0.5f, 0), Vector3.One));
        });
        var world = scene.GetSystem<PhysicsWorld>();
        var worker = body.Object.Transform;

        worker.Position = new Vector3(float.NaN, 0, 0);
        worker.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
        worker.LocalRotation = new Quaternion(float.NaN, 0, 0, 1);
        _game.Frames(5, GameTime.PhysicsStep);
        // A second bad position after good frames shows that the refusal still holds later and
        // adds no log entry: four bad writes, one line.
        worker.Position = new Vector3(0, float.NegativeInfinity, 0);
        _game.Frames(5, GameTime.PhysicsStep);

        Assert.Equal(new Vector3(0, 0.5f, 0), worker.Position);
        Assert.Equal(Vector3.One, worker.LocalScale);
        Assert.Equal(Quaternion.Identity, worker.LocalRotation);
        Assert.Single(_game.Log.Entries, e => e.Message.Contains("'worker'", StringComparison.Ordinal) && e.Message.Contains("not a finite number", StringComparison.Ordinal));
        // A ray from a place that is not a number must miss, while the same ray from x = 0 still
        // hits.
        Assert.False(world.Raycast(new Vector3(float.NaN, 5, 0), -Vector3.UnitY, out _));
        Assert.True(world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }
}
