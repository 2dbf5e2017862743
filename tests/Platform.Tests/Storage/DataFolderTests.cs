/*
 * Pins the order in which DataFolder.Resolve looks for a folder: the command-line value, its own
 * environment variable, XDG_DATA_HOME, then the home folder. Blank values count as not given, and
 * a relative XDG path is skipped. The environment and home lookups are passed in as functions, so
 * the tests never depend on the real ones.
 */
namespace Roadsmith.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    // "{root}" stands for a temp folder; the home folder is {root}/home. A null column is unset.
    [Theory]
    [InlineData("{root}/cli", "{root}/env", "{root}/xdg", "{root}/cli")]
    [InlineData("{root}/a/../cli", null, null, "{root}/cli")]
    [InlineData(null, "{root}/env", "{root}/xdg", "{root}/env")]
    [InlineData("", "{root}/env", "{root}/xdg", "{root}/env")]
    [InlineData(null, "", "{root}/xdg", "{root}/xdg/roadsmith")]
    [InlineData(null, "  ", "{root}/xdg", "{root}/xdg/roadsmith")]
    [InlineData(null, null, "{root}/xdg", "{root}/xdg/roadsmith")]
    [InlineData(null, null, "relative/xdg", "{root}/home/.local/share/roadsmith")]
    [InlineData(null, null, "", "{root}/home/.local/share/roadsmith")]
    [InlineData(null, null, null, "{root}/home/.local/share/roadsmith")]
    public void Resolve_picks_the_first_folder_given_and_creates_it(string? cli, string? envDir, string? xdg, string expected)
    {
        using var temp = new TempFolder();
        // Null stays null and an empty string stays empty, so unset and blank remain separate
        // cases.
        string? Fill(string? s) => s?.Replace("{root}", temp.Path);
        var env = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Fill(envDir),
            ["XDG_DATA_HOME"] = Fill(xdg),
        };

        var folder = DataFolder.Resolve(Fill(cli), k => env.GetValueOrDefault(k), () => Path.Combine(temp.Path, "home"));

        // GetFullPath uses the platform's separators, so the expected text compares equal on each
        // system.
        Assert.Equal(Path.GetFullPath(Fill(expected)!), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void Resolve_without_any_folder_to_go_on_says_how_to_give_one()
    {
        // An empty home folder counts as none, which leaves nothing to fall back on.
        var error = Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, _ => null, () => ""));
        Assert.Contains("--data-dir", error.Message);
    }
}
