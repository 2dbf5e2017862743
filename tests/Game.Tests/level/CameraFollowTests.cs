/*
 * Checks how the follow camera reaches its goal, which is the target's position plus an offset,
 * and how it turns towards an optional look-at point. Load places the camera, the player and two
 * other points; a test then moves or changes the target and advances with Steps, which runs frames
 * as long as one physics step. Positions are compared with exact per-step shares, so the expected
 * numbers depend on that frame length.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Level;

public sealed class CameraFollowTests : IDisposable
{
    private static readonly Vector3 Offset = new(0, 5, -10);
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);

    public void Dispose() => _game.Dispose();

    private Transform Camera => _game.Object("camera").Transform;
    private CameraFollow Follow => _game.Find<CameraFollow>();

    /// <summary>A camera placed at <paramref name="cameraAt"/> following "player" at the origin; "other" stands at (20, 0, 0).</summary>
    private void Load(string fields, Vector3? cameraAt = null, bool lookAt = false, Vector3 playerAt = default)
    {
        // With both defaults the player is at the origin and the camera at Offset, so it starts on
        // its goal and moves only when a test changes something.
        var c = cameraAt ?? Offset;
        var p = playerAt;
        _game.LoadJson($$"""
            { "objects": [
              { "id": "player", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}] },
              { "id": "other", "position": [20, 0, 0] },
              { "id": "sight", "position": [3, 0, 4] },
              { "id": "camera", "position": [{{c.X}}, {{c.Y}}, {{c.Z}}], "components": [ { "type": "CameraFollow", "_playerTarget": "@player"
                {{(lookAt ? """, "_lookAtTarget": "@sight" """ : "")}}{{(fields.Length > 0 ? ", " + fields : "")}} } ] } ] }
            """);
    }

    /// <summary>
    /// A frame as long as a physics step gives one follow step per frame; another frame length
    /// would break the share-per-step arithmetic in the tests.
    /// </summary>
    private void Steps(int n) => _game.Frames(n, GameTime.PhysicsStep);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void EachStepCoversTheClampedShareOfTheRemainingWay(float smoothSpeed, float share)
    {
        Load($"\"_smoothSpeed\": {smoothSpeed}");
        // Moving the player after the load leaves the camera 10 units behind. A speed of 0.5
        // covers 5 of them in one step, 3 is clamped to 1 and covers all 10, and -2 is clamped to
        // 0 and covers none.
        _game.Object("player").Transform.Position = new Vector3(10, 0, 0);

        Steps(1);

        Near(Offset + new Vector3(10 * share, 0, 0), Camera.Position);
    }

    [Fact]
    public void TheOffsetComesFromThePlacementOrElseTheCameraJumpsToTheSceneOffset()
    {
        Load("", cameraAt: new Vector3(1, 2, 3));
        Near(new Vector3(1, 2, 3), Camera.Position);
        Near(new Vector3(1, 2, 3), Follow.CurrentOffset);

        // With the placement offset turned off, the camera leaves (40, 40, 40) for the player's
        // position plus the scene's offset during the load, without a step.
        Load("\"_defineOffsetOnStart\": false, \"_offset\": [0, 5, -10]", cameraAt: new Vector3(40, 40, 40));
        Near(Offset, Camera.Position);
    }

    [Fact]
    public void ThePlacementOffsetIsMeasuredFromATargetAwayFromTheOrigin()
    {
        var player = new Vector3(7, 1, -4);
        Load("", cameraAt: new Vector3(9, 6, -14), playerAt: player);
        // (9, 6, -14) minus (7, 1, -4) is (2, 5, -10). An offset taken from the world origin would
        // pass with the player at zero but fails here.
        Near(new Vector3(2, 5, -10), Follow.CurrentOffset);
        Near(new Vector3(9, 6, -14), Camera.Position);

        _game.Object("player").Transform.Position = player + new Vector3(3, 0, 0);
        // No speed is set, so the test allows 200 steps for the remaining 3 units to shrink below
        // the tolerance.
        Steps(200);
        Near(player + new Vector3(3, 0, 0) + new Vector3(2, 5, -10), Camera.Position);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangingTheTargetGlidesUnlessAskedToJump(bool? applyOffset)
    {
        Load("\"_smoothSpeed\": 0.5");
        var other = _game.Object("other").Transform;
        // The null case calls ChangeTarget without its second argument, which has to behave like
        // false.
        if (applyOffset is { } apply) Follow.ChangeTarget(other, apply);
        else Follow.ChangeTarget(other);

        var goal = other.Position + Offset;
        Near(applyOffset == true ? goal : Offset, Camera.Position);
        Steps(1);
        // The new goal lies 20 units away along x, and at a speed of 0.5 the first gliding step
        // covers 10 of them. After a jump there is nothing left to cover.
        Near(applyOffset == true ? goal : Offset + new Vector3(10, 0, 0), Camera.Position);

        Follow.TargetPlayer();
        // Half of the way remains after a step, so 60 steps shrink even the full 20 units to far
        // below the tolerance.
        Steps(60);
        Near(Offset, Camera.Position);
    }

    [Fact]
    public void OffsetsFromSeveralCallersAddUpAndComeOffAgain()
    {
        Load("\"_smoothSpeed\": 1");
        var up = new Vector3(0, 3, 0);
        var back = new Vector3(0, 0, -4);

        Follow.AddOffset(up);
        Follow.AddOffset(back);
        // At a speed of 1 a single step lands on the goal, so the position shows the sum of the
        // offsets directly.
        Steps(1);
        Near(Offset + up + back, Camera.Position);

        Follow.MinusOffset(up);
        Follow.MinusOffset(back);
        Steps(1);
        Near(Offset, Follow.CurrentOffset);
        Near(Offset, Camera.Position);
    }

    [Fact]
    public void TheCameraTurnsATenthOfTheWayPerStepTowardsTheLookAtPoint()
    {
        Load("", lookAt: true);
        var start = Camera.Rotation;
        // The camera already stands on its follow goal and stays there, so the direction to the
        // sight point, (3, -5, 14), is the same at every step and one goal rotation serves the
        // whole test.
        var goal = MathX.LookRotation(new Vector3(3, 0, 4) - Offset, Vector3.UnitY);

        Steps(1);
        var once = Quaternion.Lerp(start, goal, 0.1f);
        Assert.True(MathX.Angle(once, Camera.Rotation) < 0.01f);

        // A tenth of the rest per step leaves 0.9 to the power of 200, practically nothing, so the
        // camera has to have arrived.
        Steps(200);
        Assert.True(MathX.Angle(goal, Camera.Rotation) < 0.1f);
        Near(Offset, Camera.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutALookAtPointOrWithTurningOffTheRotationStaysWhileFollowingGoesOn(bool hasLookAt)
    {
        Load("\"_smoothSpeed\": 1", lookAt: hasLookAt);
        // The scene without a look-at point needs no call; the one with a point is loaded with
        // turning on and has it switched off before any step runs.
        if (hasLookAt) Follow.EnableLookAt(false);
        var start = Camera.Rotation;
        _game.Object("player").Transform.Position = new Vector3(0, 0, 7);

        Steps(10);

        // Exact equality, without a tolerance: the rotation must not be written at all, while the
        // position below still follows the player.
        Assert.Equal(start, Camera.Rotation);
        Near(Offset + new Vector3(0, 0, 7), Camera.Position);
    }
}
