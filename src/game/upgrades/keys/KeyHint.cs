using System.Globalization;

/// <summary>
/// A label that names the keys of some actions, as the player has them ("Upgrades   (Tab: next, Space:
/// buy)"): <c>_format</c> is a key of the language tables whose {0}, {1}... stand for the first key of
/// each of <c>_actions</c>. It writes the label again when the player rebinds a key or changes the
/// language, so the panel never names a key that no longer does the job. Main thread.
/// </summary>
public sealed class KeyHint : Component, ILabelTexts
{
    [Scene] private TextLabel? _label;
    [Scene] private string _format = "";
    [Scene] private InputAction[] _actions = [];

    private IReadOnlyList<InputBinding>? _shownBindings;
    private int _shownVersion = -1;

    private TextLabel? Label => _label ?? GetComponent<TextLabel>();

    protected override void OnEnable() => Show();

    protected override void OnFrame()
    {
        // Bindings are replaced, never changed in place, so a new table is a new reference.
        if (!ReferenceEquals(_shownBindings, Context.Actions.Bindings) || _shownVersion != Context.GetSystem<TextLookup>().Version) Show();
    }

    public IEnumerable<(TextLabel Label, string Text)> TextsShown(Func<string, string> lookup)
    {
        if (Label is { } label) yield return (label, Compose(InputBindings.Default, lookup));
    }

    private void Show()
    {
        var texts = Context.GetSystem<TextLookup>();
        _shownBindings = Context.Actions.Bindings;
        _shownVersion = texts.Version;
        if (Label is { } label) label.Text = Compose(_shownBindings, texts.Get);
    }

    private string Compose(IReadOnlyList<InputBinding> table, Func<string, string> lookup)
    {
        var names = new object[_actions.Length];
        for (int i = 0; i < _actions.Length; i++) names[i] = ControlsSetting.FirstKeyName(table, _actions[i], lookup);
        return string.Format(CultureInfo.InvariantCulture, lookup(_format), names);
    }
}
