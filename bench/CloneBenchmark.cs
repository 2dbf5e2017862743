/*
 * Measures cloning in the loaded level scene by making objects in batches, so one clone's cost is
 * its batch's divided by the batch size. Run builds one context and shares it, along with the
 * result arrays, with its local function Round, which takes each template in turn. Unmeasured
 * rounds come first, then five whose figures are printed.
 */
using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// Template clones in the level scene: the time and bytes of one clone (and of its destroy) for the
/// templates the level clones while it plays, after a warm-up until the JIT is quiet.
/// </summary>
public sealed class CloneBenchmark : IBenchmark
{
    private static readonly string[] Templates = ["res-asphalt", "money-pack", "money-indicator", "car-sedan"];
    private const int Batch = 200;

    public string Name => "clone";

    public void Run(string[] args)
    {
        var log = new GameLog();
        using var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        context.Frame(1f / 60f);
        var originals = Templates.Select(context.Content.Template).ToArray();
        // Made once and refilled by every batch, so the array itself is in no byte figure.
        var made = new SceneObject[Batch];
        var cloneTimes = new double[Templates.Length];
        var bytes = new double[Templates.Length];

        void Round(bool measure)
        {
            for (int t = 0; t < originals.Length; t++)
            {
                long b0 = Measure.AllocatedBytes();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < Batch; i++) made[i] = context.Instantiate(originals[t]);
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Batch;
                long b1 = Measure.AllocatedBytes();
                // Both readings are already taken, so destroying the batch and the frame after it
                // count in neither figure.
                for (int i = 0; i < Batch; i++) context.Destroy(made[i]);
                context.Frame(1f / 60f);
                if (!measure) continue;
                // Zero means no time yet; after that the fastest round stays, so 3.1, 2.8 and 3.0
                // us give 2.8. The bytes are the last round's.
                cloneTimes[t] = cloneTimes[t] == 0 ? us : Math.Min(cloneTimes[t], us);
                bytes[t] = (b1 - b0) / (double)Batch;
            }
        }

        Measure.WarmUntilSettled(() => Round(measure: false));
        for (int r = 0; r < 5; r++) Round(measure: true);
        for (int t = 0; t < Templates.Length; t++)
            Console.WriteLine($"{Templates[t]}: {cloneTimes[t]:0.00} us, {bytes[t]:0} bytes per clone");
        Console.WriteLine("clone: " + string.Join(", ", Templates.Select((n, t) => $"{n} {cloneTimes[t]:0.00} us")));
    }
}
