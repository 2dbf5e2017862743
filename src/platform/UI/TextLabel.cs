using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A line of text drawn in its object's rect. Labels do not take presses unless
/// <see cref="raycastTarget"/> is set, so a score over the play area does not block the joystick.
/// A label that changes often (a balance) takes its characters through <see cref="SetText"/>
/// into a buffer of its own, so showing a new number makes no new string. A <see cref="text"/> that is
/// a key of the language tables shows in the chosen language (looked up as it is shown, so a change of
/// language shows at once); any other text shows as written.
/// </summary>
public sealed class TextLabel : Component
{
    // Stands in text while the label shows its own buffer; assigning text shows that text again.
    private static readonly string OwnCharacters = new(['\u200B']);

    [Scene] public string text = "";

    /// <summary>Letter height in reference pixels, scaled with the canvas and the object's scale.</summary>
    [Scene] public float fontSize = 36f;
    [Scene] public Color color = Color.White;
    [Scene] public TextAlign alignment = TextAlign.Center;
    [Scene] public bool bold;
    [Scene] public bool raycastTarget;

    private char[] _chars = [];
    private TextLookup? _lookup;
    private int _charCount;

    /// <summary>Shows <paramref name="value"/>, copied into the label's buffer, which grows only for a longer text.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        text = OwnCharacters;
    }

    /// <summary>Makes the buffer hold <paramref name="chars"/> characters, so that a first <see cref="SetText"/> in play makes no garbage.</summary>
    public void ReserveText(int chars)
    {
        if (_chars.Length < chars) Array.Resize(ref _chars, Math.Max(16, chars));
    }

    /// <summary>What the label shows: the last <see cref="SetText"/>, or <see cref="text"/> when it was assigned since.</summary>
    public ReadOnlyMemory<char> Shown => ReferenceEquals(text, OwnCharacters) ? _chars.AsMemory(0, _charCount) : Translated().AsMemory();

    /// <summary>What the label shows, as a string (made anew while it shows its buffer); for tools and tests.</summary>
    public string ShownText => ReferenceEquals(text, OwnCharacters) ? new string(_chars, 0, _charCount) : Translated();

    private string Translated()
    {
        if (string.IsNullOrEmpty(text)) return "";
        _lookup ??= Context.GetSystem<TextLookup>();
        return _lookup.Get(text);
    }
}
