using Roadsmith.Platform;

/// <summary>
/// A setting switched on and off by a button, kept in the store as an int under <c>_key</c>: 1 on,
/// 0 off, on when nothing is stored. The player settings (sound, haptics) apply at once, through
/// <see cref="PlayerSettings"/>, which reads the same keys. Main thread only.
/// </summary>
public sealed class SettingsToggle : Component, ILabelTexts
{
    [Scene] private string _key = "";
    [Scene] private string _title = "";
    [Scene] private TextLabel? _label;
    [Scene] private Image? _background;
    [Scene] private Color _onColor = new(0.15f, 0.68f, 0.38f);
    [Scene] private Color _offColor = new(0.55f, 0.57f, 0.62f);
    // What the setting reads as while nothing is stored.
    [Scene] private bool _defaultOn = true;
    private TextLookup? _texts;

    /// <summary>The store key of the sound setting.</summary>
    public const string SoundKey = PlayerSettings.SoundKey;

    /// <summary>The store key of the haptics setting.</summary>
    public const string HapticsKey = PlayerSettings.HapticsKey;

    /// <summary>Whether the setting is on now.</summary>
    public bool IsOn => Context.Store.GetInt(_key, _defaultOn ? 1 : 0) != 0;

    /// <summary>Whether the setting under <paramref name="key"/> is on: anything but a stored 0 counts as on.</summary>
    public static bool IsOnIn(IPreferencesStore store, string key) => store.GetInt(key, 1) != 0;

    protected override void OnEnable()
    {
        _texts = Context.GetSystem<TextLookup>();
        _texts.LanguageChanged += Show;
    }

    protected override void OnDisable()
    {
        if (_texts != null) _texts.LanguageChanged -= Show;
    }

    protected override void OnStart()
    {
        if (_key.Length == 0) Log.Error($"SettingsToggle on '{Object.Path}' has no _key; it keeps nothing.");
        Show();
    }

    /// <summary>For the button: flips the setting and stores it.</summary>
    public void Toggle()
    {
        if (_key.Length == 0) return;
        Context.Store.SetInt(_key, IsOn ? 0 : 1);
        Show();
    }

    public IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup)
    {
        if (_label is null) yield break;
        yield return (_label, Compose(lookup, true));
        yield return (_label, Compose(lookup, false));
    }

    private string Compose(Func<string, string> lookup, bool on) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, lookup(on ? "menu.settingOn" : "menu.settingOff"), lookup(_title));

    private void Show()
    {
        bool on = _key.Length > 0 && IsOn;
        if (_key is SoundKey or HapticsKey) Context.GetSystem<PlayerSettings>().Apply();
        if (_label != null) _label.Text = Compose(Context.GetSystem<TextLookup>().Get, on);
        if (_background != null) _background.color = on ? _onColor : _offColor;
    }
}
