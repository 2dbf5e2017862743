/*
 * Checks which object a press lands on and what a tap, drag or release then does, using built
 * scenes and a simulated pointer. Most tests make a Fixture, whose scene has a joystick panel with
 * one button drawn over it, and some pass a callback that adds panels, canvases or buttons on top.
 * They call down, move and up on the UIPointer, then read the click count, whether the stick is
 * held, or which button is found at a point. No test runs a frame between these calls, so the
 * pointer must act at once and not wait for an update.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// Points given to At count from the middle of the screen with y upwards, like
    /// anchoredPosition: a button placed at (0, -500) is hit at At(0, -500).
    /// </summary>
    private static readonly Vector2 Centre = UIScene.At(0, 0);

    /// <summary>A screen canvas with a joystick and one button over the centre of the screen.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();
        public Joystick Stick = null!;
        public Button Button = null!;
        public int Clicks;

        /// <summary>
        /// The callback runs once the stick and button exist, so what it adds to the canvas comes
        /// later in the hierarchy and is drawn, and hit, before them. It can also look the button
        /// up by its path.
        /// </summary>
        public Fixture(Action<Scene, SceneObject>? extra = null)
        {
            Game.Build(s =>
            {
                var canvas = UIScene.Canvas(s);
                Stick = UIScene.Panel(s, "stick", canvas).AddComponent<Joystick>();
                Button = UIScene.Button(s, "button", canvas, new(0, 0), new(200, 100));
                extra?.Invoke(s, canvas);
            });
            // Subscribed only after Build, because the build callback is what fills Button. It is
            // the first code listener, ahead of those a test adds.
            Button.Clicked += () => Clicks++;
        }

        public UIPointer Pointer => Game.Context.GetSystem<UIPointer>();

        /// <summary>
        /// Down and up at one point with no move between, so the click has to come from these two
        /// calls alone.
        /// </summary>
        public void Tap(Vector2 at)
        {
            Pointer.PointerDown(at);
            Pointer.PointerUp(at);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void ATapOnAButtonClicksItAndAPressBesideItStartsTheJoystick()
    {
        using var f = new Fixture();
        f.Pointer.PointerDown(Centre);
        Assert.True(f.Button.IsPressed);
        Assert.False(f.Stick.IsHeld);
        f.Pointer.PointerUp(Centre);
        Assert.False(f.Button.IsPressed);
        Assert.Equal(1, f.Clicks);

        // The button reaches 50 up and down from the centre, so a press 300 above it falls through
        // to the joystick. Its release must leave the count at 1.
        f.Pointer.PointerDown(UIScene.At(0, 300));
        Assert.True(f.Stick.IsHeld);
        Assert.Null(f.Pointer.PressedButton);
        f.Pointer.PointerUp(UIScene.At(0, 300));
        Assert.Equal(1, f.Clicks);
    }

    /// <summary>
    /// A press belongs to what it first landed on: sliding off the button neither clicks it nor
    /// hands the drag to the joystick beneath.
    /// </summary>
    [Fact]
    public void AClickNeedsTheReleaseOverTheButtonThatWasPressed()
    {
        using var f = new Fixture();
        f.Pointer.PointerDown(Centre);
        f.Pointer.PointerMove(UIScene.At(0, 300));
        f.Pointer.PointerUp(UIScene.At(0, 300));
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Stick.IsHeld);

        // Sliding off and back on before letting go still clicks.
        f.Pointer.PointerDown(Centre);
        f.Pointer.PointerMove(UIScene.At(0, 300));
        // No move back comes before this release, so the position passed to PointerUp itself must
        // decide. (90, 40) is just inside the button's half size of 100 by 50.
        f.Pointer.PointerUp(UIScene.At(90, 40));
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void TheTopmostButtonTakesThePress()
    {
        Button later = null!, sortedOnTop = null!, beneath = null!;
        SceneObject front = null!;
        using var f = new Fixture((s, canvas) =>
        {
            // Later in the hierarchy draws over the fixture's button.
            later = UIScene.Button(s, "later", canvas, new(50, 0), new(200, 100));
            // A canvas made first but with a higher sort order draws over both, here on the left.
            front = s.CreateObject("front");
            front.AddComponent<Canvas>().sortOrder = 10;
            s.CreateObject("back").AddComponent<Canvas>();
            sortedOnTop = UIScene.Button(s, "front button", front, new(-300, 0), new(200, 100));
            beneath = UIScene.Button(s, "back button", s.Find("back")!, new(-300, 0), new(200, 100));
        });
        // The later button spans x -50 to 150 and the fixture's -100 to 100. Both cover 0, where
        // the later one wins; only the fixture's covers -90.
        Assert.Same(later, f.Pointer.ButtonAt(UIScene.At(0, 0)));
        Assert.Same(f.Button, f.Pointer.ButtonAt(UIScene.At(-90, 0)));
        Assert.Same(sortedOnTop, f.Pointer.ButtonAt(UIScene.At(-300, 0)));
        // A disabled canvas must drop out of hit testing, or its unseen button would go on hiding
        // the one beneath.
        front.GetComponent<Canvas>()!.Enabled = false;
        Assert.Same(beneath, f.Pointer.ButtonAt(UIScene.At(-300, 0)));

        // The order is kept from one press to the next: a changed sort order or hierarchy must still reorder it.
        front.GetComponent<Canvas>()!.Enabled = true;
        Assert.Same(sortedOnTop, f.Pointer.ButtonAt(UIScene.At(-300, 0)));
        // With the sort order down to 0 the front canvas loses to the back one, which was made
        // after it. Moving it under an object made last puts it later in the hierarchy, so it wins
        // again.
        front.GetComponent<Canvas>()!.sortOrder = 0;
        Assert.Same(beneath, f.Pointer.ButtonAt(UIScene.At(-300, 0)));
        front.Transform.SetParent(f.Game.Scene.CreateObject("made last").Transform);
        Assert.Same(sortedOnTop, f.Pointer.ButtonAt(UIScene.At(-300, 0)));
    }

    public static TheoryData<string, float, bool, bool, bool, bool> Groups => new()
    {
        // case, panel alpha, panel blocks, panel interactable, the button beneath clicks, a press beside it starts the joystick
        { "a hidden panel that stops blocking lets presses through", 0f, false, true, true, true },
        { "a transparent panel that still blocks takes the press", 0f, true, true, false, false },
        { "a visible panel blocks what lies beneath", 1f, true, true, false, false },
        { "a non-interactable panel still blocks", 1f, true, false, false, false },
    };

    /// <summary>
    /// The panel is added last and covers the screen, so both the tap on the button and the press
    /// 400 above it meet the panel first. The rows show that blocksRaycasts decides, whatever the
    /// alpha or interactable flag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Groups))]
    public void APanelOverTheButtonDecidesWithItsGroup(string name, float alpha, bool blocks, bool interactable, bool clicks, bool stickStarts)
    {
        // The name only labels the case in the test output; the discard marks it as used on
        // purpose.
        _ = name;
        using var f = new Fixture((s, canvas) =>
        {
            var panel = UIScene.Panel(s, "fade panel", canvas);
            panel.AddComponent<Image>().color = Color.Black;
            var g = panel.AddComponent<CanvasGroup>();
            g.alpha = alpha;
            g.blocksRaycasts = blocks;
            g.interactable = interactable;
        });
        f.Tap(Centre);
        Assert.Equal(clicks ? 1 : 0, f.Clicks);
        f.Pointer.PointerDown(UIScene.At(0, 400));
        Assert.Equal(stickStarts, f.Stick.IsHeld);
    }

    /// <summary>
    /// The button sits in a panel whose group lets presses through, which normally takes its
    /// children out of hit testing too. Ignoring parent groups cuts that link, and clearing the
    /// flag restores it, so the same point then finds no button.
    /// </summary>
    [Fact]
    public void AGroupThatIgnoresItsParentsTakesPressesUnderAClosedPanel()
    {
        Button inside = null!;
        CanvasGroup own = null!;
        using var f = new Fixture((s, canvas) =>
        {
            var panel = UIScene.Panel(s, "closed panel", canvas);
            var closed = panel.AddComponent<CanvasGroup>();
            closed.alpha = 0f;
            closed.blocksRaycasts = false;
            inside = UIScene.Button(s, "inside", panel, new(0, -500), new(200, 100));
            own = inside.Object.AddComponent<CanvasGroup>();
            own.ignoreParentGroups = true;
        });
        Assert.Same(inside, f.Pointer.ButtonAt(UIScene.At(0, -500)));
        own.ignoreParentGroups = false;
        Assert.Null(f.Pointer.ButtonAt(UIScene.At(0, -500)));
    }

    public static TheoryData<string, bool, bool, bool> ButtonStates => new()
    {
        // case, button interactable, its group interactable, its group blocks
        { "a non-interactable button", false, true, true },
        { "a button in a non-interactable group", true, false, true },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void AButtonThatCannotClickSwallowsThePress(string name, bool buttonInteractable, bool groupInteractable, bool groupBlocks)
    {
        _ = name;
        using var f = new Fixture();
        f.Button.interactable = buttonInteractable;
        var g = f.Button.Object.AddComponent<CanvasGroup>();
        g.interactable = groupInteractable;
        g.blocksRaycasts = groupBlocks;

        Assert.False(f.Button.IsInteractable);
        // Null here means there is no button to click, not that the point is empty: the asserts
        // below show the press is still kept from the joystick.
        Assert.Null(f.Pointer.ButtonAt(Centre));
        f.Tap(Centre);
        Assert.Equal(0, f.Clicks);
        f.Pointer.PointerDown(Centre);
        Assert.False(f.Stick.IsHeld);
        Assert.False(f.Button.IsPressed);
    }

    /// <summary>
    /// Zero scale leaves no area to hit. At scale 0.5 the half width drops from 100 to 50, so x 80
    /// misses and x 40 hits: hit testing follows the scaled rect, not sizeDelta.
    /// </summary>
    [Fact]
    public void AButtonScaledToNothingCannotBeHit()
    {
        using var f = new Fixture();
        f.Button.Transform.LocalScale = Vector3.Zero;
        f.Tap(Centre);
        Assert.Equal(0, f.Clicks);
        f.Button.Transform.LocalScale = new Vector3(0.5f);
        Assert.Null(f.Pointer.ButtonAt(UIScene.At(80, 0)));
        Assert.Same(f.Button, f.Pointer.ButtonAt(UIScene.At(40, 0)));
    }

    /// <summary>
    /// The raycast finds the icon, the topmost graphic, and the click then goes to the button that
    /// is its parent. A text label is no raycast target, so a press on the score reaches the
    /// joystick.
    /// </summary>
    [Fact]
    public void AGraphicInsideAButtonPressesTheButtonButALabelLetsPressesThrough()
    {
        using var f = new Fixture((s, canvas) =>
        {
            var icon = UIScene.Rect(s, "icon", s.Find("canvas/button")!, new(0, 0), new(40, 40));
            icon.AddComponent<Image>();
            UIScene.Rect(s, "score", canvas, new(0, 500), new(400, 100)).AddComponent<TextLabel>().Text = "1.5K";
        });
        Assert.Equal("icon", UILayout.RaycastTarget(f.Game.Scene, f.Pointer.ScreenSize, Centre)?.Name);
        f.Tap(Centre);
        Assert.Equal(1, f.Clicks);
        f.Pointer.PointerDown(UIScene.At(0, 500));
        Assert.True(f.Stick.IsHeld);
    }

    [Fact]
    public void ButtonsFromASceneFileCallTheirSceneListenersThenCodeListeners()
    {
        // The assembly is passed in so that the type name ClickCounter in the JSON can be resolved
        // to the component.
        using var game = new TestGame(componentAssemblies: typeof(ClickCounter).Assembly);
        game.LoadJson("""
        { "objects": [
          { "id": "counter", "components": [ { "type": "ClickCounter" } ] },
          { "id": "canvas", "components": [ { "type": "Canvas", "mode": "Screen", "referenceResolution": [1080, 1920], "sortOrder": 1 } ],
            "children": [
              { "id": "buy", "components": [
                { "type": "UIRect", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-40, 40], "sizeDelta": [300, 120] },
                { "type": "Image", "color": "#33CC33", "shape": "RoundedRect", "fillMethod": "Radial360" },
                { "type": "Button", "onClick": [ { "target": "@counter", "method": "Hit" } ] } ] } ] } ] }
        """);
        var button = game.Find<Button>();
        var counter = game.Find<ClickCounter>();
        var order = new List<string>();
        // The text records the counter's value at the moment this listener runs: "after 1" proves
        // the scene's Hit call came first, where "after 0" would mean the reverse.
        button.Clicked += () => order.Add($"code after {counter.Count}");
        var pointer = game.Context.GetSystem<UIPointer>();
        pointer.ScreenSize = new Vector2(1920, 1080);

        // Bottom-right corner, 40 reference pixels in: x 1580..1880, y 920..1040 on a 16:9 screen.
        var at = new Vector2(1870, 1030);
        pointer.PointerDown(at);
        pointer.PointerUp(at);
        Assert.Equal(1, counter.Count);
        Assert.Equal(["code after 1"], order);
    }

    /// <summary>
    /// The throwing listener stands between the fixture's own and a later one, so the two counts
    /// show that listeners on both sides of it ran. The exception must end up in the log, not in
    /// the caller of PointerUp.
    /// </summary>
    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var f = new Fixture();
        f.Button.Clicked += () => throw new InvalidOperationException("broken shop");
        int after = 0;
        f.Button.Clicked += () => after++;
        f.Tap(Centre);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(1, after);
        Assert.True(f.Game.Log.Contains("broken shop"));
    }

    [Fact]
    public void DraggingInsideAScrollViewScrollsIt()
    {
        ScrollView scroll = null!;
        using var f = new Fixture((s, canvas) =>
        {
            var view = UIScene.Rect(s, "view", canvas, new(0, -500), new(600, 500));
            view.AddComponent<Image>();
            scroll = view.AddComponent<ScrollView>();
            var content = UIScene.Rect(s, "content", view, new(0, 0), new(600, 1500));
            scroll.content = content.GetComponent<UIRect>()!;
        });
        scroll.verticalNormalizedPosition = 1f;
        // The content is 1000 pixels taller than the view: dragging up 250 pixels scrolls a quarter of the way down.
        f.Pointer.PointerDown(UIScene.At(0, -500));
        f.Pointer.PointerMove(UIScene.At(0, -250));
        Assert.Equal(0.75f, scroll.verticalNormalizedPosition, 3);
        Assert.False(f.Stick.IsHeld);
        // This is 2500 up from the press, which unclamped would give 1 - 2500 / 1000 = -1.5. It is
        // also far outside the view, so the drag must go on after the pointer leaves it.
        f.Pointer.PointerMove(UIScene.At(0, 2000));
        Assert.Equal(0f, scroll.verticalNormalizedPosition);
        f.Pointer.PointerUp(UIScene.At(0, 2000));
    }
}
