namespace Roadsmith.Game.Endless;

/// <summary>
/// The generator's own random source (SplitMix64): the same seed gives the same numbers on every
/// machine and runtime, which keeps a generated level's file byte for byte the same.
/// </summary>
internal sealed class EndlessRandom
{
    private ulong _state;

    public EndlessRandom(int seed, int level, int roll) =>
        _state = Mix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)level << 32 ^ (ulong)(uint)roll * 0xD1B54A32D192ED03UL);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private ulong Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min + 1));

    /// <summary>A number from 0 up to (not including) 1.</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * Unit();

    public bool Chance(double p) => Unit() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count - 1)];
}
