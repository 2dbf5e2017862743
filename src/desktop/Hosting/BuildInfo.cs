using System.Reflection;

namespace Roadsmith.Desktop.Hosting;

/// <summary>
/// The game's version and the commit it was built from, as the build stamped them on the program:
/// the SDK writes the informational version as "VERSION+COMMIT" when it finds the source in git, and
/// "VERSION" alone when it does not (a build from a source archive, or without git on the machine).
/// </summary>
public static class BuildInfo
{
    /// <summary>What <see cref="Commit"/> says when the build had no commit to name.</summary>
    public const string UnknownCommit = "unknown";

    // Enough of the hash to find the commit; the whole of it is in the program's metadata.
    private const int ShortCommit = 12;

    private static readonly (string Version, string Commit) Stamp = Parse(
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => Stamp.Version;

    /// <summary>The commit's short hash, or <see cref="UnknownCommit"/>.</summary>
    public static string Commit => Stamp.Commit;

    /// <summary>The line --version prints, and the first line of the log file and of a crash report.</summary>
    public static string Line => $"roadsmith {Version} (commit {Commit})";

    /// <summary>Splits an informational version "1.2.3+abcdef…" into the version and a short commit.</summary>
    public static (string Version, string Commit) Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("0.0.0", UnknownCommit);
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational.Trim(), UnknownCommit);
        string version = informational[..plus].Trim();
        string commit = informational[(plus + 1)..].Trim();
        if (commit.Length == 0) commit = UnknownCommit;
        else if (commit.Length > ShortCommit && IsHex(commit)) commit = commit[..ShortCommit];
        return (version.Length == 0 ? "0.0.0" : version, commit);
    }

    private static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
