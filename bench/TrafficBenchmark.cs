using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// The traffic scene headless: four spawners keep about 200 cars driving a ring road. Reports the
/// time and the bytes allocated per 1/60 s frame once the ring is full, spawns and vanishings included.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    public void Run(string[] args)
    {
        using var game = new TestGame(seed: 7, componentAssemblies: Game.GameAssembly.Instance);
        game.Load("traffic");
        var ctx = game.Context;
        const float dt = 1f / 60f;
        // Fill the ring: a car lives about 25 s.
        for (int i = 0; i < 40 * 60; i++) ctx.Frame(dt);
        int cars = ctx.ActiveScene!.FindAll<Car>(includeInactive: false).Count(c => !c.IsParked);

        const int frames = 3000;
        long bytes0 = Measure.AllocatedBytes();
        double seconds = Measure.MedianSeconds(5, () =>
        {
            for (int i = 0; i < frames / 5; i++) ctx.Frame(dt);
        });
        long bytes = Measure.AllocatedBytes() - bytes0;
        int carsAfter = ctx.ActiveScene!.FindAll<Car>(includeInactive: false).Count(c => !c.IsParked);
        double ns = seconds / (frames / 5) * 1e9;
        double perFrame = bytes / (double)frames;
        // 4 spawners, a car every 0.5 s each: 8 cars a second, 2/15 of a car a frame.
        double spawnsPerFrame = 8.0 * dt;
        Console.WriteLine($"{cars} cars before, {carsAfter} after; {frames} frames of 1/60 s");
        Console.WriteLine($"{perFrame / spawnsPerFrame:0} bytes per car spawned");
        if (args.Contains("--split"))
        {
            foreach (var car in ctx.ActiveScene!.FindAll<Car>(includeInactive: false)) car.Enabled = false;
            double still = Measure.MedianSeconds(5, () => { for (int i = 0; i < frames / 5; i++) ctx.Frame(dt); });
            Console.WriteLine($"with the cars standing: {still / (frames / 5) * 1e6:0.0} us per frame");
        }
        Console.WriteLine($"traffic: {ns / 1000:0.0} us per frame, {perFrame:0} bytes allocated per frame, {carsAfter} cars");
    }
}
