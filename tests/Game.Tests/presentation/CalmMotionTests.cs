using System.Numerics;
using Roadsmith.Game.Tests.Paving;
using Roadsmith.Game.Tests.Tutorial;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>Calm mode, as the player sets it: camera tours and the intro cut instead of gliding and keep their time, arrows stand still, pop-ins are short.</summary>
public sealed class CalmMotionTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 10, -8);
    private readonly TutorialScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void ATutorialTourCutsToItsStepAndBackKeepingItsTimeAndTheArrowStandsStill()
    {
        _scene.Game.Store.SetInt(PlayerSettings.ReducedMotionKey, 1);
        _scene.Load();
        var camera = _scene.Camera.Transform;

        // At once on the step, camera and all, with no glide in between.
        Near(new Vector3(6, 0, 0), _scene.TourPoint.Position);
        Near(new Vector3(6, 0, 0) + Offset, camera.Position);
        // The arrow's pop-in takes a quarter of its 0.2 s.
        _scene.Game.Seconds(0.07f);
        Assert.Equal(Vector3.One, _scene.Arrow.Transform.LocalScale);

        _scene.Game.Seconds(0.9f);
        Near(new Vector3(6, 0, 0), _scene.TourPoint.Position);
        Assert.False(_scene.Arrow.IsBobbing);
        Assert.Equal(2f, _scene.Game.Object("arrowModel").Transform.LocalPosition.Y);

        // Back on the worker in one step once out and pause are over; the joystick comes back when the way back would have ended.
        _scene.Game.Seconds(0.1f);
        Near(_scene.Level.Worker.Transform.Position + Offset, camera.Position);
        Assert.False(_scene.Level.Stick.InputEnabled);
        _scene.Game.Seconds(0.55f);
        Assert.True(_scene.Level.Stick.InputEnabled);
    }

    [Fact]
    public void TheIntroHoldsOverItsStartForTheFlightsTimeThenCutsToTheWorker()
    {
        var level = _scene.Level;
        level.Game.Store.SetInt(PlayerSettings.ReducedMotionKey, 1);
        level.Load($$"""
            {{PavingLevel.WorkerAt(0, 0)}},
            { "id": "camera", "position": [0, 10, -8], "components": [ { "type": "CameraFollow", "_playerTarget": "@worker", "_smoothSpeed": 0.1 } ] },
            { "id": "start", "position": [20, 0, 30] },
            { "id": "intro", "components": [ { "type": "CameraApproach", "_camera": "@camera", "_approachStart": "@start",
              "_approachDuration": 2, "_player": "@worker", "_save": false } ] }
            """);
        var camera = level.Game.Object("camera").Transform;

        level.Game.Seconds(1.9f);
        Near(new Vector3(20, 0, 30) + Offset, camera.Position);
        Assert.False(level.Stick.InputEnabled);

        level.Game.Seconds(0.15f);
        Near(Offset, camera.Position);
        Assert.True(level.Stick.InputEnabled);
    }
}
