/*
 * Pins down when tweens run within a frame and how delays, loops, long frames and time scale turn
 * elapsed time into a value. The tests step a TweenScene by 0.05 s frames and compare positions
 * and scales at chosen moments, so the expected numbers follow from counting frames. The order of
 * starting matters where two tweens are due in the same frame: the earlier one must have written
 * its value, or run its callback, before the later one is handled.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Keeps the y that its object has at two points of the same frame, one on either side of the
    /// tween update.
    /// </summary>
    private sealed class Watcher : Component
    {
        public float SeenInFrame, SeenAfterFrame;
        protected internal override void OnFrame() => SeenInFrame = Transform.LocalPosition.Y;
        protected internal override void OnAfterFrame() => SeenAfterFrame = Transform.LocalPosition.Y;
    }

    [Fact]
    public void TweensMoveBetweenFrameUpdatesAndAfterFrameUpdates()
    {
        using var s = new TweenScene();
        var watcher = s.Other.AddComponent<Watcher>();
        watcher.Tweens().MoveLocalY(s.Other, 1f, 1f);
        // In the second frame OnFrame still sees the 0.05 left by the first, while OnAfterFrame
        // sees 0.1.
        s.Frames(2);
        Assert.Equal(0.05f, watcher.SeenInFrame, 1e-4f);
        Assert.Equal(0.1f, watcher.SeenAfterFrame, 1e-4f);
        Assert.Same(s.Tweens, watcher.Tweens());
    }

    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenTheDelayEnds()
    {
        using var s = new TweenScene();
        var t = s.Target.Transform;
        s.Tweens.MoveLocal(s.Target, new Vector3(10, 2, 3), 1f).SetDelay(0.5f);

        s.Seconds(0.25f);
        Assert.Equal(1f, t.LocalPosition.X);
        // Moved by hand during the delay; the waiting tween must not overwrite it.
        t.LocalPosition = new Vector3(4, 2, 3);
        s.Seconds(0.25f);
        Assert.Equal(4f, t.LocalPosition.X, 1e-4f);

        s.Seconds(0.5f);
        // Half way from 4 to 10. A start value read at the call would give 5.5, half way from 1 to
        // 10.
        Assert.Equal(7f, t.LocalPosition.X, 1e-3f);
        s.Seconds(0.5f);
        Assert.Equal(10f, t.LocalPosition.X);
        Assert.Equal(0, s.Tweens.RunningCount);
    }

    [Fact]
    public void ATweenDelayedUntilAnotherEndsTakesOverFromItsFinalValue()
    {
        // Pop up in 0.1 s, then shrink away from full size in the next 0.4 s.
        using var s = new TweenScene();
        var t = s.Target.Transform;
        t.LocalScale = Vector3.Zero;
        s.Tweens.Scale(s.Target, Vector3.One, 0.1f);
        // At the time of this call the scale is 0, so reading the start value now would shrink
        // from nothing to nothing. It is read at 0.1 s instead, in the frame where the first tween
        // ends, and must come after that tween has written 1.
        s.Tweens.Scale(s.Target, Vector3.Zero, 0.4f).SetDelay(0.1f);

        s.Seconds(0.1f);
        Assert.Equal(1f, t.LocalScale.X, 1e-4f);
        s.Seconds(0.2f);
        Assert.Equal(0.5f, t.LocalScale.X, 1e-3f);
        s.Seconds(0.2f);
        Assert.Equal(0f, t.LocalScale.X);
    }

    /// <summary>
    /// The argument counts round trips, not legs, and a negative one loops without end; that case
    /// is followed for four trips.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(-1)]
    public void PingPongGoesThereAndBackThePathMirrored(int loops)
    {
        using var s = new TweenScene();
        int completed = 0;
        var handle = s.Tweens.MoveLocalY(s.Other, 1f, 1f).SetEase(Ease.OutCubic).SetLoopPingPong(loops)
            .SetOnComplete(() => completed++);
        int roundTrips = loops < 0 ? 4 : loops;

        for (int trip = 0; trip < roundTrips; trip++)
        {
            // Quarter points of one round trip: the way back retraces the way there.
            float[] expected = [0.875f, 1f, 0.875f, 0f];
            // At 1.5 s the value is 0.875 again. Easing the way back afresh would put it at 0.125.
            foreach (float y in expected)
            {
                s.Seconds(0.5f);
                Assert.Equal(y, s.Other.Transform.LocalPosition.Y, 1e-3f);
            }
            bool last = trip == roundTrips - 1 && loops > 0;
            Assert.Equal(last ? 1 : 0, completed);
            Assert.Equal(!last, handle.IsRunning);
        }

        // A finished loop rests at 0, while the endless one is already half a leg into its next
        // trip.
        s.Seconds(0.5f);
        Assert.Equal(loops > 0 ? 0f : 0.875f, s.Other.Transform.LocalPosition.Y, 1e-3f);
        Assert.Equal(loops > 0 ? 1 : 0, completed);
    }

    [Fact]
    public void ALongFrameCarriesAPingPongThroughSeveralLegs()
    {
        using var s = new TweenScene();
        s.Tweens.MoveLocalY(s.Other, 1f, 0.1f).SetLoopPingPong();
        // 0.25 s over legs of 0.1 s is one there, one back and half of the third, so 0.5.
        s.Game.Frames(1, 0.25f);
        Assert.Equal(0.5f, s.Other.Transform.LocalPosition.Y, 1e-3f);
    }

    [Fact]
    public void ACompletionCallbackCanChainATweenAndCancelOneDueTheSameFrame()
    {
        using var s = new TweenScene();
        var t = s.Other.Transform;
        var journal = new List<string>();
        // Filled in after the callback is written but before it runs. Its tween starts later and
        // ends in the same frame, so it has not completed when the callback cancels it.
        var doomed = default(TweenHandle);
        float yWhenDone = -1f;
        s.Tweens.MoveLocalY(s.Other, 1f, 0.5f).SetOnComplete(() =>
        {
            journal.Add("up");
            // Shows that the final value is written before the completion callback runs.
            yWhenDone = t.LocalPosition.Y;
            s.Tweens.MoveLocalY(s.Other, 0f, 0.5f).SetOnComplete(() => journal.Add("down"));
            s.Tweens.Cancel(doomed.Id);
        });
        doomed = s.Tweens.ScaleX(s.Other, 4f, 0.5f).SetOnComplete(() => journal.Add("doomed"));

        s.Seconds(0.5f);
        Assert.Equal(["up"], journal);
        Assert.Equal(1f, yWhenDone);
        // Only the chained tween is left.
        Assert.Equal(1, s.Tweens.RunningCount);

        // The chained tween starts updating in the next frame, so it ends a whole 0.5 s later.
        s.Frames(9);
        Assert.Equal(0.1f, t.LocalPosition.Y, 1e-3f);
        s.Frames(1);
        Assert.Equal(["up", "down"], journal);
        Assert.Equal(0f, t.LocalPosition.Y);
    }

    [Fact]
    public void TweensAdvanceByScaledTime()
    {
        using var s = new TweenScene();
        s.Game.Time.TimeScale = 0.5f;
        s.Tweens.MoveLocalY(s.Other, 1f, 1f);
        // One second of frames at half speed gives the tween 0.5 s, half of its way.
        s.Seconds(1f);
        Assert.Equal(0.5f, s.Other.Transform.LocalPosition.Y, 1e-3f);
    }
}
