/*
 * Runs the demo scene headless and checks what a viewer would see: a clean load, the brush
 * painting, and the capsule walking by keys or by stick. Each test loads its own game through
 * LoadDemo, so none sees another's input or paint. Input is set on the keyboard or pointer first,
 * then simulated time is advanced with Seconds or Frames, and only then is the scene read.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Demo;

/// <summary>The demo scene without a window: it loads cleanly and its helpers do what the pictures show.</summary>
public sealed class DemoSceneTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    private static TestGame LoadDemo()
    {
        var game = new TestGame(componentAssemblies: GameAssembly.Instance);
        // Pointer positions and the button rectangle computed later must refer to the same 1280 by
        // 720 screen.
        game.Context.GetSystem<UIPointer>().ScreenSize = Screen;
        game.Load("demo");
        return game;
    }

    [Fact]
    public void TheDemoLoadsAndRunsWithoutALogWarning()
    {
        using var game = LoadDemo();
        game.Seconds(2f);

        Assert.DoesNotContain(game.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(0, game.Context.FailureCount);
        var world = game.Scene.GetSystem<RenderWorld>();
        var shapes = new HashSet<PrimitiveMesh>();
        foreach (var r in world.Meshes) shapes.Add(r.mesh);
        // The set drops repeats, so the counts match only if the scene draws each primitive shape
        // at least once.
        Assert.Equal(Enum.GetValues<PrimitiveMesh>().Length, shapes.Count);
        Assert.Equal("camera", Camera.Main(game.Scene)!.Object.FileId);
    }

    [Fact]
    public void TheBrushPaintsTheRoadAsItTravelsItsPath()
    {
        using var game = LoadDemo();
        var road = game.Object("road").GetComponent<PaintableTexture>()!;
        uint fresh = road.baseColor.ToRgba32();

        // Counts texels that differ from the base colour, reading the texture afresh at each call.
        int Painted() => road.Texels.Count(t => t != fresh);
        game.Seconds(1f);
        int early = Painted();
        game.Seconds(2f);

        Assert.True(early > 0, "nothing painted after a second");
        Assert.True(Painted() > early, "the painted strip stopped growing");
    }

    [Theory]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    public void HeldKeysWalkTheCapsuleThatWay(Key key, float dx, float dz)
    {
        using var game = LoadDemo();
        var walker = game.Object("walker").Transform;
        var start = walker.Position;

        game.Context.Keyboard.Set(key, true);
        game.Seconds(0.5f);

        var moved = walker.Position - start;
        // Rounding to three decimals first turns drift below half a thousandth into 0; otherwise
        // Sign would report it as movement.
        Assert.Equal(dx, MathF.Sign(MathF.Round(moved.X, 3)));
        Assert.Equal(dz, MathF.Sign(MathF.Round(moved.Z, 3)));
        // A dot product of 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(walker.Forward, new Vector3(dx, 0, dz)) > 0.99f, "the capsule does not face its way");
    }

    [Fact]
    public void DraggingTheStickWalksTheCapsuleAndTappingTheButtonCounts()
    {
        using var game = LoadDemo();
        var pointer = game.Context.GetSystem<UIPointer>();
        var walker = game.Object("walker").Transform;
        var start = walker.Position;

        pointer.PointerDown(new Vector2(300, 300));
        // Screen y grows downwards, so going from 300 to 200 is a drag up.
        pointer.PointerMove(new Vector2(300, 200));
        game.Seconds(0.5f);
        pointer.PointerUp(new Vector2(300, 200));
        Assert.True(walker.Position.Z - start.Z > 0.5f, "dragging up the screen did not walk towards +z");

        var button = UILayout.ScreenRectOf(game.Object("button"), Screen).Center;
        pointer.PointerDown(button);
        pointer.PointerUp(button);
        game.Frames(1);

        Assert.Equal("Clicked 1 times", game.Object("counter").GetComponent<TextLabel>()!.Text);
    }
}
