namespace Roadsmith.Platform.Sound;

/// <summary>
/// Makes every sound of the game from oscillators, noise and envelopes; no recorded assets. Runs once
/// at start-up (a few milliseconds for all of them) and always gives the same samples.
/// </summary>
public static class SoundSynth
{
    /// <summary>All the game's sounds, in <see cref="SoundEffect"/> order.</summary>
    public static SoundBuffer[] GenerateAll()
    {
        var all = new SoundBuffer[SoundCatalog.Count];
        for (int i = 0; i < all.Length; i++) all[i] = Generate((SoundEffect)i);
        return all;
    }

    public static SoundBuffer Generate(SoundEffect effect)
    {
        float seconds = SoundCatalog.Of(effect).Seconds;
        var track = new SynthTrack(seconds, seed: 0x2545F491u + (uint)effect * 7919u);
        float[] samples = effect switch
        {
            SoundEffect.Coin => Coin(track),
            SoundEffect.StackPop => StackPop(track),
            SoundEffect.TrashThud => TrashThud(track),
            SoundEffect.PurchaseChime => PurchaseChime(track),
            SoundEffect.Barrier => Barrier(track),
            SoundEffect.Horn => Horn(track),
            SoundEffect.WinJingle => WinJingle(track),
            SoundEffect.PaverLoop => PaverLoop(track),
            SoundEffect.Ambient => Ambient(track),
            _ => throw new ArgumentOutOfRangeException(nameof(effect), effect, "no recipe for this sound"),
        };
        return new SoundBuffer(effect, samples, SoundCatalog.SampleRate);
    }

    // Two bright blips a fourth apart, the second ringing out.
    private static float[] Coin(SynthTrack t) => t
        .Note(0f, 0.07f, 988f, 988f, Waveform.Square, 0.5f, 0.002f, 0.2f)
        .Note(0.06f, t.Seconds - 0.06f, 1319f, 1319f, Waveform.Square, 0.55f, 0.002f, 0.08f)
        .Finish();

    // A short upward bloop with a soft tick on top.
    private static float[] StackPop(SynthTrack t) => t
        .Note(0f, t.Seconds, 360f, 900f, Waveform.Sine, 0.8f, 0.003f, 0.045f)
        .Noise(0f, 0.02f, 3000f, 0.15f, 0.001f, 0.006f)
        .Finish();

    // A falling low sine for the weight and a dull burst of noise for the bin.
    private static float[] TrashThud(SynthTrack t) => t
        .Note(0f, t.Seconds, 130f, 45f, Waveform.Sine, 0.9f, 0.004f, 0.09f)
        .Noise(0f, 0.16f, 350f, 1.6f, 0.002f, 0.04f)
        .Noise(0.005f, 0.05f, 1800f, 0.25f, 0.001f, 0.012f)
        .Finish();

    // Three bell strikes climbing a major triad; the high inharmonic partial gives the bell.
    private static float[] PurchaseChime(SynthTrack t)
    {
        float[] notes = [784f, 1047f, 1319f];
        for (int i = 0; i < notes.Length; i++)
        {
            float at = i * 0.1f, len = t.Seconds - at;
            t.Note(at, len, notes[i], notes[i], Waveform.Sine, 0.45f, 0.002f, 0.35f);
            t.Note(at, len, notes[i] * 2.76f, notes[i] * 2.76f, Waveform.Sine, 0.12f, 0.001f, 0.08f);
        }
        return t.Finish();
    }

    // The barrier arm's motor whirs up and down, then the arm clacks against its stop.
    private static float[] Barrier(SynthTrack t)
    {
        t.Note(0f, 0.32f, 140f, 230f, Waveform.Saw, 0.45f, 0.04f)
         .Note(0.32f, 0.28f, 230f, 170f, Waveform.Saw, 0.45f, 0.005f, 0.25f)
         .Noise(0f, 0.6f, 900f, 0.25f, 0.05f, 0.3f)
         .Noise(0.6f, 0.09f, 2500f, 1.1f, 0.001f, 0.015f)
         .Note(0.6f, 0.09f, 320f, 200f, Waveform.Sine, 0.35f, 0.001f, 0.03f);
        // The motor's gears: a fast flutter while it turns.
        return t.Shape(s => s < 0.6f ? 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 28f * s) : 1f).Finish();
    }

    // Two soft square tones a third apart, like a small car's horn.
    private static float[] Horn(SynthTrack t) => t
        .Note(0f, t.Seconds, 415f, 415f, Waveform.Square, 0.5f, 0.015f)
        .Note(0f, t.Seconds, 523f, 523f, Waveform.Square, 0.4f, 0.015f)
        .Noise(0f, t.Seconds, 600f, 0.05f, 0.015f)
        .Finish(0.03f);

    // An arpeggio up to the octave, then the top chord rings out.
    private static float[] WinJingle(SynthTrack t)
    {
        float[] run = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < run.Length; i++)
            t.Note(i * 0.13f, 0.2f, run[i], run[i], Waveform.Triangle, 0.6f, 0.004f, 0.25f);
        float top = 0.39f, len = t.Seconds - top;
        t.Note(top, len, 1046.5f, 1046.5f, Waveform.Triangle, 0.6f, 0.004f, 0.45f)
         .Note(top, len, 1318.5f, 1318.5f, Waveform.Triangle, 0.35f, 0.004f, 0.45f)
         .Note(top, len, 523.25f, 523.25f, Waveform.Sine, 0.3f, 0.01f, 0.5f);
        return t.Finish();
    }

    // A low engine hum and rumble, pulsing four times per loop; each pulse falls to silence, so the loop joins without a seam.
    private static float[] PaverLoop(SynthTrack t)
    {
        float len = t.Seconds;
        t.Note(0f, len, 55f, 55f, Waveform.Saw, 0.5f, 0f)
         .Noise(0f, len, 250f, 1.4f, 0f);
        float pulses = 4f / len;
        return t.Shape(s => MathF.Pow(MathF.Sin(MathF.PI * pulses * s), 2f) * 0.8f + 0.2f * MathF.Sin(MathF.PI * s / len)).Finish(0.01f);
    }

    // Soft wind that swells and settles once per loop, with two distant chirps.
    private static float[] Ambient(SynthTrack t)
    {
        float len = t.Seconds;
        t.Noise(0f, len, 300f, 1f, 0f)
         .Noise(0f, len, 1200f, 0.25f, 0f);
        t.Shape(s => 0.55f + 0.3f * MathF.Sin(2f * MathF.PI * s / len) + 0.15f * MathF.Sin(2f * MathF.PI * 3f * s / len));
        foreach (float at in new[] { 2.1f, 2.22f, 5.3f, 5.4f })
            t.Note(at, 0.07f, 2800f, 3500f, Waveform.Sine, 0.05f, 0.01f, 0.03f);
        return t.Finish(0.08f, 0.6f);
    }
}
