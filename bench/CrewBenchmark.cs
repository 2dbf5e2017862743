using System.Diagnostics;
using Roadsmith.Game;

namespace Roadsmith.Bench;

/// <summary>
/// What a hired crew member costs a frame: level 2 headless with no crew, the crew standing idle, the
/// crew at work, and for scale the player's worker at work under autoplay; also the crew's brain alone.
/// The runs repeat exactly, so each frame keeps its fastest time over the rounds and the noise drops out.
/// </summary>
public sealed class CrewBenchmark : IBenchmark
{
    private const int WarmFrames = 300;
    private const int Frames = 20 * 60;
    private const int Rounds = 6;

    private static long _brainBytes;

    // Autoplay: no crew, the player's own worker at work under autoplay, for comparison.
    private enum Crew { None, Idle, Working, Autoplay }

    public string Name => "crew";

    public void Run(string[] args)
    {
        // Whole rounds until the JIT is quiet: one round left hot methods at their first tier on a busy
        // machine, and the figures then doubled from one run to the next.
        Measure.WarmUntilSettled(() =>
        {
            foreach (var crew in Enum.GetValues<Crew>()) Play(crew, new double[Frames], new double[Frames]);
        });
        _brainBytes = 0;
        var fastest = new Dictionary<Crew, double[]>();
        foreach (var crew in Enum.GetValues<Crew>()) fastest[crew] = Enumerable.Repeat(double.MaxValue, Frames).ToArray();
        var brainFastest = Enumerable.Repeat(double.MaxValue, Frames).ToArray();
        long bytes = 0;
        var frames = new double[Frames];
        var brains = new double[Frames];
        for (int i = 0; i < Rounds; i++)
        {
            foreach (var crew in Enum.GetValues<Crew>())
            {
                long allocated = Play(crew, frames, brains);
                for (int f = 0; f < Frames; f++) fastest[crew][f] = Math.Min(fastest[crew][f], frames[f]);
                if (crew != Crew.Working) continue;
                for (int f = 0; f < Frames; f++) brainFastest[f] = Math.Min(brainFastest[f], brains[f]);
                bytes = allocated;
            }
        }
        var best = fastest.ToDictionary(p => p.Key, p => p.Value.Average());
        double brain = brainFastest.Average();
        Console.WriteLine($"mean frame: no crew {best[Crew.None]:0.0} us, crew standing idle {best[Crew.Idle]:0.0} us, crew at work {best[Crew.Working]:0.0} us");
        Console.WriteLine($"crew: {best[Crew.Working] - best[Crew.None]:0.00} us per frame per crew member at work, " +
            $"{brain:0.00} us of it its brain, {best[Crew.Idle] - best[Crew.None]:0.00} us standing idle, {bytes / (double)Frames:0.0} bytes per frame at work, " +
            $"{_brainBytes / (double)(Frames * Rounds):0.0} of them the brain's; the player's worker at work under autoplay {best[Crew.Autoplay] - best[Crew.None]:0.00} us");
    }

    /// <summary>One run; fills each frame's microseconds, and the second brain's, and returns the bytes allocated.</summary>
    private static long Play(Crew crew, double[] frameUs, double[] brainUs)
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("Level", 2);
        if (crew is Crew.Idle or Crew.Working) store.SetInt("hire.level2.crew", 1);
        using var context = new GameContext(new GameContextOptions { Scenes = SceneFileSource.Open, Seed = 1, Store = store, Log = new GameLog { MinimumLevel = LogLevel.Info }, ComponentAssemblies = [GameAssembly.Instance] });
        context.LoadScene("level");
        WorkerBrain? shadow = null;
        SceneObject? figure = null;
        if (crew == Crew.Autoplay) context.GetSystem<Autoplayer>();
        if (crew is Crew.Idle or Crew.Working)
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
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            context.Frame(dt);
            frameUs[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (crew != Crew.Working) continue;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long b0 = Stopwatch.GetTimestamp();
            shadow!.Think(figure!.Transform.Position, dt, moving: false);
            brainUs[i] = Stopwatch.GetElapsedTime(b0).TotalMicroseconds;
            _brainBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        return GC.GetAllocatedBytesForCurrentThread() - allocated;
    }
}
