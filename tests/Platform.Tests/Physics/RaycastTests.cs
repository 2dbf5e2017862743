/*
 * Checks ray casts and sphere overlaps against small scenes of boxes and spheres whose hit
 * distances can be worked out by hand. Most tests build the scene in Street, take its PhysicsWorld
 * and cast from y 5 straight down through zone, road and ground, which lie on top of each other
 * there. The rest build a scene of their own to check texture coordinates. Tests that move, switch
 * or add colliders do so after the build and then cast again, so they also show when a change
 * takes effect.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

using Physics = Roadsmith.Platform.Physics.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// These are layer numbers, not masks: a cast takes one bit per layer, so Road alone is 1
    /// &lt;&lt; 8 = 256. Street also registers them under names, which the table of casts needs for
    /// GetMask.
    /// </summary>
    private const int Road = 8, Player = 9, Ground = 10;
    private static readonly Vector3 Down = -Vector3.UnitY;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own game
    /// and no scene carries over.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A ground slab (top at y 0.1), a road on it (top at 0.3) inside a trigger zone, a ball, a beam
    /// turned a quarter about y and stretched along its own x, and a ball scaled by its transform.
    /// </summary>
    private PhysicsWorld Street()
    {
        var scene = _game.Build(s =>
        {
            s.Layers.Set("Road", Road);
            s.Layers.Set("Player", Player);
            s.Layers.Set("Ground", Ground);
            Shapes.Box(s, "ground", Vector3.Zero, new Vector3(40, 0.2f, 40), Ground);
            Shapes.Box(s, "road", new Vector3(0, 0.2f, 0), new Vector3(4, 0.2f, 10), Road);
            // The zone spans y 0 to 2 and so encloses the road's top. A downward ray meets it
            // first, at distance 3 from y 5, which makes a trigger wrongly counted as solid show
            // up.
            Shapes.Box(s, "zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
            Shapes.Sphere(s, "ball", new Vector3(10, 1, 0), 1f);
            var beam = Shapes.Box(s, "beam", new Vector3(-10, 1, 0), Vector3.One);
            // Scale applies along the box's own x before the turn, so after 90 degrees about y the
            // long side lies along world z: the beam covers z -2 to 2 but only x -10.5 to -9.5.
            beam.Transform.LocalScale = new Vector3(4, 1, 1);
            beam.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            var big = Shapes.Sphere(s, "big ball", new Vector3(0, 1, 20), 0.5f);
            // The radius of 0.5 doubles to 1 in the world, so the near side of the ball stands at
            // z 19.
            big.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        return scene.GetSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Distances follow from the surfaces in Street. From y 5 the road's top at 0.3 is 4.7 away and
    /// the ground's at 0.1 is 4.9, so limits of 4.6 and 4.75 fall on either side of the road. The
    /// off-centre ray passes 0.6 above the ball's centre and meets it sqrt(1 - 0.36) = 0.8 before
    /// the middle, at 10 - 0.8 = 9.2. Rays along x at z 1.5 and 2.5 pass either side of the beam's
    /// end at z 2; an unturned beam would be missed by both.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string[]?, string?, float, Vector3> Casts => new()
    {
        // name, origin, direction, max distance, mask (null: all layers), expected object, distance, normal
        { "nearest of several, trigger skipped", new(0, 5, 0), Down, float.PositiveInfinity, null, "road", 4.7f, Vector3.UnitY },
        { "mask keeps only the ground", new(0, 5, 0), Down, float.PositiveInfinity, ["Ground"], "ground", 4.9f, Vector3.UnitY },
        { "mask with both layers", new(0, 5, 0), Down, 100f, ["Road", "Ground"], "road", 4.7f, Vector3.UnitY },
        { "mask with neither", new(0, 5, 0), Down, 100f, ["Player"], null, 0f, default },
        { "road beyond max distance", new(0, 5, 0), Down, 4.6f, null, null, 0f, default },
        { "road just within max distance", new(0, 5, 0), Down, 4.75f, null, "road", 4.7f, Vector3.UnitY },
        { "direction need not be unit", new(0, 5, 0), new(0, -10, 0), 100f, null, "road", 4.7f, Vector3.UnitY },
        { "sphere", new(10, 1, -10), Vector3.UnitZ, 100f, null, "ball", 9f, -Vector3.UnitZ },
        { "sphere off centre", new(10, 1.6f, -10), Vector3.UnitZ, 100f, null, "ball", 10f - 0.8f, new(0, 0.6f, -0.8f) },
        { "turned, stretched box from the side", new(-20, 1, 1.5f), Vector3.UnitX, 100f, null, "beam", 9.5f, -Vector3.UnitX },
        { "turned, stretched box from its end", new(-10, 1, -20), Vector3.UnitZ, 100f, null, "beam", 18f, -Vector3.UnitZ },
        { "beside the turned box", new(-20, 1, 2.5f), Vector3.UnitX, 100f, null, null, 0f, default },
        { "sphere scaled by its transform", new(0, 1, 10), Vector3.UnitZ, 100f, null, "big ball", 9f, -Vector3.UnitZ },
        { "from below, the ground's underside", new(5, -3, 5), Vector3.UnitY, 100f, null, "ground", 2.9f, -Vector3.UnitY },
        { "a ray that starts inside the ground does not hit it", new(5, 0, 5), Down, 100f, ["Ground"], null, 0f, default },
        { "nothing in that direction", new(0, 5, 0), Vector3.UnitX, float.PositiveInfinity, null, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Ray_casts_find_the_nearest_solid_hit_on_the_mask(string name, Vector3 origin, Vector3 direction, float maxDistance,
        string[]? layers, string? expected, float distance, Vector3 normal)
    {
        var world = Street();
        // A null list stands for the default mask, while names are turned into bits by the scene's
        // own layer table, so Street must have registered them first.
        int mask = layers is null ? Physics.DefaultRaycastLayers : world.Scene.Layers.GetMask(layers);

        bool found = world.Raycast(origin, direction, out var hit, maxDistance, mask);

        Assert.True(found == (expected != null), $"{name}: hit {(found ? hit.Collider.Object.Name : "nothing")}");
        // A miss leaves nothing in the hit to compare, so the remaining checks run for expected
        // hits only.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Object.Name);
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        // The direction is normalised here because distances are in world units whatever its
        // length: (0, -10, 0) still gives 4.7, not 0.47.
        AssertNear(origin + Vector3.Normalize(direction) * distance, hit.Point);
        AssertNear(normal, hit.Normal);
    }

    [Fact]
    public void The_static_shortcut_and_the_world_agree()
    {
        var world = Street();
        // The mask leaves out the road, so the ground answers although it lies lower.
        Assert.True(Physics.Raycast(world.Scene, new Vector3(0, 5, 0), Down, out var hit, 100f, 1 << Ground));
        Assert.Equal("ground", hit.Collider.Object.Name);
    }

    [Theory]
    [InlineData(1f, 2f, 0.1f, 0.35f)]
    [InlineData(9f, 14f, 0.9f, 0.95f)]
    [InlineData(5f, 5f, 0.5f, 0.5f)]
    [InlineData(0.5f, -4f, 0.05f, 0.05f)]
    [InlineData(9.5f, -4.5f, 0.95f, 0.025f)]
    public void A_thin_box_top_maps_x_to_u_and_z_to_v(float x, float z, float u, float v)
    {
        // Two planes over x 0..10 and z -5..15: one sized by its collider, one by its transform's scale.
        var scene = _game.Build(s =>
        {
            Shapes.Box(s, "sized", new Vector3(5, 0, 5), new Vector3(10, 0.01f, 20), Road);
            // Both boxes fill the same space, so they sit on different layers and the mask picks
            // which one a ray meets.
            var scaled = Shapes.Box(s, "scaled", new Vector3(5, 0, 5), Vector3.One, Ground);
            scaled.Transform.LocalScale = new Vector3(10, 0.01f, 20);
        });
        var world = scene.GetSystem<PhysicsWorld>();
        foreach (int layer in new[] { Road, Ground })
        {
            Assert.True(world.Raycast(new Vector3(x, 3, z), Down, out var hit, 10f, 1 << layer));
            Assert.Equal(u, hit.TextureCoord.X, 4);
            Assert.Equal(v, hit.TextureCoord.Y, 4);
            // The top lies half the thickness of 0.01 above the centre, at y 0.005.
            AssertNear(new Vector3(x, 0.005f, z), hit.Point);
        }
    }

    [Fact]
    public void A_sphere_maps_its_poles_to_v_0_and_1()
    {
        var scene = _game.Build(s => Shapes.Sphere(s, "ball", Vector3.Zero, 1f));
        var world = scene.GetSystem<PhysicsWorld>();
        Assert.True(world.Raycast(new Vector3(0, 5, 0), Down, out var top));
        Assert.True(world.Raycast(new Vector3(0, -5, 0), Vector3.UnitY, out var bottom));
        // The ray from above lands on the top pole, where v is 1, and the one from below on the
        // bottom pole, where v is 0.
        Assert.Equal(1f, top.TextureCoord.Y, 4);
        Assert.Equal(0f, bottom.TextureCoord.Y, 4);
    }

    [Fact]
    public void Ray_cast_all_lists_hits_nearest_first_and_takes_triggers_only_when_asked()
    {
        var world = Street();
        var hits = new List<RaycastHit>();

        world.RaycastAll(new Vector3(0, 5, 0), Down, hits, 100f, Physics.AllLayers, includeTriggers: true);
        Assert.Equal(["zone", "road", "ground"], hits.Select(h => h.Collider.Object.Name));
        // Rounding removes float noise, so that the distances can be compared exactly with 3, 4.7
        // and 4.9.
        Assert.Equal([3f, 4.7f, 4.9f], hits.Select(h => MathF.Round(h.Distance, 3)));

        // The same list is passed again and must end up with two entries, so a call replaces
        // earlier results instead of appending to them. Leaving out the last argument leaves out
        // the zone.
        world.RaycastAll(new Vector3(0, 5, 0), Down, hits, 100f);
        Assert.Equal(["road", "ground"], hits.Select(h => h.Collider.Object.Name));
    }

    [Fact]
    public void Overlap_sphere_filters_by_layer_and_trigger()
    {
        var world = Street();
        var found = new List<Collider>();
        var at = new Vector3(0, 0.5f, 0);

        // The sphere reaches from y 0 to 1, so it touches the ground (top 0.1), the road (top 0.3)
        // and the zone around it.
        Assert.Equal(3, world.OverlapSphere(at, 0.5f, found, Physics.AllLayers, includeTriggers: true));
        Assert.Equal(2, world.OverlapSphere(at, 0.5f, found, Physics.AllLayers, includeTriggers: false));
        // Names are sorted first, so the test does not depend on the order in which overlaps are
        // found.
        Assert.Equal(["ground", "road"], found.Select(c => c.Object.Name).Order());
        Assert.Equal(1, world.OverlapSphere(at, 0.5f, found, 1 << Road));
        // From y 3.5 the sphere reaches down to 3 only, a full unit above the zone's top at 2.
        Assert.Equal(0, world.OverlapSphere(new Vector3(0, 3.5f, 0), 0.5f, found, Physics.AllLayers, includeTriggers: true));
    }

    [Fact]
    public void Rays_follow_a_collider_that_moved_to_other_cells()
    {
        var world = Street();
        var ball = world.Scene.Find("ball")!;
        ball.Transform.Position = new Vector3(30, 1, -30);
        _game.Frames(1);

        // The ball has layer 0, the default in Shapes. This ray runs through its old place at x 10
        // and would hit if the world still kept it there.
        Assert.False(world.Raycast(new Vector3(10, 1, -10), Vector3.UnitZ, out _, 100f, 1 << 0));
        Assert.True(world.Raycast(new Vector3(30, 1, -50), Vector3.UnitZ, out var hit, 100f, 1 << 0));
        Assert.Equal("ball", hit.Collider.Object.Name);
        // The ball's near side is at z -30 - 1 = -31, which is 19 from z -50.
        Assert.Equal(19f, hit.Distance, 3);
    }

    [Fact]
    public void Disabled_colliders_and_objects_moved_off_the_mask_are_passed_through()
    {
        var world = Street();
        var road = world.Scene.Find("road")!;
        var origin = new Vector3(0, 5, 0);
        int roads = 1 << Road;

        // No frame runs between the changes and the casts in this test, so each change must count
        // at once. The mask holds the road's layer only, so the ground below cannot answer in its
        // place.
        road.Layer = 0;
        Assert.False(world.Raycast(origin, Down, out _, 100f, roads));
        road.Layer = Road;
        Assert.True(world.Raycast(origin, Down, out _, 100f, roads));

        road.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(world.Raycast(origin, Down, out var hit));
        Assert.Equal("ground", hit.Collider.Object.Name);

        // The object goes inactive before its collider is enabled again, which shows that an
        // enabled collider on an inactive object is still passed through.
        road.SetActive(false);
        road.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.Equal("ground", world.Raycast(origin, Down, out hit) ? hit.Collider.Object.Name : null);
        road.SetActive(true);
        Assert.Equal("road", world.Raycast(origin, Down, out hit) ? hit.Collider.Object.Name : null);
    }

    [Fact]
    public void A_collider_added_at_run_time_is_hit_with_the_size_set_after_adding_it()
    {
        var world = Street();
        var post = world.Scene.CreateObject("post");
        post.Transform.Position = new Vector3(-20, 0, -20);
        var box = post.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 30, 1);

        // The box is 30 high around y 0 and reaches y 15, so a ray at y 12 meets it. Its near face
        // is at x -20.5, 4.5 from the start.
        Assert.True(world.Raycast(new Vector3(-25, 12, -20), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("post", hit.Collider.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// Compares by distance between the points, so the tolerance bounds the error over the three
    /// axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
