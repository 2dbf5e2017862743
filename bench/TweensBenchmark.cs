/*
 * Measures the tween system by stepping it directly through Tweens.Frame, which leaves the rest of
 * a game frame out of the figures. Run goes through three phases on the same objects: a mix of
 * looping tweens, each kind alone, and short tweens that are started and run to their end. Looping
 * tweens do not finish by themselves, so they are cancelled between phases; left running, they
 * would distort the next count and keep StartBatches waiting forever.
 */
using System.Diagnostics;
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// 4,000 looping tweens of mixed kinds on 4,000 objects: the tween pass's cost per tween, and what
/// starting a tween allocates when the caller's callback is cached.
/// </summary>
public sealed class TweensBenchmark : IBenchmark
{
    private const int Objects = 4000;
    private const int Starts = 100_000;
    private const float Dt = 1f / 60f;

    public string Name => "tweens";

    /// <summary>
    /// Value is left out of the mix and measured only alone. It is handled by the default arm in
    /// StartLooping, so a new kind without its own arm would be measured as Value.
    /// </summary>
    private enum Kind { Move, MoveLocal, LocalY, Rotate, Euler, Scale, ScaleX, Alpha, Value }

    public void Run(string[] args)
    {
        using var game = new TestGame();
        var objects = new SceneObject[Objects];
        var groups = new CanvasGroup[Objects];
        game.Build(scene =>
        {
            for (int i = 0; i < Objects; i++)
            {
                objects[i] = scene.CreateObject("o" + i);
                // A grid 50 wide: object 123 stands at x 23, z 2.
                objects[i].Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
                groups[i] = objects[i].AddComponent<CanvasGroup>();
            }
        });
        var tweens = game.Context.GetSystem<Tweens>();
        tweens.SetCapacity(Tweens.DefaultCapacity);
        float sink = 0f;
        Action<float> onValue = v => sink += v;

        // Every transform kind and alpha in equal shares, each with every curve, looping so the count holds.
        Kind[] mixed = [Kind.Move, Kind.MoveLocal, Kind.LocalY, Kind.Rotate, Kind.Euler, Kind.Scale, Kind.ScaleX, Kind.Alpha];
        StartLooping(tweens, objects, groups, mixed, onValue);
        Measure.WarmUntilSettled(() => Pass(tweens, 200));

        const int frames = 2000;
        long bytes0 = Measure.AllocatedBytes();
        Pass(tweens, frames);
        // Allocation comes from a pass of its own, before the timed ones, so the timing helper's
        // allocations are not counted.
        double bytesPerFrame = (Measure.AllocatedBytes() - bytes0) / (double)frames;
        double nsPerUpdate = NsPerUpdate(tweens, frames);
        Console.WriteLine($"{Objects:N0} mixed tweens: {nsPerUpdate:0.0} ns per tween update, {bytesPerFrame:0.00} bytes allocated per frame");

        foreach (var kind in Enum.GetValues<Kind>())
        {
            foreach (var o in objects) tweens.Cancel(o);
            StartLooping(tweens, objects, groups, [kind], onValue);
            // These 500 frames cover over 8 seconds, well past the longest start delay of 0.3 s,
            // so the tweens are moving when timing begins.
            Pass(tweens, 500);
            Console.WriteLine($"  {kind,-10} {NsPerUpdate(tweens, 500),6:0.0} ns per tween update");
        }
        foreach (var o in objects) tweens.Cancel(o);

        // Starts in batches that finish before the next, as play does, so the pool never has to grow.
        Action done = () => { };
        // One untimed batch on all objects, so that first-use costs fall outside the measurement.
        StartBatches(tweens, objects, done, Objects);
        long before = Measure.AllocatedBytes();
        long t0 = Stopwatch.GetTimestamp();
        StartBatches(tweens, objects, done, Starts);
        double startSeconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        // Covers the frames that run each batch to its end as well as the starts.
        double bytesPerStart = (Measure.AllocatedBytes() - before) / (double)Starts;
        Console.WriteLine($"{Starts:N0} starts with a cached callback, each batch run to its end: {startSeconds / Starts * 1e9:0.0} ns per start and finish");
        GC.KeepAlive(sink);
        Console.WriteLine($"tweens: {nsPerUpdate:0.0} ns per tween update, {bytesPerStart:0.00} bytes per started tween");
    }

    private static void Pass(Tweens tweens, int frames)
    {
        for (int f = 0; f < frames; f++) tweens.Frame(Dt);
    }

    /// <summary>
    /// The running count is read once, so it must hold during the passes, as it does with looping
    /// tweens. For 2000 frames of 4000 tweens, 0.8 s gives 100 ns per update.
    /// </summary>
    private static double NsPerUpdate(Tweens tweens, int frames)
    {
        int count = tweens.RunningCount;
        double seconds = Measure.MedianSeconds(7, () => Pass(tweens, frames));
        return seconds / frames / count * 1e9;
    }

    /// <summary>
    /// Starts one tween per object, with durations from 0.5 to 2 s and delays from 0 to 0.3 s, so
    /// that they do not all turn around on the same frame.
    /// </summary>
    private static void StartLooping(Tweens tweens, SceneObject[] objects, CanvasGroup[] groups, Kind[] kinds, Action<float> onValue)
    {
        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < objects.Length; i++)
        {
            var o = objects[i];
            float duration = 0.5f + (i % 7) * 0.25f;
            var p = o.Transform.LocalPosition;
            TweenHandle h = kinds[i % kinds.Length] switch
            {
                Kind.Move => tweens.Move(o, p + new Vector3(0, 3, 0), duration),
                Kind.MoveLocal => tweens.MoveLocal(o, p + new Vector3(1, 1, 1), duration),
                Kind.LocalY => tweens.MoveLocalY(o, 2f, duration),
                Kind.Rotate => tweens.Rotate(o, MathX.Euler(0, 90 + i % 90, 0), duration),
                Kind.Euler => tweens.RotateEuler(o, new Vector3(0, 360, 0), duration),
                Kind.Scale => tweens.Scale(o, new Vector3(2, 2, 2), duration),
                Kind.ScaleX => tweens.ScaleX(o, 0f, duration),
                Kind.Alpha => tweens.Alpha(groups[i], 0f, duration),
                _ => tweens.Value(o, 0f, 1f, duration, onValue),
            };
            // The curve advances only after all kinds have had a turn: with 8 kinds, objects 0 to
            // 7 share the first curve and 8 to 15 the second. With one kind it changes at each
            // object.
            h.SetEase(eases[i / kinds.Length % eases.Length]).SetDelay((i % 4) * 0.1f).SetLoopPingPong();
        }
    }

    /// <summary>
    /// Starts at most one tween per object, then steps frames until none is running before the next
    /// batch; 100,000 starts on 4000 objects take 25 batches. The last batch is smaller when the
    /// count does not divide evenly.
    /// </summary>
    private static void StartBatches(Tweens tweens, SceneObject[] objects, Action done, int starts)
    {
        for (int started = 0; started < starts;)
        {
            int batch = Math.Min(objects.Length, starts - started);
            for (int i = 0; i < batch; i++)
            {
                var o = objects[i];
                var h = (i & 1) == 0 ? tweens.MoveLocalY(o, 1f, 0.05f) : tweens.Scale(o, Vector3.One, 0.05f);
                h.SetEase(Ease.OutCubic).SetId(i).SetOnComplete(done);
            }
            started += batch;
            while (tweens.RunningCount > 0) tweens.Frame(Dt);
        }
    }
}
