/*
 * Checks the small presenters that bounce buildings, lean the worker, pick a look by place and
 * dress the ground. Each test loads a JSON scene whose main object has the id "subject", changes
 * its transform directly or through a tween where movement matters, steps frames and reads the
 * result back. Timing counts in the bounce and lean tests, because they look at the scale or lean
 * both during the motion and after it has settled.
 */
using System.Numerics;
using Roadsmith.Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>
/// The presenters that give the level its life: they must end exactly where they began (a bounce that
/// left a building or a block a little squashed would show for the rest of the level), give way to
/// whatever else moves the same thing, and pick the same look for the same place every start.
/// </summary>
public sealed class LifeTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: [GameAssembly.Instance]);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on each use, so it refers to the scene the test has loaded.
    /// </summary>
    private Transform Subject => _game.Object("subject").Transform;

    [Fact]
    public void ABuildingThatGrowsInBouncesAndEndsOnTheScaleItGrewTo()
    {
        _game.LoadJson("""{ "objects": [ { "id": "subject", "scale": [2, 3, 2], "components": [ { "type": "GrowBounce" } ] } ] }""");
        var full = Subject.LocalScale;
        // A subject that stands at full scale from the start must not bounce.
        _game.Frames(2);
        Assert.Equal(full, Subject.LocalScale);

        // The frames at zero scale let the component see the subject shrunk before the tween grows
        // it; growth from zero is what leads to the bounce.
        Subject.LocalScale = Vector3.Zero;
        _game.Frames(2);
        _game.Context.GetSystem<Tweens>().Scale(Subject.Object, full, 0.5f);
        _game.Seconds(0.5f);
        // A few frames past the end of the 0.5 s tween the bounce is under way, so the height is
        // above the full 3.
        _game.Frames(8);
        Assert.True(Subject.LocalScale.Y > full.Y, $"no bounce: {Subject.LocalScale}");

        _game.Seconds(0.6f);
        // Exact equality on purpose: a bounce that ended only near the full scale would leave the
        // building slightly off.
        Assert.Equal(full, Subject.LocalScale);
    }

    [Fact]
    public void ABounceGivesWayToAScaleSetMeanwhile()
    {
        _game.LoadJson("""{ "objects": [ { "id": "subject", "components": [ { "type": "GrowBounce" } ] } ] }""");
        Subject.LocalScale = Vector3.Zero;
        _game.Frames(1);
        // Jumping from zero to one starts a bounce without any tween. The scale of 4 then arrives
        // while it is still running, and the bounce must neither overwrite it nor bring back the
        // scale of 1 when it ends.
        Subject.LocalScale = Vector3.One;
        _game.Frames(6);
        Subject.LocalScale = new Vector3(4f);
        _game.Seconds(0.6f);
        Assert.Equal(new Vector3(4f), Subject.LocalScale);
    }

    /// <summary>
    /// At 5.5 units per second the lean reaches the _maxLean of 12; standing still gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5.5f, 12f)]
    public void TheWorkerLeansIntoAFastWalkOnly(float speed, float lean)
    {
        _game.LoadJson("""
            { "objects": [ { "id": "subject", "components": [ { "type": "WalkLean", "_parts": ["@body"], "_maxLean": 12 } ],
              "children": [ { "id": "body", "position": [0, 1.05, 0] } ] } ] }
            """);
        var walk = _game.Find<WalkLean>();
        var body = _game.Object("body").Transform;
        for (int i = 0; i < 90; i++)
        {
            // Only the position is moved, about 0.092 units a frame at 5.5, so the lean has to
            // come from the distance actually covered. The 90 frames, 1.5 s of walking, give it
            // time to build up.
            Subject.Position += new Vector3(0f, 0f, speed / 60f);
            _game.Frames(1);
        }
        Assert.Equal(lean, walk.Lean, 0.5f);
        // Tipped forward about the hip: the body's top moves ahead of its foot.
        Assert.True(speed == 0f ? body.LocalPosition == new Vector3(0f, 1.05f, 0f) : body.LocalPosition.Z > 0.05f, $"body at {body.LocalPosition}");

        // After the same time at rest the lean has faded out and the body is back at its authored
        // place, compared with a tolerance because the lean need only be close to zero.
        for (int i = 0; i < 90; i++) _game.Frames(1);
        Assert.True(walk.Lean < 0.05f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1.05f, 0f), body.LocalPosition) < 1e-3f);
    }

    // The place hash spreads the looks over a street, and a place keeps its look.
    [Fact]
    public void AVariantIsPickedByPlaceOneShownTheRestHidden()
    {
        // Twelve places along a slanting line, 3.5 apart in x and 1 in z; all three looks must
        // turn up among them.
        var places = Enumerable.Range(0, 12).Select(i => new Vector3(i * 3.5f, 0f, 7f - i)).ToList();
        var picks = places.Select(p => VariantByPlace.Pick(p, 3)).ToList();
        Assert.True(picks.Distinct().Count() == 3, string.Join(",", picks));
        Assert.Equal(picks, places.Select(p => VariantByPlace.Pick(p, 3)));

        _game.LoadJson("""
            { "objects": [ { "id": "subject", "position": [7, 0, 5], "components": [ { "type": "VariantByPlace", "_firstLook": ["@a", "@a2"], "_otherLooks": ["@b", "@c"] } ],
              "children": [ { "id": "a" }, { "id": "a2" }, { "id": "b" }, { "id": "c" } ] } ] }
            """);
        // Three looks in total: the _firstLook list counts as one look, number 0, and each entry
        // of _otherLooks is a further one. So 0 shows a and a2 together, 1 shows just b and 2 just
        // c.
        int shown = _game.Find<VariantByPlace>().Shown;
        Assert.Equal(VariantByPlace.Pick(new Vector3(7, 0, 5), 3), shown);
        Assert.Equal(new[] { shown == 0, shown == 0, shown == 1, shown == 2 }, new[] { "a", "a2", "b", "c" }.Select(id => _game.Object(id).ActiveSelf));
    }

    [Fact]
    public void GrassDressingKeepsOffWhatStandsOnTheGround()
    {
        // The road is 10 wide about x = -5, so it covers x from -10 to 0, and it is as long as the
        // dressed area, which is why checking x alone is enough. The ground has its own layer, and
        // the dressing must still be laid on it.
        _game.LoadJson("""
            { "layers": { "Ground": 6 }, "objects": [
              { "id": "ground", "layer": "Ground", "scale": [40, 0.1, 40], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] },
              { "id": "road", "position": [-5, 0.05, 0], "scale": [10, 0.1, 40], "components": [ { "type": "MeshRenderer", "mesh": "Cube" } ] },
              { "id": "subject", "components": [ { "type": "GroundDressing", "_size": [40, 40], "_patches": 20, "_tufts": 60, "_patchColors": ["#9CC77A"] } ] } ] }
            """);
        _game.Frames(1);
        var laid = Subject.Object.Transform;
        // Without this the loop below would pass on an empty lawn.
        Assert.True(_game.Find<GroundDressing>().Laid > 20);
        for (int i = 0; i < laid.ChildCount; i++)
        {
            var p = laid.GetChild(i).Position;
            // The forbidden band reaches half a unit beyond each road edge, so the centre of each
            // piece must also keep that distance.
            Assert.False(p.X is > -10.5f and < 0.5f, $"dressing at {p} on the road");
        }
    }

    /// <summary>
    /// The expected opacities follow from 1 - 0.7^n for n layers of 30 %: 0.3, then 1 - 0.49 =
    /// 0.51, then 1 - 0.343 = 0.657. A single piece carries each value, so the bands must not
    /// overlap, or the shade would be applied twice.
    /// </summary>
    [Fact]
    public void AGrassPatchCoversEachSpotOnceWithTheShadeOfTheLayersItStandsFor()
    {
        // No tufts are asked for, so each child of the subject is a patch.
        _game.LoadJson("""
            { "objects": [ { "id": "subject", "components": [ { "type": "GroundDressing", "_size": [40, 40], "_patches": 6, "_tufts": 0, "_patchColors": ["#9CC77A"] } ] } ] }
            """);
        _game.Frames(1);
        var patches = Subject.Object.Transform;
        Assert.True(patches.ChildCount > 0);
        for (int i = 0; i < patches.ChildCount; i++)
        {
            // Sorted from widest to narrowest, so index k + 1 is the piece just inside piece k and
            // the last is the disc in the middle.
            var pieces = Enumerable.Range(0, patches.GetChild(i).ChildCount)
                .Select(k => patches.GetChild(i).GetChild(k).Object.GetComponent<GroundSprite>()!)
                .OrderByDescending(s => s.size.X).ToArray();
            Assert.Equal(new[] { GroundShape.Ring, GroundShape.Ring, GroundShape.Disc }, pieces.Select(s => s.shape));
            // Each band reaches in exactly to the rim of the piece inside it, and all share one outline.
            for (int k = 0; k < 2; k++)
            {
                // A ring's width counts on both sides, so its inner diameter is its size less
                // twice ringWidth; that must equal the next piece's size, leaving neither a gap
                // nor an overlap.
                Assert.Equal(pieces[k + 1].size.X, pieces[k].size.X - 2f * pieces[k].ringWidth, 3);
                Assert.Equal(pieces[k].size.Y / pieces[k].size.X, pieces[k + 1].size.Y / pieces[k + 1].size.X, 3);
            }
            // One, two and three layers of 30 % over each other.
            Assert.Equal(new[] { 0.3f, 0.51f, 0.657f }, pieces.Select(s => MathF.Round(s.color.A, 3)));
        }
    }
}
