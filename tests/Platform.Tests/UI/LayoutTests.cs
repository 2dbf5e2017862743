/*
 * Checks where UI rects end up on screen or in the world, and which draw items the layout yields
 * from them. Tests build a scene through the UIScene helpers, then either ask a UIRect for its
 * screen rect at a given screen size or have UILayout.Collect fill a list. Layout values have y
 * upwards and are in reference pixels, while the resulting screen rects are in window pixels with
 * y downwards from the top, so expected numbers carry both a scale and a flip. The last test
 * checks the scale itself, including the player's UI size.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Compares each edge and size on its own, so rounding in the scale is let through but a shift
    /// of a whole pixel is not.
    /// </summary>
    private static void Near(Rect expected, Rect actual, float tolerance = 0.01f) =>
        Assert.True(
            MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// The reference size is 1080 x 1920 and match blends the two ratios by powers: 0 takes the
    /// width's, 1 the height's, 0.5 the root of their product. At 2560 x 1440 that is the root of
    /// 2.370 * 0.75, or 1.333, so a 200-wide rect becomes 266.667 and its right margin of 20
    /// becomes 26.667. At 1920 x 1080 it comes to exactly 1. A plain average would give other
    /// numbers.
    /// </summary>
    public static TheoryData<string, float, float, Vector4, Vector4, Vector4, Rect> Layouts => new()
    {
        // case, screen w, h, (anchorMin, anchorMax), (pivot, anchoredPosition), (sizeDelta, match, _), expected window rect
        { "centred, portrait at reference size", 1080, 1920, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0, 0), new(200, 100, 0.5f, 0), new Rect(440, 910, 200, 100) },
        { "centred, half-size portrait", 540, 960, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0, 0), new(200, 100, 0.5f, 0), new Rect(220, 455, 100, 50) },
        { "top-right corner, portrait", 1080, 1920, new(1, 1, 1, 1), new(1, 1, -20, -20), new(200, 100, 0.5f, 0), new Rect(860, 20, 200, 100) },
        { "top-right corner, landscape 16:9", 1920, 1080, new(1, 1, 1, 1), new(1, 1, -20, -20), new(200, 100, 0.5f, 0), new Rect(1700, 20, 200, 100) },
        { "top-right corner, large landscape", 2560, 1440, new(1, 1, 1, 1), new(1, 1, -20, -20), new(200, 100, 0.5f, 0), new Rect(2266.667f, 26.667f, 266.667f, 133.333f) },
        { "bottom bar stretched, portrait", 1080, 1920, new(0, 0, 1, 0), new(0.5f, 0, 0, 0), new(0, 150, 0.5f, 0), new Rect(0, 1770, 1080, 150) },
        { "bottom bar stretched, landscape", 1920, 1080, new(0, 0, 1, 0), new(0.5f, 0, 0, 0), new(0, 150, 0.5f, 0), new Rect(0, 930, 1920, 150) },
        { "inset full-screen panel, landscape", 1920, 1080, new(0, 0, 1, 1), new(0.5f, 0.5f, 0, 0), new(-40, -40, 0.5f, 0), new Rect(20, 20, 1880, 1040) },
        { "left edge, landscape matching width", 1920, 1080, new(0, 0.5f, 0, 0.5f), new(0, 0.5f, 10, 0), new(100, 100, 0, 0), new Rect(17.778f, 451.111f, 177.778f, 177.778f) },
        { "left edge, landscape matching height", 1920, 1080, new(0, 0.5f, 0, 0.5f), new(0, 0.5f, 10, 0), new(100, 100, 1, 0), new Rect(5.625f, 511.875f, 56.25f, 56.25f) },
    };

    /// <summary>
    /// Where the anchors lie apart, sizeDelta is added to the span between them: -40 on a 1920-wide
    /// stretch leaves 1880, inset by 20 on each side. Where they meet, it is the size itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectsFollowTheirAnchorsOnPortraitAndLandscapeScreens(string name, float w, float h, Vector4 anchors, Vector4 pivotAndPos, Vector4 sizeAndMatch, Rect expected)
    {
        _ = name;
        using var game = new TestGame();
        UIRect rect = null!;
        game.Build(s =>
        {
            var canvas = UIScene.Canvas(s);
            // Each Vector4 packs two settings to keep the rows short; here Z holds the match value
            // next to the size in X and Y.
            canvas.GetComponent<Canvas>()!.matchWidthOrHeight = sizeAndMatch.Z;
            rect = s.CreateObject("r", canvas.Transform).AddComponent<UIRect>();
            rect.anchorMin = new(anchors.X, anchors.Y);
            rect.anchorMax = new(anchors.Z, anchors.W);
            rect.pivot = new(pivotAndPos.X, pivotAndPos.Y);
            rect.anchoredPosition = new(pivotAndPos.Z, pivotAndPos.W);
            rect.sizeDelta = new(sizeAndMatch.X, sizeAndMatch.Y);
        });
        Near(expected, rect.ComputeScreenRect(new Vector2(w, h)));
    }

    [Fact]
    public void ScaleShrinksARectAboutItsPivotAndCarriesItsChildren()
    {
        using var game = new TestGame();
        SceneObject panel = null!, child = null!;
        game.Build(s =>
        {
            var canvas = UIScene.Canvas(s);
            panel = UIScene.Rect(s, "panel", canvas, new(100, 0), new(400, 400));
            child = UIScene.Rect(s, "child", panel, new(100, 100), new(100, 100));
        });
        var screen = new Vector2(1080, 1920);
        // The child's centre is 100 right of and 100 above the panel's, at (740, 860), so its
        // top-left corner is (690, 810).
        Near(new Rect(690, 810, 100, 100), child.GetComponent<UIRect>()!.ComputeScreenRect(screen));

        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The panel keeps its centre at (640, 960); the child's offset from it halves.
        Near(new Rect(540, 860, 200, 200), panel.GetComponent<UIRect>()!.ComputeScreenRect(screen));
        Near(new Rect(665, 885, 50, 50), child.GetComponent<UIRect>()!.ComputeScreenRect(screen));

        // A local position shifts a rect in reference pixels, as a tween moving it would.
        child.Transform.LocalPosition = new Vector3(0, 40, 0);
        // The panel's scale applies to the shift as well: 40 becomes 20, and since up means a
        // smaller y the top goes from 885 to 865.
        Near(new Rect(665, 865, 50, 50), child.GetComponent<UIRect>()!.ComputeScreenRect(screen));
    }

    [Fact]
    public void CollectListsItemsInDrawingOrderWithGroupAlphaAndLeavesHiddenOnesOut()
    {
        using var game = new TestGame();
        SceneObject hidden = null!;
        CanvasGroup fade = null!;
        game.Build(s =>
        {
            // Made first but with the higher sort order, so its badge must come last in the list:
            // the order across canvases follows sortOrder before the hierarchy.
            var top = UIScene.Canvas(s, "top", sortOrder: 5);
            UIScene.Rect(s, "badge", top, new(0, 0), new(50, 50)).AddComponent<Image>().color = Color.Red;

            var back = UIScene.Canvas(s, "back");
            var panel = UIScene.Panel(s, "panel", back);
            fade = panel.AddComponent<CanvasGroup>();
            fade.alpha = 0.5f;
            var bar = UIScene.Rect(s, "bar", panel, new(0, 0), new(400, 40));
            var img = bar.AddComponent<Image>();
            img.color = new Color(1, 1, 1, 0.8f);
            img.fillMethod = FillMethod.Horizontal;
            // Out of range on purpose; the collected item must hold it clamped to 1.
            img.fillAmount = 1.5f;
            var label = UIScene.Rect(s, "label", panel, new(0, 100), new(300, 60)).AddComponent<TextLabel>();
            label.Text = "$150";
            hidden = UIScene.Rect(s, "hidden", panel, new(0, -100), new(10, 10));
            hidden.AddComponent<Image>();
            // A label without text yields no draw item, just like the inactive object above it.
            // The panels have no graphic of their own, so they don't show up either.
            UIScene.Rect(s, "empty text", panel, new(0, -200), new(10, 10)).AddComponent<TextLabel>();
        });
        hidden.SetActive(false);
        var items = new List<UIDrawItem>();
        UILayout.Collect(game.Scene, new Vector2(1080, 1920), items);

        Assert.Equal(["bar", "label", "badge"], items.Select(i => i.Object.Name));
        var bar = items[0];
        // The item's colour already has the group's alpha multiplied in, 0.8 * 0.5 = 0.4, while
        // Alpha holds the group's part alone. Applying both when drawing would fade the bar twice.
        Assert.Equal(0.4f, bar.Color.A, 4);
        Assert.Equal(0.5f, bar.Alpha, 4);
        Assert.Equal(1f, bar.FillAmount);
        Near(new Rect(340, 940, 400, 40), bar.Rect);
        Assert.Equal("$150", items[1].Text.ToString());
        // No size is set on the label, so this is its default, unchanged because the scale is 1 on
        // this screen.
        Assert.Equal(36f, items[1].FontSize, 3);
        Assert.Equal(5, items[2].SortOrder);

        // At zero alpha the whole panel drops out, children included. The list still holds three
        // items from before, so finding only the badge shows that Collect replaces its contents
        // and doesn't append.
        fade.alpha = 0f;
        UILayout.Collect(game.Scene, new Vector2(1080, 1920), items);
        Assert.Equal(["badge"], items.Select(i => i.Object.Name));
    }

    [Fact]
    public void ScrollPositionMovesTheContentAndTheViewportClipsIt()
    {
        using var game = new TestGame();
        ScrollView scroll = null!;
        game.Build(s =>
        {
            var canvas = UIScene.Canvas(s);
            var view = UIScene.Rect(s, "view", canvas, new(0, 0), new(600, 1000));
            scroll = view.AddComponent<ScrollView>();
            var content = s.CreateObject("content", view.Transform);
            var c = content.AddComponent<UIRect>();
            // Anchored along the view's top edge with the pivot at its own top: the content takes
            // the view's width of 600 and hangs down 3000, which leaves 2000 to scroll.
            c.anchorMin = new(0, 1);
            c.anchorMax = new(1, 1);
            c.pivot = new(0.5f, 1);
            c.sizeDelta = new(0, 3000);
            UIScene.Rect(s, "marker", content, new(0, 0), new(100, 100)).AddComponent<Image>();
            scroll.content = c;
            scroll.viewport = view.GetComponent<UIRect>()!;
        });
        var screen = new Vector2(1080, 1920);
        var content = scroll.content;

        // 1 shows the top of the content, 0 its bottom; the view spans y 460..1460 on screen.
        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(460f, content.ComputeScreenRect(screen).Y, 2);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1460f, content.ComputeScreenRect(screen).YMax, 2);
        // Halfway scrolls by 1000 of the 2000, so the top moves from 460 to 460 - 1000 = -540.
        // Collect below runs at this position.
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(-540f, content.ComputeScreenRect(screen).Y, 2);

        var items = new List<UIDrawItem>();
        UILayout.Collect(game.Scene, screen, items);
        var marker = Assert.Single(items);
        Assert.True(marker.HasClip);
        // The clip is the viewport's rect, not the content's. The marker sits in the middle of the
        // content, at y -540 + 1500 = 960, which is also the middle of the view.
        Near(new Rect(240, 460, 600, 1000), marker.Clip);
        Near(new Rect(490, 910, 100, 100), marker.Rect);
    }

    /// <summary>
    /// A world canvas counts 100 canvas units to one world unit, so the font size of 50 becomes
    /// 0.5. The screen size passed to Collect has no part in the expected numbers.
    /// </summary>
    [Fact]
    public void WorldCanvasesLayOutOnTheirObjectsPlaneInWorldUnits()
    {
        using var game = new TestGame();
        SceneObject sign = null!;
        game.Build(s =>
        {
            sign = s.CreateObject("sign");
            sign.Transform.Position = new Vector3(10, 2, 0);
            sign.Transform.Rotation = MathX.Euler(0, 90, 0);
            var canvas = sign.AddComponent<Canvas>();
            canvas.mode = CanvasMode.World;
            sign.AddComponent<UIRect>().sizeDelta = new(200, 100);
            var label = UIScene.Rect(s, "label", sign, new(50, 0), new(100, 100)).AddComponent<TextLabel>();
            label.Text = "+10$";
            label.fontSize = 50;
        });
        var items = new List<UIDrawItem>();
        UILayout.Collect(game.Scene, new Vector2(1080, 1920), items);
        var item = Assert.Single(items);
        Assert.True(item.IsWorld);
        Assert.Equal(0.5f, item.FontSize, 4);
        // The label covers canvas x 0..100 of a 200-wide canvas, i.e. 0..1 local units right of the centre.
        static void NearV(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");
        // Local +x points to world -z once the sign is turned 90° about y.
        NearV(new Vector3(10, 1.5f, 0), item.WorldCorner(0, 0));
        // Corners are given as fractions from the bottom left. The label is 100 high, so it
        // reaches 0.5 below and above the sign's height of 2, and its right edge lies one unit
        // along the turned x axis.
        NearV(new Vector3(10, 2.5f, -1), item.WorldCorner(1, 1));
    }

    /// <summary>
    /// The player's size multiplies the layout's own scale, but may only enlarge it while the
    /// minimum size still fits. With 1920 x 1080 and a minimum of (1040, 600) the limits are 1.846
    /// and 1.8, so 1.5 passes; with (0, 960) the height allows only 1.125. A zero in the minimum
    /// sets no limit on that axis.
    /// </summary>
    public static TheoryData<string, float, float, float, Vector2, float> PlayerSizes => new()
    {
        // case, screen w, h, the player's UI size, the canvas's minimum size, window pixels per reference pixel
        { "default size", 1080, 1920, 1f, Vector2.Zero, 1f },
        { "150 % with room", 1920, 1080, 1.5f, new(1040, 600), 1.5f },
        { "75 % shrinks whatever the room", 1080, 1920, 0.75f, new(1040, 1500), 0.75f },
        // A narrow window leaves no room to grow: the layout keeps its 1040 reference pixels across.
        { "150 % on a narrow portrait", 1080, 1920, 1.5f, new(1040, 0), 1080f / 1040f },
        { "150 % held by the height", 1920, 1080, 1.5f, new(0, 960), 1080f / 960f },
        // Never below the default size for want of room: that is the layout's own affair.
        { "no room even at 100 %", 540, 960, 1.5f, new(1080, 0), 0.5f },
    };

    [Theory, MemberData(nameof(PlayerSizes))]
    public void TheUiSizeScalesScreenCanvasesAsFarAsTheirMinimumSizeFits(string name, float w, float h, float size, Vector2 minimum, float expected)
    {
        _ = name;
        using var game = new TestGame();
        Canvas canvas = null!;
        game.Build(s =>
        {
            canvas = UIScene.Canvas(s).GetComponent<Canvas>()!;
            canvas.minimumSize = minimum;
        });
        // The factor belongs to the game's UIScale system, not to a canvas, and is set after the
        // scene is built, so ScaleFor has to take account of it when called.
        game.Context.GetSystem<UIScale>().Factor = size;

        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h)), 3);
    }
}
