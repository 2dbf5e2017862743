using System.Diagnostics;

namespace Roadsmith.Bench;

/// <summary>
/// Synthesizing every sound of the game, as the window does once at start-up: the first run (cold,
/// code not yet compiled, as a player's start meets it) and the median of warmed runs.
/// </summary>
public sealed class SoundSynthBenchmark : IBenchmark
{
    private const int Rounds = 15;

    public string Name => "sound-synth";

    public void Run(string[] args)
    {
        long t0 = Stopwatch.GetTimestamp();
        var buffers = SoundSynth.GenerateAll();
        double cold = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int samples = buffers.Sum(b => b.Samples.Length);

        double warm = Measure.MedianSeconds(Rounds, () => buffers = SoundSynth.GenerateAll()) * 1000.0;
        Console.WriteLine($"{buffers.Length} sounds, {samples} samples ({samples / (float)SoundCatalog.SampleRate:0.0} s of audio)");
        Console.WriteLine($"sound-synth: {cold:0.0} ms cold, {warm:0.00} ms warm");
    }
}
