/*
 * Sets keys, buttons and the stick on a TestGame's devices and reads the result from its Actions,
 * as pressed and held actions or as a walking direction. Actions answer from the current device
 * state, so most checks need no frame. Frames are run only where time matters: for a press that
 * lasts one frame and for a panel claim that runs out. The two tables hold the bindings and the
 * walking rules, and the separate tests cover an unplugged pad, an open panel and a changed
 * binding table.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>Keys and a fake pad, written as the host writes them, come out of the controls table as the player's actions.</summary>
public sealed class InputActionsTests
{
    /// <summary>
    /// Compares by distance, since normalised and rescaled directions carry rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are the case name, the keys and pad buttons held together, the actions that must be
    /// asked for and those that must not. The last column catches a chord that also sets off its
    /// plain key, as Shift+Tab would with NextRow.
    /// </summary>
    public static TheoryData<string, Key[], PadButton[], InputAction[], InputAction[]> Presses => new()
    {
        { "Tab is the next row", [Key.Tab], [], [InputAction.NextRow], [InputAction.PreviousRow] },
        { "Shift+Tab is the previous row and not the next", [Key.LeftShift, Key.Tab], [], [InputAction.PreviousRow], [InputAction.NextRow] },
        { "Space and Enter confirm", [Key.Space, Key.Enter], [], [InputAction.Confirm], [InputAction.Back] },
        { "Esc asks for Back and Pause both", [Key.Escape], [], [InputAction.Back, InputAction.Pause], [InputAction.Confirm] },
        { "the window's keys", [Key.F5, Key.F11, Key.F12], [], [InputAction.Reload, InputAction.Fullscreen, InputAction.Screenshot], [InputAction.Pause] },
        { "A confirms, B goes back, Start pauses", [], [PadButton.A, PadButton.B, PadButton.Start], [InputAction.Confirm, InputAction.Back, InputAction.Pause], [InputAction.NextRow] },
        { "the d-pad moves rows and walks", [], [PadButton.DpadDown], [InputAction.NextRow, InputAction.WalkDown], [InputAction.PreviousRow] },
        { "a key no line names asks for nothing", [Key.Q], [], [], [InputAction.Confirm, InputAction.WalkUp, InputAction.Back] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void KeysAndButtonsAskForTheirActions(string name, Key[] keys, PadButton[] buttons, InputAction[] asked, InputAction[] notAsked)
    {
        _ = name;
        using var game = new TestGame();
        var context = game.Context;
        // Buttons of a pad that is not connected are ignored, so the pad rows would fail without
        // this.
        context.Gamepad.Connected = true;
        foreach (var k in keys) context.Keyboard.Set(k, true);
        foreach (var b in buttons) context.Gamepad.Set(b, true);
        foreach (var a in asked) Assert.True(context.Actions.WasPressed(a) && context.Actions.IsDown(a), $"{a} was not asked for");
        foreach (var a in notAsked) Assert.False(context.Actions.IsDown(a), $"{a} was asked for");

        // Pressed in the frame they went down only; held until let go.
        game.Build(_ => { });
        game.Frames(1);
        foreach (var a in asked) Assert.True(!context.Actions.WasPressed(a) && context.Actions.IsDown(a), $"{a} after a frame");
    }

    /// <summary>
    /// Columns are the case name, the keys held, the stick and the expected direction, with y up. A
    /// stick at 0.6 giving 0.5 fits a dead zone of 0.2 with the rest stretched to full range: (0.6
    /// - 0.2) / 0.8. The resting stick has length 0.18 and stays inside it. Diagonals come out at
    /// 0.707 on each axis, which is length 1.
    /// </summary>
    public static TheoryData<string, Key[], Vector2, Vector2> Walks => new()
    {
        { "W walks up", [Key.W], Vector2.Zero, new(0, 1) },
        { "the arrows too", [Key.Left], Vector2.Zero, new(-1, 0) },
        { "a diagonal is no faster", [Key.W, Key.D], Vector2.Zero, new(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { "Shift+W still walks", [Key.LeftShift, Key.W], Vector2.Zero, new(0, 1) },
        { "a stick at rest inside the dead zone", [], new(0.15f, -0.1f), Vector2.Zero },
        { "a stick past the dead zone walks slowly", [], new(0.6f, 0), new(0.5f, 0) },
        { "a stick pushed all the way walks at full speed", [], new(0, -1), new(0, -1) },
        { "a stick in a corner is no faster", [], new(1, 1), new(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { "keys win over the stick", [Key.S], new(1, 0), new(0, -1) },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void KeysAndTheStickGiveTheWayToWalk(string name, Key[] keys, Vector2 stick, Vector2 expected)
    {
        _ = name;
        using var game = new TestGame();
        game.Context.Gamepad.Connected = true;
        foreach (var k in keys) game.Context.Keyboard.Set(k, true);
        game.Context.Gamepad.SetStick(stick);
        Near(expected, game.Context.Actions.Walk);
    }

    [Fact]
    public void APadThatIsNotPluggedInAsksForNothing()
    {
        using var game = new TestGame();
        var pad = game.Context.Gamepad;
        pad.Set(PadButton.A, true);
        pad.SetStick(new Vector2(1, 0));
        Assert.False(game.Context.Actions.IsDown(InputAction.Confirm));
        Assert.Equal(Vector2.Zero, game.Context.Actions.Walk);

        // The button and stick set while unplugged are still held, so connecting alone makes them
        // count.
        pad.Connected = true;
        Assert.True(game.Context.Actions.IsDown(InputAction.Confirm));
        Near(new Vector2(1, 0), game.Context.Actions.Walk);
    }

    [Fact]
    public void WhileAPanelIsOpenTheDpadMovesItsHighlightAndDoesNotWalk()
    {
        using var game = new TestGame();
        game.Build(_ => { });
        var actions = game.Context.Actions;
        game.Context.Gamepad.Connected = true;
        game.Context.Gamepad.Set(PadButton.DpadDown, true);
        Near(new Vector2(0, -1), actions.Walk);

        actions.ClaimPanel();
        Assert.True(actions.PanelOpen);
        Assert.Equal(Vector2.Zero, actions.Walk);
        // No frame has run since the button went down, so it still counts as pressed.
        Assert.True(actions.WasPressed(InputAction.NextRow));
        // The stick still walks the worker out of the ring, and the keys still walk.
        game.Context.Gamepad.SetStick(new Vector2(-1, 0));
        Near(new Vector2(-1, 0), actions.Walk);

        // A panel that stops claiming is closed after the frame it last claimed in.
        game.Frames(1);
        Assert.True(actions.PanelOpen);
        game.Frames(1);
        Assert.False(actions.PanelOpen);
        // The stick is still pushed left, yet the result is straight down: once the d-pad walks
        // again it wins over the stick and is not blended with it.
        Near(new Vector2(0, -1), actions.Walk);
    }

    [Fact]
    public void ARebindingIsOneTable()
    {
        using var game = new TestGame();
        var actions = game.Context.Actions;
        // The filter drops the default lines for Space before the new one is added. Otherwise
        // Space would keep its old action beside WalkUp.
        actions.Bindings = [.. InputBindings.Default.Where(b => b.Key != Key.Space), InputBinding.OfKey(InputAction.WalkUp, Key.Space), InputBinding.OfKey(InputAction.Confirm, Key.E)];
        game.Context.Keyboard.Set(Key.Space, true);
        Near(new Vector2(0, 1), actions.Walk);
        Assert.False(actions.IsDown(InputAction.Confirm));
        game.Context.Keyboard.Set(Key.E, true);
        Assert.True(actions.IsDown(InputAction.Confirm));
    }
}
