/*
 * Checks how CameraFollow moves and turns a camera, counted in physics steps. Tests build a small
 * JSON scene through Load, move the player or call the component, advance with Steps, and compare
 * the camera's place or rotation with a value worked out by hand. Load must come first, since the
 * Camera and Follow properties look their objects up in the scene it creates. xUnit makes a new
 * instance for each test case, so no case sees another's game.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Level;

public sealed class CameraFollowTests : IDisposable
{
    /// <summary>
    /// With the player at the origin this is both the camera's default place and the offset
    /// measured from it, so tests can add a movement to it to get the expected position.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 5, -10);
    private readonly TestGame _game = new(componentAssemblies: GameAssembly.Instance);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a second Load in one test it gives the new scene's
    /// camera.
    /// </summary>
    private Transform Camera => _game.Object("camera").Transform;
    private CameraFollow Follow => _game.Find<CameraFollow>();

    /// <summary>A camera placed at <paramref name="cameraAt"/> following "player" at the origin; "other" stands at (20, 0, 0).</summary>
    private void Load(string fields, Vector3? cameraAt = null, bool lookAt = false, Vector3 playerAt = default)
    {
        // Without a given place the camera starts at Offset, already where it should be relative
        // to a player at the origin, so any later movement comes from what the test does.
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
    /// Each frame lasts exactly one physics step, so n frames give n follow steps and the expected
    /// shares can be counted exactly.
    /// </summary>
    private void Steps(int n) => _game.Frames(n, GameTime.PhysicsStep);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// The speed is the share of the remaining way covered per step, clamped to 0..1. The player
    /// moves 10 along X, so 0.5 moves the camera 5, 3 counts as 1 and moves it the whole 10, and -2
    /// counts as 0 and leaves it still.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void EachStepCoversTheClampedShareOfTheRemainingWay(float smoothSpeed, float share)
    {
        Load($"\"_smoothSpeed\": {smoothSpeed}");
        _game.Object("player").Transform.Position = new Vector3(10, 0, 0);

        Steps(1);

        Near(Offset + new Vector3(10 * share, 0, 0), Camera.Position);
    }

    [Fact]
    public void TheOffsetComesFromThePlacementOrElseTheCameraJumpsToTheSceneOffset()
    {
        // By default the offset is measured from where the scene puts the camera. The player is at
        // the origin, so the offset equals the camera's position and nothing moves.
        Load("", cameraAt: new Vector3(1, 2, 3));
        Near(new Vector3(1, 2, 3), Camera.Position);
        Near(new Vector3(1, 2, 3), Follow.CurrentOffset);

        // With measuring off, the far-away placement is ignored: loading alone puts the camera at
        // the player plus the given offset, before any step runs.
        Load("\"_defineOffsetOnStart\": false, \"_offset\": [0, 5, -10]", cameraAt: new Vector3(40, 40, 40));
        Near(Offset, Camera.Position);
    }

    /// <summary>
    /// A player at the origin would hide a missing subtraction. Here the offset must be (9, 6, -14)
    /// - (7, 1, -4) = (2, 5, -10).
    /// </summary>
    [Fact]
    public void ThePlacementOffsetIsMeasuredFromATargetAwayFromTheOrigin()
    {
        var player = new Vector3(7, 1, -4);
        Load("", cameraAt: new Vector3(9, 6, -14), playerAt: player);
        Near(new Vector3(2, 5, -10), Follow.CurrentOffset);
        Near(new Vector3(9, 6, -14), Camera.Position);

        _game.Object("player").Transform.Position = player + new Vector3(3, 0, 0);
        // No speed is set, so the camera glides at the component's default; enough steps are run
        // for the remaining way to shrink below the tolerance of Near.
        Steps(200);
        Near(player + new Vector3(3, 0, 0) + new Vector3(2, 5, -10), Camera.Position);
    }

    /// <summary>
    /// Null stands for the call without the second argument, which must glide just as false does.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangingTheTargetGlidesUnlessAskedToJump(bool? applyOffset)
    {
        Load("\"_smoothSpeed\": 0.5");
        var other = _game.Object("other").Transform;
        if (applyOffset is { } apply) Follow.ChangeTarget(other, apply);
        else Follow.ChangeTarget(other);

        // The goal is (20, 5, -10). A glide leaves the camera in place until a step runs, and at
        // speed 0.5 the first step covers half of the 20, hence the 10 below; a jump is there at
        // once and stays.
        var goal = other.Position + Offset;
        Near(applyOffset == true ? goal : Offset, Camera.Position);
        Steps(1);
        Near(applyOffset == true ? goal : Offset + new Vector3(10, 0, 0), Camera.Position);

        Follow.TargetPlayer();
        // Each step halves the way back, so after 60 steps nothing measurable is left of the 20.
        Steps(60);
        Near(Offset, Camera.Position);
    }

    [Fact]
    public void OffsetsFromSeveralCallersAddUpAndComeOffAgain()
    {
        // At speed 1 a single step reaches the goal, so one step after the calls shows the summed
        // offset (0, 8, -14) with no glide mixed in.
        Load("\"_smoothSpeed\": 1");
        var up = new Vector3(0, 3, 0);
        var back = new Vector3(0, 0, -4);

        Follow.AddOffset(up);
        Follow.AddOffset(back);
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
        // From (0, 5, -10) the sight at (3, 0, 4) lies 3 right, 5 down and 14 ahead: facing it, level,
        // is a turn to the right and a tilt down, worked out here without the code's own look rotation.
        var toSight = Vector3.Normalize(new Vector3(3, -5, 14));
        // Yaw is about 12 degrees and pitch about 19; the pitch uses the level distance, the root
        // of 3² + 14², not the depth alone. The next check confirms that this rotation really
        // points forward at the sight.
        var facing = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(3, 14), MathF.Atan2(5, MathF.Sqrt(3 * 3 + 14 * 14)), 0);
        Assert.True(Vector3.Distance(toSight, Vector3.Transform(Vector3.UnitZ, facing)) < 1e-5f);
        float whole = MathX.Angle(start, facing);

        Steps(1);
        // Checking both the angle turned and the angle left shows that the step went straight
        // towards the goal: a tenth plus nine tenths make up the whole only on the direct way.
        Assert.InRange(MathX.Angle(start, Camera.Rotation), 0.1f * whole - 0.05f, 0.1f * whole + 0.05f);
        Assert.InRange(MathX.Angle(facing, Camera.Rotation), 0.9f * whole - 0.05f, 0.9f * whole + 0.05f);

        // Each step leaves 0.9 of the turn, so after 200 steps less than a millionth remains and
        // the camera must face the sight within a tenth of a degree.
        Steps(200);
        var forward = Vector3.Transform(Vector3.UnitZ, Camera.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, Camera.Rotation);
        Assert.True(Vector3.Dot(forward, toSight) > MathF.Cos(0.1f * MathF.PI / 180f), $"facing {forward}, the sight is along {toSight}");
        // Facing the sight would still allow a roll about the line of view; a level right axis
        // rules that out.
        Assert.True(MathF.Abs(right.Y) < 1e-3f, $"the camera rolled: its right is {right}");
        Near(Offset, Camera.Position);
    }

    /// <summary>
    /// False leaves the scene without a look-at target; true has one but switches turning off. Both
    /// must keep the rotation exactly while the position still follows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutALookAtPointOrWithTurningOffTheRotationStaysWhileFollowingGoesOn(bool hasLookAt)
    {
        Load("\"_smoothSpeed\": 1", lookAt: hasLookAt);
        if (hasLookAt) Follow.EnableLookAt(false);
        var start = Camera.Rotation;
        _game.Object("player").Transform.Position = new Vector3(0, 0, 7);

        Steps(10);

        Assert.Equal(start, Camera.Rotation);
        Near(Offset + new Vector3(0, 0, 7), Camera.Position);
    }
}
