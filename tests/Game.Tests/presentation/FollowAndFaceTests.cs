/*
 * Checks the components that turn a subject towards the camera or move it after a target. Each
 * test loads a small JSON scene into a fresh TestGame, runs a few frames and compares the
 * subject's transform with a value worked out by hand. Load builds the scenes that need just one
 * subject and a main camera; the follower and sign tests write their own, since they need a target
 * or a parent.
 */
using System.Numerics;
using Roadsmith.Game;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Presentation;

/// <summary>The presenters that turn towards the camera or keep up with a target, axis by axis.</summary>
public sealed class FollowAndFaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no scene carries over from
    /// one case to the next.
    /// </summary>
    private readonly TestGame _game = new(componentAssemblies: [GameAssembly.Instance]);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes a vector as a JSON array; the invariant culture keeps a decimal comma from splitting
    /// one number into two.
    /// </summary>
    private static string V(Vector3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>
    /// The subject argument is a whole component object in JSON, placed as the only entry of the
    /// components array.
    /// </summary>
    private void Load(Vector3 camera, string subject, Vector3 at) => _game.LoadJson($$"""
        { "objects": [
          { "id": "subject", "position": {{V(at)}}, "components": [ {{subject}} ] },
          { "id": "camera", "tag": "MainCamera", "position": {{V(camera)}}, "components": [ { "type": "Camera" } ] } ] }
        """);

    private Transform Subject => _game.Object("subject").Transform;

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, found {actual}");
    }

    // The subject is made before the camera, so the billboard finds it only once it is live.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void ABillboardFacesTheCameraUprightOrTurnedAwayAsAsked(bool ignoreY, bool revert)
    {
        var camera = new Vector3(3f, 40f, -4f);
        var at = new Vector3(1f, 1f, 2f);
        Load(camera, $$"""{ "type": "Billboard", "_ignoreY": {{(ignoreY ? "true" : "false")}}, "_revertForward": {{(revert ? "true" : "false")}} }""", at);
        _game.Frames(1);

        // Here d is (2, 39, -6); ignoring Y flattens it to (2, 0, -6), and reverting then gives
        // (-2, 0, 6). Flattening must come before normalizing, or the expected direction would not
        // have unit length.
        var d = camera - at;
        if (ignoreY) d.Y = 0f;
        if (revert) d = -d;
        Near(Vector3.Normalize(d), Subject.Forward);
        // However high the camera is, an upright billboard keeps its up along the world's.
        if (ignoreY) Near(Vector3.UnitY, Subject.Up);
        Assert.True(Subject.Right.Y is > -1e-4f and < 1e-4f, "the billboard rolled");
    }

    // The counter over the worker: however the figure turns, it keeps its side of the screen and faces it.
    [Fact]
    public void AScreenFacingSignHeldBesideATurningParentKeepsItsWorldOffset()
    {
        // The sign's authored local position differs from its _worldOffset on purpose: simply
        // following the parent would put it at (3, 2, 3) at turn 0, while holding the offset gives
        // (2, 0, 3) + (-1, 2, 0) = (1, 2, 3) at each turn.
        _game.LoadJson("""
            { "objects": [
              { "id": "figure", "position": [2, 0, 3], "children": [
                { "id": "sign", "position": [1, 2, 0], "components": [ { "type": "ScreenFacing", "_holdOffset": true, "_worldOffset": [-1, 2, 0] } ] } ] },
              { "id": "camera", "tag": "MainCamera", "position": [0, 10, -8], "rotation": [50, 0, 0], "components": [ { "type": "Camera" } ] } ] }
            """);
        var figure = _game.Object("figure").Transform;
        var sign = _game.Object("sign").Transform;
        foreach (float turn in new[] { 0f, 90f, 200f })
        {
            figure.Rotation = MathX.Euler(new Vector3(0f, turn, 0f));
            _game.Frames(1);
            Near(new Vector3(1f, 2f, 3f), sign.Position);
            // The sign takes the camera's own forward direction rather than pointing at the
            // camera's position, so it lies parallel to the screen.
            Near(_game.Object("camera").Transform.Forward, sign.Forward);
        }
    }

    [Fact]
    public void ABillboardStraightBelowTheCameraKeepsItsTurnWhenUpright()
    {
        // The camera stands exactly overhead, so the direction (0, 30, 0) flattens to zero and
        // leaves nothing to turn towards. Normalizing it would give NaN, so the rotation has to
        // stay exactly as it was.
        Load(new Vector3(1f, 30f, 2f), """{ "type": "Billboard", "_ignoreY": true }""", new Vector3(1f, 0f, 2f));
        var before = Subject.Rotation;
        _game.Frames(2);
        Assert.Equal(before, Subject.Rotation);
    }

    [Fact]
    public void LookAtCameraPointsItsForwardAtTheCamera()
    {
        var camera = new Vector3(-5f, 12f, -9f);
        // With the subject at the origin, the camera's position is also the direction to it.
        Load(camera, """{ "type": "LookAtCamera" }""", Vector3.Zero);
        _game.Frames(1);
        Near(Vector3.Normalize(camera), Subject.Forward);
    }

    /// <summary>
    /// Smoothness is limited to the range 0 to 1: 3.5 lands on the target like 1, and -1 stays put
    /// like 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void SmoothFollowClosesItsShareOfTheGapEachPhysicsStep(float smoothness, float share)
    {
        _game.LoadJson(FormattableString.Invariant($$"""
            { "objects": [
              { "id": "target", "position": [8, 4, -4] },
              { "id": "subject", "components": [ { "type": "SmoothFollow", "_target": "@target", "_smoothness": {{smoothness}} } ] } ] }
            """));
        var target = new Vector3(8f, 4f, -4f);
        _game.Frames(1, GameTime.PhysicsStep);
        Near(target * share, Subject.Position);

        // Per step, not per second: two steps in one long frame close the share twice.
        _game.Frames(1, GameTime.PhysicsStep * 2f);
        // Three steps have run by now, each leaving (1 - share) of the gap. For a share of 0.25
        // that is 0.75 cubed, about 0.422, so the subject has covered about 0.578 of the way.
        float left = (1f - share) * (1f - share) * (1f - share);
        Near(target * (1f - left), Subject.Position);
    }

    /// <summary>
    /// CarsLine copies the target's z (9) and CarsLineX its x (7); the other two coordinates keep
    /// the subject's own values from [1, 2, 3].
    /// </summary>
    [Theory]
    [InlineData("CarsLine", 1f, 2f, 9f)]
    [InlineData("CarsLineX", 7f, 2f, 3f)]
    public void TheLineFollowersTakeOneCoordinateOfTheTarget(string type, float x, float y, float z)
    {
        _game.LoadJson($$"""
            { "objects": [
              { "id": "target", "position": [7, 5, 9] },
              { "id": "subject", "position": [1, 2, 3], "components": [ { "type": "{{type}}", "_target": "@target" } ] } ] }
            """);
        _game.Frames(1);
        Near(new Vector3(x, y, z), Subject.Position);
    }
}
