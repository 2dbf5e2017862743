/*
 * Runs the kinds of tween the system offers against a TweenScene and checks the values they write
 * to transforms and canvas groups. The table of cases pairs a way to start a tween with a probe
 * that reads its effect, and one theory runs them all by name. The separate facts cover what the
 * table can't show: axes left alone, eased paths, the limits of alpha and a duration of zero.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Tweening;

public sealed class TweenKindTests
{
    /// <summary>
    /// HalfWay and End are changes from what Probe read before Start, not absolute values.
    /// </summary>
    private sealed record Case(Func<TweenScene, TweenHandle> Start, Func<TweenScene, float> Probe, float HalfWay, float End);

    /// <summary>
    /// Zero along +Z and growing towards +X, in the range -180 to 180. A case must not cross 180,
    /// or the difference of two readings jumps by 360; 30 to 120 stays clear of it.
    /// </summary>
    private static float WorldYaw(SceneObject o)
    {
        var f = o.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    // Each tween runs 1 s, linear; the probe's change from its value before the start at 0.5 s and at 1 s.
    // The target sits under a moved, turned parent, so a tween that mixes up world and local values misses.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["move"] = new(s => s.Tweens.Move(s.Target, s.Target.Transform.Position + new Vector3(10, 0, 0), 1f),
            s => s.Target.Transform.Position.X, 5f, 10f),
        ["move local"] = new(s => s.Tweens.MoveLocal(s.Target, new Vector3(5, 2, 3), 1f),
            s => s.Target.Transform.LocalPosition.X, 2f, 4f),
        ["local y"] = new(s => s.Tweens.MoveLocalY(s.Target, 6f, 1f),
            s => s.Target.Transform.LocalPosition.Y, 2f, 4f),
        // World yaw 30 (from the parent) to 120.
        ["rotate"] = new(s => s.Tweens.Rotate(s.Target, MathX.Euler(0, 120, 0), 1f),
            s => WorldYaw(s.Target), 45f, 90f),
        // 0 to 360 about y is a full spin: facing backwards half way, forwards again at the end.
        ["euler"] = new(s => s.Tweens.RotateEuler(s.Target, new Vector3(0, 360, 0), 1f),
            s => Vector3.Transform(Vector3.UnitZ, s.Target.Transform.LocalRotation).Z, -2f, 0f),
        ["scale"] = new(s => s.Tweens.Scale(s.Target, new Vector3(3, 3, 3), 1f),
            s => s.Target.Transform.LocalScale.Y, 1f, 2f),
        ["x scale"] = new(s => s.Tweens.ScaleX(s.Target, 5f, 1f),
            s => s.Target.Transform.LocalScale.X, 2f, 4f),
        ["alpha"] = new(s => s.Tweens.Alpha(s.Group, 0f, 1f),
            s => s.Group.alpha, -0.5f, -1f),
        ["value"] = new(s => s.Tweens.Value(s.Target, 2f, 4f, 1f, v => s.LastValue = v),
            s => s.LastValue, 3f, 4f),
    };

    /// <summary>
    /// Hands out only the keys, since Case is private and can't appear in a public signature; the
    /// test looks the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void ReachesHalfWayAtHalfTimeAndStopsExactlyAtTheEnd(string name)
    {
        var c = Cases[name];
        using var s = new TweenScene();
        // Has to be read before the start. For "value" it is the untouched LastValue of 0, so that
        // case's 3 and 4 are the very values handed over.
        float before = c.Probe(s);
        var handle = c.Start(s);

        s.Seconds(0.5f);
        Assert.Equal(c.HalfWay, c.Probe(s) - before, 1e-3f);
        Assert.True(handle.IsRunning);
        // Holds for the alpha case too, because its canvas group sits on the target.
        Assert.True(s.Tweens.IsTweening(s.Target));

        s.Seconds(0.5f);
        Assert.Equal(c.End, c.Probe(s) - before, 1e-3f);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, s.Tweens.RunningCount);

        // A few frames past the end show that the finished tween writes nothing more.
        s.Frames(3);
        Assert.Equal(c.End, c.Probe(s) - before, 1e-3f);
    }

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxesToOthers()
    {
        using var s = new TweenScene();
        s.Tweens.MoveLocalY(s.Target, 6f, 1f);
        s.Tweens.ScaleX(s.Target, 5f, 1f);
        s.Seconds(0.5f);
        // Half way, the tweens have brought y to 4 and the x scale to 3. The with expressions keep
        // those and change only the other axes, so a tween that wrote back a whole stored vector
        // would undo 7, 8 and 2.
        s.Target.Transform.LocalPosition = s.Target.Transform.LocalPosition with { X = 7, Z = 8 };
        s.Target.Transform.LocalScale = s.Target.Transform.LocalScale with { Y = 2 };
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(7, 6, 8), s.Target.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 2, 1), s.Target.Transform.LocalScale);
    }

    [Fact]
    public void TheEaseShapesThePathAndMayOvershoot()
    {
        using var s = new TweenScene();
        s.Tweens.Scale(s.Target, new Vector3(3, 3, 3), 1f).SetEase(Ease.OutBack);
        s.Tweens.MoveLocal(s.Other, new Vector3(0, 0, 8), 1f).SetEase(Ease.OutCubic);
        s.Seconds(0.5f);
        // From 1 to 3 with the curve at 1.0876975 gives about 3.175, beyond the target. OutCubic
        // is at 0.875 by then, so 8 becomes 7.
        Assert.Equal(1f + 2f * 1.0876975f, s.Target.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(7f, s.Other.Transform.LocalPosition.Z, 1e-3f);
    }

    [Fact]
    public void AlphaStaysWithinZeroAndOneOnOvershootingCurves()
    {
        using var s = new TweenScene();
        s.Group.alpha = 0f;
        s.Tweens.Alpha(s.Group, 1f, 1f).SetEase(Ease.OutBack);
        float highest = 0f;
        // Twenty frames of 0.05 s cover the whole second. Unclamped, the alpha would reach about
        // 1.088 half way, so a highest value of exactly 1 proves the limit.
        for (int i = 0; i < 20; i++)
        {
            s.Frames(1);
            highest = MathF.Max(highest, s.Group.alpha);
        }
        Assert.Equal(1f, highest);
        Assert.Equal(1f, s.Group.alpha);
    }

    [Fact]
    public void ZeroDurationJumpsToTheEndAtTheFirstUpdateEvenWhenLooping()
    {
        using var s = new TweenScene();
        int done = 0;
        // Starting writes nothing: y is still 2 until a frame runs. Legs of no length could be
        // repeated without end, so the loop is ignored: y stays at 9 instead of returning to 2,
        // and completion comes once.
        s.Tweens.MoveLocalY(s.Target, 9f, 0f).SetLoopPingPong().SetOnComplete(() => done++);
        Assert.Equal(2f, s.Target.Transform.LocalPosition.Y);
        s.Frames(1);
        Assert.Equal(9f, s.Target.Transform.LocalPosition.Y);
        Assert.Equal(1, done);
        Assert.Equal(0, s.Tweens.RunningCount);
    }
}
