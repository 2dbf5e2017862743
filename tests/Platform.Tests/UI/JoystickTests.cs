/*
 * Checks how the on-screen joystick turns drags, keys and a gamepad stick into one ground
 * direction, with x to the right and z ahead. Each test makes a Fixture with a single joystick
 * panel, feeds it through the UIPointer, keyboard or pad, and reads Direction straight away
 * without running a frame. The later tests cover what wins when inputs overlap, and what is left
 * of a drag or held key after a reset, disabling or hiding. The last one looks at the items drawn
 * while the stick is held.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.UI;

namespace Roadsmith.Platform.Tests.UI;

public sealed class JoystickTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, since scaling and normalising leave rounding
    /// errors. Tests for rest compare with exact zero instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();
        public Joystick Stick = null!;

        public Fixture()
        {
            Game.Build(s =>
            {
                var canvas = UIScene.Canvas(s);
                Stick = UIScene.Panel(s, "stick", canvas).AddComponent<Joystick>();
            });
        }

        public UIPointer Pointer => Game.Context.GetSystem<UIPointer>();
        public Keyboard Keys => Game.Context.Keyboard;

        /// <summary>
        /// Leaves the pointer down, so the stick is still held on return; a test that goes on to
        /// press again must call PointerUp first.
        /// </summary>
        public void Drag(Vector2 from, Vector2 by)
        {
            Pointer.PointerDown(from);
            Pointer.PointerMove(from + by);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The radius is 120 pixels on this screen, so each expected value is the drag divided by 120
    /// with y flipped into z: (-30, 90) gives (-0.25, 0, -0.75). Longer drags are cut to length 1:
    /// (300, -400) is 500 long and gives (0.6, 0, 0.8).
    /// </summary>
    public static TheoryData<string, Vector2, Vector3> Drags => new()
    {
        // Screen y grows downwards, so dragging up is a negative y.
        { "half right", new(60, 0), new(0.5f, 0, 0) },
        { "full up", new(0, -120), new(0, 0, 1) },
        { "down and left", new(-30, 90), new(-0.25f, 0, -0.75f) },
        { "diagonal", new(60, -60), new(0.5f, 0, 0.5f) },
        { "past the radius is clamped", new(240, 0), new(1, 0, 0) },
        { "past the radius keeps its heading", new(300, -400), new(0.6f, 0, 0.8f) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragsTurnIntoGroundDirections(string name, Vector2 drag, Vector3 expected)
    {
        _ = name;
        using var f = new Fixture();
        var start = new Vector2(300, 1500);
        f.Drag(start, drag);
        Assert.True(f.Stick.IsHeld);
        Near(expected, f.Stick.Direction);
        // The origin is wherever the press landed, not a fixed place on the panel. The knob stays
        // within the radius of it even when the finger goes further; the extra 0.001 is for
        // rounding.
        Assert.Equal(start, f.Stick.Origin);
        Assert.True(Vector2.Distance(f.Stick.Knob, f.Stick.Origin) <= 120.001f);

        f.Pointer.PointerUp(start + drag);
        Assert.False(f.Stick.IsHeld);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
    }

    /// <summary>
    /// Half the reference size gives a scale of 0.5 and a radius of 60 window pixels, so a drag of
    /// 30 is half deflection.
    /// </summary>
    [Fact]
    public void TheRadiusIsInReferencePixelsSoASmallerScreenNeedsAShorterDrag()
    {
        using var f = new Fixture();
        f.Pointer.ScreenSize = new Vector2(540, 960);
        f.Drag(new Vector2(200, 700), new Vector2(30, 0));
        Near(new Vector3(0.5f, 0, 0), f.Stick.Direction);
    }

    /// <summary>
    /// Two keys for the same direction count once: A, Left and S give an even diagonal, where
    /// adding A and Left up would tilt it towards the left. Opposite keys cancel out.
    /// </summary>
    public static TheoryData<Key[], Vector3> KeyCases => new()
    {
        { [Key.W], new(0, 0, 1) },
        { [Key.D], new(1, 0, 0) },
        { [Key.Down], new(0, 0, -1) },
        { [Key.W, Key.D], new(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        { [Key.Up, Key.Left], new(-MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)) },
        { [Key.A, Key.D], new(0, 0, 0) },
        { [Key.A, Key.Left, Key.S], new(-MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void KeysSteerWithTheDiagonalsNormalised(Key[] keys, Vector3 expected)
    {
        using var f = new Fixture();
        foreach (var k in keys) f.Keys.Set(k, true);
        Near(expected, f.Stick.Direction);
        foreach (var k in keys) f.Keys.Set(k, false);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
    }

    [Fact]
    public void APluggedInPadsStickSteersPastItsDeadZone()
    {
        using var f = new Fixture();
        var pad = f.Game.Context.Gamepad;
        // Set before the pad is connected, to show that its values are ignored until then.
        pad.SetStick(new Vector2(0, 0.6f));
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        pad.Connected = true;
        // The raw 0.6 reads as 0.5, as a dead zone of 0.2 rescaled to the full range would give:
        // (0.6 - 0.2) / (1 - 0.2). Stick up is positive y, unlike on the screen.
        Near(new Vector3(0, 0, 0.5f), f.Stick.Direction);
        pad.SetStick(new Vector2(0.1f, 0.1f));
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
    }

    /// <summary>
    /// The drag replaces the keys and is not added to them, or W would bend the result into a
    /// diagonal. W is still down at the release, so it steers again at once.
    /// </summary>
    [Fact]
    public void ADragOverridesTheKeysWhileItIsHeld()
    {
        using var f = new Fixture();
        f.Keys.Set(Key.W, true);
        f.Drag(new Vector2(300, 1500), new Vector2(120, 0));
        Near(new Vector3(1, 0, 0), f.Stick.Direction);
        f.Pointer.PointerUp(new Vector2(420, 1500));
        Near(new Vector3(0, 0, 1), f.Stick.Direction);
    }

    [Fact]
    public void ResetZeroesTheStickAndTheRestOfThatDragIsIgnored()
    {
        using var f = new Fixture();
        f.Drag(new Vector2(300, 1500), new Vector2(120, 0));
        f.Stick.Reset();
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        Assert.False(f.Stick.IsHeld);
        // The finger is still down and this would be a full push up, but the reset has ended the
        // drag for good; only a new press may steer.
        f.Pointer.PointerMove(new Vector2(300, 1380));
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        f.Pointer.PointerUp(new Vector2(300, 1380));

        // The next press steers again.
        f.Drag(new Vector2(300, 1500), new Vector2(0, -120));
        Near(new Vector3(0, 0, 1), f.Stick.Direction);
    }

    [Fact]
    public void DisabledInputIgnoresPressesAndKeysUntilEnabledAgain()
    {
        using var f = new Fixture();
        f.Drag(new Vector2(300, 1500), new Vector2(120, 0));
        f.Stick.EnableInput(false);
        Assert.False(f.Stick.InputEnabled);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        f.Pointer.PointerUp(new Vector2(420, 1500));

        f.Keys.Set(Key.D, true);
        f.Drag(new Vector2(300, 1500), new Vector2(0, -120));
        Assert.False(f.Stick.IsHeld);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        f.Pointer.PointerUp(new Vector2(300, 1380));

        f.Stick.EnableInput(true);
        // D went down while input was off and was never released, so enabling reads its present
        // state without a new key press.
        Near(new Vector3(1, 0, 0), f.Stick.Direction);
    }

    [Fact]
    public void AHiddenStickReadsZeroAndTakesNoPresses()
    {
        using var f = new Fixture();
        f.Drag(new Vector2(300, 1500), new Vector2(120, 0));
        f.Stick.Hide();
        Assert.False(f.Stick.Object.ActiveSelf);
        Assert.False(f.Stick.IsHeld);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);
        // Ends the drag that hiding cut short, so that the press after Show starts afresh.
        f.Pointer.PointerUp(new Vector2(420, 1500));
        f.Keys.Set(Key.W, true);
        Assert.Equal(Vector3.Zero, f.Stick.Direction);

        f.Stick.Show();
        Near(new Vector3(0, 0, 1), f.Stick.Direction);
        f.Keys.Set(Key.W, false);
        f.Drag(new Vector2(300, 1500), new Vector2(-120, 0));
        Near(new Vector3(-1, 0, 0), f.Stick.Direction);
    }

    [Fact]
    public void TheStickIsDrawnWhileHeldWhenItHidesOnRelease()
    {
        using var f = new Fixture();
        var items = new List<UIDrawItem>();
        UILayout.Collect(f.Game.Scene, f.Pointer.ScreenSize, items);
        Assert.Empty(items);

        f.Drag(new Vector2(300, 1500), new Vector2(60, 0));
        UILayout.Collect(f.Game.Scene, f.Pointer.ScreenSize, items);
        Assert.Equal([UIDrawKind.JoystickBase, UIDrawKind.JoystickKnob], items.Select(i => i.Kind));
        // The base is centred on the press and is 240 wide, twice the radius; the knob sits at the
        // finger, 60 to the right. The base comes first so that the knob is drawn over it.
        Assert.Equal(new Vector2(300, 1500), items[0].Rect.Center);
        Assert.Equal(240f, items[0].Rect.Width, 3);
        Assert.Equal(new Vector2(360, 1500), items[1].Rect.Center);
    }
}
