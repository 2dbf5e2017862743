/*
 * Checks how PlayerMovement turns the joystick's deflection into walking, turning and animation,
 * and how its top speed changes with work and upgrades. Two things build up separately: a pace
 * between 0 and 1 that grows and decays per physics step, and a top speed that ramps once per
 * frame. Tests therefore use Steps for walking and Frames at 1/60 s for the ramp, and derive the
 * expected distances from both values.
 */
using System.Numerics;

namespace Roadsmith.Game.Tests.Paving;

public sealed class PlayerMovementTests : IDisposable
{
    private readonly PavingLevel _level = new();

    public void Dispose() => _level.Dispose();

    private SceneObject Walker => _level.Game.Object("walker");
    private PlayerMovement Movement => Walker.GetComponent<PlayerMovement>()!;
    /// <summary>
    /// The walker starts unturned and faces +z, so a push straight ahead shows up as distance in z.
    /// </summary>
    private float Z => Walker.Transform.Position.Z;

    /// <summary>A walker with nothing but its movement, and one unfinished road far away so the level is not won.</summary>
    private void Load(string movement = "", string upgrades = "")
    {
        _level.Load($$"""
            { "id": "walker", "components": [ { "type": "Rigidbody" }, { "type": "Animator" },
                { "type": "PlayerMovement", "_input": "@joystick"{{(movement.Length > 0 ? ", " + movement : "")}} } ] },
            {{PavingLevel.RoadAt("road", 50, 50)}}
            """, upgrades: upgrades);
    }

    /// <summary>
    /// The pace rises by 0.06 per step, so the first step covers 0.06 × 5 × 1 × 0.02 = 0.006 units
    /// at full deflection and half of that at 0.5. The animator gets the bare deflection, without
    /// the pace.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void APushFromRestMovesSixPercentOfTheSpeedTimesTheDeflection(float deflection)
    {
        Load();
        _level.Push(0, deflection);
        _level.Steps(1);

        Assert.Equal(0.06f * 5f * deflection * PavingLevel.Step, Z, 1e-6f);
        Assert.Equal(deflection, Walker.GetComponent<Animator>()!.GetFloat("Speed"), 1e-5f);
    }

    /// <summary>
    /// Each idle step takes 0.06 off the pace and the next push adds 0.06 again: after 5 idle steps
    /// 1 - 0.3 + 0.06 = 0.76. After 17 the pace would be -0.02 but stops at 0, so the push starts
    /// from rest with 0.06.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1f - 5 * 0.06f + 0.06f)]
    [InlineData(16, 1f - 16 * 0.06f + 0.06f)]
    [InlineData(17, 0.06f)]
    [InlineData(40, 0.06f)]
    public void ReleasingStopsAtOnceAndThePaceDecaysPerIdleStep(int idleSteps, float paceOfNextPush)
    {
        Load();
        _level.Push(0, 1);
        // Full pace needs 17 steps (17 × 0.06 = 1.02, held at 1), so 20 are enough to start the
        // decay from exactly 1.
        _level.Steps(20);
        _level.Release();
        float before = Z;
        _level.Steps(idleSteps);
        Assert.Equal(before, Z);

        _level.Push(0, 1);
        _level.Steps(1);
        Assert.Equal(paceOfNextPush * 5f * PavingLevel.Step, Z - before, 1e-5f);
    }

    [Fact]
    public void TheWorkerWalksAlongItsFacingAndTurnsTowardsTheStickWithinTheRateLimit()
    {
        Load();
        _level.Push(1, 0);
        _level.Steps(1);

        // From rest the limit is 0.02 s × 900 °/s × 0.06 = 1.08°, below the 5 % step (4.5°).
        var p = Walker.Transform.Position;
        // The stick points to +x, yet the first step goes along +z: the walker moves where it
        // faces, and the stick only steers the facing.
        Assert.Equal(0f, p.X, 1e-6f);
        Assert.Equal(0.06f * 5f * PavingLevel.Step, p.Z, 1e-6f);
        Assert.Equal(1.08f, MathX.Angle(Quaternion.Identity, Walker.Transform.Rotation), 1e-2f);

        _level.Steps(200);
        Assert.True(MathX.Angle(MathX.LookRotation(Vector3.UnitX), Walker.Transform.Rotation) < 0.5f);
    }

    /// <summary>
    /// Starting work ramps the speed down and ending it ramps up, so a target on the other side is
    /// reached at once. In the first row 2 is already below the working speed 3; in the second the
    /// stored level halves the normal speed to 2.5 while the current speed is still 5.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 1f, true, 3f)]
    [InlineData(5f, 3f, 0.5f, false, 2.5f)]
    public void ASpeedChangeThatIsAlreadyPastItsTargetSnapsToItAtOnce(float normal, float working, float multiplier, bool isWorking, float expected)
    {
        // One stored speed level: with a factor below 1 it puts the normal speed under the current one.
        _level.Game.Store.SetInt("upgSpeed", 1);
        Load($$""" "_normalSpeed": {{PavingLevel.F(normal)}}, "_workingSpeed": {{PavingLevel.F(working)}}, "_speedMultiplier": {{PavingLevel.F(multiplier)}} """,
            upgrades: """ "_savePrefix": "upg", "_upgradeNames": ["Speed"], "_maxLevel": 5 """);

        Movement.SetWorkingSpeed(isWorking);

        Assert.Equal(expected, Movement.Speed);
    }

    [Fact]
    public void TheSpeedRampsByThreeUnitsPerSecondOncePerFrameAndARestartReplacesIt()
    {
        Load();
        const float frame = 1f / 60f;
        _level.Game.Frames(1, frame);

        Movement.SetWorkingSpeed(true);
        // The first change of 3 / 60 = 0.05 happens inside the call, before another frame runs.
        Assert.Equal(5f - 3f * frame, Movement.Speed, 1e-5f);
        _level.Game.Frames(10, frame);
        Assert.Equal(5f - 11 * 3f * frame, Movement.Speed, 1e-4f);

        Movement.SetWorkingSpeed(false);
        _level.Game.Frames(4, frame);
        // Eleven steps down, then one in the call and four in frames up, leave six. A first ramp
        // still running would pull the speed down at the same time.
        Assert.Equal(5f - 6 * 3f * frame, Movement.Speed, 1e-4f);
        _level.Game.Frames(60, frame);
        // Compared exactly, since the ramp must end on the target and not overshoot it.
        Assert.Equal(5f, Movement.Speed);
    }

    [Fact]
    public void FromTheStepAfterVictoryTheJoystickIsResetAndHiddenAndTheWorkerStands()
    {
        Load();
        _level.Push(0, 1);
        _level.Steps(10);
        // The level has one road, so counting one as completed wins it without any paving; the
        // stick is still pushed at that moment.
        _level.Validator.AddCompletedRoad();

        _level.Steps(1);
        Assert.False(_level.Stick.Object.ActiveSelf);
        Assert.Equal(Vector3.Zero, _level.Stick.Direction);
        float z = Z;
        _level.Steps(20);
        Assert.Equal(z, Z);
    }

    /// <summary>
    /// Two levels at 1.1 give 5 × 1.21 = 6.05 and, while working, 3 × 1.21 = 3.63.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 5f)]
    [InlineData(2, 0, false, 6.05f)]
    [InlineData(0, 3, false, 5f)]
    [InlineData(0, 0, true, 3f)]
    [InlineData(2, 0, true, 3.63f)]
    [InlineData(0, 3, true, 3f)]
    public void EachStoredSpeedLevelMultipliesTheSpeedsAndOtherUpgradesDoNot(int speedLevel, int widthLevel, bool paving, float topSpeed)
    {
        _level.Game.Store.SetInt("upgSpeed", speedLevel);
        _level.Game.Store.SetInt("upgWidth", widthLevel);
        Load(""" "_speedMultiplier": 1.1 """, upgrades: """ "_savePrefix": "upg", "_upgradeNames": ["Speed", "Width"], "_maxLevel": 5 """);

        // The replay leaves the current top speed alone; the next speed change follows the new one.
        Assert.Equal(5f, Movement.Speed);
        _level.Game.Frames(1, 1f / 60f);
        Movement.SetWorkingSpeed(paving);
        // One second of frames allows a change of 3 units, more than the largest one here, from 5
        // to 3.
        _level.Game.Frames(60, 1f / 60f);
        Assert.Equal(topSpeed, Movement.Speed, 1e-4f);
    }

    [Fact]
    public void DisablingTheJoystickResetsItAndEnablingDoesNotShowIt()
    {
        Load();
        _level.Push(0, 1);
        Movement.DisableJoystick();
        Assert.Equal(Vector3.Zero, _level.Stick.Direction);

        // Hidden explicitly, so that the check after EnableJoystick shows that enabling restores
        // input but not visibility.
        Movement.JoyStickVisible(false);
        Movement.EnableJoystick();
        Assert.False(_level.Stick.Object.ActiveSelf);
        Assert.True(_level.Stick.InputEnabled);
    }
}
