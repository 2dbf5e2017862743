using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// The developer scene running on its own: billboards, followers and a test car painting its trail every
/// frame (a ray cast, a mark of 240 pixels and an apply). Bytes allocated per frame once warmed up, and the
/// median frame time; then the same with a burst of cars running (key 1 released).
/// </summary>
public sealed class DevSceneBenchmark : IBenchmark
{
    private const float Dt = 1f / 60f;
    private const int WarmUp = 600;
    private const int Measured = 1200;

    public string Name => "devscene";

    public void Run(string[] args)
    {
        using var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            Store = PreferencesStore.InMemory(),
            Log = new GameLog { MinimumLevel = LogLevel.Info },
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("dev");
        var (quietBytes, quietMedian) = Measure(context);
        context.Keyboard.Set(Key.Digit1, true);
        context.Frame(Dt);
        context.Keyboard.Set(Key.Digit1, false);
        var (burstBytes, burstMedian) = Measure(context);
        Console.WriteLine($"quiet: median frame {quietMedian * 1e6:0.0} us, {quietBytes:0.0} bytes per frame");
        Console.WriteLine($"with a burst of cars: median frame {burstMedian * 1e6:0.0} us, {burstBytes:0.0} bytes per frame");
        Console.WriteLine($"devscene: {quietBytes:0.0} bytes per frame, median frame {quietMedian * 1e6:0.0} us");
    }

    private static (double BytesPerFrame, double Median) Measure(GameContext context)
    {
        for (int i = 0; i < WarmUp; i++) context.Frame(Dt);
        var times = new double[Measured];
        long start = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            watch.Restart();
            context.Frame(Dt);
            times[i] = watch.Elapsed.TotalSeconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        Array.Sort(times);
        return (bytes / (double)Measured, times[Measured / 2]);
    }
}
