using System.Text.Json;

namespace Roadsmith.Platform.Language;

/// <summary>
/// One language's texts by key, read from texts/&lt;code&gt;.json in the content folder: one JSON object
/// of "key": "text" pairs (comments allowed). Problems are collected, one line each, and the good
/// entries kept, so one bad line does not blank a language.
/// </summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> _entries;

    private TextTable(string code, string file, Dictionary<string, string> entries)
    {
        Code = code;
        File = file;
        _entries = entries;
    }

    /// <summary>The language's two-letter code, the file's name ("en", "de").</summary>
    public string Code { get; }

    /// <summary>The file as the content folder names it ("texts/de.json"), for messages.</summary>
    public string File { get; }

    public IReadOnlyDictionary<string, string> Entries => _entries;

    /// <summary>A key or text as messages quote it: in single quotes, cut short, line breaks shown as \n.</summary>
    public static string Quote(string text) => "'" + (text.Length > 60 ? text[..57] + "..." : text).Replace("\n", "\\n", StringComparison.Ordinal) + "'";

    public bool TryGet(string key, out string text) => _entries.TryGetValue(key, out text!);

    /// <summary>An empty table for a language with no file; lookups then show texts as written.</summary>
    public static TextTable Empty(string code) => new(code, $"texts/{code}.json", new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Reads a table from JSON text; each problem (not an object, a value that is not a text, a key given twice) adds a line to <paramref name="problems"/>.</summary>
    public static TextTable Parse(string code, string file, string json, List<string> problems)
    {
        var entries = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{file}: not valid JSON: {e.Message}");
            return new TextTable(code, file, entries);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: expected an object of \"key\": \"text\" pairs, found {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}");
                return new TextTable(code, file, entries);
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    problems.Add($"{file}: key {Quote(p.Name)}: expected a text, found {p.Value.ValueKind.ToString().ToLowerInvariant()}");
                else if (!entries.TryAdd(p.Name, p.Value.GetString()!))
                    problems.Add($"{file}: key {Quote(p.Name)} is given twice");
            }
        }
        return new TextTable(code, file, entries);
    }
}
