using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// What a hired crew member costs a frame: level 2 run headless for 30 simulated seconds with the
/// player standing still, without the crew and with it hired, a few times each in turn; the figure is
/// the difference of the best mean frame times. Also the crew's own logic alone (a second brain bound
/// to the same figure, timed frame by frame), the figure standing idle, and the bytes a frame at work.
/// </summary>
public sealed class CrewBenchmark : IBenchmark
{
    private const int WarmFrames = 300;
    private const int Frames = 30 * 60;
    private const int Rounds = 4;

    private enum Crew { None, Idle, Working }

    public string Name => "crew";

    public void Run(string[] args)
    {
        // A first round warms the JIT up, so that the measured ones show the game, not the compiler.
        foreach (var crew in Enum.GetValues<Crew>()) Play(crew);
        var best = new Dictionary<Crew, double>();
        double brain = double.MaxValue;
        long bytes = 0;
        for (int i = 0; i < Rounds; i++)
        {
            foreach (var crew in Enum.GetValues<Crew>())
            {
                var (mean, brainUs, allocated) = Play(crew);
                best[crew] = Math.Min(best.GetValueOrDefault(crew, double.MaxValue), mean);
                if (crew != Crew.Working) continue;
                brain = Math.Min(brain, brainUs);
                bytes = allocated;
            }
        }
        Console.WriteLine($"mean frame: no crew {best[Crew.None]:0.0} us, crew standing idle {best[Crew.Idle]:0.0} us, crew at work {best[Crew.Working]:0.0} us");
        Console.WriteLine($"crew: {best[Crew.Working] - best[Crew.None]:0.00} us per frame per crew member at work, " +
            $"{brain:0.00} us of it its brain, {best[Crew.Idle] - best[Crew.None]:0.00} us standing idle, {bytes / (double)Frames:0.0} bytes per frame at work");
    }

    private static (double MeanUs, double BrainUs, long Bytes) Play(Crew crew)
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 2);
        if (crew != Crew.None) store.SetInt("hire.level2.crew", 1);
        using var context = new GameContext(new GameContextOptions { Seed = 1, Store = store, Log = new GameLog(), ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene("level");
        WorkerBrain? shadow = null;
        SceneObject? figure = null;
        if (crew != Crew.None)
        {
            figure = context.ActiveScene!.FindByFileId("l2crew")!;
            if (crew == Crew.Idle) figure.GetComponent<CrewMember>()!.Enabled = false;
            // The same decisions as the crew's own brain, timed apart; it never steps aside, so it draws no random numbers.
            shadow = new WorkerBrain(context) { GivesWay = true, PicksUpLoose = false, RefreshSeconds = 1f };
            shadow.Bind(context.ActiveScene, figure.GetComponent<Player>(), figure.GetComponent<Hands>());
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < WarmFrames; i++) context.Frame(dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long brainTicks = 0;
        double frameUs = 0;
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            context.Frame(dt);
            frameUs += Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (crew != Crew.Working) continue;
            long b0 = Stopwatch.GetTimestamp();
            shadow!.Think(figure!.Transform.Position, dt, moving: false);
            brainTicks += Stopwatch.GetTimestamp() - b0;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (frameUs / Frames, brainTicks * 1e6 / Stopwatch.Frequency / Frames, allocated);
    }
}
