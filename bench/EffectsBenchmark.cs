/*
 * Builds a scene of particle systems, animators and one curved path, and prints what a frame of it
 * costs and what sampling the path costs. The frames are timed first, with all the effects running
 * together. The path is then sampled outside any frame, once with separate calls for point and
 * rotation and once with the combined call. Each part is run untimed before its timing starts.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>The per-frame cost of particles, animators and path sampling as the level uses them.</summary>
public sealed class EffectsBenchmark : IBenchmark
{
    public string Name => "effects";

    public void Run(string[] args)
    {
        using var game = new TestGame();
        // No cars are created: the number only sets the sampling work, 200 * 100 = 20,000 samples
        // per run.
        const int systems = 20, animators = 50, cars = 200;
        var paths = new List<BezierPath>();
        game.Build(scene =>
        {
            for (int i = 0; i < systems; i++)
            {
                var ps = scene.CreateObject("smoke" + i).AddComponent<ParticleSystem>();
                // At 200 particles a second, each living one second, a system settles near 200
                // alive, below its cap of 250, so the cap does not hold back emission.
                ps.emissionRate = 200;
                ps.lifetime = 1;
                ps.maxParticles = 250;
                ps.gravity = 1;
            }
            for (int i = 0; i < animators; i++)
            {
                var worker = scene.CreateObject("worker" + i);
                var left = scene.CreateObject("left", worker.Transform);
                var right = scene.CreateObject("right", worker.Transform);
                var a = worker.AddComponent<Animator>();
                a.clips.Add(new AnimationClip { kind = AnimationClipKind.WalkCycle, parameter = "Speed", target = left, parts = [right] });
                a.clips.Add(new AnimationClip { kind = AnimationClipKind.WorkShake, parameter = "Work", target = worker });
                a.leftHand = left;
            }
            var p = scene.CreateObject("route").AddComponent<BezierPath>();
            p.points = [new(0, 0, 0), new(0, 0, 20), new(20, 0, 40), new(40, 0, 40), new(60, 0, 40), new(80, 0, 20), new(80, 0, 0)];
            paths.Add(p);
        });
        foreach (var a in game.Scene.FindAll<Animator>())
        {
            // These names must match the clips' parameter strings above, as they are what ties the
            // values to the walk and shake clips.
            a.SetFloat("Speed", 1);
            a.SetBool("Work", true);
        }
        var ctx = game.Context;
        const float dt = 1f / 60f;
        for (int i = 0; i < 600; i++) ctx.Frame(dt);

        const int rounds = 5, frames = 600;
        // The byte count spans all the rounds and is divided by 5 * 600 = 3,000 frames when
        // printed, whereas the time is one median round's, divided by 600.
        long bytes0 = Measure.AllocatedBytes();
        double frame = Measure.MedianSeconds(rounds, () =>
        {
            for (int i = 0; i < frames; i++) ctx.Frame(dt);
        }) / frames;
        long frameBytes = Measure.AllocatedBytes() - bytes0;
        int alive = 0;
        foreach (var ps in game.Scene.FindAll<ParticleSystem>()) alive += ps.AliveCount;

        var path = paths[0];
        float length = path.Length;
        // Collects every sampled result and is printed as a checksum, so the compiler cannot drop
        // the sampling as unused work.
        Vector3 sink = default;
        void Sample()
        {
            for (int i = 0; i < cars * 100; i++)
            {
                float d = i * 0.37f;
                sink += path.PointAtDistance(d);
                sink += Vector3.Transform(Vector3.UnitZ, path.RotationAtDistance(d));
            }
        }
        // Long enough for the tiered compiler to finish with the sampling code before it is timed.
        for (int i = 0; i < 20; i++) Sample();
        double sample = Measure.MedianSeconds(rounds, Sample) / (cars * 100);
        void SampleBoth()
        {
            for (int i = 0; i < cars * 100; i++)
            {
                // Uses the same distances and vector work as Sample, so the two figures differ by
                // one combined call against two separate ones.
                path.SampleAtDistance(i * 0.37f, out var p, out var q);
                sink += p + Vector3.Transform(Vector3.UnitZ, q);
            }
        }
        for (int i = 0; i < 20; i++) SampleBoth();
        double both = Measure.MedianSeconds(rounds, SampleBoth) / (cars * 100);

        Console.WriteLine($"{systems} particle systems ({alive} live particles), {animators} animators with IK hands; path of {length:0.0} units ({sink.X:0} checksum)");
        // The cost per particle divides the whole frame, animators included, by the live count
        // taken after the timed frames: 400 us with 4,000 alive would print 100 ns. Math.Max
        // avoids dividing by zero when none are alive.
        Console.WriteLine($"effects: {frame * 1e6:0.0} us per frame, {frame * 1e9 / Math.Max(1, alive):0.0} ns per particle-frame (all effects), "
            + $"{sample * 1e9:0.0} ns per path point and rotation apart, {both * 1e9:0.0} ns together, {frameBytes / (double)(rounds * frames):0.00} bytes allocated per frame");
    }
}
