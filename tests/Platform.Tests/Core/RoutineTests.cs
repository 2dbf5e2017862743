/*
 * Checks when routines resume and how they end, by counting steps inside small iterator methods.
 * Start builds a game with one Runner, whose OnStart launches the given body, so the first step
 * has already run when Start returns. Each test then advances frames of a chosen length and
 * compares the counters or frame numbers the body recorded.
 */
using System.Collections;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

public sealed class RoutineTests
{
    // Starts its routine from its first start, as the game's components do.
    private sealed class Runner : Component
    {
        public Func<Runner, IEnumerator>? Body;
        protected internal override void OnStart()
        {
            if (Body != null) StartRoutine(Body(this));
        }
    }

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static (TestGame Game, Runner Runner) Start(Func<Runner, IEnumerator> body)
    {
        var game = new TestGame();
        Runner runner = null!;
        game.Build(scene =>
        {
            runner = scene.CreateObject("runner").AddComponent<Runner>();
            // OnStart runs only after this callback, so Body may be set after AddComponent. Left
            // null, no routine would start.
            runner.Body = body;
        });
        return (game, runner);
    }

    /// <summary>
    /// The wait of 0.5 s takes 0.5 × 60 = 30 frames or 0.5 × 30 = 15.
    /// </summary>
    [Theory]
    [InlineData(60, 30)]
    [InlineData(30, 15)]
    public void HalfSecondWaitResumesOnTheFrameThatReachesIt(int fps, int expectedFrames)
    {
        int resumedAt = -1;
        var (game, runner) = Start(r => Wait(r));
        IEnumerator Wait(Runner r)
        {
            int start = r.Time.FrameCount;
            yield return new WaitForSeconds(0.5f);
            resumedAt = r.Time.FrameCount - start;
        }
        using (game)
        {
            // Stopping one frame short shows that the wait does not end early; -1 means not
            // resumed yet.
            game.Frames(expectedFrames - 1, 1f / fps);
            Assert.Equal(-1, resumedAt);
            game.Frames(1, 1f / fps);
            Assert.Equal(expectedFrames, resumedAt);
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullWaitsOneFrame()
    {
        var steps = new List<int>();
        var (game, runner) = Start(r => Body(r));
        IEnumerator Body(Runner r)
        {
            steps.Add(r.Time.FrameCount);
            yield return null;
            steps.Add(r.Time.FrameCount);
            yield return Nested(r);
            steps.Add(r.Time.FrameCount);
        }
        IEnumerator Nested(Runner r)
        {
            steps.Add(100 + r.Time.FrameCount);
            yield return null;
            steps.Add(100 + r.Time.FrameCount);
        }
        using (game)
        {
            Assert.Equal([0], steps);
            game.Frames(3);
            // Frame 1 records 1 and enters Nested at once, giving 101. In frame 2 Nested resumes
            // with 102 and ends, and the outer body goes on in that same frame with 2. The third
            // frame adds nothing.
            Assert.Equal([0, 1, 101, 102, 2], steps);
        }
    }

    [Fact]
    public void PhysicsStepWaitResumesAfterEachStep()
    {
        int resumes = 0;
        var (game, runner) = Start(r => Body());
        IEnumerator Body()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                resumes++;
            }
        }
        using (game)
        {
            game.Frames(1, 0.05f); // two whole physics steps fit in 0.05 s
            Assert.Equal(2, resumes);
        }
    }

    [Fact]
    public void DeactivationEndsTheRoutineAndStoppingAgainIsHarmless()
    {
        int steps = 0;
        var (game, runner) = Start(r => Body());
        IEnumerator Body()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        using (game)
        {
            // This is a second routine beside the one OnStart began. Both raise steps, so the
            // count stands still only if deactivation ends both.
            var handle = runner.StartRoutine(Body());
            game.Frames(2);
            int before = steps;
            runner.Object.SetActive(false);
            game.Frames(3);
            Assert.Equal(before, steps);
            Assert.False(handle.IsRunning);
            handle.Stop();
            runner.StopRoutine(handle);
            // Coming back to life neither revives the ended routines nor runs OnStart again, as
            // either would raise steps.
            runner.Object.SetActive(true);
            game.Frames(2);
            Assert.Equal(before, steps);
        }
    }

    [Theory]
    [InlineData("unknown yield", "Int32")]
    [InlineData("throwing step", "the third step fails")]
    public void UnknownYieldAndThrowingStepEndTheRoutineWithALogLine(string fault, string logged)
    {
        int steps = 0;
        var (game, runner) = Start(r => Bad());
        IEnumerator Bad()
        {
            steps++;
            yield return null;
            steps++;
            if (fault == "unknown yield") yield return 42;
            else yield return null;
            steps++;
            if (fault == "throwing step") throw new InvalidOperationException("the third step fails");
            yield return null;
            steps++;
        }
        using (game)
        {
            game.Frames(5);
            Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged) && e.Message.Contains("runner"));
            Assert.Equal(0, game.Context.RunningRoutines);
            // The unknown yield ends the routine after its second step, the first having run
            // during Start. The throwing step counts itself before it throws, hence 3.
            Assert.Equal(fault == "unknown yield" ? 2 : 3, steps);
            // Five frames ran but the fault counts once, because an ended routine is not stepped
            // again.
            Assert.Equal(1, game.Context.FailureCount);
        }
    }
}
