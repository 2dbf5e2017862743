/*
 * Times UI layout and pointer hit tests on two scenes, a synthetic one and the game's level. Run
 * builds a grid of panels in a TestGame, warms up, then times UILayout.Collect and
 * UIPointer.ButtonAt in separate loops, reading the thread's allocation counter around each. It
 * ends with LevelPresses, which loads the level through a temporary folder and times IsOverUI at a
 * single point. Both halves set the pointer's ScreenSize before any hit test and warm up on the
 * same calls they later time.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>Laying out and listing a screen of UI (200 panels of a button, an image and a label) and hit-testing it.</summary>
public sealed class UILayoutBenchmark : IBenchmark
{
    public string Name => "ui-layout";

    public void Run(string[] args)
    {
        using var game = new TestGame();
        const int panels = 200;
        game.Build(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            for (int i = 0; i < panels; i++)
            {
                var panel = scene.CreateObject("panel" + i, canvas.Transform);
                var r = panel.AddComponent<UIRect>();
                // Ten columns by twenty rows: the integer division i / 10 gives the row, so panel
                // 0 lands at (-450, -900) and panel 199 at (450, 810). A 100 by 90 pitch leaves 10
                // units between the 90 by 80 panels.
                r.anchoredPosition = new Vector2((i % 10) * 100 - 450, (i / 10) * 90 - 900);
                r.sizeDelta = new Vector2(90, 80);
                panel.AddComponent<CanvasGroup>().alpha = 0.9f;
                var button = scene.CreateObject("button", panel.Transform);
                button.AddComponent<UIRect>().sizeDelta = new Vector2(60, 40);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                var label = scene.CreateObject("label", panel.Transform);
                label.AddComponent<UIRect>().sizeDelta = new Vector2(80, 20);
                label.AddComponent<TextLabel>().Text = "$150";
            }
        });
        var screen = new Vector2(1920, 1080);
        var items = new List<UIDrawItem>();
        var pointer = game.Context.GetSystem<UIPointer>();
        pointer.ScreenSize = screen;
        var at = new Vector2(960, 540);
        // Collect and hit test warmed until the JIT is done with them, so neither is measured in first-tier code.
        Measure.WarmUntilSettled(() =>
        {
            // Batched because WarmUntilSettled checks the compile count and its time limit only
            // between calls of this body.
            for (int i = 0; i < 200; i++)
            {
                UILayout.Collect(game.Scene, screen, items);
                pointer.ButtonAt(at);
            }
        }, maxSeconds: 5);

        const int rounds = 5, perRound = 2000;
        // The counter covers the calling thread, where MedianSeconds runs the body, so its small
        // times array is counted too.
        long bytes0 = Measure.AllocatedBytes();
        double collect = Measure.MedianSeconds(rounds, () =>
        {
            for (int i = 0; i < perRound; i++) UILayout.Collect(game.Scene, screen, items);
        }) / perRound;
        long collectBytes = Measure.AllocatedBytes() - bytes0;

        // Read afresh so that the bytes of the collect rounds stay out of the hit-test figure.
        bytes0 = Measure.AllocatedBytes();
        double hit = Measure.MedianSeconds(rounds, () =>
        {
            for (int i = 0; i < perRound; i++) pointer.ButtonAt(at);
        }) / perRound;
        long hitBytes = Measure.AllocatedBytes() - bytes0;

        // Panel, button and label make three per panel, 600 in all; the canvas is left out.
        int objects = panels * 3;
        Console.WriteLine($"{objects} UI objects, {items.Count} draw items on a 1920 x 1080 screen");
        Console.WriteLine($"ui-layout: {collect * 1e6:0.0} us per collect, {collect * 1e9 / objects:0.0} ns per object, "
            + $"{hit * 1e6:0.0} us per hit test, {(collectBytes + hitBytes) / (double)(rounds * perRound * 2):0.00} bytes allocated per call");
        LevelPresses();
    }

    /// <summary>The level's own UI, pressed where the stick starts (lower middle, over nothing): the press every play makes.</summary>
    private static void LevelPresses()
    {
        string folder = Path.Combine(Path.GetTempPath(), "roadsmith-bench-ui-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try, so the context is disposed before the finally deletes its
            // folder.
            using var context = BenchGames.LevelOnDisk(folder);
            context.RunFrames(1);
            var scene = context.ActiveScene!;
            var screen = new Vector2(1280, 720);
            var pointer = context.GetSystem<UIPointer>();
            pointer.ScreenSize = screen;
            // Where autoplay presses the stick, as a person's thumb would.
            var at = pointer.Joystick?.Origin ?? screen * new Vector2(0.5f, 0.75f);
            Measure.WarmUntilSettled(() =>
            {
                for (int i = 0; i < 200; i++)
                {
                    pointer.IsOverUI(at);
                }
            }, maxSeconds: 5);
            const int rounds = 5, perRound = 5000;
            double hit = Measure.MedianSeconds(rounds, () =>
            {
                for (int i = 0; i < perRound; i++) pointer.IsOverUI(at);
            }) / perRound;
            Console.WriteLine($"ui-layout level: {hit * 1e6:0.00} us per press hit test, at {at}, over UI: {pointer.IsOverUI(at)}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
