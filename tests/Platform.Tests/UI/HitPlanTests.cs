/*
 * Checks that the cached press lookup, registry.HitPlan, stays in step with the UI tree by
 * comparing it with registry.Walker, which serves as the reference answer. The theory builds a
 * fresh Fixture, probes once so that a plan exists, applies one named change and probes again; a
 * plan that missed the change shows up as a disagreement at a grid point. Several changes also
 * probe halfway, so that the plan reflects the intermediate state before the last step. A separate
 * fact checks the opposite risk: rebuilding or allocating when nothing in the UI has changed.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.UI;

/// <summary>Presses answer from a plan kept between presses; after any change it must hit what a full walk of the tree hits.</summary>
public sealed class HitPlanTests
{
    /// <summary>
    /// Two overlapping screen canvases: the lower one with a grouped panel of buttons, a label, a
    /// plain rect and a scroll view; the upper one with a button over the panel's left side.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestGame Game = new();

        public Fixture()
        {
            Game.Build(s =>
            {
                var back = UIScene.Canvas(s, "back");
                var panel = UIScene.Rect(s, "panel", back, new(0, -100), new(800, 600));
                panel.AddComponent<CanvasGroup>();
                // The panel's own offset of -100 is added, so in canvas coordinates this button
                // covers x -350..-50 and y -200..0. The cover button spans x -300..-100 and y
                // -100..100, so the two share x -300..-100, y -100..0, where the order of the
                // canvases decides the hit.
                UIScene.Button(s, "left", panel, new(-200, 0), new(300, 200));
                UIScene.Button(s, "right", panel, new(200, 0), new(300, 200));
                UIScene.Rect(s, "label", panel, new(0, 200), new(400, 100)).AddComponent<TextLabel>().text = "12";
                UIScene.Rect(s, "plain", back, new(0, -500), new(300, 200));
                var view = UIScene.Rect(s, "view", back, new(0, 600), new(400, 200));
                var scroll = view.AddComponent<ScrollView>();
                // Four times as tall as the view, so the scroll position decides which part lies
                // under it.
                var content = UIScene.Rect(s, "content", view, new(0, 0), new(400, 800));
                scroll.content = content.GetComponent<UIRect>()!;
                UIScene.Button(s, "row", content, new(0, 300), new(400, 150));
                var front = UIScene.Canvas(s, "front", sortOrder: 5);
                UIScene.Button(s, "cover", front, new(-200, 0), new(200, 200));
            });
        }

        public Scene Scene => Game.Scene;

        /// <summary>
        /// Throws with the path as its message, so a missing object fails by name instead of as a
        /// null further on.
        /// </summary>
        public SceneObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException(path);

        public void Dispose() => Game.Dispose();
    }

    private static readonly Vector2 Screen = UILayout.DefaultReference;

    /// <summary>
    /// Each entry must match a case of the theory's switch to the letter; one without a case
    /// reaches the default branch and throws instead of passing as "nothing".
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing",
        "a target hidden",
        "a target shown again",
        "a button disabled and its image no longer a target",
        "a label becomes a target",
        "a target reparented to the other canvas",
        "a target moved above an overlapping sibling",
        "the panel's group stops blocking",
        "the panel's group blocks again",
        "a group below a closed one ignores its parents",
        "the canvases' sort orders swapped",
        "the front canvas disabled",
        "the front canvas made a world canvas and back",
        "a target destroyed",
        "a target destroyed and the frame ended",
        "an image added to a plain rect",
        "a target moved and resized",
        "the scroll view scrolled",
        "the screen changed size",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChangeAPressHitsWhatAFullWalkHits(string change)
    {
        using var f = new Fixture();
        var registry = f.Scene.GetSystem<UIRegistry>();
        // A local copy, because one case changes the size and the last probe must use the new one.
        var screen = Screen;
        // A press first, so the plan exists before the change.
        Probe(registry, screen);
        Assert.Same(f.Find("front/cover"), UILayout.RaycastTarget(f.Scene, screen, UIScene.At(-200, 0)));

        switch (change)
        {
            case "nothing": break;
            case "a target hidden": f.Find("front/cover").SetActive(false); break;
            case "a target shown again":
                f.Find("front/cover").SetActive(false);
                // Makes the plan answer for the hidden state. Without this probe the two steps
                // would cancel out, and a plan that noticed neither would still pass.
                Probe(registry, screen);
                f.Find("front/cover").SetActive(true);
                break;
            case "a button disabled and its image no longer a target":
                f.Find("back/panel/left").GetComponent<Button>()!.Enabled = false;
                f.Find("back/panel/left").GetComponent<Image>()!.raycastTarget = false;
                break;
            case "a label becomes a target": f.Find("back/panel/label").GetComponent<TextLabel>()!.raycastTarget = true; break;
            case "a target reparented to the other canvas": f.Find("back/panel/right").Transform.SetParent(f.Find("front").Transform); break;
            case "a target moved above an overlapping sibling":
                var left = f.Find("back/panel/left");
                // Centred at 100 and 300 wide, the button now spans x -50..250 in the panel and
                // shares x 50..250 with the right one. Without that overlap the order of the
                // siblings could not change a hit.
                left.GetComponent<UIRect>()!.anchoredPosition = new Vector2(100, 0);
                Probe(registry, screen);
                // Out and back in: the same parent and child count, but now drawn after the button it overlaps.
                left.Transform.SetParent(f.Find("front").Transform);
                left.Transform.SetParent(f.Find("back/panel").Transform);
                break;
            case "the panel's group stops blocking": f.Find("back/panel").GetComponent<CanvasGroup>()!.blocksRaycasts = false; break;
            case "the panel's group blocks again":
                f.Find("back/panel").GetComponent<CanvasGroup>()!.blocksRaycasts = false;
                Probe(registry, screen);
                f.Find("back/panel").GetComponent<CanvasGroup>()!.blocksRaycasts = true;
                break;
            case "a group below a closed one ignores its parents":
                // The panel is closed first, so the new group has to bring back the left button
                // alone while the right one stays out of reach.
                f.Find("back/panel").GetComponent<CanvasGroup>()!.blocksRaycasts = false;
                Probe(registry, screen);
                f.Find("back/panel/left").AddComponent<CanvasGroup>().ignoreParentGroups = true;
                break;
            // 10 passes the front canvas's 5, so where the two overlap the left button must now
            // win over the cover.
            case "the canvases' sort orders swapped": f.Find("back").GetComponent<Canvas>()!.sortOrder = 10; break;
            case "the front canvas disabled": f.Find("front").GetComponent<Canvas>()!.Enabled = false; break;
            case "the front canvas made a world canvas and back":
                f.Find("front").GetComponent<Canvas>()!.mode = CanvasMode.World;
                // Another change builds the plan while the canvas is a world one.
                f.Find("back/plain").AddComponent<Image>();
                Probe(registry, screen);
                f.Find("front").GetComponent<Canvas>()!.mode = CanvasMode.Screen;
                break;
            // Probed in the same frame as the call; the next case ends the frame first, so both
            // sides of that boundary are covered.
            case "a target destroyed": f.Game.Context.Destroy(f.Find("front/cover")); break;
            case "a target destroyed and the frame ended":
                f.Game.Context.Destroy(f.Find("front/cover"));
                f.Game.Frames(1);
                break;
            case "an image added to a plain rect": f.Find("back/plain").AddComponent<Image>(); break;
            case "a target moved and resized":
                var rect = f.Find("back/panel/right").GetComponent<UIRect>()!;
                rect.anchoredPosition = new Vector2(0, -500);
                rect.sizeDelta = new Vector2(500, 500);
                break;
            case "the scroll view scrolled": f.Find("back/view").GetComponent<ScrollView>()!.verticalNormalizedPosition = 0f; break;
            // No object changes here, just the size handed to both lookups, so the plan cannot
            // rely on a change in the tree to notice it.
            case "the screen changed size": screen = new Vector2(1920, 1080); break;
            default: throw new ArgumentException(change);
        }
        Probe(registry, screen);
    }

    [Fact]
    public void SteadyPressesReuseThePlanAndAllocateNothingThoughObjectsComeAndGoOutsideTheUI()
    {
        using var f = new Fixture();
        var registry = f.Scene.GetSystem<UIRegistry>();
        // The lowest rect in the fixture ends at y -600, so this press hits nothing.
        var at = UIScene.At(0, -900);
        // The first press builds the plan, so it has to come before the build count is read.
        Assert.Null(UILayout.RaycastTarget(f.Scene, Screen, at));
        int builds = registry.HitPlan.Builds;
        // Objects come and go outside the UI all the time (cars, coins): that alone must not rebuild the plan.
        f.Scene.CreateObject("car");
        f.Game.Context.Destroy(f.Scene.CreateObject("coin"));
        f.Game.Frames(1);
        // Pressing once after the changes would show a rebuild in Builds, and gets one-off work
        // done before allocations are counted.
        UILayout.RaycastTarget(f.Scene, Screen, at);
        Assert.Equal(builds, registry.HitPlan.Builds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) UILayout.RaycastTarget(f.Scene, Screen, at);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(builds, registry.HitPlan.Builds);
    }

    /// <summary>Presses over a grid covering the screen, each answered by the plan and by a full walk.</summary>
    private static void Probe(UIRegistry registry, Vector2 screen)
    {
        // Steps of 45 pixels give 43 by 24 points on a 1920 by 1080 screen. An area narrower than
        // a step can fall between the points, so shapes added to the fixture should be larger than
        // that.
        for (float x = 10f; x < screen.X; x += 45f)
        for (float y = 10f; y < screen.Y; y += 45f)
        {
            var at = new Vector2(x, y);
            var expected = registry.Walker.Hit(registry, screen, at);
            var actual = registry.HitPlan.Hit(registry, screen, at);
            // Two nulls count as agreement: both lookups say that the press hits nothing.
            if (!ReferenceEquals(expected, actual))
                Assert.Fail($"at {at}: the full walk hits {expected?.Name ?? "nothing"}, the plan {actual?.Name ?? "nothing"}");
        }
    }
}
