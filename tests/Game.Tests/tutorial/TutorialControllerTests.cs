/*
 * Checks the order, the saved progress and the timing of a two-step tutorial: first have 30 money,
 * then step onto the road. TutorialScene builds the level, and a test that resumes a tutorial must
 * write the stored step number before calling Load. Time is then advanced in small amounts, and
 * the joystick lock, the camera target, the tour point and the arrow are read between them. The
 * moments chosen lie just before or after the changes that the scene's durations produce, so
 * changing a duration there means working these out again.
 */
using Roadsmith.Platform.Testing;
using System.Numerics;

namespace Roadsmith.Game.Tests.Tutorial;

public sealed class TutorialControllerTests : IDisposable
{
    private readonly TutorialScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private TestGame Game => _scene.Game;
    /// <summary>
    /// Derived from the joystick itself, so it shows what the player can do and not what the
    /// controller believes.
    /// </summary>
    private bool Locked => !_scene.Level.Stick.InputEnabled;
    private Vector3 ArrowScale => _scene.Arrow.Transform.LocalScale;

    [Fact]
    public void StepsCompleteInOrderAndEachSavesTheNumberDone()
    {
        _scene.Load();
        Assert.Equal(0, _scene.Controller.CurrentAction);

        // The road step is not listening yet: only the running step counts.
        _scene.StepOntoTheRoad();
        Assert.Equal(0, _scene.Controller.CurrentAction);
        // The worker goes back off the road, so that the later step onto it is a fresh entry.
        _scene.Level.Worker.Transform.Position = Vector3.Zero;

        // 20 is short of the 30 needed. The next 10 reach it exactly, which is enough.
        _scene.Level.Wallet.AddMoney(20);
        Assert.Equal(0, _scene.Controller.CurrentAction);
        _scene.Level.Wallet.AddMoney(10);
        Assert.Equal(1, _scene.Controller.CurrentAction);
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(1, Game.Store.GetInt(TutorialScene.Key, -1));

        // Stepping onto the road completes the paint step with empty hands: nothing need be painted.
        _scene.StepOntoTheRoad();
        Assert.True(_scene.Controller.IsDone);
        Assert.Null(_scene.Controller.ActiveAction);
        Assert.Equal(2, Game.Store.GetInt(TutorialScene.Key, -1));
        Assert.Contains(Game.Log.Entries, e => e.Message == "Subscribe");
    }

    [Fact]
    public void TheFirstStepIsTouredAtOnceWithTheJoystickLockedAndTheArrowAtItsTarget()
    {
        _scene.Load();
        Assert.True(Locked);
        Assert.Same(_scene.TourPoint, _scene.Camera.Target);
        Assert.Equal(new Vector3(6, 0, 0), _scene.Arrow.Transform.Position);

        // At 0.55 s the way out (0.5 s) is over and the pause has begun, and the arrow has
        // finished its 0.2 s of growing.
        Game.Seconds(0.55f);
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), _scene.TourPoint.Position) < 1e-3f);
        Assert.Equal(Vector3.One, ArrowScale);
        Assert.True(_scene.Arrow.IsBobbing);
        Assert.True(Locked);

        // Out 0.5 s, a 0.5 s pause, back 0.5 s: then the camera is the worker's again.
        Game.Seconds(0.7f);
        var worker = _scene.Level.Worker.Transform.Position;
        var halfway = _scene.TourPoint.Position;
        Assert.True(Locked);
        // At 1.25 s the tour point is halfway through its return, which runs from 1.0 to 1.5 s.
        // The step is 6 away from the worker, so the wide range proves only that the point is
        // under way, whatever its easing.
        Assert.InRange(Vector3.Distance(halfway, worker), 0.5f, 5.5f);
        // At 1.45 s the point is almost back but the tour is not over, so the joystick must still
        // be locked. The next 0.1 s passes the end at 1.5 s.
        Game.Seconds(0.2f);
        Assert.True(Locked);
        Assert.True(Vector3.Distance(worker, _scene.TourPoint.Position) < 0.05f, $"the camera did not glide back to the worker: {_scene.TourPoint.Position}");
        Game.Seconds(0.1f);
        Assert.False(Locked);
        Assert.False(_scene.Controller.IsTouring);
        Assert.Same(_scene.Level.Worker.Transform, _scene.Camera.Target);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void AFinishedTutorialSwitchesTheArrowOffAndRunsNoStep(int stored)
    {
        // 2 equals the number of steps, so all are done; 7 lies beyond it and must count as
        // finished too, without being rewritten.
        _scene.Game.Store.SetInt(TutorialScene.Key, stored);
        _scene.Load();

        Assert.False(_scene.Arrow.Object.ActiveSelf);
        Assert.False(Locked);
        Assert.Null(_scene.Controller.ActiveAction);
        _scene.StepOntoTheRoad();
        Assert.Equal(stored, Game.Store.GetInt(TutorialScene.Key, -1));
    }

    [Fact]
    public void AnInterruptedTutorialResumesAtItsStepAfterTheStartDelayAndTheArrowsShrinkTime()
    {
        _scene.Game.Store.SetInt(TutorialScene.Key, 1);
        _scene.Load(controller: "\"_startDelay\": 0.5");
        Assert.Null(_scene.Controller.ActiveAction);

        // Start delay 0.5 s, then scale time 0.2 s and the extra 0.3 s before the resumed step's tour.
        Game.Seconds(0.55f);
        Assert.Equal(1, _scene.Controller.CurrentAction);
        Assert.NotNull(_scene.Controller.ActiveAction);
        // The step is already listening at 0.55 s, but its tour begins only at 0.5 + 0.2 + 0.3 =
        // 1.0 s. The checks at 0.95 and 1.05 s enclose that moment.
        Assert.False(Locked);
        Game.Seconds(0.4f);
        Assert.False(Locked);
        Game.Seconds(0.1f);
        Assert.True(Locked);
        Assert.Equal(new Vector3(0, 0, 9), _scene.Arrow.Transform.Position);
    }

    [Fact]
    public void AStepNotShownRunsWithoutTourOrArrowAndTheWorkerKeepsControl()
    {
        _scene.Load(moneyShown: false);
        Game.Seconds(1f);
        Assert.False(Locked);
        Assert.Equal(Vector3.Zero, ArrowScale);
        Assert.Same(_scene.Level.Worker.Transform, _scene.Camera.Target);

        // Being hidden affects only the tour and the arrow: the step still listens and completes.
        _scene.Level.Wallet.AddMoney(30);
        Assert.Equal(1, _scene.Controller.CurrentAction);
        // The next step is shown, after the wait for the old arrow to shrink.
        Game.Seconds(0.55f);
        Assert.True(Locked);
    }

    [Fact]
    public void WithoutActivateOnStartNoStepRunsAndTheArrowOnlyShrinks()
    {
        _scene.Load(controller: "\"_activateOnStart\": false");
        // More than the 30 the first step needs, so the index would move if that step were
        // listening.
        _scene.Level.Wallet.AddMoney(100);
        Game.Seconds(0.5f);

        Assert.Equal(0, _scene.Controller.CurrentAction);
        Assert.Null(_scene.Controller.ActiveAction);
        Assert.False(Locked);
        Assert.Equal(Vector3.Zero, ArrowScale);
    }

    [Fact]
    public void AStepDoneDuringItsTourHandsTheCameraToTheNextTourAndTheWorkerWaitsForBoth()
    {
        _scene.Load();
        // The first tour is still on its way out, so completing the step now makes the two tours
        // overlap.
        Game.Seconds(0.2f);
        _scene.Level.Wallet.AddMoney(30);
        Assert.Equal(1, _scene.Controller.CurrentAction);
        Assert.True(Locked);

        // The road step's tour starts at 0.7 s and ends at 2.2 s; the first tour runs out at 1.5 s without
        // taking the camera back to the worker or giving the joystick back while the second still travels.
        Game.Seconds(1.05f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 9), _scene.TourPoint.Position) < 1e-3f, $"tour point at {_scene.TourPoint.Position}");
        Assert.Same(_scene.TourPoint, _scene.Camera.Target);
        // At 1.6 s the first tour's own end at 1.5 s has passed, which is when it could wrongly
        // release the joystick. The last check, at 2.3 s, comes after the second tour's end at 2.2
        // s.
        Game.Seconds(0.35f);
        Assert.True(Locked);
        Assert.Same(_scene.TourPoint, _scene.Camera.Target);
        Game.Seconds(0.7f);
        Assert.False(Locked);
        Assert.Same(_scene.Level.Worker.Transform, _scene.Camera.Target);
    }
}
