/*
 * Builds a panel of three buttons with a PadFocus component inside a TestGame, then checks which
 * button is highlighted and which ones are clicked. xUnit makes a new instance for each test, so
 * the scene, click counts and input state start afresh. A test changes the pad, the keys or the
 * scene, runs frames so that the component can react, and reads Focused and the counts. The Press
 * helpers run one frame with the input down and one with it up.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.UI;

/// <summary>A row of buttons worked from the keys or a fake pad alone, with a ring drawn round the highlighted one.</summary>
public sealed class PadFocusTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly Button[] _buttons = new Button[3];
    private readonly int[] _clicks = new int[3];
    private PadFocus _focus = null!;
    private CanvasGroup _group = null!;

    public PadFocusTests()
    {
        _game.Build(s =>
        {
            var canvas = UIScene.Canvas(s);
            var panel = UIScene.Panel(s, "panel", canvas);
            _group = panel.AddComponent<CanvasGroup>();
            for (int i = 0; i < 3; i++)
            {
                // A for loop shares one i between its closures, so a handler using i itself would
                // see 3 after the loop and index past the end of _clicks.
                int at = i;
                _buttons[i] = UIScene.Button(s, "button" + i, panel, new Vector2(0, 200 - 200 * i), new Vector2(300, 100));
                _buttons[i].Clicked += () => _clicks[at]++;
            }
            _focus = panel.AddComponent<PadFocus>();
            _focus.buttons = [.. _buttons];
            _focus.group = _group;
        });
        _game.Frames(1);
    }

    public void Dispose() => _game.Dispose();

    private void Press(PadButton button)
    {
        _game.Context.Gamepad.Set(button, true);
        _game.Frames(1);
        // The frame after the release lets the next press of the same button register as a new
        // one; without it, repeated DpadDown calls would look like one long hold.
        _game.Context.Gamepad.Set(button, false);
        _game.Frames(1);
    }

    private void Press(params Key[] keys)
    {
        // The keys go down before the frame runs, so LeftShift and Tab are seen together as one
        // chord.
        foreach (var k in keys) _game.Context.Keyboard.Set(k, true);
        _game.Frames(1);
        foreach (var k in keys) _game.Context.Keyboard.Set(k, false);
        _game.Frames(1);
    }

    [Fact]
    public void WithAPadTheHighlightShowsAtOnceTheDpadMovesItAndAPressesIt()
    {
        _game.Context.Gamepad.Connected = true;
        _game.Frames(1);
        Assert.Same(_buttons[0], _focus.Focused);
        // Starting from button 0, three steps down go 1, 2 and back to 0; one step up then wraps
        // from 0 to 2.
        Press(PadButton.DpadDown);
        Press(PadButton.DpadDown);
        Press(PadButton.DpadDown);
        Assert.Same(_buttons[0], _focus.Focused);
        Press(PadButton.DpadUp);
        Assert.Same(_buttons[2], _focus.Focused);
        Press(PadButton.A);
        Assert.Equal([0, 0, 1], _clicks);
        // The d-pad moved the highlight and walked nobody.
        Assert.True(_game.Context.Actions.PanelOpen);
    }

    [Fact]
    public void WithoutAPadTheFirstTabShowsTheHighlightAndEnterPressesIt()
    {
        // With no highlight showing yet, Enter has nothing to press, so the counts must stay at
        // zero.
        Press(Key.Enter);
        Assert.Null(_focus.Focused);
        Assert.Equal([0, 0, 0], _clicks);
        Press(Key.Tab);
        Assert.Same(_buttons[0], _focus.Focused);
        // Tab moves from 0 to 1; the two Shift+Tab presses go back to 0 and then wrap to 2.
        Press(Key.Tab);
        Press(Key.LeftShift, Key.Tab);
        Press(Key.LeftShift, Key.Tab);
        Assert.Same(_buttons[2], _focus.Focused);
        Press(Key.Space);
        Assert.Equal([0, 0, 1], _clicks);
    }

    [Fact]
    public void AHiddenButtonIsSkippedAndAHiddenPanelTakesNothing()
    {
        _game.Context.Gamepad.Connected = true;
        _buttons[1].Object.SetActive(false);
        _game.Frames(1);
        Press(PadButton.DpadDown);
        Assert.Same(_buttons[2], _focus.Focused);

        // The buttons stay active here and just the group's alpha changes, so this covers hiding
        // through the CanvasGroup. Both the component's Focused and the button's own flag must
        // clear.
        _group.alpha = 0f;
        Press(PadButton.A);
        Assert.Null(_focus.Focused);
        Assert.Equal([0, 0, 0], _clicks);
        Assert.False(_buttons[2].Focused);
    }

    [Fact]
    public void TheHighlightedButtonGetsARingDrawnRoundIt()
    {
        _game.Context.Gamepad.Connected = true;
        _game.Frames(1);
        Press(PadButton.DpadDown);
        var items = new List<UIDrawItem>();
        UILayout.Collect(_game.Scene, new Vector2(1080, 1920), items);
        var ring = Assert.Single(items, i => i.Kind == UIDrawKind.FocusRing);
        Assert.Same(_buttons[1].Object, ring.Object);
        // UIScene.Button puts the Image on the same object as the Button, so this finds the
        // button's own background to compare with the ring.
        var button = items.First(i => i.Kind == UIDrawKind.Image && i.Object == _buttons[1].Object).Rect;
        Assert.True(ring.Rect.X < button.X && ring.Rect.XMax > button.XMax && ring.Rect.Y < button.Y && ring.Rect.YMax > button.YMax, $"ring {ring.Rect} is not round {button}");
    }
}
