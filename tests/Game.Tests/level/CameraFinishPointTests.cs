/*
 * Checks the victory shot: when the last road is completed, the camera stops following, confetti
 * starts, the camera flies to the finish point in 1 s and the win panel opens on landing. Load
 * builds the level with a chosen number of road stubs, and a test wins by completing them and then
 * running frames. Calling Finish directly plays the same flight but counts as no victory, so it
 * neither opens the panel nor uses up the real one.
 */
using System.Numerics;
using Game;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Level;

public sealed class CameraFinishPointTests : IDisposable
{
    /// <summary>
    /// Repeats the position of the "finish" object in Load's JSON; the two have to change together.
    /// </summary>
    private static readonly Vector3 Viewpoint = new(5, 30, -10);
    private readonly TestContent _content = TestContent.SavingAll();
    private readonly TestGame _game;

    /// <summary>
    /// The field initializer has already made the content when this runs, so the game can be built
    /// from it.
    /// </summary>
    public CameraFinishPointTests() => _game = _content.NewGame();

    public void Dispose()
    {
        // The game goes first because it was created from the content.
        _game.Dispose();
        _content.Dispose();
    }

    /// <summary>A level of <paramref name="roads"/> road stubs, a following camera with confetti as its first child, a win panel and a 1 s victory shot.</summary>
    private void Load(int roads) => _game.LoadJson(LevelScene.With(
        validator: """ "_switchToNextLevel": true """,
        objects: $$"""
            { "id": "player" },
            { "id": "camera", "tag": "MainCamera", "position": [0, 10, -8], "rotation": [40, 0, 0],
              "components": [ { "type": "Camera" }, { "type": "CameraFollow", "_playerTarget": "@player" } ],
              "children": [ { "id": "confetti", "components": [ { "type": "ParticleSystem", "playOnAwake": false, "looping": false } ] } ] },
            { "id": "panel", "components": [ { "type": "CanvasGroup", "alpha": 0 }, { "type": "WinPanel", "_group": "@panel", "next": "@next" } ],
              "children": [ { "id": "next", "components": [ { "type": "Button" } ] } ] },
            { "id": "finish", "position": [5, 30, -10], "rotation": [-30, 400, 0],
              "components": [ { "type": "CameraFinishPoint", "_time": 1, "_winPanel": "@panel" } ] }
            {{string.Concat(Enumerable.Range(0, roads).Select(i => $$""", { "id": "road{{i}}", "components": [ { "type": "RoadStub" } ] }"""))}}
            """));

    private Transform Camera => _game.Object("camera").Transform;
    private CameraFinishPoint Finish => _game.Find<CameraFinishPoint>();
    private WinPanel Panel => _game.Find<WinPanel>();
    private ParticleSystem Confetti => _game.Find<ParticleSystem>();

    private void AssertAtViewpoint()
    {
        Assert.True(Vector3.Distance(Viewpoint, Camera.Position) < 1e-3f, $"camera at {Camera.Position}");
        var goal = _game.Object("finish").Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. Euler
        // angles would not compare well here: the scene writes the viewpoint as (-30, 400, 0),
        // which is the same turn as (330, 40, 0).
        Assert.True(MathF.Abs(Quaternion.Dot(goal, Camera.Rotation)) > 0.9999f, $"camera turned {Camera.EulerAngles}, viewpoint {goal}");
    }

    [Fact]
    public void TheLastRoadStartsTheShotAndTheWinPanelShowsWhenItLands()
    {
        Load(roads: 2);
        // Three frames with both roads open show that the shot waits for the roads and not merely
        // for the scene to run.
        _game.Frames(3);
        Assert.False(Finish.Finished);

        _game.Object("road0").GetComponent<RoadStub>()!.Complete();
        _game.Object("road1").GetComponent<RoadStub>()!.Complete();
        _game.Frames(1);
        Assert.True(Finish.Finished);
        Assert.False(_game.Find<CameraFollow>().Enabled);
        Assert.True(Confetti.IsPlaying);
        Assert.False(Panel.IsActivated);

        _game.Seconds(0.5f);
        Assert.False(Panel.IsActivated);
        // 0.5 s and 0.55 s add up to 1.05 s, just past the 1 s flight; the check between them
        // shows that the panel waits for the landing.
        _game.Seconds(0.55f);
        AssertAtViewpoint();
        Assert.True(Panel.IsActivated);
        // The store began without a level, which reads as 1, and the win moved it on to 2.
        Assert.Equal(2, _game.Store.GetInt("Level", 1));

        // The camera stays on the viewpoint: the follow is off for the rest of the scene.
        _game.Seconds(1f);
        AssertAtViewpoint();
    }

    [Fact]
    public void ALevelWonAtItsFirstFramePlaysTheShotAtOnce()
    {
        // With no roads there is nothing left to complete, so the victory comes in the first frame
        // without any Complete call.
        Load(roads: 0);
        _game.Frames(1);
        Assert.True(Finish.Finished);
        Assert.True(Confetti.IsPlaying);

        _game.Seconds(1.05f);
        AssertAtViewpoint();
        Assert.True(Panel.IsActivated);
    }

    [Fact]
    public void FinishCalledDirectlyReplaysTheShotWithoutWinningAndTheVictoryStillFiresOnce()
    {
        Load(roads: 1);
        Finish.Finish();
        _game.Seconds(1.05f);
        AssertAtViewpoint();
        // The direct call reaches the viewpoint but leaves Finished false, which is what lets the
        // real victory below still start its shot.
        Assert.False(Finish.Finished);
        Assert.False(Panel.IsActivated);

        // Takes the camera off the viewpoint, where the first flight left it; without this the
        // second position check would pass even if no new flight ran.
        Camera.Position = Vector3.Zero;
        _game.Object("road0").GetComponent<RoadStub>()!.Complete();
        _game.Frames(1);
        Assert.True(Finish.Finished);
        _game.Seconds(1.05f);
        AssertAtViewpoint();
        Assert.True(Panel.IsActivated);
    }
}
