/*
 * Loads colliders, a body and a layer mask from scene JSON and checks that the values reach the
 * components, that physics works with them, and that a clone is independent of its source. The
 * scene is loaded first, then stepped so that GroundProbe casts its ray, and last a ball is
 * cloned, moved and queried.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Physics;

public sealed class PhysicsSceneFileTests : IDisposable
{
    /// <summary>
    /// The assembly holding GroundProbe is passed in so that the scene file can name that type.
    /// </summary>
    private readonly TestGame _game = new(componentAssemblies: typeof(GroundProbe).Assembly);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Colliders_bodies_and_masks_take_their_values_from_the_scene_file_and_clones_get_their_own()
    {
        _game.LoadJson("""
        { "layers": { "Road": 8, "Trigger": 11 },
          "objects": [
            { "id": "road", "layer": "Road", "position": [0, 0, 10], "scale": [4, 0.1, 20],
              "components": [ { "type": "BoxCollider" } ] },
            { "id": "zone", "layer": "Trigger", "position": [0, 0, 0],
              "components": [ { "type": "BoxCollider", "center": [0, 0.5, 0], "size": [2, 1, 2], "isTrigger": true } ] },
            { "id": "ball", "position": [10, 0, 0], "components": [ { "type": "SphereCollider", "center": [0, 1, 0], "radius": 2 } ] },
            { "id": "worker", "position": [0, 1, 10],
              "components": [ { "type": "Rigidbody", "isKinematic": true }, { "type": "GroundProbe", "_mask": { "value": 256 } } ] }
          ] }
        """);
        var world = _game.Scene.GetSystem<PhysicsWorld>();
        var zone = _game.Object("zone").GetComponent<BoxCollider>()!;
        Assert.True(zone.isTrigger);
        // Centre (0, 0.5, 0) with size (2, 1, 2) runs from (-1, 0, -1) to (1, 1, 1).
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, -1), new Vector3(1, 1, 1)), zone.Bounds);
        Assert.Equal(new Vector3(4, 4, 4), _game.Object("ball").GetComponent<SphereCollider>()!.Bounds.Size);
        Assert.True(_game.Object("worker").GetComponent<Rigidbody>()!.isKinematic);

        _game.Frames(2, GameTime.PhysicsStep);
        var probe = _game.Object("worker").GetComponent<GroundProbe>()!;
        // 256 is 1 << 8, the bit of layer 8, "Road", so the probe's ray may hit the road.
        Assert.Equal(256, probe.Mask);
        Assert.Equal("road", probe.Below);

        var copy = _game.Context.Instantiate(_game.Object("ball"));
        copy.Transform.Position = new Vector3(30, 0, 0);
        _game.Frames(1);
        // Road, zone, ball and the copy; the worker has a body but no collider.
        Assert.Equal(4, world.ColliderCount);
        Assert.True(world.Raycast(new Vector3(30, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copy, hit.Collider.Object);
        // The sphere's top is at its centre height 1 plus radius 2, so a ray from y = 10 travels
        // 7.
        Assert.Equal(7f, hit.Distance, 3);
        // The source must still be found at x = 10, which shows that moving the copy left it in
        // place.
        Assert.True(world.Raycast(new Vector3(10, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(_game.Object("ball"), hit.Collider.Object);
    }
}
