using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>The frame loop with 2,000 components that take a frame update and 2,000 that take none.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnFrame() => Ticks++;
    }

    private sealed class Idle : Component { }

    public void Run(string[] args)
    {
        using var game = new TestGame();
        game.Build(scene =>
        {
            for (int i = 0; i < 2000; i++)
            {
                var o = scene.CreateObject("o" + i);
                o.AddComponent<Ticker>();
                o.AddComponent<Idle>();
            }
        });
        var ctx = game.Context;
        // A frame time below the physics step keeps physics out of the figure: only frame updates run.
        const float dt = 0.001f;
        for (int i = 0; i < 20_000; i++) ctx.Frame(dt);

        const int frames = 20_000;
        long bytes0 = Measure.AllocatedBytes();
        double seconds = Measure.MedianSeconds(5, () =>
        {
            for (int i = 0; i < frames / 5; i++) ctx.Frame(dt);
        });
        long bytes = Measure.AllocatedBytes() - bytes0;
        double nsPerUpdate = seconds / (frames / 5) / 2000 * 1e9;
        double bytesPerFrame = bytes / (double)frames;
        Console.WriteLine($"2,000 updating + 2,000 idle components, {frames} frames");
        Console.WriteLine($"frame-loop: {nsPerUpdate:0.0} ns per update call, {bytesPerFrame:0.00} bytes allocated per frame");
    }
}
