/*
 * Fills a scene with boxes and spheres, prepares arrays of rays, and measures how fast the physics
 * world answers them and how much it allocates. Run builds the scene and the rays, Time measures
 * one array, and Cast is the loop being measured. Layout and rays come from one generator with a
 * fixed seed, so adding, removing or reordering a draw changes what follows and makes figures
 * incomparable with earlier ones.
 */
using System.Numerics;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Bench;

/// <summary>
/// Ray casts on one core against 1,000 boxes and spheres over a 100 × 100 area: paver-style rays
/// straight down on a layer mask, short rays along the ground, and long rays in any direction.
/// </summary>
public sealed class RaycastBenchmark : IBenchmark
{
    public string Name => "raycast";

    private const int Road = 8, Other = 9;
    /// <summary>
    /// Must stay a power of two, because Cast wraps its index with RayCount - 1 as a bit mask.
    /// Another count would leave some rays uncast.
    /// </summary>
    private const int RayCount = 4096;

    private readonly struct Ray(Vector3 origin, Vector3 direction, float length, int mask)
    {
        public readonly Vector3 Origin = origin, Direction = direction;
        public readonly float Length = length;
        public readonly int Mask = mask;
    }

    public void Run(string[] args)
    {
        using var game = new TestGame();
        var random = new Random(42);
        // Maps a draw from 0 to 1 onto lo to hi: a draw of 0.25 in R(-180, 180) gives -90.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int boxes = 0, spheres = 0, others = 0, triggers = 0;
        var scene = game.Build(s =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = s.CreateObject("c" + i);
                o.Transform.LocalPosition = new Vector3(R(0, 100), R(0, 2), R(0, 100));
                o.Layer = random.Next(5) == 0 ? Other : Road;
                if (o.Layer == Other) others++;
                Collider c;
                if (random.Next(2) == 0)
                {
                    var box = o.AddComponent<BoxCollider>();
                    box.size = new Vector3(R(0.5f, 4), R(0.1f, 2), R(0.5f, 8));
                    // About one box in four is tilted on all three axes; the rest turn only about
                    // the vertical, as objects standing on the ground do.
                    o.Transform.LocalRotation = random.Next(4) == 0
                        ? MathX.Euler(R(-180, 180), R(-180, 180), R(-180, 180))
                        : MathX.Euler(0, R(-180, 180), 0);
                    c = box;
                    boxes++;
                }
                else
                {
                    var sphere = o.AddComponent<SphereCollider>();
                    sphere.radius = R(0.3f, 1.5f);
                    c = sphere;
                    spheres++;
                }
                c.isTrigger = random.Next(20) == 0;
                if (c.isTrigger) triggers++;
            }
        });
        var world = scene.GetSystem<PhysicsWorld>();
        // No frame is run here, so the transforms set during the build are handed to the physics
        // world explicitly before the first cast.
        world.SyncTransforms();

        var down = new Ray[RayCount];
        var along = new Ray[RayCount];
        var any = new Ray[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            down[i] = new Ray(new Vector3(R(0, 100), 10, R(0, 100)), -Vector3.UnitY, 100f, 1 << Road);
            // One angle gives a horizontal direction that already has length 1, so it needs no
            // normalizing.
            float a = R(0, MathF.Tau);
            along[i] = new Ray(new Vector3(R(0, 100), R(0.2f, 1.8f), R(0, 100)), new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), 30f, Physics.AllLayers);
            any[i] = new Ray(new Vector3(R(-10, 110), R(-5, 15), R(-10, 110)),
                Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1))), 60f, Physics.AllLayers);
        }
        var mixed = new Ray[RayCount];
        // Interleaves the kinds, so neighbouring casts differ: index 0 is a downward ray, 1 runs
        // along the ground, 2 goes in any direction, and 3 is downward again.
        for (int i = 0; i < RayCount; i++) mixed[i] = (i % 3) switch { 0 => down[i], 1 => along[i], _ => any[i] };

        Console.WriteLine($"1,000 colliders over 100 x 100: {boxes} boxes, {spheres} spheres, {others} on a second layer, {triggers} triggers; cell size {world.CellSize}");
        // An untimed run over all three kinds, so that the first timed row does not pay for
        // compiling the cast path.
        Cast(world, mixed, 200_000, out _);
        foreach (var (label, rays) in new[] { ("straight down, road mask", down), ("along the ground, 30 long", along), ("any direction, 60 long", any) })
        {
            var (perSecond, _, hits) = Time(world, rays, 1_000_000);
            Console.WriteLine($"  {label}: {perSecond / 1e6:0.00} M casts/s, {hits:P0} hit");
        }
        var (total, bytes, mixedHits) = Time(world, mixed, 2_000_000);
        Console.WriteLine($"  mixed: {mixedHits:P0} hit");
        Console.WriteLine($"raycast: {total:0} casts/s, {bytes:0.00} bytes per cast");
    }

    /// <summary>
    /// Allocation is counted over a separate run after the timed ones, which keeps the timing
    /// helper's own allocations out of it. The hit count comes from the last timed run.
    /// </summary>
    private static (double PerSecond, double BytesPerCast, double HitShare) Time(PhysicsWorld world, Ray[] rays, int casts)
    {
        int hits = 0;
        double seconds = Measure.MedianSeconds(5, () => hits = Cast(world, rays, casts, out _));
        long bytes0 = Measure.AllocatedBytes();
        Cast(world, rays, casts, out _);
        long bytes = Measure.AllocatedBytes() - bytes0;
        return (casts / seconds, bytes / (double)casts, hits / (double)casts);
    }

    /// <summary>
    /// Summing the distances makes each hit's result part of the measured work; the callers discard
    /// the sum.
    /// </summary>
    private static int Cast(PhysicsWorld world, Ray[] rays, int casts, out float sum)
    {
        int hits = 0;
        sum = 0f;
        for (int i = 0; i < casts; i++)
        {
            // The mask wraps the index, so cast 4096 uses ray 0 again; 1,000,000 casts go through
            // the array 244 times and then take 576 more rays. The reference avoids copying the
            // struct.
            ref readonly var r = ref rays[i & (RayCount - 1)];
            if (world.Raycast(r.Origin, r.Direction, out var hit, r.Length, r.Mask))
            {
                hits++;
                sum += hit.Distance;
            }
        }
        return hits;
    }
}
