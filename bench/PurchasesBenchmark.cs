using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// The shipped level 2 with the worker standing in the gradual zone at the pond's far side, paying it off
/// from a full wallet, again and again on fresh loads: bytes allocated per paying frame (the label and the
/// wallet's balance are the only texts that change) and the longest paying frame against the median. The
/// first rounds warm the JIT up and are not counted.
/// </summary>
public sealed class PurchasesBenchmark : IBenchmark
{
    private const int WarmUpRounds = 2;
    private const int Rounds = 8;
    private const float Dt = 1f / 60f;

    public string Name => "purchases";

    public void Run(string[] args)
    {
        var times = new List<double>();
        long bytes = 0;
        long idleBytes = 0;
        int idleFrames = 0;
        int payments = 0;
        for (int round = 0; round < WarmUpRounds + Rounds; round++)
        {
            bool measure = round >= WarmUpRounds;
            var (roundTimes, roundBytes, roundPayments, roundIdle) = PayOnce();
            if (!measure) continue;
            times.AddRange(roundTimes);
            bytes += roundBytes;
            payments += roundPayments;
            idleBytes += roundIdle;
            idleFrames += IdleFrames;
        }
        times.Sort();
        double median = times[times.Count / 2];
        double longest = times[^1];
        double bytesPerFrame = bytes / (double)times.Count;
        Console.WriteLine($"{Rounds} rounds, {times.Count} paying frames, {payments} payments");
        Console.WriteLine($"median paying frame {median * 1e6:0.0} us, longest {longest * 1e6:0.0} us");
        Console.WriteLine($"the same level standing still outside the zone: {idleBytes / (double)Math.Max(1, idleFrames):0.0} bytes per frame; {bytes / (double)Math.Max(1, payments):0.0} bytes per payment while paying");
        Console.WriteLine($"purchases: {bytesPerFrame:0.0} bytes per paying frame, longest/median paying frame {longest / Math.Max(median, 1e-9):0.0} x");
    }

    /// <summary>One load of level 2 and one stay in the far zone until it is paid off: per-frame times and the bytes allocated while paying.</summary>
    private const int IdleFrames = 120;

    private static (List<double> Times, long Bytes, int Payments, long IdleBytes) PayOnce()
    {
        // The log keeps what the game's does without --debug.
        var log = new GameLog { MinimumLevel = LogLevel.Info };
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 2);
        store.SetInt("money", 100000);
        using var context = new GameContext(new GameContextOptions
        {
            Scenes = SceneFileSource.Open,
            Seed = 1,
            Store = store,
            Log = log,
            ComponentAssemblies = [GameAssembly.Instance],
        });
        context.LoadScene("level");
        var scene = context.ActiveScene!;
        var zone = scene.FindByFileId("l2farSide")!.GetComponent<BuyWithProgress>()!;
        var wallet = scene.FindFirst<Wallet>()!;
        int paid = 0;
        wallet.OnMoneySpend += _ => paid++;
        for (int i = 0; i < 120; i++) context.Frame(Dt);
        long idleStart = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < IdleFrames; i++) context.Frame(Dt);
        long idle = GC.GetAllocatedBytesForCurrentThread() - idleStart;

        scene.FindByFileId("worker")!.Transform.Position = zone.Transform.Position;
        var times = new List<double>(256);
        long bytes = 0;
        // Frames count from the one after the first payment to the one with the last, when the remainder reaches zero.
        for (int i = 0; i < 60 * 20 && zone.CurrentCost > 0; i++)
        {
            bool paying = paid > 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            context.Frame(Dt);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!paying) continue;
            times.Add(seconds);
            bytes += allocated;
        }
        if (zone.CurrentCost > 0) throw new InvalidOperationException($"the far zone was not paid off ({zone.CurrentCost} left)");
        return (times, bytes, paid, idle);
    }
}
