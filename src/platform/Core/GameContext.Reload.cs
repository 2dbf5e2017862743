using System.Numerics;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.Core;

public sealed partial class GameContext
{
    /// <summary>
    /// Reads the content folder afresh and starts the running scene again from its files, for level
    /// designers. Saved state carries over through the store (committed first); the objects tagged
    /// "Player" keep their place. When a file fails to load, the running scene stays as it was and
    /// the one-line error is returned; null on success. Between frames only.
    /// </summary>
    public string? ReloadScene()
    {
        if (_inFrame) throw new InvalidOperationException("A scene is reloaded between frames, not during one.");
        var running = ActiveScene;
        if (running is null) return "no scene is running";
        var previous = _content;
        string root = previous?.Root ?? _contentRoot ?? ContentLibrary.Locate();
        Store.Flush();
        try
        {
            var library = new ContentLibrary(this, root);
            if (!library.HasScene(running.Name)) return $"scenes/{running.Name}.json: the running scene has no file to reload";
            Opened(library);
            var fresh = library.BuildScene(running.Name, running.BuildIndex);
            var placed = PlayerPlaces(running);
            StartScene(fresh);
            foreach (var (id, position, rotation) in placed)
            {
                if (fresh.FindByFileId(id) is not { } o) continue;
                o.Transform.Position = position;
                o.Transform.Rotation = rotation;
            }
            Log.Info($"Reloaded scene '{running.Name}' from {root}.");
            return null;
        }
        catch (Exception e) when (e is SceneLoadException or IOException or UnauthorizedAccessException)
        {
            // Nothing of the new files was started, so the running scene and its library carry on.
            if (ActiveScene == running) _content = previous;
            Log.Warning($"Reload failed: {e.Message}");
            return e.Message;
        }
    }

    private static List<(string Id, Vector3 Position, Quaternion Rotation)> PlayerPlaces(Scene scene)
    {
        var list = new List<(string, Vector3, Quaternion)>();
        foreach (var o in scene.AllObjects())
            if (o.FileId is { } id && o.Tag == "Player") list.Add((id, o.Transform.Position, o.Transform.Rotation));
        return list;
    }
}
