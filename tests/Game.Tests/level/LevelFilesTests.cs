/*
 * Guards the instance ids of scene content and the loading of scenes that are split into part
 * files. DescribeIds turns a built scene into text, which one test compares with a stored list for
 * the shipped level scene and another uses to compare an inline scene with a split one. The
 * remaining test feeds in bad part entries and checks which file the error blames. Scenes are
 * built through the content without being loaded into the running game.
 */
using System.Globalization;
using System.Text;
using Roadsmith.Game;
using Roadsmith.Game.Tests.Services;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Level;

/// <summary>
/// Saves are keyed by instance ids, so moving level content between files must not change one id.
/// The fixture holds every id of the level scene as it was when all levels were written inline.
/// </summary>
public sealed class LevelFilesTests
{
    /// <summary>
    /// Read from the test's output folder, so the text file has to be copied there by the build.
    /// </summary>
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "level", "level-ids.txt");

    /// <summary>
    /// Writes one line per object: path, object id, then Type=id for its components in their own
    /// order, such as "a/b 5 X=1 Y=2". The fixture is matched line by line against this format, so
    /// a change here makes its lines stop matching.
    /// </summary>
    internal static string DescribeIds(Scene scene)
    {
        var text = new StringBuilder();
        // Objects may share a path; the id breaks the tie, and ordinal comparison keeps the order
        // the same under any culture.
        foreach (var o in scene.AllObjects().OrderBy(o => o.Path, StringComparer.Ordinal).ThenBy(o => o.InstanceId))
        {
            text.Append(o.Path).Append(' ').Append(o.InstanceId.ToString(CultureInfo.InvariantCulture));
            foreach (var c in o.Components) text.Append(' ').Append(c.GetType().Name).Append('=').Append(c.InstanceId.ToString(CultureInfo.InvariantCulture));
            text.Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void EveryObjectAndComponentOfTheLevelSceneKeepsTheIdItHadWhenLevelsWereInline()
    {
        using var game = new TestGame(componentAssemblies: [GameAssembly.Instance]);
        var scene = game.Context.Content.BuildScene("level", 0);
        string expected = File.ReadAllText(FixturePath);
        string[] want = expected.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Levels may gain objects, and objects may gain components after their old ones (which keeps
        // the old ones' ids): a line with components added at its end still holds the old line.
        var have = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in DescribeIds(scene).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            have.Add(line);
            // Cuts the line back one word at a time from its end: "a/b 5 X=1 Y=2" is also stored
            // as "a/b 5 X=1", "a/b 5" and the bare path. A fixture line "a/b 5 X=1" therefore
            // still matches after Y was appended, but not if Y had been put before X or if an id
            // had changed.
            for (int cut = line.LastIndexOf(' '); cut > 0 && line[(cut + 1)..].Contains('='); cut = line.LastIndexOf(' ', cut - 1))
                have.Add(line[..cut]);
        }
        // None of the old objects and components may change or vanish.
        var missing = want.Where(line => !have.Contains(line)).ToList();
        // Shows at most 20 lines, since one renamed parent can change the paths of a whole branch.
        Assert.True(missing.Count == 0, "ids that changed or vanished:\n" + string.Join("\n", missing.Take(20)));
    }

    /// <summary>
    /// The same objects are written below as a part file plus "c"; the two texts have to stay equal
    /// in content for the comparison to mean anything.
    /// </summary>
    private const string Inline = """
        { "objects": [
            { "id": "a", "children": [ { "id": "b" } ] },
            { "id": "cam", "components": [ { "type": "CameraFollow", "_playerTarget": "@b" } ] },
            { "id": "c" } ] }
        """;

    [Fact]
    public void APartFilesObjectsJoinTheSceneAsIfWrittenInline()
    {
        using var content = TestContent.SavingAll("inline", "parted");
        content.AddScene("inline", Inline);
        content.AddScene("parted", """{ "objects": [ { "part": "first" }, { "id": "c" } ] }""");
        // Part files live in a folder named after their scene, and an entry gives the file's name
        // without its extension.
        Directory.CreateDirectory(Path.Combine(content.Root, "scenes", "parted"));
        File.WriteAllText(Path.Combine(content.Root, "scenes", "parted", "first.json"), """
            // comments are allowed here too
            { "objects": [
                { "id": "a", "children": [ { "id": "b" } ] },
                { "id": "cam", "components": [ { "type": "CameraFollow", "_playerTarget": "@b" } ] } ] }
            """);
        using var game = content.NewGame();
        var inline = game.Context.Content.BuildScene("inline", 0);
        var parted = game.Context.Content.BuildScene("parted", 1);
        // Ids are scoped by scene name, so compare the same scene name built both ways.
        Assert.Equal(DescribeIds(inline).Split('\n').Length, DescribeIds(parted).Split('\n').Length);
        foreach (var id in new[] { "a", "b", "cam", "c" })
        {
            // The expected id is made from the scene's name and the object's own id, with no trace
            // of the part file. That is why an object can move into a part without losing its
            // saves.
            int inlineId = StableId.ForObject("inline", id), partedId = StableId.ForObject("parted", id);
            Assert.Equal(inlineId, inline.FindByFileId(id)!.InstanceId);
            Assert.Equal(partedId, parted.FindByFileId(id)!.InstanceId);
        }
        // The part's objects take the place of their entry, so "a" and "cam" come before "c", as
        // they do inline.
        Assert.Equal(new[] { "a", "cam", "c" }, parted.RootObjects.Select(o => o.Name));
        Assert.NotNull(parted.FindByFileId("cam")!.GetComponent<CameraFollow>());
    }

    /// <summary>
    /// A fault in the entry itself, such as a path, a number or an extra field, is blamed on the
    /// scene file. A part that is missing, lists other parts or repeats an id is blamed on the
    /// part's own file.
    /// </summary>
    [Theory]
    [InlineData("""{ "part": "../level" }""", "scenes/parted.json", "part")]
    [InlineData("""{ "part": "missing" }""", "scenes/parted/missing.json", "does not exist")]
    [InlineData("""{ "part": 3 }""", "scenes/parted.json", "expected the name of a file")]
    [InlineData("""{ "part": "first", "id": "x" }""", "scenes/parted.json", "holds only")]
    [InlineData("""{ "part": "nested" }""", "scenes/parted/nested.json", "cannot list other part files")]
    [InlineData("""{ "part": "dup" }""", "scenes/parted/dup.json", "duplicate id")]
    public void ABadPartEntryIsALoadErrorNamingTheFile(string entry, string file, string problem)
    {
        using var content = TestContent.SavingAll("parted");
        // "c" stands before the entry, so the "dup" part, which defines "c" again, clashes with an
        // object of the scene and not with one of its own.
        content.AddScene("parted", $$"""{ "objects": [ { "id": "c" }, {{entry}} ] }""");
        string folder = Path.Combine(content.Root, "scenes", "parted");
        Directory.CreateDirectory(folder);
        // The same three part files exist for every row, so the entry alone decides the outcome;
        // "missing" is deliberately not among them.
        File.WriteAllText(Path.Combine(folder, "first.json"), """{ "objects": [ { "id": "a" } ] }""");
        File.WriteAllText(Path.Combine(folder, "nested.json"), """{ "objects": [ { "part": "first" } ] }""");
        File.WriteAllText(Path.Combine(folder, "dup.json"), """{ "objects": [ { "id": "c" } ] }""");
        using var game = content.NewGame();
        var error = Assert.Throws<SceneLoadException>(() => game.Context.Content.BuildScene("parted", 0));
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }
}
