using System.Text;
using System.Text.Json;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>How messages quote what a file holds: short (60 characters at most) and on one line.</summary>
internal static class JsonText
{
    public const int QuoteLimit = 60;

    /// <summary>The kind and text of a value: "the number 3", "the text \"three\"", "a list [1, 2]".</summary>
    public static string Describe(JsonElement e)
    {
        string raw = Cap(e.GetRawText());
        return e.ValueKind switch
        {
            JsonValueKind.String => $"the text {raw}",
            JsonValueKind.Number => $"the number {raw}",
            JsonValueKind.True or JsonValueKind.False => $"the value {raw}",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => $"a list {raw}",
            JsonValueKind.Object => $"an object {raw}",
            _ => raw,
        };
    }

    /// <summary>A name or text from a file, in single quotes, capped and with control characters escaped.</summary>
    public static string Quote(string text) => "'" + Cap(text) + "'";

    private static string Cap(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, QuoteLimit + 8));
        foreach (char c in text)
        {
            if (b.Length >= QuoteLimit - 3) { b.Append("..."); break; }
            if (c is '\n' or '\r' or '\t') b.Append(' ');
            else if (char.IsControl(c)) b.Append($"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>Whether a name from a file can be shown and looked up as it stands: not empty, not long, no control characters.</summary>
    public static bool IsPlainName(string text) => text.Length is > 0 and <= 200 && !text.Any(char.IsControl);
}
