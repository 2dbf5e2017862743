/*
 * Pins down the engine basics that other code builds on: rotation conventions, parenting, seeded
 * random ranges, key edges and the frame clock. The maths tests call MathX directly; those on
 * parenting, keys and time build a small scene in a TestGame and step it by hand. Expected values
 * are worked out from the conventions, so a changed sign or order of rotation fails here first.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

public sealed class BasicsTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because float rotations seldom land exactly on
    /// whole numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row fixes the order of the turns. Taken the other way round, the y turn would send
    /// x to -z and the z roll would leave it there, so the result would be -z instead of y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // Euler degrees, a local direction, where it points in the world.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y: the z roll turns x to y, the y turn leaves it there.
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void EulerAnglesFollowTheGameSpace(Vector3 euler, Vector3 local, Vector3 world)
    {
        var q = MathX.Euler(euler);
        Near(world, Vector3.Transform(local, q));
        // The round trip compares the turned direction, not the angles, since different angle
        // triples can describe one rotation. That matters at x = 90, where the y and z turns share
        // an axis.
        Near(world, Vector3.Transform(local, MathX.Euler(MathX.ToEuler(q))));
    }

    /// <summary>
    /// (0, 0, -1) is a half turn. (0, 1, 0) is straight up, where a forward direction parallel to
    /// the up axis leaves no sideways axis to derive from the two.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)]
    public void LookRotationTurnsForwardToTheDirection(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Near(dir, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(dir)));
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementWhenAskedAndLocalOtherwise()
    {
        using var game = new TestGame();
        SceneObject parent = null!, child = null!;
        game.Build(s =>
        {
            parent = s.CreateObject("parent");
            child = s.CreateObject("child");
        });
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        // The child sits (0, 0, 5) from the parent. Undoing the 90 degree y turn makes that (-5,
        // 0, 0), and halving it for the scale of 2 gives (-2.5, 0, 0).
        Near(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition);
        Near(Vector3.One, child.Transform.LossyScale);
        Near(parent.Transform.TransformPoint(child.Transform.LocalPosition), child.Transform.Position);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        // Without keepWorld the local numbers stay and the world place changes: with no parent,
        // (-2.5, 0, 0) is now the world position.
        child.Transform.SetParent(null, keepWorld: false);
        Near(new Vector3(-2.5f, 0, 0), child.Transform.Position);
        Assert.Equal(2, game.Scene.RootObjects.Count);
    }

    [Fact]
    public void ReparentingMovesTheChildFromTheOldParentsListToTheNewOnes()
    {
        using var game = new TestGame();
        SceneObject first = null!, second = null!, child = null!;
        game.Build(s =>
        {
            first = s.CreateObject("first");
            second = s.CreateObject("second");
            child = s.CreateObject("child");
        });
        child.Transform.SetParent(first.Transform);
        Assert.Equal((1, 0, 2), (first.Transform.ChildCount, second.Transform.ChildCount, game.Scene.RootObjects.Count));

        child.Transform.SetParent(second.Transform);
        Assert.Equal((0, 1), (first.Transform.ChildCount, second.Transform.ChildCount));
        Assert.Same(child.Transform, second.Transform.GetChild(0));
        Assert.Same(second.Transform, child.Transform.Parent);
        // What deactivating the old parent hides no longer includes the child.
        first.SetActive(false);
        Assert.True(child.ActiveInHierarchy);
        second.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void RandomRangesKeepTheirBoundsAndRepeatForASeed()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        bool sawMax = false;
        for (int i = 0; i < 10_000; i++)
        {
            int n = a.Range(0, 3);
            // The upper bound of a whole-number range is left out: Range(0, 3) gives 0, 1 or 2.
            Assert.InRange(n, 0, 2);
            Assert.Equal(n, b.Range(0, 3));
            float f = a.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            // The value is thrown away, but the call keeps b in step with a; without it the next
            // whole-number draws would differ.
            b.Range(1f, 2f);
        }
        // Looks for a draw close to the upper end of the float range and stops at the first. The
        // seed is fixed, so the outcome is the same on each run.
        for (int i = 0; i < 200_000 && !sawMax; i++) sawMax = a.Range(0f, 1f) >= 0.99999f;
        Assert.True(sawMax);
        // An empty range returns its lower bound and does not throw.
        Assert.Equal(5, a.Range(5, 5));
    }

    [Fact]
    public void KeyboardEdgesLastOneFrame()
    {
        using var game = new TestGame();
        game.Build(_ => { });
        var kb = game.Context.Keyboard;
        kb.Set(Key.E, true);
        // The edge shows as soon as the key is set, before a frame has run. The frame then clears
        // the edge, while IsDown holds until the key is released.
        Assert.True(kb.WasPressed(Key.E) && kb.IsDown(Key.E));
        game.Frames(1);
        Assert.False(kb.WasPressed(Key.E));
        Assert.True(kb.IsDown(Key.E));
        kb.Set(Key.E, false);
        Assert.True(kb.WasReleased(Key.E) && !kb.IsDown(Key.E));
        game.Frames(1);
        Assert.False(kb.WasReleased(Key.E));
    }

    /// <summary>
    /// The counts fit a step of about 0.02 s: 0.016 is too short for one, 0.05 holds two with a
    /// rest, and 5 s is cut to a third of a second, which holds sixteen. Negative and NaN frames
    /// count as zero, so they cannot turn the clock back or spoil it.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f, 0)]
    [InlineData(0.05f, 0.05f, 2)]
    [InlineData(5f, 1f / 3f, 16)]
    [InlineData(-0.5f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    public void LongFramesAreCappedAndPhysicsStepsFollowTheAccumulator(float frame, float expectedDelta, int expectedSteps)
    {
        using var game = new TestGame();
        int steps = 0;
        game.Build(s => s.CreateObject("counter").AddComponent<StepCounter>().OnStep = () => steps++);
        game.Frames(1, frame);
        Assert.Equal(expectedDelta, game.Time.DeltaTime, 5);
        Assert.Equal(expectedSteps, steps);
        // A bad frame time costs the clock nothing: the next frame runs on from where it was.
        game.Frames(1, 0.02f);
        // The total adds the capped delta, not the raw frame: after the 5 s case it is 1/3 + 0.02,
        // about 0.353.
        Assert.Equal(expectedDelta + 0.02f, game.Time.Time, 5);
    }

    private sealed class StepCounter : Component
    {
        public Action? OnStep;
        protected internal override void OnPhysicsStep()
        {
            // Inside a physics step DeltaTime reads the fixed step, although the same property
            // gives the frame's own length once the frame is over.
            Assert.Equal(GameTime.PhysicsStep, Time.DeltaTime);
            OnStep?.Invoke();
        }
    }
}
