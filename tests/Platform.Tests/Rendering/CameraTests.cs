/*
 * Checks the mapping between world points and screen pixels for a camera looking down at the
 * origin. The tests load it with BehindTheOrigin, then project points with WorldToScreen, turn
 * pixels into rays with ScreenPointToRay, or do both and compare. The screen size is passed with
 * each call, so one camera can be tried on screens of different shapes.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Rendering;

/// <summary>The camera's projection in the game's own space: what the renderer shows, where UI and tests can reach it.</summary>
public sealed class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The camera stands 10 above and 10 behind the origin and is pitched 45 degrees down, so its
    /// axis runs through the origin, which therefore lands at the screen's centre.
    /// </summary>
    private static Camera BehindTheOrigin(TestGame game)
    {
        game.LoadJson("""
            { "objects": [ { "id": "cam", "tag": "MainCamera", "position": [0, 10, -10], "rotation": [45, 0, 0],
                             "components": [ { "type": "Camera", "fieldOfView": 60 } ] } ] }
            """);
        return Camera.Main(game.Scene)!;
    }

    // right/down: the sign of the screen offset from the centre (down the screen is +).
    [Theory]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(3f, 0f, 1, 0)]
    [InlineData(-3f, 0f, -1, 0)]
    [InlineData(0f, 3f, 0, -1)]
    [InlineData(0f, -3f, 0, 1)]
    [InlineData(2f, 2f, 1, -1)]
    public void WithTheCameraBehindPlusXIsScreenRightAndPlusZScreenUp(float x, float z, int right, int down)
    {
        using var game = new TestGame();
        var camera = BehindTheOrigin(game);

        Assert.True(camera.WorldToScreen(new Vector3(x, 0f, z), Screen, out var at));

        // Rounding to hundredths of a pixel before taking the sign makes float noise around the
        // centre count as 0.
        Assert.Equal(right, MathF.Sign(MathF.Round(at.X - Screen.X / 2, 2)));
        Assert.Equal(down, MathF.Sign(MathF.Round(at.Y - Screen.Y / 2, 2)));
    }

    [Fact]
    public void APointBehindTheCameraHasNoScreenPosition()
    {
        using var game = new TestGame();
        var camera = BehindTheOrigin(game);

        // From the camera the point lies 2 up and 4 back, about 4.2 units behind it along the view
        // axis.
        Assert.False(camera.WorldToScreen(new Vector3(0, 12, -14), Screen, out _));
    }

    [Theory]
    [InlineData(100f, 80f)]
    [InlineData(640f, 360f)]
    [InlineData(1200f, 700f)]
    public void TheRayThroughAScreenPointProjectsBackOntoIt(float px, float py)
    {
        using var game = new TestGame();
        var camera = BehindTheOrigin(game);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(px, py), Screen);
        // Any distance in front of the camera should lead back to the same pixel; 7.5 is one
        // sample.
        Assert.True(camera.WorldToScreen(origin + direction * 7.5f, Screen, out var back));

        Assert.Equal(px, back.X, 0.05f);
        Assert.Equal(py, back.Y, 0.05f);
    }

    [Fact]
    public void AWiderFieldOfViewDrawsTheSameOffsetCloserToTheCentre()
    {
        using var game = new TestGame();
        var camera = BehindTheOrigin(game);
        camera.WorldToScreen(new Vector3(3, 0, 0), Screen, out var narrow);

        camera.fieldOfView = 90f;
        camera.WorldToScreen(new Vector3(3, 0, 0), Screen, out var wide);

        // The point lies about 14.1 ahead and 3 to the right. At 60 degrees that is some 132
        // pixels from the centre, at 90 degrees about 76.
        Assert.True(wide.X - 640f < narrow.X - 640f);
    }

    // A point at the side of what a 4:5 screen shows lies at the same share of the width on any
    // narrower screen, and wider screens keep the camera's own vertical view.
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(800, 1000, false)]
    [InlineData(720, 1280, true)]
    [InlineData(600, 1400, true)]
    public void AScreenNarrowerThanFourByFiveWidensTheViewToKeepItsSides(int width, int height, bool widened)
    {
        using var game = new TestGame();
        var camera = BehindTheOrigin(game);
        var size = new Vector2(width, height);
        float aspect = size.X / size.Y;
        Assert.Equal(widened, Camera.VerticalFieldOfView(camera.fieldOfView, aspect) > camera.fieldOfView + 0.01f);
        var (origin, _) = camera.ScreenPointToRay(size / 2f, size);
        // Multiplying by pi / 360 halves the angle and turns it into radians. The tangent times
        // the aspect gives the half width of a 4:5 view at distance 1, about 0.577 * 0.8 = 0.46
        // for 60 degrees.
        float tanHalf = MathF.Tan(camera.fieldOfView * MathF.PI / 360f) * Camera.NarrowestAspect;
        var side = origin + (camera.Transform.Forward + camera.Transform.Right * tanHalf) * 10f;

        Assert.True(camera.WorldToScreen(side, size, out var at));
        // On a narrower screen the point stays at the right edge. Otherwise its offset shrinks as
        // the screen widens: at 1280 by 720 the share is 0.5 + 0.5 * 0.8 / 1.78 = 0.725, or pixel
        // 928. At exactly 4:5 both forms give the full width.
        Assert.Equal(widened ? width : width * (0.5f + 0.5f * Camera.NarrowestAspect / aspect), at.X, 1f);
    }
}
