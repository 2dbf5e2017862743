namespace Roadsmith.Platform.Sound;

/// <summary>
/// A buffer being synthesized: notes and noise bursts mix into it, each shaped by its own envelope,
/// then <see cref="Finish"/> fades the very ends to zero and sets the peak level.
/// </summary>
internal sealed class SynthTrack
{
    private const float NoteRelease = 0.008f;
    private readonly float[] _samples;
    private readonly int _rate;
    private uint _noise;

    public SynthTrack(float seconds, int sampleRate = SoundCatalog.SampleRate, uint seed = 0x9E3779B9u)
    {
        _rate = sampleRate;
        _samples = new float[Math.Max(2, (int)MathF.Round(seconds * sampleRate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public int Length => _samples.Length;
    public float Seconds => _samples.Length / (float)_rate;

    /// <summary>
    /// Mixes in a note from <paramref name="at"/> for <paramref name="length"/> seconds, its pitch
    /// gliding from <paramref name="from"/> to <paramref name="to"/> Hz: a smooth attack, an exponential
    /// decay of time constant <paramref name="decay"/> (0 holds), and a short release to zero.
    /// </summary>
    public SynthTrack Note(float at, float length, float from, float to, Waveform wave, float amp, float attack = 0.005f, float decay = 0f)
    {
        Span(at, length, out int start, out int n);
        double phase = 0;
        float ratio = to / from;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)_rate;
            float f = from == to ? from : from * MathF.Pow(ratio, t / length);
            phase += f / _rate;
            _samples[start + i] += amp * Envelope(t, length, attack, decay) * Shape(wave, phase);
        }
        return this;
    }

    /// <summary>Mixes in white noise through a one-pole low-pass at <paramref name="cutoff"/> Hz, shaped like a note.</summary>
    public SynthTrack Noise(float at, float length, float cutoff, float amp, float attack = 0.003f, float decay = 0f)
    {
        Span(at, length, out int start, out int n);
        float k = LowPassCoefficient(cutoff);
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            y += k * (NextNoise() - y);
            float t = i / (float)_rate;
            _samples[start + i] += amp * Envelope(t, length, attack, decay) * y;
        }
        return this;
    }

    /// <summary>Multiplies the whole track by <paramref name="gain"/>(t), t in seconds (tremolo, gusts, pulses).</summary>
    public SynthTrack Shape(Func<float, float> gain)
    {
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain(i / (float)_rate);
        return this;
    }

    /// <summary>Fades the first and last <paramref name="fade"/> seconds along a raised cosine, so the ends are exactly zero, and scales the loudest sample to <paramref name="peak"/>.</summary>
    public float[] Finish(float fade = 0.004f, float peak = 0.89f)
    {
        int m = Math.Clamp((int)(fade * _rate), 1, _samples.Length / 2);
        for (int i = 0; i < m; i++)
        {
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / m);
            _samples[i] *= g;
            _samples[^(i + 1)] *= g;
        }
        float max = 0f;
        foreach (float s in _samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= scale;
        }
        return _samples;
    }

    private void Span(float at, float length, out int start, out int n)
    {
        start = Math.Clamp((int)(at * _rate), 0, _samples.Length);
        n = Math.Min((int)(length * _rate), _samples.Length - start);
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float e = attack > 0f && t < attack ? Smooth(t / attack) : 1f;
        if (decay > 0f) e *= MathF.Exp(-t / decay);
        float left = length - t;
        if (left < NoteRelease) e *= Smooth(MathF.Max(0f, left) / NoteRelease);
        return e;
    }

    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    private static float Shape(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        float w = 2f * MathF.PI * p;
        return wave switch
        {
            Waveform.Sine => MathF.Sin(w),
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Square => (MathF.Sin(w) + MathF.Sin(3 * w) / 3f + MathF.Sin(5 * w) / 5f + MathF.Sin(7 * w) / 7f) * 0.9f,
            _ => (MathF.Sin(w) - MathF.Sin(2 * w) / 2f + MathF.Sin(3 * w) / 3f - MathF.Sin(4 * w) / 4f + MathF.Sin(5 * w) / 5f - MathF.Sin(6 * w) / 6f) * 0.6f,
        };
    }

    private float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / _rate);

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
