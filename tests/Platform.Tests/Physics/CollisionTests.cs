/*
 * Checks which collision and trigger reports the physics step sends, to whom and how often.
 * WorkerAndWall sets up the usual scene: a box driven by a Mover towards a wall, with a Recorder
 * on each side writing to the shared journal. A physics step lasts 0.02 s, so a speed of 5 covers
 * 0.1 a step and 60 steps would carry an unhindered worker to x = 6. The journal is sorted before
 * it is compared, so the order of the reports is not tested.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Physics;

public sealed class CollisionTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _game.Dispose();

    private (Mover Mover, Recorder Wall, Recorder Worker) WorkerAndWall(bool kinematic = false, bool wallIsTrigger = false)
    {
        Mover mover = null!;
        Recorder wall = null!, worker = null!;
        _game.Build(s =>
        {
            // The wall's near face is at x = 2.5, so a unit box is stopped with its centre at x =
            // 2.
            wall = Shapes.Record(Shapes.Box(s, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40), trigger: wallIsTrigger), _journal);
            var w = Shapes.Box(s, "worker", Vector3.Zero, Vector3.One);
            // Mover looks up its Rigidbody in OnCreate, so the object must have the body by then.
            Shapes.Body(w, kinematic);
            worker = Shapes.Record(w, _journal);
            mover = w.AddComponent<Mover>();
            mover.Velocity = new Vector3(5, 0, 0);
        });
        return (mover, wall, worker);
    }

    [Fact]
    public void Pressing_into_a_wall_reports_one_collision_to_each_side_until_they_part()
    {
        var (mover, wall, worker) = WorkerAndWall();
        var seenAt = new List<float>();
        worker.OnReport = (r, _) => seenAt.Add(r.Transform.Position.X);

        _game.Frames(60, GameTime.PhysicsStep);
        Assert.Equal(["wall hit worker", "worker hit wall"], _journal.Order());
        // Reported after the step's moves and push-out: the worker already stands against the wall.
        Assert.Equal(2f, Assert.Single(seenAt), 3);
        Assert.Same(wall.GetComponent<Collider>(), worker.LastCollision!.Collider);
        // The normal points towards the side being told: -x for the worker, which is pushed back,
        // and +x for the wall.
        Assert.True(Vector3.Distance(-Vector3.UnitX, worker.LastCollision.Normal) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, wall.LastCollision!.Normal) < 1e-4f);
        Assert.Equal(2.5f, worker.LastCollision.Point.X, 3);
        Assert.Same(worker.GetComponent<Rigidbody>(), wall.LastCollision.Rigidbody);

        _journal.Clear();
        mover.Velocity = new Vector3(-5, 0, 0);
        // Ten steps back open a gap of 1, and twenty forward close it again. Only a real parting
        // allows a second report.
        _game.Frames(10, GameTime.PhysicsStep);
        mover.Velocity = new Vector3(5, 0, 0);
        _game.Frames(20, GameTime.PhysicsStep);
        Assert.Equal(["wall hit worker", "worker hit wall"], _journal.Order());
    }

    /// <summary>
    /// Keeps only a count and a copied normal, so that listening adds no allocation of its own to
    /// the measured bumps, as building journal strings would.
    /// </summary>
    private sealed class HitCounter : Component, ICollisionListener
    {
        public int Hits;
        public Vector3 LastNormal;

        void ICollisionListener.OnCollisionEnter(Collision collision)
        {
            Hits++;
            LastNormal = collision.Normal;
        }
    }

    [Fact]
    public void Bumping_into_a_wall_again_and_again_reports_each_bump_without_allocating()
    {
        Mover mover = null!;
        HitCounter worker = null!, wall = null!;
        _game.Build(s =>
        {
            wall = Shapes.Box(s, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40)).AddComponent<HitCounter>();
            var w = Shapes.Box(s, "worker", Vector3.Zero, Vector3.One);
            Shapes.Body(w);
            worker = w.AddComponent<HitCounter>();
            mover = w.AddComponent<Mover>();
        });
        void Bump()
        {
            // Forty steps reach the wall from the start, 2 away, or from where an earlier call
            // left off, 1 away. Ten steps back then part the two, so every call ends ready for a
            // new bump.
            mover.Velocity = new Vector3(5, 0, 0);
            _game.Frames(40, GameTime.PhysicsStep);
            mover.Velocity = new Vector3(-5, 0, 0);
            _game.Frames(10, GameTime.PhysicsStep);
        }
        // One bump runs before measuring, so that what is set up on first contact is not counted.
        Bump();
        int before = worker.Hits;

        Assert.Equal(0, Allocations.Least(Bump));
        Assert.True(worker.Hits > before);
        Assert.Equal(worker.Hits, wall.Hits);
        // Each side is told about the other: the two reports are not one object seen twice.
        Assert.True(Vector3.Distance(-Vector3.UnitX, worker.LastNormal) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, wall.LastNormal) < 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_inside_a_wall_reports_once()
    {
        // Nothing pushes a kinematic body out, so it passes through the wall, overlapping it for
        // about twenty steps. Those must yield one report a side, not one a step.
        WorkerAndWall(kinematic: true);
        _game.Frames(60, GameTime.PhysicsStep);
        Assert.Equal(["wall hit worker", "worker hit wall"], _journal.Order());
    }

    [Fact]
    public void A_trigger_wall_is_walked_through_with_trigger_reports_only()
    {
        var (mover, _, worker) = WorkerAndWall(wallIsTrigger: true);
        _game.Frames(60, GameTime.PhysicsStep);
        Assert.Equal(["wall enter worker", "wall exit worker", "worker enter wall", "worker exit wall"], _journal.Order());
        Assert.Equal(6f, worker.Transform.Position.X, 3);
    }

    [Fact]
    public void Two_solids_without_a_body_report_nothing()
    {
        _game.Build(s =>
        {
            Shapes.Record(Shapes.Box(s, "a", Vector3.Zero, Vector3.One), _journal);
            // The sphere reaches from x = 0 to 1 and overlaps the box, so only the missing body
            // explains the silence.
            Shapes.Record(Shapes.Sphere(s, "b", new Vector3(0.5f, 0, 0), 0.5f), _journal);
        });
        _game.Frames(10, GameTime.PhysicsStep);
        Assert.Empty(_journal);
    }
}
