using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// The traffic scene headless: four spawners keep about 200 cars driving a ring road. Reports the
/// time and the bytes allocated per 1/60 s frame once the ring is full and the spawners' pools have
/// filled, spawns and vanishings included, and how many cars had to be made anew while measuring.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    public void Run(string[] args)
    {
        using var game = new TestGame(seed: 7, componentAssemblies: Game.GameAssembly.Instance);
        // The log keeps what the game's does without --debug.
        game.Log.MinimumLevel = LogLevel.Info;
        game.Load("traffic");
        var ctx = game.Context;
        const float dt = 1f / 60f;
        // A car lives about 25 s; after two minutes of play the pools hold about as many cars of each
        // kind as the random picks ever ask for at once. Then keep going until tiered compilation has
        // settled on the hot paths.
        for (int i = 0; i < 120 * 60; i++) ctx.Frame(dt);
        Measure.WarmUntilSettled(() =>
        {
            for (int i = 0; i < 60; i++) ctx.Frame(dt);
        });

        var scene = ctx.ActiveScene!;
        int cars = Driving(scene);
        int made = scene.FindAll<Car>(includeInactive: true).Count;
        var spawners = scene.FindAll<CarPathSpawner>(includeInactive: false);
        int sent = spawners.Sum(s => s.SpawnedCount);

        const int rounds = 5, framesPerRound = 1200, frames = rounds * framesPerRound;
        long bytes0 = Measure.AllocatedBytes();
        double seconds = Measure.MedianSeconds(rounds, () =>
        {
            for (int i = 0; i < framesPerRound; i++) ctx.Frame(dt);
        });
        long bytes = Measure.AllocatedBytes() - bytes0;
        int newlyMade = scene.FindAll<Car>(includeInactive: true).Count - made;
        int sentDuring = spawners.Sum(s => s.SpawnedCount) - sent;
        int carsAfter = Driving(scene);
        double us = seconds / framesPerRound * 1e6;
        double perFrame = bytes / (double)frames;
        Console.WriteLine($"{cars} cars driving before, {carsAfter} after; {frames} frames of 1/60 s; {made} cars made while warming up");
        Console.WriteLine($"{sentDuring} cars sent out while measuring, {newlyMade} of them made anew (the rest from the pools)");
        Console.WriteLine($"{(sentDuring > 0 ? bytes / (double)sentDuring : 0):0} bytes allocated per car sent out");
        Console.WriteLine($"traffic: {us:0.0} us per frame, {perFrame:0.0} bytes allocated per frame, {carsAfter} cars");
    }

    private static int Driving(Scene scene) =>
        scene.FindAll<Car>(includeInactive: false).Count(c => !c.IsParked);
}
