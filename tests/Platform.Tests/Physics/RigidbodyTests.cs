/*
 * Checks how rigid bodies move in fixed physics steps: sliding along walls, passing through them
 * when kinematic, applying requested moves and landing under gravity. Walls builds the usual scene
 * with a body driven by a Mover, and Steps advances the game by whole physics steps. Expected
 * positions come from speed times time, cut short where a collider's surface meets a wall.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each frame lasts exactly one physics step, so n frames run n steps. The expected positions
    /// imply 0.02 s a step: 60 steps at speed 5 cover 6 units.
    /// </summary>
    private void Steps(int n) => _game.Frames(n, GameTime.PhysicsStep);

    /// <summary>A wall whose -x face stands at x 2.5, optionally a second one whose -z face stands at z 2.5, and a body at the origin.</summary>
    private (Rigidbody Body, Collider Collider) Walls(string shape, float yaw, bool corner, Vector3 velocity, bool kinematic = false)
    {
        // The body is assigned inside the build callback, which has run by the time the tuple is
        // returned.
        Rigidbody body = null!;
        _game.Build(s =>
        {
            Shapes.Box(s, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40));
            if (corner) Shapes.Box(s, "back wall", new Vector3(0, 0, 3), new Vector3(40, 4, 1));
            var worker = shape == "sphere"
                ? Shapes.Sphere(s, "worker", Vector3.Zero, 0.5f)
                : Shapes.Box(s, "worker", Vector3.Zero, Vector3.One);
            worker.Transform.LocalRotation = MathX.Euler(0, yaw, 0);
            body = Shapes.Body(worker, kinematic);
            worker.AddComponent<Mover>().Velocity = velocity;
        });
        return (body, body.GetComponent<Collider>()!);
    }

    [Theory]
    [InlineData("box", 0f, 5f, 5f, false, 2f, 6f)]
    [InlineData("box", 0f, 5f, -5f, false, 2f, -6f)]
    [InlineData("sphere", 0f, 5f, 5f, false, 2f, 6f)]
    [InlineData("box", 30f, 5f, 5f, false, 1.8169873f, 6f)] // reach of the turned box along x: 0.5 (cos 30° + sin 30°)
    [InlineData("box", 0f, 5f, 5f, true, 2f, 2f)]
    [InlineData("sphere", 0f, 5f, 5f, true, 2f, 2f)]
    public void A_body_moving_into_a_wall_slides_along_it_and_never_ends_inside(string shape, float yaw, float vx, float vz, bool corner,
        float endX, float endZ)
    {
        var (body, collider) = Walls(shape, yaw, corner, new Vector3(vx, 0, vz));

        for (int i = 0; i < 60; i++)
        {
            // Bounds are checked after each step, since a body that sank into the wall and was
            // pushed out later would still pass the checks on its final position.
            Steps(1);
            var b = collider.Bounds;
            Assert.True(b.Max.X <= 2.5f + 1e-4f, $"step {i}: the body reaches x {b.Max.X}, into the wall");
            if (corner) Assert.True(b.Max.Z <= 2.5f + 1e-4f, $"step {i}: the body reaches z {b.Max.Z}, into the back wall");
        }

        Assert.Equal(endX, body.Position.X, 3);
        Assert.Equal(endZ, body.Position.Z, 3);
        // The walls are 4 high and centred on the body, so pushing it out must not lift or lower
        // it.
        Assert.Equal(0f, body.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_goes_where_it_is_moved_even_into_a_wall()
    {
        var (body, _) = Walls("box", 0f, false, new Vector3(5, 0, 5), kinematic: true);
        Steps(60);
        // The wall covers x 2.5 to 3.5, so x 6 means that the body went right through it.
        Assert.Equal(6f, body.Position.X, 3);
        Assert.Equal(6f, body.Position.Z, 3);
    }

    [Fact]
    public void Moves_wait_for_the_physics_step_and_the_last_one_asked_for_wins()
    {
        Rigidbody body = null!;
        _game.Build(s => body = Shapes.Body(Shapes.Box(s, "worker", Vector3.Zero, Vector3.One)));
        var turned = MathX.Euler(0, 90, 0);

        body.MovePosition(new Vector3(1, 0, 0));
        body.MovePosition(new Vector3(2, 0, 0));
        body.MoveRotation(turned);
        // Asking for a move changes nothing yet. Half a step later the position is still the old
        // one, and only the second half completes a step and applies the move.
        Assert.Equal(Vector3.Zero, body.Position);
        _game.Frames(1, GameTime.PhysicsStep / 2);
        Assert.Equal(Vector3.Zero, body.Position);

        _game.Frames(1, GameTime.PhysicsStep / 2);
        Assert.Equal(new Vector3(2, 0, 0), body.Position);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, body.Rotation)) > 0.99999f);
        // Further steps must not apply the request again or let the body drift.
        Steps(3);
        Assert.Equal(new Vector3(2, 0, 0), body.Position);
    }

    [Fact]
    public void Push_out_moves_the_body_by_its_child_colliders_and_ignores_its_own()
    {
        Rigidbody body = null!;
        _game.Build(s =>
        {
            Shapes.Box(s, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40));
            var worker = s.CreateObject("worker");
            // The body's object has no collider of its own; its shape consists of the two children
            // added below.
            body = Shapes.Body(worker);
            // Two overlapping shapes of the same body: they must not push each other.
            Shapes.Box(s, "front", new Vector3(1, 0, 0), Vector3.One, parent: worker.Transform);
            Shapes.Sphere(s, "core", new Vector3(0.8f, 0, 0), 0.5f, parent: worker.Transform);
            worker.AddComponent<Mover>().Velocity = new Vector3(5, 0, 0);
        });
        Steps(60);
        // The front box reaches 1 + 0.5 = 1.5 ahead of the body and the core only 1.3, so the
        // front box touches the wall at 2.5 first and the body stops at x 1.
        Assert.Equal(1f, body.Position.X, 3);
    }

    [Fact]
    public void A_body_with_gravity_falls_onto_a_large_ground_and_rests_on_it()
    {
        Rigidbody body = null!;
        _game.Build(s =>
        {
            // The slab is 1 thick and centred at y -0.5, which puts its top at y 0 and the resting
            // ball's centre at its radius, 0.5.
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            body = Shapes.Body(Shapes.Sphere(s, "ball", new Vector3(3, 3, 3), 0.5f));
            body.useGravity = true;
        });
        Steps(100);
        Assert.Equal(0.5f, body.Position.Y, 3);
        // Landing must also cancel the fall speed; otherwise it would keep growing while the ball
        // rests.
        Assert.Equal(0f, body.Velocity.Y, 3);
        Assert.Equal(new Vector2(3, 3), new Vector2(body.Position.X, body.Position.Z));
    }
}
