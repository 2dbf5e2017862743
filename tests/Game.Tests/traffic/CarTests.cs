/*
 * Checks how a single car follows a Bezier path: growing in, driving at its speed, turning with
 * the path and vanishing near its end point. Drive clones a car from the sedan template and sends
 * it off, after which the tests advance time and compare the car's transform and DistanceTravelled
 * with the path. The last tests call Car.YawOf directly, without a level, to check the flat turn
 * taken from a heading.
 */
using System.Numerics;
using Roadsmith.Game.Tests.Paving;

namespace Roadsmith.Game.Tests.Traffic;

public sealed class CarTests : IDisposable
{
    private readonly TrafficLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>A car cloned from the sedan template at the route's start and given the route at <paramref name="speed"/>.</summary>
    private Car Drive(string path = "route", string end = "routeEnd", float speed = 6f)
    {
        var template = _level.Game.Context.Content.Template("car-sedan").GetComponent<Car>()!;
        var car = _level.Game.Context.Instantiate(template);
        car.GoToPoint(_level.Game.Object(end).Transform, speed, _level.Game.Object(path).GetComponent<BezierPath>()!);
        return car;
    }

    [Fact]
    public void ACarGrowsInThenShrinksAwayOnceNearItsEndAndIsDestroyedHalfASecondLater()
    {
        _level.Load(0, "");
        var car = Drive();
        Assert.Equal(Vector3.Zero, car.Transform.LocalScale);
        _level.Game.Seconds(0.6f);
        Assert.Equal(Vector3.One, car.Transform.LocalScale);

        // 38.5 of the 40 units at 6 a second: the car comes within 1.5 of its end after about 6.4 s.
        Assert.True(_level.Game.RunUntil(() => car.IsVanishing, 8f));
        float vanished = _level.Game.Time.Time;
        // The car vanishes in the first frame that finds it within 1.5 of the end, so it may pass
        // 38.5 by the travel of one frame.
        Assert.InRange(car.DistanceTravelled, 38.4f, 38.7f);
        float previous = car.Transform.LocalScale.X;
        // The one-second limit ends the loop if the car is never destroyed, and the assertion
        // after it then fails.
        while (!car.IsDestroyed && _level.Game.Time.Time - vanished < 1f)
        {
            _level.Game.Frames(1);
            // Checked again after the frame, so that the scale of a car destroyed in that frame is
            // not read.
            if (car.IsDestroyed) break;
            // One shrink, never restarted by the frames that follow.
            Assert.True(car.Transform.LocalScale.X <= previous);
            previous = car.Transform.LocalScale.X;
        }
        Assert.True(car.IsDestroyed);
        Assert.InRange(_level.Game.Time.Time - vanished, 0.46f, 0.55f);
    }

    [Fact]
    public void AnEndPointFarFromThePathLeavesTheCarLoopingForEver()
    {
        // The path runs along x = 0, so its nearest point to this end is 10 units away and the car
        // never comes within the 1.5 at which it would vanish.
        _level.Load(0, """{ "id": "farEnd", "position": [10, 0, 20] }""");
        var car = Drive(end: "farEnd", speed: 20f);
        _level.Game.Seconds(5f);
        Assert.False(car.IsVanishing);
        Assert.InRange(car.Transform.Position.Z, 0f, 40f);
        // Five seconds at 20 a second make about 100 units, more than two laps of the 40-unit
        // path. The distance keeps adding up while the position wraps back to the start.
        Assert.True(car.DistanceTravelled > 90f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 15f)]
    public void TheSpeedIsPerSecondWhateverTheFrameRate(float frame)
    {
        _level.Load(0, "");
        var car = Drive(speed: 6f);
        // One frame runs first so that the start is measured on a car already moving. Two seconds
        // at 6 a second must then give 12 units, at 60 frames a second as at 15.
        _level.Game.Frames(1, frame);
        float start = car.Transform.Position.Z;
        _level.Game.Seconds(2f, frame);
        Assert.InRange(car.Transform.Position.Z - start, 11.9f, 12.1f);
    }

    [Fact]
    public void OnASlopeTheCarTurnsWithThePathButStaysLevel()
    {
        // Climbs along +x at about 30 degrees.
        _level.Load(0, """
            { "id": "slopeEnd", "position": [100, 0, 0] },
            { "id": "slope", "components": [ { "type": "BezierPath", "points": [[0, 0, 0], [6, 3.464, 0], [12, 6.928, 0], [18, 10.392, 0]] } ] }
            """);
        // The end lies far beyond the slope, so the car does not start to vanish during the test.
        var car = Drive(path: "slope", end: "slopeEnd");
        _level.Game.Seconds(1f);

        var rotation = car.Transform.Rotation;
        // Without x and z parts the rotation is a pure turn about the vertical, with neither pitch
        // nor roll.
        Assert.Equal(0f, rotation.X, 5);
        Assert.Equal(0f, rotation.Z, 5);
        var forward = car.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.X, 3);
        // Six units along a 30 degree slope rise by about 3, so level wheels do not mean a car
        // stuck at ground height.
        Assert.True(car.Transform.Position.Y > 2f, "the car did not climb the path");
    }

    [Fact]
    public void ACarUnderAParentThatMovesAndTurnsStaysOnItsPath()
    {
        _level.Load(0, """
            { "id": "holder", "position": [3, 0, -2], "rotation": [0, 30, 0] },
            { "id": "bend", "components": [ { "type": "BezierPath", "points": [[0, 0, 0], [0, 0, 20], [20, 0, 20], [20, 0, 40]] } ] },
            { "id": "bendEnd", "position": [100, 0, 0] }
            """);
        var holder = _level.Game.Object("holder").Transform;
        var car = Drive(path: "bend", end: "bendEnd");
        // Keeping the world placement means the new parent does not shift the car at the moment it
        // is attached.
        car.Transform.SetParent(holder, keepWorld: true);
        var path = _level.Game.Object("bend").GetComponent<BezierPath>()!;
        void OnPath()
        {
            // Compares world positions, so a car that merely kept its local place would drift off
            // as soon as the parent moved.
            Assert.True(Vector3.Distance(path.PointAtDistance(car.DistanceTravelled), car.Transform.Position) < 1e-3f, $"the car is at {car.Transform.Position}");
            var heading = path.DirectionAtDistance(car.DistanceTravelled);
            // The heading is flattened before the comparison because the car only yaws; a dot
            // product near 1 means the two directions agree.
            Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.Normalize(heading with { Y = 0 })) > 0.9999f, $"the car faces {car.Transform.Forward}, the path {heading}");
        }

        _level.Game.Seconds(1f);
        OnPath();
        // The parent moves and turns while the car drives on: the car's place comes from the path alone.
        holder.Position = new Vector3(-7, 0, 5);
        holder.Rotation = MathX.Euler(0, -75, 0);
        _level.Game.Frames(1);
        OnPath();
        // A scaled parent would double a local offset, so the car has to undo the scale as well as
        // the turn.
        holder.LocalScale = new Vector3(2f);
        _level.Game.Seconds(1f);
        OnPath();
    }

    /// <summary>
    /// The cases cover the four sides, steep climbs and falls that must not affect the yaw, and a
    /// heading just off straight back, where the turn is close to 180 degrees and w is close to
    /// zero.
    /// </summary>
    public static TheoryData<string, Vector3> Headings => new()
    {
        { "ahead", new(0, 0, 1) },
        { "right", new(1, 0, 0) },
        { "back", new(0, 0, -1) },
        { "nearly back", new(1e-4f, 0, -1) },
        { "back left, climbing", new(-3, 2, -4) },
        { "right, falling steeply", new(2, -9, 1) },
        { "left", new(-1, 0, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void TheYawIsTheTurnAboutTheVerticalOfThePathsRotation(string name, Vector3 heading)
    {
        _ = name;
        heading = Vector3.Normalize(heading);
        var rotation = MathX.LookRotation(heading, Vector3.UnitY);
        // Dropping x and z from the full look rotation and normalising the rest leaves only its
        // turn about the vertical, an independent way to reach the value that YawOf should give.
        var expected = Quaternion.Normalize(new Quaternion(0f, rotation.Y, 0f, rotation.W));
        Assert.True(Car.YawOf(heading, out var yaw));
        // q and -q are the same turn.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, yaw)) > 0.99999f, $"expected {expected}, got {yaw}");
        Assert.Equal(0f, yaw.X);
        Assert.Equal(0f, yaw.Z);
    }

    /// <summary>
    /// A vertical heading has no horizontal part to turn towards, so the method reports failure
    /// through its result.
    /// </summary>
    [Fact]
    public void AStraightUpHeadingHasNoYaw() => Assert.False(Car.YawOf(Vector3.UnitY, out _));
}
