using System.Globalization;

/// <summary>
/// The menu's UI size button: each press steps the size up by a quarter, from 150 % back round to
/// 75 %, kept in the store through <see cref="PlayerSettings"/>; the label shows the size in the
/// chosen language. Main thread only.
/// </summary>
public sealed class UiScaleButton : Component, ILabelTexts
{
    [Scene] private TextLabel? _label;
    private TextLookup? _texts;

    protected override void OnEnable()
    {
        _texts = Context.GetSystem<TextLookup>();
        _texts.LanguageChanged += Show;
    }

    protected override void OnDisable()
    {
        if (_texts != null) _texts.LanguageChanged -= Show;
    }

    protected override void OnStart() => Show();

    /// <summary>For the button: the next size, round from the largest to the smallest.</summary>
    public void Next()
    {
        var settings = Context.GetSystem<PlayerSettings>();
        float up = settings.StepUiScale(1);
        settings.SetUiScale(up > settings.UiScale ? up : PlayerSettings.UiScaleSteps[0]);
        Show();
    }

    public IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup)
    {
        if (_label != null) yield return (_label, string.Format(CultureInfo.InvariantCulture, lookup("menu.uiScale"), 150));
    }

    private void Show()
    {
        if (_label is null) return;
        int percent = (int)MathF.Round(Context.GetSystem<PlayerSettings>().UiScale * 100f);
        _label.Text = string.Format(CultureInfo.InvariantCulture, Context.GetSystem<TextLookup>().Get("menu.uiScale"), percent);
    }
}
