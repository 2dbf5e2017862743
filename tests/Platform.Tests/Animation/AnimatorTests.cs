/*
 * Drives an Animator through its parameters and reads the outcome from the transforms of the parts
 * it moves. The clip tests load one shared JSON worker, set a float, bool or trigger, advance
 * frames, and compare each part with its rest pose. The two hand tests build their figures in code
 * and add HandReacher, which sets a goal and weight during the animator's IK pass. Parameters take
 * effect only as frames run, so each test sets them first, advances, then asserts. The default
 * frame works out at 1/60 s, which the frame counts here rely on.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Four clips, each with its own parameter and target, so a test that sets one parameter leaves
    /// the other parts at rest. The positions given here are the rest poses that the assertions
    /// expect parts to return to.
    /// </summary>
    private const string Worker = """
    { "objects": [
      { "id": "worker", "components": [ { "type": "Animator", "clips": [
          { "kind": "WalkCycle", "parameter": "Speed", "target": "@legL", "parts": ["@legR"], "amount": 40, "frequency": 1 },
          { "kind": "WorkShake", "parameter": "Work", "target": "@paver", "amount": 0.05, "frequency": 10 },
          { "kind": "Raise", "parameter": "Pay", "target": "@barrier", "amount": 0.5, "duration": 0.5, "angle": 80, "axis": [0, 0, 1] },
          { "kind": "Spin", "parameter": "Turn", "target": "@wheel", "amount": 90, "axis": [0, 1, 0] } ] } ],
        "children": [
          { "id": "legL", "position": [-0.2, 0.5, 0] },
          { "id": "legR", "position": [0.2, 0.5, 0] },
          { "id": "paver", "position": [0, 0.2, 1.2] },
          { "id": "barrier", "position": [2, 1, 0] },
          { "id": "wheel" } ] } ] }
    """;

    /// <summary>The signed swing about local x, in degrees, of a part that rests unrotated.</summary>
    private static float Swing(SceneObject part)
    {
        // A turn of θ about x is stored as X = sin(θ/2) and W = cos(θ/2), so doubling their
        // arctangent gives θ with its sign: X 0.342 and W 0.940 give 40 degrees. A part turned
        // about another axis as well would read wrongly.
        var q = part.Transform.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(0.5f, 20f)]
    public void AWalkSwingsThePartsAgainstEachOtherInProportionToItsParameter(float speed, float expectedSwing)
    {
        using var game = new TestGame();
        game.LoadJson(Worker);
        var animator = game.Find<Animator>();
        SceneObject left = game.Object("legL"), right = game.Object("legR");
        animator.SetFloat("Speed", speed);
        game.Seconds(1f);

        // Sixty frames are one second, a full cycle at frequency 1, so the peak swing has to fall
        // somewhere inside the loop.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            // The target and the part listed under "parts" mirror each other in each frame, not
            // just at the peak.
            Assert.Equal(-Swing(left), Swing(right), 3);
            widest = MathF.Max(widest, MathF.Abs(Swing(left)));
        }
        // The swing peaks at amount times parameter: 40 × 0.5 = 20 degrees. The lower bound leaves
        // 2% because sampled frames can straddle the true peak; the upper one allows only
        // rounding.
        Assert.InRange(widest, expectedSwing * 0.98f, expectedSwing * 1.001f);
        Assert.Equal(new Vector3(-0.2f, 0.5f, 0), left.Transform.LocalPosition);

        animator.SetFloat("Speed", 0f);
        game.Seconds(1f);
        // Compared exactly: once the parameter has been zero for a second, the legs must hold the
        // rest rotation itself, not a small leftover swing.
        Assert.Equal(Quaternion.Identity, left.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, right.Transform.LocalRotation);
    }

    [Fact]
    public void WorkShakesThePartWhileTheBoolIsOnAndPutsItBackAfter()
    {
        using var game = new TestGame();
        game.LoadJson(Worker);
        var animator = game.Find<Animator>();
        var paver = game.Object("paver").Transform;
        var rest = paver.LocalPosition;

        animator.SetBool("Work", true);
        float furthest = 0f;
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            float d = Vector3.Distance(rest, paver.LocalPosition);
            // The amount bounds each axis separately, so the farthest corner lies 0.05 × √3, about
            // 0.087, from rest. The small extra term absorbs rounding.
            Assert.True(d <= 0.05f * MathF.Sqrt(3f) + 1e-5f, $"shook {d} away");
            furthest = MathF.Max(furthest, d);
        }
        // The upper bound alone would also pass for a part that stood still, so this demands
        // visible movement.
        Assert.True(furthest > 0.02f, $"barely moved: {furthest}");

        animator.SetBool("Work", false);
        game.Frames(1);
        // A single frame is enough to restore the exact rest position, with no drift left over
        // from the shaking.
        Assert.Equal(rest, paver.LocalPosition);
    }

    [Fact]
    public void ATriggerRaisesThePartOnceAndIsUsedUp()
    {
        using var game = new TestGame();
        game.LoadJson(Worker);
        var animator = game.Find<Animator>();
        var barrier = game.Object("barrier").Transform;

        // The Raise clip reads "Pay" and uses it up within one frame. No clip reads "Unused", so
        // that trigger stays set until ResetTrigger clears it.
        animator.SetTrigger("Pay");
        animator.SetTrigger("Unused");
        game.Frames(1);
        Assert.False(animator.GetTrigger("Pay"));
        Assert.True(animator.GetTrigger("Unused"));

        // Forty more frames are about 0.67 s, beyond the clip's 0.5 s, so the loop sees both the
        // peak and the return. The barrier rests at Y = 1, which is subtracted to leave the height
        // gained.
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            game.Frames(1);
            highest = MathF.Max(highest, barrier.LocalPosition.Y - 1f);
        }
        Assert.InRange(highest, 0.49f, 0.5001f);
        Assert.Equal(new Vector3(2, 1, 0), barrier.LocalPosition);
        Assert.Equal(Quaternion.Identity, barrier.LocalRotation);

        animator.ResetTrigger("Unused");
        Assert.False(animator.GetTrigger("Unused"));
    }

    [Fact]
    public void ASpinTurnsAtItsRateTimesTheParameter()
    {
        using var game = new TestGame();
        game.LoadJson(Worker);
        var animator = game.Find<Animator>();
        var wheel = game.Object("wheel").Transform;

        animator.SetFloat("Turn", 1f);
        game.Frames(30);
        // Thirty frames are half a second, so 90 degrees per second turns the wheel by 45, and
        // forward points to (sin 45°, 0, cos 45°).
        var facing = Vector3.Transform(Vector3.UnitZ, wheel.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), facing) < 1e-3f, $"facing {facing}");

        animator.SetFloat("Turn", 2f);
        game.Frames(30);
        // Doubling the parameter adds 90 degrees to the 45 already turned, making 135. The angle
        // must accumulate: total time multiplied by the new rate would give 180 instead.
        facing = Vector3.Transform(Vector3.UnitZ, wheel.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)), facing) < 1e-3f, $"facing {facing}");
    }

    [Fact]
    public void ParametersReadAsZeroOrFalseUntilSet()
    {
        using var game = new TestGame();
        game.LoadJson(Worker);
        var animator = game.Find<Animator>();
        // Reading a parameter before any set must give the default rather than throw.
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.False(animator.GetBool("Work"));
        animator.SetBool("Work", true);
        Assert.True(animator.GetBool("Work"));
        animator.SetFloat("Speed", 0.25f);
        Assert.Equal(0.25f, animator.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void TheIKPassRunsAfterTheClipsAndMovesTheHandTowardItsGoalByWeight(float weight)
    {
        using var game = new TestGame();
        SceneObject hand = null!, leg = null!;
        HandReacher reacher = null!;
        Animator animator = null!;
        game.Build(s =>
        {
            var worker = s.CreateObject("worker");
            worker.Transform.Position = new Vector3(0, 0, 5);
            hand = s.CreateObject("hand", worker.Transform);
            hand.Transform.LocalPosition = new Vector3(-0.3f, 1f, 0.2f);
            leg = s.CreateObject("leg", worker.Transform);
            animator = worker.AddComponent<Animator>();
            animator.leftHand = hand;
            animator.clips.Add(new AnimationClip { kind = AnimationClipKind.WalkCycle, parameter = "Speed", target = leg, amount = 30, frequency = 1 });
            reacher = worker.AddComponent<HandReacher>();
            reacher.Watched = leg.Transform;
        });
        // Taken before the goal and weight are set, so it is the unassisted hand position, (-0.3,
        // 1, 5.2) in the world.
        var rest = hand.Transform.Position;
        var goal = new Vector3(1, 2, 3);
        reacher.Goal = goal;
        reacher.Weight = weight;
        animator.SetFloat("Speed", 1f);

        for (int i = 0; i < 20; i++)
        {
            game.Frames(1);
            // Exact equality shows the order within a frame: a pass that ran before the clips
            // would have seen the previous frame's leg rotation.
            Assert.Equal(leg.Transform.LocalRotation.X, reacher.SwingSeenInPass);
            // The blend starts from the animated pose in each frame. At weight 0.5 the hand stays
            // at (0.35, 1.5, 4.1); blending from its last position would creep toward the goal.
            Assert.True(Vector3.Distance(Vector3.Lerp(rest, goal, weight), hand.Transform.Position) < 1e-4f, $"hand at {hand.Transform.Position}");
        }
        // The pass runs once per frame, also at weight 0, where it has no visible effect.
        Assert.Equal(20, reacher.Passes);

        // Letting go puts the hand back where the animation has it.
        reacher.Weight = 0f;
        game.Frames(1);
        Assert.True(Vector3.Distance(rest, hand.Transform.Position) < 1e-5f);
    }

    // The hands are placed again only when something changed, so each change must still reach them.
    [Fact]
    public void AHeldHandKeepsUpWithItsFigureItsGoalAndAnIKPassAddedLater()
    {
        using var game = new TestGame();
        SceneObject worker = null!, hand = null!;
        HandReacher reacher = null!;
        game.Build(s =>
        {
            worker = s.CreateObject("worker");
            hand = s.CreateObject("hand", worker.Transform);
            hand.Transform.LocalPosition = new Vector3(-0.3f, 1f, 0.2f);
            worker.AddComponent<Animator>().leftHand = hand;
            reacher = worker.AddComponent<HandReacher>();
        });
        var goal = new Vector3(1, 2, 3);
        (reacher.Goal, reacher.Weight) = (goal, 0.5f);
        // Works out rest from the worker's current transform at each call, so the expected point
        // moves with the figure while the goal stays fixed in the world.
        void HandIsHalfwayFromRestTo(Vector3 to)
        {
            var rest = worker.Transform.TransformPoint(new Vector3(-0.3f, 1f, 0.2f));
            Assert.True(Vector3.Distance(Vector3.Lerp(rest, to, 0.5f), hand.Transform.Position) < 1e-4f, $"hand at {hand.Transform.Position}");
        }

        // Several unchanged frames come first, so the hand has settled before the worker moves.
        game.Frames(3);
        HandIsHalfwayFromRestTo(goal);
        worker.Transform.Position = new Vector3(4, 0, -2);
        game.Frames(1);
        HandIsHalfwayFromRestTo(goal);
        reacher.Goal = goal = new Vector3(-1, 0, 6);
        game.Frames(1);
        HandIsHalfwayFromRestTo(goal);

        // A second pass added while running is called too, after the first, so its goal wins.
        var late = worker.AddComponent<HandReacher>();
        (late.Goal, late.Weight) = (new Vector3(0, 5, 0), 0.5f);
        game.Frames(1);
        // The new component joins the pass in the very next frame.
        Assert.Equal(1, late.Passes);
        // The last goal replaces the earlier one instead of stacking on its result. From rest
        // (3.7, 1, -1.8), halfway to (0, 5, 0) is (1.85, 3, -0.9).
        HandIsHalfwayFromRestTo(late.Goal);
    }
}
