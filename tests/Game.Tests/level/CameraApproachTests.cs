/*
 * Plays a camera fly-in in a small JSON scene: the camera is put over a start point, flies in 2 s
 * to its offset from the worker while the joystick is locked, and then leaves the worker to the
 * follow camera. A test calls Load first, because Camera, Intro and FlagKey look their objects up
 * in the loaded scene at the moment of use. The store outlives a Load, so a second Load in one
 * test sees the flag that the first run saved.
 */
using System.Globalization;
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Level;

public sealed class CameraApproachTests : IDisposable
{
    /// <summary>
    /// Must equal the camera's position in Load's JSON: the worker stands at the origin, so
    /// placement and offset are the same numbers.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 10, -8);
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>The worker at (0, 0, 0), the camera at its offset, and an intro from (20, 0, 30) lasting 2 s.</summary>
    private void Load(bool save = true) => _level.Load($$"""
        {{PavingLevel.WorkerAt(0, 0)}},
        { "id": "camera", "position": [0, 10, -8], "components": [ { "type": "CameraFollow", "_playerTarget": "@worker", "_smoothSpeed": 1 } ] },
        { "id": "start", "position": [20, 0, 30] },
        { "id": "intro", "components": [ { "type": "CameraApproach", "_camera": "@camera", "_approachStart": "@start",
          "_approachDuration": 2, "_player": "@worker", "_save": {{(save ? "true" : "false")}} } ] }
        """);

    private Transform Camera => _level.Game.Object("camera").Transform;
    private CameraApproach Intro => _level.Game.Find<CameraApproach>();
    /// <summary>
    /// The played flag is stored under the component's instance id, so the test can find it without
    /// knowing a key name.
    /// </summary>
    private string FlagKey => Intro.InstanceId.ToString(CultureInfo.InvariantCulture);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");

    [Fact]
    public void TheCameraJumpsOverTheStartAndFliesInWhileTheJoystickIsLocked()
    {
        Load();
        Near(new Vector3(20, 0, 30) + Offset, Camera.Position);
        Assert.False(_level.Stick.InputEnabled);
        Assert.True(Intro.IsFlying);

        _level.Game.Seconds(1f);
        Assert.False(_level.Stick.InputEnabled);
        // The flight starts about 36 units from its end (20 across, 30 deep), so the wide range
        // accepts different easings but not a camera that has stayed or already landed.
        float halfway = Vector3.Distance(Camera.Position, Offset);
        Assert.InRange(halfway, 0.5f, 20f);

        // Brings the total to 2.05 s, just past the 2 s flight.
        _level.Game.Seconds(1.05f);
        // The start point stays where the flight ended, on the worker's starting place.
        Near(Vector3.Zero, _level.Game.Object("start").Transform.Position);
        Assert.True(_level.Stick.InputEnabled);
        Assert.False(Intro.IsFlying);
        Assert.Same(_level.Worker.Transform, _level.Game.Find<CameraFollow>().Target);
        Assert.Equal(1, _level.Game.Store.GetInt(FlagKey, 0));
    }

    [Fact]
    public void TheIntroPlaysOncePerLevelUnlessItIsNotRemembered()
    {
        Load();
        _level.Game.Seconds(2.1f);

        Load();
        Near(Offset, Camera.Position);
        Assert.True(_level.Stick.InputEnabled);
        Assert.False(Intro.IsFlying);

        // Clears the flag left by the remembered run; otherwise the last HasKey check could not
        // show that the unsaved runs wrote nothing.
        _level.Game.Store.DeleteKey(FlagKey);
        Load(save: false);
        Assert.True(Intro.IsFlying);
        Load(save: false);
        Assert.True(Intro.IsFlying);
        Assert.False(_level.Game.Store.HasKey(FlagKey));
    }
}
