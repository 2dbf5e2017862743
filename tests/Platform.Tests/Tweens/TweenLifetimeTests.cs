/*
 * Covers how tweens end other than by running out, and what becomes of their handles and pooled
 * records. Tweens are cancelled, lose their target or scene, or throw from a callback, and the
 * tests check that no completion runs that shouldn't and that other tweens carry on. Callbacks add
 * to a journal or a counter, which is compared after a number of 0.05 s frames. Several tests
 * depend on the order in which tweens were started, because an earlier one's callback acts on the
 * later ones within the same update pass.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Tweening;

using Tweens = Roadsmith.Platform.Tweens.Tweens;

public sealed class TweenLifetimeTests
{
    /// <summary>
    /// Cancelling id 7 ends a1 and b1, on two objects, and leaves a2; cancelling by the target
    /// object ends a1 and a2 and leaves b1. Either way a1 is gone, so the target's y must freeze.
    /// </summary>
    [Theory]
    [InlineData("id", "a2")]
    [InlineData("object", "b1")]
    public void CancelledTweensStopWhereTheyAreAndNeverComplete(string by, string survivor)
    {
        using var s = new TweenScene();
        var completed = new List<string>();
        // a1 and b1 share an id chosen by the caller; a2 keeps its own.
        s.Tweens.MoveLocalY(s.Target, 10f, 1f).SetId(7).SetOnComplete(() => completed.Add("a1"));
        s.Tweens.ScaleX(s.Target, 10f, 1f).SetOnComplete(() => completed.Add("a2"));
        s.Tweens.MoveLocalY(s.Other, 10f, 1f).SetId(7).SetOnComplete(() => completed.Add("b1"));

        s.Seconds(0.5f);
        if (by == "id")
        {
            // One call takes all tweens with the id, so the second finds none and returns false.
            Assert.True(s.Tweens.Cancel(7));
            Assert.False(s.Tweens.Cancel(7));
        }
        else
        {
            // By object, the result is the number of tweens cancelled.
            Assert.Equal(2, s.Tweens.Cancel(s.Target));
            Assert.Equal(0, s.Tweens.Cancel(s.Target));
        }
        float frozen = s.Target.Transform.LocalPosition.Y;

        // Twice the time the tweens had left, so one that was still alive would have completed.
        s.Seconds(1f);
        Assert.Equal([survivor], completed);
        Assert.Equal(frozen, s.Target.Transform.LocalPosition.Y);
        Assert.Equal(0, s.Tweens.RunningCount);
    }

    [Fact]
    public void ATweenCancelledFromItsOwnLastUpdateNeverCompletesNorDisturbsItsReplacement()
    {
        using var s = new TweenScene();
        var journal = new List<string>();
        // Declared first so the lambda can capture it. It gets its value when the call chain
        // returns, before a frame first runs the callback.
        var handle = default(TweenHandle);
        handle = s.Tweens.Value(s.Other, 0f, 1f, 0.5f, v =>
        {
            // Acts only on the last update, which hands over exactly 1. The pass is then still
            // busy with this tween, and must neither run its completion nor take the new tween in
            // the same record for the finished one.
            if (v < 1f) return;
            s.Tweens.Cancel(handle.Id);
            // Takes the record just given up.
            s.Tweens.MoveLocalY(s.Other, 3f, 0.5f).SetOnComplete(() => journal.Add("replacement"));
        }).SetOnComplete(() => journal.Add("cancelled one"));

        s.Seconds(0.5f);
        Assert.Empty(journal);
        Assert.Equal(1, s.Tweens.RunningCount);
        s.Seconds(0.5f);
        Assert.Equal(["replacement"], journal);
        Assert.Equal(3f, s.Other.Transform.LocalPosition.Y);
    }

    [Fact]
    public void IdsAreUniqueAndNeverZeroSoAnUnsetIdFieldCancelsNothing()
    {
        using var s = new TweenScene();
        var ids = new HashSet<int>();
        // All fifty move the same axis of the same object; starting one does not replace those
        // before it.
        for (int i = 0; i < 50; i++) ids.Add(s.Tweens.MoveLocalY(s.Other, i, 1f).Id);
        Assert.Equal(50, ids.Count);
        Assert.DoesNotContain(0, ids);
        Assert.False(s.Tweens.Cancel(0));
        Assert.Equal(50, s.Tweens.RunningCount);
    }

    [Fact]
    public void AStaleHandleDoesNotReachTheTweenThatReusedItsRecord()
    {
        using var s = new TweenScene();
        var journal = new List<string>();
        var old = s.Tweens.MoveLocalY(s.Other, 5f, 1f);
        Assert.True(old.Cancel());
        var fresh = s.Tweens.ScaleX(s.Other, 3f, 0.5f).SetOnComplete(() => journal.Add("fresh"));

        // Through a stale handle these calls must change nothing. If they reached the record,
        // fresh would wait 5 s, loop and report "old" instead of ending after 0.5 s.
        old.SetOnComplete(() => journal.Add("old")).SetEase(Ease.InBack).SetDelay(5f).SetLoopPingPong();
        Assert.False(old.Cancel());
        Assert.False(old.IsRunning);
        Assert.True(fresh.IsRunning);

        s.Seconds(0.5f);
        Assert.Equal(["fresh"], journal);
        Assert.Equal(3f, s.Other.Transform.LocalScale.X);
        Assert.Equal(0f, s.Other.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("canvas group")]
    [InlineData("by an earlier callback")]
    public void ATweenWhoseTargetIsDestroyedEndsSilently(string how)
    {
        using var s = new TweenScene();
        bool completed = false;
        // Started before the tween under test, so its callback runs earlier in the pass. It is due
        // in the tenth frame, while the target's tween still has half its way to go.
        s.Tweens.MoveLocalY(s.Other, 1f, 0.5f).SetOnComplete(() =>
        {
            if (how == "by an earlier callback") s.Game.Context.Destroy(s.Target);
        });
        var tween = how == "canvas group"
            ? s.Tweens.Alpha(s.Group, 0f, 1f)
            : s.Tweens.MoveLocalY(s.Target, 5f, 1f);
        tween.SetOnComplete(() => completed = true);

        s.Seconds(0.25f);
        switch (how)
        {
            case "object": s.Game.Context.Destroy(s.Target); break;
            case "parent": s.Game.Context.Destroy(s.Parent); break;
            case "canvas group": s.Game.Context.Destroy(s.Group); break;
            // Up to the frame before the other tween's callback destroys the target, within the tween pass.
            default: s.Frames(4); break;
        }
        // Read after the destruction, or in the callback case one frame before it, at 0.45 s. In
        // that case the equal y below shows that the target's tween did not write in the frame
        // that destroyed it.
        float y = s.Target.Transform.LocalPosition.Y, alpha = s.Group.alpha;
        // Brings the total to 1.5 s, past the 1 s the tween would have needed.
        s.Seconds(1.25f);

        Assert.False(completed);
        Assert.False(tween.IsRunning);
        Assert.Equal(y, s.Target.Transform.LocalPosition.Y);
        Assert.Equal(alpha, s.Group.alpha);
        Assert.Equal(0, s.Tweens.RunningCount);
        Assert.Empty(s.Game.Log.Entries);
    }

    [Fact]
    public void StartingATweenOnADestroyedObjectGivesAHandleToNothing()
    {
        using var s = new TweenScene();
        s.Game.Context.Destroy(s.Other);
        s.Frames(1);
        // Neither throws nor starts anything: the caller gets a handle that is simply not running.
        var handle = s.Tweens.MoveLocalY(s.Other, 1f, 1f);
        Assert.False(handle.IsRunning);
        Assert.Equal(0, s.Tweens.RunningCount);
    }

    [Fact]
    public void UnloadingASceneEndsItsTweensSilently()
    {
        using var s = new TweenScene();
        bool completed = false;
        s.Tweens.MoveLocalY(s.Target, 1f, 1f).SetOnComplete(() => completed = true);
        s.Tweens.Value(s.Other, 0f, 1f, 1f, _ => { }).SetOnComplete(() => completed = true);

        SceneObject next = null!;
        s.Game.Build(scene => next = scene.CreateObject("next"), "next");
        // Checked before another frame runs, so the old tweens must go with the scene, not at the
        // next update. The same system then still serves the new scene.
        Assert.Equal(0, s.Tweens.RunningCount);
        s.Tweens.MoveLocalY(next, 1f, 0.5f);
        s.Seconds(1f);
        Assert.False(completed);
        Assert.Equal(1f, next.Transform.LocalPosition.Y);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedWithItsTargetAndTheOthersGoOn()
    {
        using var s = new TweenScene();
        var journal = new List<string>();
        s.Tweens.ScaleX(s.Target, 2f, 0.5f).SetOnComplete(() => throw new InvalidOperationException("no room"));
        var updates = s.Tweens.Value(s.Other, 0f, 1f, 1f, v =>
        {
            journal.Add("update");
            // Values rise by 0.05 a frame, so the fifth, 0.25, is the first to throw; 0.22 lies
            // well between two steps, out of reach of rounding. The throw ends the tween, hence
            // five updates and no "value done".
            if (v > 0.22f) throw new InvalidOperationException("bad value");
        }).SetOnComplete(() => journal.Add("value done"));
        s.Tweens.MoveLocalY(s.Other, 2f, 0.5f).SetOnComplete(() => journal.Add("move done"));

        s.Seconds(1f);
        Assert.Equal(["update", "update", "update", "update", "update", "move done"], journal);
        Assert.False(updates.IsRunning);
        Assert.Equal(2f, s.Target.Transform.LocalScale.X);
        // Entries are in order of time: the bad value at 0.25 s, then the failed completion at 0.5
        // s, by which time the scale had already reached 2.
        Assert.Equal(2, s.Game.Log.Entries.Count);
        Assert.Contains("'parent/target'", s.Game.Log.Entries[1].Message);
        Assert.Contains("no room", s.Game.Log.Entries[1].Message);
        Assert.Contains("'other'", s.Game.Log.Entries[0].Message);
        Assert.Contains("bad value", s.Game.Log.Entries[0].Message);
        Assert.All(s.Game.Log.Entries, e => Assert.Equal(LogLevel.Error, e.Level));
    }

    [Fact]
    public void ThePoolGrowsPastItsRoomEvenInTheMiddleOfAnUpdate()
    {
        using var s = new TweenScene();
        int room = s.Tweens.Capacity;
        Assert.Equal(Tweens.DefaultCapacity, room);
        int completed = 0;
        var updates = new int[room];
        // Lasts exactly one frame, so its callback runs first in the first pass, with the other
        // tweens still to be updated.
        var first = s.Tweens.MoveLocalY(s.Other, 1f, 0.05f).SetOnComplete(() =>
        {
            // Every record is taken now: these grow the pool while the update pass is under way.
            for (int i = 0; i < 100; i++) s.Tweens.ScaleX(s.Other, 2f, 0.1f).SetOnComplete(() => completed++);
        });
        var handles = new List<TweenHandle>();
        // Starts at 1 because the tween above holds one record, so together they fill the pool.
        // Durations of 0.1, 0.15 and 0.2 s keep these from ending in the first frame.
        for (int i = 1; i < room; i++)
        {
            // A copy for each closure; the loop variable is shared and would have moved on by the
            // time the callbacks run.
            int index = i;
            handles.Add(s.Tweens.Value(s.Target, 0f, 1f, 0.1f + (i % 3) * 0.05f, _ => updates[index]++)
                .SetOnComplete(() => completed++));
        }
        Assert.Equal(room, s.Tweens.RunningCount);

        s.Frames(1);
        Assert.False(first.IsRunning);
        Assert.True(s.Tweens.Capacity > room);
        Assert.Equal(room - 1 + 100, s.Tweens.RunningCount);
        Assert.All(handles, h => Assert.True(h.IsRunning));
        // The pass went on over every tween behind the one whose callback grew the pool, each once.
        for (int i = 1; i < room; i++) Assert.Equal(1, updates[i]);

        s.Seconds(0.5f);
        // The first tween's own completion is not counted, only the others that filled the pool
        // and the 100 it started.
        Assert.Equal(room - 1 + 100, completed);
        Assert.Equal(0, s.Tweens.RunningCount);

        s.Tweens.SetCapacity(3 * room);
        Assert.Equal(3 * room, s.Tweens.Capacity);
    }
}
