using System.Text;
using Roadsmith.Platform.Testing;

namespace Roadsmith.Game.Tests.Services;

/// <summary>
/// A throw-away content folder for one test: the build list, a "Save Settings" asset with the given
/// switches, the game's language tables, and any scene files the test adds. Games made from it know the game's and the tests' components.
/// </summary>
public sealed class TestContent : IDisposable
{
    public TestContent(params (SaveType Type, bool MustSave)[] saves)
        : this(scenes: [], saves) { }

    public TestContent(string[] scenes, params (SaveType Type, bool MustSave)[] saves)
    {
        Root = Path.Combine(Path.GetTempPath(), "roadsmith-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        var list = string.Join(", ", scenes.Select(s => $"\"{s}\""));
        File.WriteAllText(Path.Combine(Root, "build.json"),
            $$"""{ "scenes": [{{list}}], "layers": { "UI": 5, "Road": 8, "Player": 9, "Ground": 10, "Trigger": 11, "Car": 12 } }""");
        var controls = new StringBuilder();
        foreach (var (type, save) in saves)
        {
            if (controls.Length > 0) controls.Append(", ");
            controls.Append($$"""{ "Type": "{{type}}", "MustSave": {{(save ? "true" : "false")}} }""");
        }
        AddAsset("Save Settings", $$"""{ "type": "SaveSettings", "_saveControls": [ {{controls}} ] }""");
        // The game's own language tables, so labels the game writes by key read as a player sees them.
        Directory.CreateDirectory(Path.Combine(Root, "texts"));
        foreach (var table in Directory.GetFiles(Path.Combine(ContentLibrary.Locate(), "texts"), "*.json"))
            File.Copy(table, Path.Combine(Root, "texts", Path.GetFileName(table)));
    }

    /// <summary>Every save type switched on.</summary>
    public static TestContent SavingAll(params string[] scenes) =>
        new(scenes, Enum.GetValues<SaveType>().Select(t => (t, true)).ToArray());

    public string Root { get; }

    public void AddAsset(string name, string json) => File.WriteAllText(Path.Combine(Root, "assets", name + ".json"), json);

    public void AddScene(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);

    public TestGame NewGame(IPreferencesStore? store = null) =>
        new(store: store, contentRoot: Root, componentAssemblies: [GameAssembly.Instance, typeof(TestContent).Assembly]);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
