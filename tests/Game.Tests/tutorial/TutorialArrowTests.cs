/*
 * Follows the tutorial arrow through growing at a target, bobbing and shrinking away, and checks
 * that interrupting one phase leaves nothing of it behind. The constructor loads an arrow at scale
 * zero with a child model resting at height 2, plus two target points. Tests call EnableAt or
 * Disable and then advance game time by amounts chosen around the 0.5 s scale time.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Tutorial;

public sealed class TutorialArrowTests : IDisposable
{
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);
    private readonly TutorialArrow _arrow;

    public TutorialArrowTests()
    {
        _game.LoadJson("""
            { "objects": [
              { "id": "arrow", "scale": 0, "components": [ { "type": "TutorialArrow", "_arrow": "@model", "_scaleTime": 0.5, "_yMove": 1 } ],
                "children": [ { "id": "model", "position": [0, 2, 0] } ] },
              { "id": "a", "position": [3, 0, 4] },
              { "id": "b", "position": [-6, 1, 2] } ] }
            """);
        _arrow = _game.Find<TutorialArrow>();
    }

    public void Dispose() => _game.Dispose();

    private Transform Self => _arrow.Transform;
    private float ModelY => _game.Object("model").Transform.LocalPosition.Y;

    [Fact]
    public void ItGrowsInAtThePointThenBobsAndShrinksAwayBackToRest()
    {
        _arrow.EnableAt(_game.Object("a").Transform);
        Assert.Equal(new Vector3(3, 0, 4), Self.Position);
        Assert.Equal(Vector3.Zero, Self.LocalScale);
        Assert.False(_arrow.IsBobbing);

        // Slightly more than the 0.5 s scale time, so the grow has ended and the bob has begun.
        _game.Seconds(0.52f);
        Assert.Equal(Vector3.One, Self.LocalScale);
        Assert.True(_arrow.IsBobbing);
        _game.Seconds(0.6f);
        // The model rests at 2 and _yMove is 1, so by now it has risen at least half of the way to
        // 3.
        Assert.InRange(ModelY, 2.5f, 3f);

        _arrow.Disable();
        _game.Seconds(0.52f);
        Assert.Equal(Vector3.Zero, Self.LocalScale);
        Assert.False(_arrow.IsBobbing);
        Assert.Equal(2f, ModelY);
    }

    [Fact]
    public void HidingDuringTheGrowStartsNoBob()
    {
        _arrow.EnableAt(_game.Object("a").Transform);
        _game.Seconds(0.25f);
        _arrow.Disable();
        // Long enough for both the shrink and the cut-off grow to have run out, so a bob started
        // late by the old grow would show.
        _game.Seconds(1.5f);

        Assert.Equal(Vector3.Zero, Self.LocalScale);
        Assert.False(_arrow.IsBobbing);
        Assert.Equal(2f, ModelY);
    }

    [Fact]
    public void ShowingAtANewPointJumpsThereFromScaleZero()
    {
        _arrow.EnableAt(_game.Object("a").Transform);
        _game.Seconds(0.3f);
        _arrow.Disable();
        // The shrink is still under way here, so the second EnableAt has to override it; otherwise
        // the arrow would not reach full scale below.
        _game.Seconds(0.1f);

        _arrow.EnableAt(_game.Object("b").Transform);
        Assert.Equal(new Vector3(-6, 1, 2), Self.Position);
        Assert.Equal(Vector3.Zero, Self.LocalScale);
        _game.Seconds(0.52f);
        Assert.Equal(Vector3.One, Self.LocalScale);
        Assert.Equal(new Vector3(-6, 1, 2), Self.Position);
    }
}
