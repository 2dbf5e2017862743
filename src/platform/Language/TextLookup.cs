using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Language;

/// <summary>
/// The texts a player reads, by key, in the chosen language: one table per language in the content
/// folder's texts/ (see <see cref="TextTable"/>). <see cref="Get"/> turns a key into its text; a key
/// the chosen table lacks falls back to English, and a text that is no key shows as written, so old
/// scene files keep working. The choice is kept in the store under "settings.language" (a code such
/// as "de"); with none stored, the system's language is taken when there is a table for it, else
/// English. Game-wide; main thread.
/// </summary>
[EngineSystem(SystemScope.Game, SystemOrder.Settings)]
public sealed class TextLookup : EngineSystem
{
    public const string LanguageKey = "settings.language";

    /// <summary>The language every other is measured against: its table names every key.</summary>
    public const string Reference = "en";

    private readonly GameContext _context;
    private readonly Dictionary<string, TextTable> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private readonly List<string> _problems = new();
    private TextTable _chosen;
    private TextTable _fallback;

    public TextLookup(GameContext context)
    {
        _context = context;
        Load();
        _fallback = Table(Reference);
        _chosen = Table(Initial());
    }

    /// <summary>Codes of the languages there are tables for, English first.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>The code of the language texts are shown in.</summary>
    public string Language => _chosen.Code;

    /// <summary>Counts language changes, so a component that builds a text from parts can tell it is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the language changed, on the main thread.</summary>
    public event Action? LanguageChanged;

    /// <summary>What the tables' files got wrong when they were read, one line each; keys missing in a language come from <see cref="MissingKeys"/>.</summary>
    public IReadOnlyList<string> LoadProblems => _problems;

    public TextTable TableOf(string code) => Table(code);

    /// <summary>The text for <paramref name="keyOrText"/> in the chosen language; English where that table lacks the key; the argument itself when no table has it.</summary>
    public string Get(string keyOrText)
    {
        if (string.IsNullOrEmpty(keyOrText)) return keyOrText ?? "";
        if (_chosen.TryGet(keyOrText, out var text)) return text;
        return _fallback.TryGet(keyOrText, out text) ? text : keyOrText;
    }

    /// <summary>The text for a key in a given language (English where it lacks one, the key where no table has it).</summary>
    public string GetIn(string code, string keyOrText)
    {
        if (Table(code).TryGet(keyOrText, out var text)) return text;
        return _fallback.TryGet(keyOrText, out text) ? text : keyOrText;
    }

    /// <summary>Whether some table has <paramref name="key"/>.</summary>
    public bool IsKey(string key)
    {
        foreach (var t in _tables.Values)
            if (t.Entries.ContainsKey(key)) return true;
        return false;
    }

    /// <summary>Shows texts in <paramref name="code"/> from now on and stores the choice; false, and nothing changes, for a language without a table.</summary>
    public bool SetLanguage(string code)
    {
        if (!_tables.TryGetValue(code, out var table)) return false;
        _context.Store.SetString(LanguageKey, code);
        if (ReferenceEquals(table, _chosen)) return true;
        _chosen = table;
        Version++;
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Reads the tables again (a designer's reload of the content folder), keeping the chosen
    /// language where it still has a table; labels show the new texts at once. Between frames.
    /// </summary>
    public void Reload()
    {
        string chosen = Language;
        _tables.Clear();
        _languages.Clear();
        _problems.Clear();
        Load();
        _fallback = Table(Reference);
        _chosen = Table(_tables.ContainsKey(chosen) ? chosen : Initial());
        Version++;
        LanguageChanged?.Invoke();
    }

    /// <summary>The next language after the chosen one, round the list; for a menu button that steps through them.</summary>
    public string NextLanguage()
    {
        if (_languages.Count == 0) return Language;
        int at = _languages.IndexOf(Language);
        return _languages[(at + 1) % _languages.Count];
    }

    /// <summary>Every key some table has and another lacks, one line each naming the file, the key and the English text.</summary>
    public IEnumerable<string> MissingKeys()
    {
        var all = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in _tables.Values) all.UnionWith(t.Entries.Keys);
        foreach (var code in _languages)
        {
            var table = _tables[code];
            foreach (var key in all)
            {
                if (table.Entries.ContainsKey(key)) continue;
                var from = _tables.Values.First(t => t.Entries.ContainsKey(key));
                yield return $"{table.File}: key {TextTable.Quote(key)} is missing (in {from.File}: {TextTable.Quote(from.Entries[key])})";
            }
        }
    }

    /// <summary>
    /// The language the system asks for, when there is a table for it; null otherwise. Read from the
    /// locale variables in the order the system itself honours them (LANGUAGE's list, LC_ALL,
    /// LC_MESSAGES, LANG; "de_AT.UTF-8" counts as "de"): the game runs without culture data, so the
    /// variables are the only word on it.
    /// </summary>
    public static string? SystemLanguage(IReadOnlyList<string> known, Func<string, string?> variable)
    {
        var asked = new List<string>();
        if (variable("LANGUAGE") is { Length: > 0 } list) asked.AddRange(list.Split(':'));
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            if (variable(name) is { Length: > 0 } v)
            {
                asked.Add(v);
                // The first of these that is set is the one in force; the rest do not count.
                break;
            }
        foreach (var locale in asked)
        {
            int end = locale.IndexOfAny(['_', '.', '@', '-']);
            string code = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
            if (known.Contains(code)) return code;
        }
        return null;
    }

    private string Initial()
    {
        string stored = _context.Store.GetString(LanguageKey, "");
        if (_tables.ContainsKey(stored)) return stored;
        return SystemLanguage(_languages, _context.LocaleVariables) ?? Reference;
    }

    private TextTable Table(string code) => _tables.TryGetValue(code, out var t) ? t : TextTable.Empty(code);

    private void Load()
    {
        IReadOnlyList<string> codes;
        ITextTableSource? source;
        try
        {
            source = _context.Scenes as ITextTableSource;
            codes = source?.TextTableCodes() ?? [];
        }
        catch (Exception e) when (e is SceneLoadException or DirectoryNotFoundException or InvalidOperationException)
        {
            // Without a content folder (or scenes at all) there is nothing to translate: every text shows as written.
            return;
        }
        foreach (var code in codes)
        {
            string json, file;
            try { (json, file) = source!.TextTable(code); }
            catch (SceneLoadException e)
            {
                _problems.Add(e.Message);
                continue;
            }
            _tables[code] = TextTable.Parse(code, file, json, _problems);
        }
        _languages.AddRange(_tables.Keys.OrderBy(c => c == Reference ? 0 : 1).ThenBy(c => c, StringComparer.Ordinal));
    }
}
