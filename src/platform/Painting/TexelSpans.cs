using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Roadsmith.Platform.Painting;

/// <summary>
/// The inner loops of painting and counting over runs of RGBA32 texels, eight at a time where the
/// CPU allows, with the change counter's <see cref="NearTest"/>. Pure functions; any thread.
/// </summary>
/// <remarks>
/// Runs are given as starts and lengths inside the whole texel array, so that a run's last few texels
/// can be handled by one vector that reaches past the run's end (or before its start): lanes outside
/// the run are masked out of the counts and written back unchanged. A batch of runs shares one setup.
/// </remarks>
internal static class TexelSpans
{
    private const int Lanes = 8;

    /// <summary>Set by tests on their own thread to run the plain loops a CPU without vectors would.</summary>
    [ThreadStatic] internal static bool ScalarOnly;

    private static bool Vectors => Vector256.IsHardwareAccelerated && !ScalarOnly;

    /// <summary>A run of texels inside the whole array: a row's span under a brush, say.</summary>
    public readonly record struct Run(int Start, int Length);

    /// <summary>Writes <paramref name="value"/> over the runs; returns how many texels held something else.</summary>
    public static int Fill(uint[] texels, ReadOnlySpan<Run> runs, uint value)
    {
        if (!Vectors || texels.Length < Lanes) return FillScalar(texels, runs, value);
        ref uint origin = ref MemoryMarshal.GetArrayDataReference(texels);
        var v = Vector256.Create(value);
        int changed = 0;
        foreach (var run in runs)
        {
            int i = run.Start, end = run.Start + run.Length;
            for (; i <= end - Lanes; i += Lanes)
            {
                var old = Vector256.LoadUnsafe(ref origin, (nuint)i);
                changed += Lanes - BitOperations.PopCount(Vector256.Equals(old, v).ExtractMostSignificantBits());
                v.StoreUnsafe(ref origin, (nuint)i);
            }
            if (i == end) continue;
            int at = TailWindow(texels.Length, i, end, out var inRun, out uint laneBits);
            var last = Vector256.LoadUnsafe(ref origin, (nuint)at);
            changed += BitOperations.PopCount(~Vector256.Equals(last, v).ExtractMostSignificantBits() & laneBits);
            Vector256.ConditionalSelect(inRun, v, last).StoreUnsafe(ref origin, (nuint)at);
        }
        return changed;
    }

    /// <summary>
    /// <see cref="Fill"/> that also adds to <see cref="NearTest.NearChanged"/> how many of the changed
    /// texels were near the reference before the write.
    /// </summary>
    public static int FillCounting(uint[] texels, ReadOnlySpan<Run> runs, uint value, ref NearTest test)
    {
        if (!Vectors || texels.Length < Lanes) return FillCountingScalar(texels, runs, value, ref test);
        ref uint origin = ref MemoryMarshal.GetArrayDataReference(texels);
        var v = Vector256.Create(value);
        var low = Vector256.Create(test.Low).AsByte();
        var high = Vector256.Create(test.High).AsByte();
        int changed = 0, near = 0;
        foreach (var run in runs)
        {
            int i = run.Start, end = run.Start + run.Length;
            for (; i <= end - Lanes; i += Lanes)
            {
                var old = Vector256.LoadUnsafe(ref origin, (nuint)i);
                uint changedBits = ~Vector256.Equals(old, v).ExtractMostSignificantBits() & 0xFF;
                changed += BitOperations.PopCount(changedBits);
                near += BitOperations.PopCount(changedBits & NearMask(old, low, high).ExtractMostSignificantBits());
                v.StoreUnsafe(ref origin, (nuint)i);
            }
            if (i == end) continue;
            int at = TailWindow(texels.Length, i, end, out var inRun, out uint laneBits);
            var last = Vector256.LoadUnsafe(ref origin, (nuint)at);
            uint lastChanged = ~Vector256.Equals(last, v).ExtractMostSignificantBits() & laneBits;
            changed += BitOperations.PopCount(lastChanged);
            near += BitOperations.PopCount(lastChanged & NearMask(last, low, high).ExtractMostSignificantBits());
            Vector256.ConditionalSelect(inRun, v, last).StoreUnsafe(ref origin, (nuint)at);
        }
        test.NearChanged += near;
        return changed;
    }

    /// <summary>Adds to <see cref="NearTest.NearChanged"/> the texels of the runs that are not <paramref name="value"/> and are near; writes nothing.</summary>
    public static void CountNearChanged(uint[] texels, ReadOnlySpan<Run> runs, uint value, ref NearTest test)
    {
        foreach (var run in runs)
            foreach (uint t in texels.AsSpan(run.Start, run.Length))
                if (t != value && test.Contains(t)) test.NearChanged++;
    }

    /// <summary>How many texels are near the reference: the full recount.</summary>
    public static int CountNear(ReadOnlySpan<uint> texels, in NearTest test)
    {
        ref uint start = ref MemoryMarshal.GetReference(texels);
        int i = 0, near = 0;
        if (Vectors)
        {
            var low = Vector256.Create(test.Low).AsByte();
            var high = Vector256.Create(test.High).AsByte();
            // Each all-ones lane is -1, so subtracting the masks counts per lane; no texture is large
            // enough for a lane to overflow.
            var sum = Vector256<int>.Zero;
            for (; i <= texels.Length - Lanes; i += Lanes)
                sum -= NearMask(Vector256.LoadUnsafe(ref start, (nuint)i), low, high).AsInt32();
            near += Vector256.Sum(sum);
        }
        for (; i < texels.Length; i++)
            if (test.Contains(Unsafe.Add(ref start, i))) near++;
        return near;
    }

    // The vector that covers the run's last texels [i, end): it starts at i when the array reaches
    // far enough, otherwise it ends at the run's end. inRun and laneBits mark the lanes of [i, end).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int TailWindow(int arrayLength, int i, int end, out Vector256<uint> inRun, out uint laneBits)
    {
        int at = i + Lanes <= arrayLength ? i : end - Lanes;
        var first = Vector256.Create((uint)(i - at));
        var stop = Vector256.Create((uint)(end - at));
        inRun = Vector256.GreaterThanOrEqual(Vector256<uint>.Indices, first) & Vector256.LessThan(Vector256<uint>.Indices, stop);
        laneBits = inRun.ExtractMostSignificantBits();
        return at;
    }

    // All ones in each lane whose four bytes lie within [low, high]: a saturating subtraction is zero
    // exactly when the byte does not pass that bound.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> NearMask(Vector256<uint> texels, Vector256<byte> low, Vector256<byte> high)
    {
        var b = texels.AsByte();
        var outside = Vector256.SubtractSaturate(b, high) | Vector256.SubtractSaturate(low, b);
        return Vector256.Equals(outside.AsUInt32(), Vector256<uint>.Zero);
    }

    private static int FillScalar(uint[] texels, ReadOnlySpan<Run> runs, uint value)
    {
        int changed = 0;
        foreach (var run in runs)
            foreach (ref uint t in texels.AsSpan(run.Start, run.Length))
            {
                if (t == value) continue;
                t = value;
                changed++;
            }
        return changed;
    }

    private static int FillCountingScalar(uint[] texels, ReadOnlySpan<Run> runs, uint value, ref NearTest test)
    {
        int changed = 0;
        foreach (var run in runs)
            foreach (ref uint t in texels.AsSpan(run.Start, run.Length))
            {
                if (t == value) continue;
                if (test.Contains(t)) test.NearChanged++;
                t = value;
                changed++;
            }
        return changed;
    }
}
