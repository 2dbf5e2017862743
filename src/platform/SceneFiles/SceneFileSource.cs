using System.Numerics;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>
/// A game's scenes from its content folder, and its clones. Give <see cref="Open"/> as
/// <see cref="GameContextOptions.Scenes"/>; the folder is opened on first use, so a game that only
/// builds scenes in code and clones needs none.
/// </summary>
public sealed class SceneFileSource : ISceneSource, ITextTableSource
{
    private readonly GameContext _context;
    private ContentLibrary? _library;

    private SceneFileSource(GameContext context)
    {
        _context = context;
        Types = new ComponentTypes(context.ComponentAssemblies);
    }

    public static ISceneSource Open(GameContext context) => new SceneFileSource(context);

    /// <summary>The component and asset types scene files may name.</summary>
    public ComponentTypes Types { get; }

    /// <summary>The content folder's scenes, templates and assets, opened on first use.</summary>
    public ContentLibrary Library => _library ?? Opened(new ContentLibrary(_context, _context.ContentRoot ?? ContentLibrary.Locate()));

    /// <summary>
    /// Raised on the main thread each time the game opens its content folder (at first use and at every
    /// reload from the files), before anything is read from it: where files served in place of content
    /// files (<see cref="ContentLibrary.Replace"/>) are handed to the new library.
    /// </summary>
    public event Action<ContentLibrary>? LibraryOpened;

    private ContentLibrary Opened(ContentLibrary library)
    {
        _library = library;
        LibraryOpened?.Invoke(library);
        return library;
    }

    /// <summary>The folder a reload reads: the open library's, else the one the game was given or finds.</summary>
    internal string Root => _library?.Root ?? _context.ContentRoot ?? ContentLibrary.Locate();

    /// <summary>The open library, null before first use; a reload puts the previous one back when it fails.</summary>
    internal ContentLibrary? OpenLibrary
    {
        get => _library;
        set
        {
            if (value is null || value == _library) _library = value;
            else Opened(value);
        }
    }

    public IReadOnlyList<string> TextTableCodes() => Library.TextTableFiles();

    public (string Json, string File) TextTable(string code) => (Library.TextTableJson(code), $"texts/{code}.json");

    public string SceneNameAt(int buildIndex) => Library.SceneNameAt(buildIndex);

    public int BuildIndexOf(string sceneName) => Library.BuildIndexOf(sceneName);

    public Scene BuildScene(string sceneName, int buildIndex) => Library.BuildScene(sceneName, buildIndex);

    /// <summary>See <see cref="SceneCloner"/> for what is copied.</summary>
    public SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        SceneCloner.Clone(_context, original, parent, position, rotation);
}
