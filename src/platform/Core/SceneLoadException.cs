namespace Roadsmith.Platform.Core;

/// <summary>
/// A scene or template file that cannot be loaded, with what a level designer needs to find and mend
/// it: the file, the object, the component, the field, and what was expected against what was found.
/// A load that found several problems throws one exception holding them all, one line each.
/// </summary>
public sealed class SceneLoadException : Exception
{
    // What a message quotes of a name taken from a file (an id, a type, a field): enough to find it.
    private const int NameLimit = 60;

    private readonly SceneLoadException[]? _problems;

    public SceneLoadException(string file, string? objectId, string? component, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectId, component, field, problem), inner)
    {
        File = file;
        ObjectId = objectId;
        ComponentType = component;
        Field = field;
        Problem = problem;
    }

    private SceneLoadException(SceneLoadException[] problems, string message)
        : base(message)
    {
        _problems = problems;
        File = problems[0].File;
        ObjectId = problems[0].ObjectId;
        ComponentType = problems[0].ComponentType;
        Field = problems[0].Field;
        Problem = problems[0].Problem;
    }

    public string File { get; }
    public string? ObjectId { get; }
    public string? ComponentType { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>Every problem found, in the order found; just this one for a single problem.</summary>
    public IReadOnlyList<SceneLoadException> Problems => _problems ?? [this];

    /// <summary>One exception for the problems of one load: the problem itself when there is one, else all of them, a line each.</summary>
    public static SceneLoadException Combine(IReadOnlyList<SceneLoadException> problems, string? lastLine = null)
    {
        if (problems.Count == 0) throw new ArgumentException("there is no problem to report", nameof(problems));
        var flat = problems.SelectMany(p => p.Problems).ToArray();
        if (flat.Length == 1 && lastLine is null) return flat[0];
        var lines = flat.Select(p => p.Message);
        if (lastLine != null) lines = lines.Append(OneLine(lastLine));
        return new SceneLoadException(flat, string.Join('\n', lines));
    }

    private static string Compose(string file, string? obj, string? comp, string? field, string problem)
    {
        var where = Cap(file, 200);
        if (obj != null) where += $", object '{Cap(obj, NameLimit)}'";
        if (comp != null) where += $", component {Cap(comp, NameLimit)}";
        if (field != null) where += $", field {Cap(field, NameLimit)}";
        return OneLine($"{where}: {problem}");
    }

    private static string Cap(string text, int limit) => text.Length <= limit ? text : text[..(limit - 3)] + "...";

    /// <summary>Control characters (a newline inside a value) would break the one-line form: they are shown escaped.</summary>
    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (!char.IsControl(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else b.Append($"\\u{(int)c:X4}");
        }
        return b.ToString();
    }
}
