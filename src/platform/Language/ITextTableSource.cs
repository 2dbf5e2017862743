namespace Roadsmith.Platform.Language;

/// <summary>Where the language tables come from: the scene source of a game read from a content folder offers its texts/ folder through this. Main thread.</summary>
public interface ITextTableSource
{
    /// <summary>Codes of the languages there is a table for ("de", "en").</summary>
    IReadOnlyList<string> TextTableCodes();

    /// <summary>The JSON of a language's table, and the file as messages name it ("texts/de.json").</summary>
    (string Json, string File) TextTable(string code);
}
