/*
 * Gives a test a content root of its own on disk, with build.json and the folders scenes,
 * templates and assets. The writing methods return the folder itself so that calls can be chained,
 * and NewGame opens a TestGame on it. Dispose the game before the folder, as Dispose deletes the
 * whole tree.
 */
using Roadsmith.Platform.Testing;
using Roadsmith.Platform.Tests.Core;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>A throw-away content folder: a build list, and the scenes, templates and assets a test writes into it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(string buildList = """{ "scenes": [], "layers": { "Road": 8 } }""")
    {
        // The Guid keeps tests running at the same time out of each other's files.
        Root = Path.Combine(Path.GetTempPath(), "roadsmith-tests", "content-" + Guid.NewGuid().ToString("N"));
        foreach (var folder in new[] { "scenes", "templates", "assets" }) Directory.CreateDirectory(Path.Combine(Root, folder));
        File.WriteAllText(Path.Combine(Root, "build.json"), buildList);
    }

    public string Root { get; }

    public ContentFolder Scene(string name, string json) => Write("scenes", name, json);

    public ContentFolder Template(string name, string json) => Write("templates", name, json);

    public ContentFolder Asset(string name, string json) => Write("assets", name, json);

    /// <summary>
    /// Takes the path below Root with folder and extension, such as "templates/box.json", unlike
    /// the writing methods, which take the bare name.
    /// </summary>
    public void Delete(string relativeFile) => File.Delete(Path.Combine(Root, relativeFile));

    /// <summary>A game on this folder that knows the test components.</summary>
    public TestGame NewGame() => new(contentRoot: Root, componentAssemblies: typeof(Values).Assembly);

    public void Dispose()
    {
        // A file still in use raises an IOException; the folder is then left behind rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private ContentFolder Write(string folder, string name, string json)
    {
        string path = Path.Combine(Root, folder, name + ".json");
        // A name may contain a subfolder, which has to exist before the file is written.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }
}
