/*
 * Checks that sound, volume, haptics, UI size and calm mode travel from the preferences store to
 * the services that use them. Requesting PlayerSettings from the context applies what is stored,
 * and running frames pick up keys written directly to the store later on. The setters go the other
 * way, writing the store and updating the service. Volume and UI size are held to their ranges,
 * and an unreadable value gives the default.
 */
using Roadsmith.Platform.Testing;

namespace Roadsmith.Platform.Tests.Settings;

using Haptics = Roadsmith.Platform.Haptics.Haptics;

public sealed class PlayerSettingsTests : IDisposable
{
    private readonly TestGame _game = new();

    public PlayerSettingsTests() => _game.Build(_ => { });

    public void Dispose() => _game.Dispose();

    private SoundEvents Sounds => _game.Context.GetSystem<SoundEvents>();
    private Haptics Haptics => _game.Context.GetSystem<Haptics>();

    /// <summary>
    /// Null leaves the key unwritten. Volume is held to 0..1, so 1.5 becomes 1 and -0.2 becomes 0,
    /// while the text "loud" is no number and gives the default 0.8.
    /// </summary>
    [Theory]
    // Nothing stored: sound and haptics on, volume 0.8.
    [InlineData(null, null, null, true, 0.8f, true)]
    [InlineData(0, 0.3f, 0, false, 0.3f, false)]
    [InlineData(1, 1.5f, 1, true, 1f, true)]
    [InlineData(1, -0.2f, 1, true, 0f, true)]
    [InlineData(1, float.NaN, 1, true, 0.8f, true)]
    public void StoredSettingsReachTheSoundServiceAndTheHaptics(int? sound, float? volume, int? haptics, bool soundOn, float applied, bool hapticsOn)
    {
        var store = _game.Store;
        if (sound is { } s) store.SetInt(PlayerSettings.SoundKey, s);
        // The store refuses NaN, so an unreadable volume is one written as something else.
        if (volume is { } v)
        {
            if (float.IsNaN(v)) store.SetString(PlayerSettings.VolumeKey, "loud");
            else store.SetFloat(PlayerSettings.VolumeKey, v);
        }
        if (haptics is { } h) store.SetInt(PlayerSettings.HapticsKey, h);

        // The result isn't needed: no frame runs before the assertions, so the stored values have
        // to reach the services without one.
        _game.Context.GetSystem<PlayerSettings>();

        Assert.Equal(soundOn, Sounds.Enabled);
        Assert.Equal(applied, Sounds.Volume);
        Assert.Equal(hapticsOn, Haptics.Enabled);
    }

    [Fact]
    public void KeysWrittenByAMenuTakeEffectWithinAQuarterSecond()
    {
        _game.Context.GetSystem<PlayerSettings>();
        _game.Store.SetInt(PlayerSettings.HapticsKey, 0);
        _game.Store.SetInt(PlayerSettings.SoundKey, 0);

        // Just past the quarter second within which a directly written key has to be noticed.
        _game.Seconds(0.3f);
        _game.Log.Clear();
        Haptics.Vibrate(25);

        Assert.False(Sounds.Play(SoundEffect.Coin));
        Assert.False(_game.Log.Contains("vibrate"));
        Assert.Equal(0, Haptics.Count);
    }

    [Fact]
    public void MutingSilencesThisRunButKeepsTheStoredSetting()
    {
        var settings = _game.Context.GetSystem<PlayerSettings>();
        settings.Muted = true;
        // A full second goes well past the quarter second for picking up stored keys, which must
        // not switch the sound back on while Muted is set.
        _game.Seconds(1f);

        Assert.False(Sounds.Enabled);
        Assert.True(settings.SoundOn);
        Assert.False(_game.Store.HasKey(PlayerSettings.SoundKey));

        settings.SetSound(false);
        settings.SetVolume(0.25f);
        // The fallback of 1 differs from the expected 0, so a key that was never written would
        // fail here.
        Assert.Equal(0, _game.Store.GetInt(PlayerSettings.SoundKey, 1));
        Assert.Equal(0.25f, Sounds.Volume);
    }

    /// <summary>
    /// The type of the stored value picks the key: a float or string goes under UiScaleKey, an int
    /// under ReducedMotionKey. So 1 turns calm mode on, where 1f would be a UI size. Sizes are held
    /// to 0.75..1.5.
    /// </summary>
    public static TheoryData<string, object?, float, bool> InterfaceSettings => new()
    {
        // what is stored (a UI size, or a calm-mode int), the UI size applied, calm mode
        { "nothing stored", null, 1f, false },
        { "150 %", 1.5f, 1.5f, false },
        { "past the largest", 3f, 1.5f, false },
        { "below the smallest", 0.2f, 0.75f, false },
        { "not a number", "huge", 1f, false },
        { "calm on", 1, 1f, true },
        { "calm off", 0, 1f, false },
    };

    [Theory, MemberData(nameof(InterfaceSettings))]
    public void TheStoredUiSizeReachesTheCanvasesWithinItsRangeAndCalmModeReadsAsStored(string name, object? stored, float applied, bool calm)
    {
        _ = name;
        if (stored is float f) _game.Store.SetFloat(PlayerSettings.UiScaleKey, f);
        if (stored is string text) _game.Store.SetString(PlayerSettings.UiScaleKey, text);
        if (stored is int i) _game.Store.SetInt(PlayerSettings.ReducedMotionKey, i);

        var settings = _game.Context.GetSystem<PlayerSettings>();

        Assert.Equal((applied, applied, calm), (settings.UiScale, _game.Context.GetSystem<UIScale>().Factor, settings.ReducedMotion));
    }

    [Theory]
    [InlineData(1f, 1, 1.25f)]
    [InlineData(1f, -1, 0.75f)]
    [InlineData(1.5f, 1, 1.5f)]
    [InlineData(0.75f, -1, 0.75f)]
    // A size set outside the steps steps from the nearest one.
    [InlineData(1.1f, 1, 1.25f)]
    public void TheUiSizeStepsByAQuarterAndStopsAtItsEnds(float from, int direction, float expected)
    {
        var settings = _game.Context.GetSystem<PlayerSettings>();
        settings.SetUiScale(from);

        // The two calls are checked together, so the limit may come from either: 1.5 stepped up
        // has to end as 1.5.
        settings.SetUiScale(settings.StepUiScale(direction));

        // The fallback 0 lies outside the range of sizes, so a size that was not stored can't
        // pass.
        Assert.Equal(expected, _game.Store.GetFloat(PlayerSettings.UiScaleKey, 0f));
    }
}
