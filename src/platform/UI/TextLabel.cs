using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.UI;

/// <summary>
/// A line of text drawn in its object's rect. Labels do not take presses unless
/// <see cref="raycastTarget"/> is set, so a score over the play area does not block the joystick.
/// A label that changes often (a balance) takes its characters through <see cref="SetText"/>
/// into a buffer of its own, so showing a new number makes no new string. A text that is a key of
/// the language tables shows in the chosen language (looked up as it is shown, so a change of
/// language shows at once); any other text shows as written.
/// </summary>
public sealed class TextLabel : Component
{
#pragma warning disable IDE1006 // scene files give a label its text under this name; code reads and writes Text
    [Scene] private string text = "";
#pragma warning restore IDE1006

    /// <summary>Letter height in reference pixels, scaled with the canvas and the object's scale.</summary>
    [Scene] public float fontSize = 36f;
    [Scene] public Color color = Color.White;
    [Scene] public TextAlign alignment = TextAlign.Center;
    [Scene] public bool bold;
    [Scene] public bool raycastTarget;

    private char[] _chars = [];
    private int _charCount;
    private bool _showsOwnCharacters;
    private string? _ownCharactersText;
    private TextLookup? _lookup;

    /// <summary>
    /// What the label shows: a key set here reads as its text in the chosen language. Setting it shows
    /// that text (or key); after <see cref="SetText"/> it reads the characters given there, as a string
    /// made on the first read after each change.
    /// </summary>
    public string Text
    {
        get => _showsOwnCharacters ? _ownCharactersText ??= new string(_chars, 0, _charCount) : Translated();
        set
        {
            text = value ?? "";
            _showsOwnCharacters = false;
            _ownCharactersText = null;
        }
    }

    /// <summary>The text as set, before the language tables: a key, or a text shown as written; empty while the label shows its own characters.</summary>
    public string Source => _showsOwnCharacters ? "" : text ?? "";

    /// <summary>Shows <paramref name="value"/>, copied into the label's buffer, which grows only for a longer text.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_chars.Length < value.Length) _chars = new char[Math.Max(16, value.Length)];
        value.CopyTo(_chars);
        _charCount = value.Length;
        _showsOwnCharacters = true;
        _ownCharactersText = null;
    }

    /// <summary>Makes the buffer hold <paramref name="chars"/> characters, so that a first <see cref="SetText"/> in play makes no garbage.</summary>
    public void ReserveText(int chars)
    {
        if (_chars.Length < chars) Array.Resize(ref _chars, Math.Max(16, chars));
    }

    /// <summary>What the label shows, as <see cref="Text"/> does, without making a string; the layout draws this.</summary>
    public ReadOnlyMemory<char> Shown => _showsOwnCharacters ? _chars.AsMemory(0, _charCount) : Translated().AsMemory();

    private string Translated()
    {
        if (string.IsNullOrEmpty(text)) return "";
        _lookup ??= Context.GetSystem<TextLookup>();
        return _lookup.Get(text);
    }
}
