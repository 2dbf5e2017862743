/*
 * Checks PhysicsWorld as a whole: ray queries against a brute-force search, the cost of the
 * contact search, allocation in steady use, and ignored layer pairs. Clutter supplies a random but
 * repeatable scene for the ray comparison, and the other tests build their own. Most run through
 * game frames of one physics step, while the allocation test calls PhysicsStep on the world
 * itself.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.Physics;

using Physics = Roadsmith.Platform.Physics.Physics;

public sealed class PhysicsWorldTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>Turned and scaled boxes and spheres of many sizes, some triggers, on two layers, with a large slab under them.</summary>
    private Scene Clutter(int seed, int count)
    {
        // A fixed seed gives the same scene on every run, so a failing ray can be reproduced by
        // its number.
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        return _game.Build(s =>
        {
            Shapes.Box(s, "slab", new Vector3(0, -1, 0), new Vector3(300, 0.5f, 300));
            for (int i = 0; i < count; i++)
            {
                var at = new Vector3(R(-30, 30), R(-2, 6), R(-30, 30));
                var o = random.Next(2) == 0
                    ? Shapes.Box(s, "box" + i, at, new Vector3(R(0.1f, 3), R(0.01f, 3), R(0.1f, 6)), layer: random.Next(2), trigger: random.Next(10) == 0)
                    : Shapes.Sphere(s, "ball" + i, at, R(0.1f, 2.5f), layer: random.Next(2), trigger: random.Next(10) == 0);
                o.Transform.LocalRotation = MathX.Euler(R(-180, 180), R(-180, 180), R(-180, 180));
                o.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            }
        });
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    [InlineData(25f)]
    public void The_grid_finds_the_same_nearest_hit_as_testing_every_collider(float cellSize)
    {
        var scene = Clutter(seed: 7, count: 300);
        var world = scene.GetSystem<PhysicsWorld>();
        // The cell size may change only the speed, never the answer. At 0.5 the 300 wide slab
        // spans some 600 cells a side, while at 25 many small shapes share one.
        world.CellSize = cellSize;
        var all = scene.FindAll<Collider>();
        var random = new Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int hits = 0;

        for (int i = 0; i < 400; i++)
        {
            var origin = new Vector3(R(-45, 45), R(-5, 12), R(-45, 45));
            var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
            // Every fourth ray has no end and the others stop after 1 to 80. Every third sees only
            // layer 0, so both limits are also tried together.
            float max = i % 4 == 0 ? float.PositiveInfinity : R(1, 80);
            int mask = i % 3 == 0 ? 1 : Physics.AllLayers;

            Collider? expected = null;
            float nearest = float.PositiveInfinity;
            foreach (var c in all)
            {
                // The reference search must apply the same rules as the world's query: triggers
                // are not hit, and a collider counts only if the bit of its layer is in the mask.
                if (c.isTrigger || (mask & (1 << c.Object.Layer)) == 0) continue;
                if (c.Raycast(origin, dir, out var h, max) && h.Distance < nearest)
                {
                    nearest = h.Distance;
                    expected = c;
                }
            }

            bool found = world.Raycast(origin, dir, out var hit, max, mask);
            Assert.True(found == (expected != null), $"ray {i}: expected {expected?.Object.Name ?? "nothing"}, got {(found ? hit.Collider.Object.Name : "nothing")}");
            if (!found) continue;
            hits++;
            // Only the distance is compared, so two colliders that tie for nearest cannot fail the
            // test.
            Assert.Equal(nearest, hit.Distance, 3);
        }
        // At least 100 hits are required, or the test could pass by comparing little but misses.
        Assert.InRange(hits, 100, 400);
    }

    [Fact]
    public void The_contact_search_looks_only_at_colliders_near_the_bodies()
    {
        var scene = _game.Build(s =>
        {
            // Fifty columns and forty rows, 8 apart. The worker travels along z = 4, midway
            // between two rows, and so never touches a crate.
            for (int i = 0; i < 2000; i++)
                Shapes.Box(s, "crate" + i, new Vector3(i % 50 * 8, 0, i / 50 * 8), Vector3.One, trigger: i % 2 == 0);
            // A pile of overlapping static shapes: without a body they are never paired.
            for (int i = 0; i < 200; i++) Shapes.Sphere(s, "pile" + i, new Vector3(-50, 0, 0), 1f, trigger: true);
            var worker = Shapes.Box(s, "worker", new Vector3(4, 0, 4), Vector3.One);
            Shapes.Body(worker);
            worker.AddComponent<Mover>().Velocity = new Vector3(10, 0, 0);
        });
        var world = scene.GetSystem<PhysicsWorld>();

        int worst = 0;
        for (int i = 0; i < 100; i++)
        {
            _game.Frames(1, GameTime.PhysicsStep);
            worst = Math.Max(worst, world.LastStepCandidates);
        }
        // There are 2201 colliders, and the pile alone would make 19,900 pairs, so 12 candidates
        // can only come from a local search. The lower bound shows that the counter is running.
        Assert.InRange(worst, 1, 12);
        // 100 steps of 0.02 s at speed 10 add 20 to the starting x of 4.
        Assert.Equal(24f, scene.Find("worker")!.Transform.Position.X, 3);
    }

    [Fact]
    public void A_steady_scene_steps_and_answers_queries_without_allocating()
    {
        Rigidbody body = null!;
        var scene = _game.Build(s =>
        {
            Shapes.Box(s, "ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));
            Shapes.Box(s, "wall", new Vector3(3, 1, 0), new Vector3(1, 2, 400));
            Shapes.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(6, 2, 400), trigger: true);
            for (int i = 0; i < 100; i++) Shapes.Sphere(s, "ball" + i, new Vector3(-20 + i % 10, 0.5f, i), 0.5f);
            // At x = 2 the box already touches the wall's face at 2.5 and rests on the ground
            // inside the zone. Contacts with all three therefore last through every round.
            body = Shapes.Body(Shapes.Box(s, "worker", new Vector3(2, 0.5f, -50), Vector3.One));
            body.useGravity = true;
        });
        var world = scene.GetSystem<PhysicsWorld>();
        // The queries fill lists that are made once and reused, because a new list for each call
        // would itself allocate.
        var found = new List<Collider>(16);
        var hits = new List<RaycastHit>(16);
        void Round(int i)
        {
            // Pushes into the wall and along it, so the step has a push-out to resolve each time
            // while the body slides on in z.
            body.MovePosition(body.Position + new Vector3(0.05f, 0, 0.05f));
            world.PhysicsStep(GameTime.PhysicsStep);
            world.Raycast(new Vector3(-20 + i % 10, 5, i % 100), -Vector3.UnitY, out _, 100f);
            world.RaycastAll(new Vector3(-30, 0.5f, i % 100), Vector3.UnitX, hits, 60f);
            world.OverlapSphere(body.Position, 1f, found, Physics.AllLayers, includeTriggers: true);
        }
        // These rounds come before measuring so that buffers can grow to their working size.
        for (int i = 0; i < 200; i++) Round(i);

        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 500; i++) Round(i); }));
        // The wall has undone every push in x, and the zone is among the results because triggers
        // were asked for. The measured rounds thus did real work.
        Assert.Equal(2f, body.Position.X, 3);
        Assert.Contains(found, c => c.Object.Name == "zone");
    }

    [Fact]
    public void Ignored_layer_pairs_neither_push_nor_report()
    {
        var journal = new List<string>();
        Rigidbody body = null!;
        var scene = _game.Build(s =>
        {
            Shapes.Record(Shapes.Box(s, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 40), layer: 4), journal);
            var worker = Shapes.Box(s, "worker", Vector3.Zero, Vector3.One, layer: 9);
            body = Shapes.Body(worker);
            worker.AddComponent<Mover>().Velocity = new Vector3(5, 0, 0);
        });
        var world = scene.GetSystem<PhysicsWorld>();
        // Set as (9, 4) and read as (4, 9): the rule holds for the pair in either order.
        world.IgnoreLayerCollision(9, 4);
        Assert.True(world.GetIgnoreLayerCollision(4, 9));

        _game.Frames(60, GameTime.PhysicsStep);
        // 60 steps at 0.1 each lead to x = 6, straight through the wall between 2.5 and 3.5.
        Assert.Equal(6f, body.Position.X, 3);
        Assert.Empty(journal);
        // Ignoring a pair affects contacts only. A ray still finds the wall through its own mask,
        // here the bit of layer 4.
        Assert.True(world.Raycast(new Vector3(0, 0, 0.2f), Vector3.UnitX, out var hit, 10f, 1 << 4));
        Assert.Equal("wall", hit.Collider.Object.Name);
    }
}
