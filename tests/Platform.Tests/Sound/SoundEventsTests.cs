/*
 * Drives SoundEvents with simulated game time and reads the outcome in two places: the lines of a
 * LoggingOutput, which show what reached the output, and the service's own Recorder, which keeps
 * events, counts and pitches. The constructor builds a scene, attaches the output and empties its
 * lines, so a test can compare the whole list. One-shot sounds go through Play, while loops are
 * either switched with SetLoop or kept alive by repeated calls to Hold.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Sound;

public sealed class SoundEventsTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly SoundEvents _sounds;
    private readonly LoggingOutput _output = new();

    public SoundEventsTests()
    {
        _game.Build(_ => { });
        _sounds = _game.Context.GetSystem<SoundEvents>();
        _sounds.Output = _output;
        // Drops anything written while the output was being attached; the tests compare exact
        // lists.
        _output.Lines.Clear();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ASoundPlaysOnlyAsManyVoicesAtOnceAsItsLimitAndPlaysAgainOnceOneEnds()
    {
        var pop = SoundCatalog.Of(SoundEffect.StackPop);
        // Count calls Play once per number, all at the same moment of game time. The first
        // MaxVoices calls are accepted and the last two are dropped.
        int accepted = Enumerable.Range(0, pop.MaxVoices + 2).Count(_ => _sounds.Play(SoundEffect.StackPop));

        Assert.Equal(pop.MaxVoices, accepted);
        Assert.Equal(2, _sounds.Recorder.DroppedOf(SoundEffect.StackPop));
        Assert.Equal(pop.MaxVoices, _output.Lines.Count(l => l == "play StackPop"));
        // Another sound has voices of its own.
        Assert.True(_sounds.Play(SoundEffect.TrashThud));

        // Waits a little longer than the sound lasts, so its voices have ended and a new one fits.
        _game.Seconds(pop.Seconds + 0.05f);
        Assert.True(_sounds.Play(SoundEffect.StackPop));
    }

    /// <summary>
    /// The expected numbers are semitones above the base pitch. The eighth coin reaches the octave
    /// at 12, and the ninth shows that the climb stops there.
    /// </summary>
    [Theory]
    // Coins in quick succession climb a major scale and hold at the octave.
    [InlineData(0.3f, 9, new[] { 0, 2, 4, 5, 7, 9, 11, 12, 12 })]
    // Coins far apart all sound at the base pitch.
    [InlineData(1.0f, 3, new[] { 0, 0, 0 })]
    public void CoinsInAQuickRunRiseInPitch(float gap, int coins, int[] semitones)
    {
        var pitches = new List<float>();
        for (int i = 0; i < coins; i++)
        {
            Assert.True(_sounds.Play(SoundEffect.Coin));
            pitches.Add(_sounds.Recorder.Events[^1].Pitch);
            _game.Seconds(gap);
        }
        // Turns a pitch ratio back into semitones: a ratio of 2 gives 12 * log2(2) = 12, and 1.5
        // gives about 7.02, rounded to 7.
        Assert.Equal(semitones, pitches.Select(p => (int)MathF.Round(12f * MathF.Log2(p))));
    }

    [Fact]
    public void APauseAfterARunStartsTheNextCoinAtTheBasePitchAgain()
    {
        for (int i = 0; i < 4; i++)
        {
            _sounds.Play(SoundEffect.Coin);
            _game.Seconds(0.2f);
        }
        // The four coins above were 0.2 seconds apart and formed a run. This wait is longer than
        // CoinRunGap, so the next coin no longer belongs to it.
        _game.Seconds(SoundEvents.CoinRunGap + 0.1f);
        _sounds.Play(SoundEffect.Coin);
        Assert.Equal(1f, _sounds.Recorder.Events[^1].Pitch);
    }

    [Fact]
    public void AHeldLoopSoundsWhileAnyHolderHoldsItAndOutlastsAOneStepPause()
    {
        // One frame now equals one physics step, so the frame counts below are step counts.
        _game.FrameTime = GameTime.PhysicsStep;
        for (int step = 0; step < 20; step++)
        {
            // Two pavers: one works every step but the tenth, the other every third step.
            if (step != 10) _sounds.Hold(SoundEffect.PaverLoop);
            // Step 10 is not a multiple of 3, so in that step neither paver holds the loop. Steps
            // 9 and 11 are held, and the loop has to bridge the gap without an "off" line.
            if (step % 3 == 0) _sounds.Hold(SoundEffect.PaverLoop);
            _game.Frames(1);
        }
        Assert.Equal(["loop PaverLoop on"], _output.Lines);

        // The last Hold came in step 19, the final pass of the loop above. The sound lasts through
        // HoldSteps - 1 further steps and stops with the next one.
        _game.Frames(SoundEvents.HoldSteps - 1);
        Assert.True(_sounds.IsLooping(SoundEffect.PaverLoop));
        _game.Frames(1);
        Assert.False(_sounds.IsLooping(SoundEffect.PaverLoop));
        // More silent steps, to show that the stop is reported only once.
        _game.Frames(20);

        Assert.Equal(["loop PaverLoop on", "loop PaverLoop off"], _output.Lines);
        Assert.Equal([SoundEventKind.LoopStart, SoundEventKind.LoopStop], _sounds.Recorder.Events.Select(e => e.Kind));
    }

    [Fact]
    public void MutingSilencesEverythingAndUnmutingResumesTheLoopsStillWanted()
    {
        _sounds.SetLoop(SoundEffect.Ambient, true);
        _sounds.Enabled = false;
        Assert.False(_sounds.Play(SoundEffect.Coin));
        // While muted, the request is remembered but does not sound.
        _sounds.SetLoop(SoundEffect.PaverLoop, true);
        Assert.False(_sounds.IsLooping(SoundEffect.PaverLoop));

        _sounds.Enabled = true;

        // Muting sends the "off" for Ambient, and unmuting starts both wanted loops, PaverLoop
        // before Ambient although it was asked for later. The coin refused while muted is neither
        // counted nor played afterwards.
        Assert.Equal(["loop Ambient on", "loop Ambient off", "loop PaverLoop on", "loop Ambient on"], _output.Lines);
        Assert.Equal(0, _sounds.Recorder.CountOf(SoundEffect.Coin));
    }

    [Fact]
    public void TheScenesLoopsEndWithItButTheAmbientBedPlaysOn()
    {
        _sounds.SetLoop(SoundEffect.Ambient, true);
        _sounds.Hold(SoundEffect.PaverLoop);

        // No frame runs after this, so PaverLoop must end with the change of scene itself and not
        // because its hold ran out.
        _game.Build(_ => { }, "next");

        Assert.False(_sounds.IsLooping(SoundEffect.PaverLoop));
        Assert.True(_sounds.IsLooping(SoundEffect.Ambient));
    }

    [Fact]
    public void VolumeIsClampedAndReachesTheOutputOnlyWhenItChanges()
    {
        _sounds.Volume = 0.5f;
        _sounds.Volume = 0.5f;
        _sounds.Volume = 3f;
        _sounds.Volume = -1f;
        // Four assignments give three lines: the repeated 0.5 is dropped, 3 arrives as 1 and -1 as
        // 0.
        Assert.Equal(["volume 0.5", "volume 1", "volume 0"], _output.Lines);
    }

    /// <summary>
    /// The flag says whether the effect is a loop. A loop must be refused by Play, a one-shot by
    /// both SetLoop and Hold.
    /// </summary>
    [Theory]
    [InlineData(SoundEffect.PaverLoop, true)]
    [InlineData(SoundEffect.Coin, false)]
    public void PlayingALoopOrLoopingAOneShotIsRefused(SoundEffect effect, bool loop)
    {
        if (loop) Assert.Throws<ArgumentException>(() => _sounds.Play(effect));
        else
        {
            Assert.Throws<ArgumentException>(() => _sounds.SetLoop(effect, true));
            Assert.Throws<ArgumentException>(() => _sounds.Hold(effect));
        }
    }

    /// <summary>
    /// Writes each call down as one line of text. Pitch is left out, because the pitch tests read
    /// it from the Recorder.
    /// </summary>
    private sealed class LoggingOutput : ISoundOutput
    {
        public List<string> Lines { get; } = new();
        public void Play(SoundEffect effect, float pitch) => Lines.Add($"play {effect}");
        public void SetLoop(SoundEffect effect, bool playing) => Lines.Add($"loop {effect} {(playing ? "on" : "off")}");
        /// <summary>
        /// Invariant formatting keeps "0.5" from becoming "0,5" on a machine with a decimal comma.
        /// </summary>
        public void SetVolume(float volume) => Lines.Add(FormattableString.Invariant($"volume {volume}"));
    }
}
