/// <summary>
/// The menu's language button: each press moves to the next language there is a table for and keeps
/// the choice in the store; every text on screen follows at once. Its label names the key
/// "menu.language", which reads "Language: English" in English and "Sprache: Deutsch" in German,
/// so a player who cannot read the current language still finds their own. Main thread only.
/// </summary>
public sealed class LanguageButton : Component
{
    [Scene] private TextLabel? _label;

    protected override void OnStart()
    {
        if (_label != null) _label.Text = "menu.language";
    }

    /// <summary>For the button: the next language.</summary>
    public void Next()
    {
        var texts = Context.GetSystem<TextLookup>();
        texts.SetLanguage(texts.NextLanguage());
    }
}
