/*
 * Checks routines that are restarted on an existing handle, using a RoutineLoop whose body is
 * created once. Zone prepares its loop and an idle handle in OnCreate, and Visit restarts that
 * handle with a new wait. Each step records the frame number it ran on, so the tests compare exact
 * frames. With the default frame length, a wait of 0.05 s ends three frames on and one of 0.1 s
 * six.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>Routines started again and again on one handle, with a loop body made once: a zone's visits.</summary>
public sealed class RestartRoutineTests
{
    private sealed class Zone : Component
    {
        /// <summary>
        /// The reserved capacity keeps the list from growing during the allocation test, where a
        /// resize would count as garbage.
        /// </summary>
        public readonly List<int> Steps = new(64);
        public List<string>? Journal;
        public Action? OnStep;
        public int StepsLeft = int.MaxValue;
        public RoutineLoop Loop = null!;
        public Routine Handle = null!;

        protected internal override void OnCreate()
        {
            Loop = new RoutineLoop(Step);
            Handle = IdleRoutine();
        }

        private bool Step()
        {
            Steps.Add(Time.FrameCount);
            Journal?.Add(Object.Name);
            OnStep?.Invoke();
            // The result decides whether the loop goes on: with StepsLeft at 2 the first step
            // returns true and the second false. The default is large enough to never end a run
            // here.
            return --StepsLeft > 0;
        }

        /// <summary>
        /// Stores the returned handle, because RestartRoutine may hand back a different one from
        /// the one passed in.
        /// </summary>
        public Routine Visit(float seconds) => Handle = RestartRoutine(Handle, Loop.Restart(seconds));
    }

    private static (TestGame Game, Zone Zone) Start()
    {
        var game = new TestGame();
        Zone zone = null!;
        game.Build(scene => zone = scene.CreateObject("zone").AddComponent<Zone>());
        return (game, zone);
    }

    [Fact]
    public void ARestartBeginsWithAFullWaitOnTheSameHandleAndTheOldRunDoesNotStepAgain()
    {
        var (game, zone) = Start();
        using var _ = game;
        var first = zone.Visit(0.1f);
        game.Frames(7);
        Assert.Equal([6], zone.Steps);

        // Halfway through the next wait the zone is entered again: the wait starts over.
        game.Frames(3);
        var second = zone.Visit(0.1f);
        Assert.Same(first, second);
        // The restart came at frame 10. The old run would have stepped at frame 12, so silence up
        // to 15 shows it is gone, and the new full wait ends at 16.
        game.Frames(5);
        Assert.Equal([6], zone.Steps);
        game.Frames(1);
        Assert.Equal([6, 16], zone.Steps);
        Assert.True(second.IsRunning);

        zone.StopRoutine(second);
        game.Frames(20);
        Assert.Equal([6, 16], zone.Steps);
        Assert.Equal(0, game.Context.Routines.Count);
    }

    [Fact]
    public void AStepThatReturnsFalseEndsTheRunAndTheHandleStartsAgainLater()
    {
        var (game, zone) = Start();
        using var _ = game;
        // Two steps at frames 3 and 6 end the run; the remaining frames let the scheduler drop it.
        zone.StepsLeft = 2;
        zone.Visit(0.05f);
        game.Frames(20);
        Assert.Equal([3, 6], zone.Steps);
        Assert.False(zone.Handle.IsRunning);

        // Ended and swept from the scheduler: the same handle runs again, once per wait.
        zone.StepsLeft = 1;
        var again = zone.Visit(0.05f);
        Assert.True(again.IsRunning);
        // Visited at frame 20, it steps at 23 and ends. A run that went on would step again at 26,
        // within these ten frames.
        game.Frames(10);
        Assert.Equal([3, 6, 23], zone.Steps);
        Assert.Equal(0, game.Context.Routines.Count);
    }

    [Fact]
    public void ARestartedRoutineStepsAfterThoseStartedBeforeTheRestartAsANewOneWould()
    {
        var (game, a) = Start();
        using var _ = game;
        var b = game.Scene.CreateObject("other").AddComponent<Zone>();
        var order = new List<string>();
        a.Journal = order;
        b.Journal = order;
        a.Visit(0.05f);
        b.Visit(0.05f);
        // Both waits end on frame 3, so only the starting order decides, and this restart puts the
        // zone behind the other.
        a.Visit(0.05f);
        game.Frames(3);
        Assert.Equal(["other", "zone"], order);
    }

    [Fact]
    public void AStepThatStartsItsOwnHandleAgainLeavesTheNewRunToItsOwnWait()
    {
        var (game, zone) = Start();
        using var _ = game;
        var slow = new RoutineLoop(() =>
        {
            // Negative numbers tell the steps of this body from those of the zone's own loop.
            zone.Steps.Add(-game.Time.FrameCount);
            return true;
        });
        // The first step starts the handle again, from inside the step, on another body with a longer wait.
        zone.OnStep = () =>
        {
            zone.OnStep = null;
            zone.Handle = zone.RestartRoutine(zone.Handle, slow.Restart(0.2f));
        };
        zone.Visit(0.05f);
        game.Frames(30);
        // The first step at frame 3 restarts with 0.2 s, or 12 frames, giving 15 and 27. That step
        // still returns true afterwards, which must not revive the old wait of three frames.
        Assert.Equal([3, -15, -27], zone.Steps);
        Assert.True(zone.Handle.IsRunning);
    }

    [Fact]
    public void AHandleOfAnotherComponentIsNotTakenOver()
    {
        var (game, zone) = Start();
        using var _ = game;
        // Both zones sit on the same object, so it is the component, not the object, that decides
        // who owns a handle.
        var other = zone.Object.AddComponent<Zone>();
        var theirs = other.Visit(0.1f);
        var mine = zone.RestartRoutine(theirs, zone.Loop.Restart(0.1f));
        Assert.NotSame(theirs, mine);
        Assert.True(theirs.IsRunning);
    }

    [Fact]
    public void VisitsOnAPreparedHandleAllocateNothing()
    {
        var (game, zone) = Start();
        using var _ = game;
        // A first visit with its step runs outside the measurement, so one-time costs are not
        // counted. Four frames cover the wait of three, so each measured round includes a step.
        zone.Visit(0.05f);
        game.Frames(4);
        long bytes = Allocations.Least(() =>
        {
            zone.Visit(0.05f);
            game.Frames(4);
        });
        Assert.Equal(0, bytes);
    }
}
