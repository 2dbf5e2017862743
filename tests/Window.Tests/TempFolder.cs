namespace Roadsmith.Window.Tests;

/// <summary>A folder of its own for one test, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "roadsmith-window-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// A content folder here holding the built game's build settings and one scene, <paramref name="scene"/>,
    /// written from <paramref name="json"/>, for `--content DIR --scene NAME`; returns the folder.
    /// </summary>
    public string ContentWithScene(string scene, string json)
    {
        string content = File("content");
        Directory.CreateDirectory(System.IO.Path.Combine(content, "scenes"));
        System.IO.File.Copy(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(GameProcess.Assembly)!, "content", "build.json"), System.IO.Path.Combine(content, "build.json"));
        System.IO.File.WriteAllText(System.IO.Path.Combine(content, "scenes", scene + ".json"), json);
        return content;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}
