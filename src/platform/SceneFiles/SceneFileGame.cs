using System.Numerics;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.Language;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>What a game whose scenes come from scene files (<see cref="SceneFileSource"/>) can do besides running them.</summary>
public static class SceneFileGame
{
    extension(GameContext context)
    {
        /// <summary>The game's scene files; throws when its scene source is not <see cref="SceneFileSource"/>.</summary>
        internal SceneFileSource Files => context.Scenes as SceneFileSource
            ?? throw new InvalidOperationException("This game's scenes do not come from scene files (GameContextOptions.Scenes is not SceneFileSource.Open).");

        /// <summary>The content folder's scenes, templates and assets, opened on first use.</summary>
        public ContentLibrary Content => context.Files.Library;

        /// <summary>Calls <paramref name="handler"/> each time the game opens its content folder, before anything is read from it (see <see cref="SceneFileSource.LibraryOpened"/>).</summary>
        public void OnContentOpened(Action<ContentLibrary> handler) => context.Files.LibraryOpened += handler;

        /// <summary>The component and asset types scene files may name.</summary>
        public ComponentTypes Types => context.Files.Types;

        /// <summary>Loads a scene from JSON text at once; for tests and tools.</summary>
        public Scene LoadSceneFromJson(string name, string json)
        {
            var scene = SceneFileLoader.Build(context, name, -1, json, name + ".json");
            context.StartScene(scene);
            return scene;
        }

        /// <summary>
        /// Reads the content folder afresh and starts the running scene again from its files, for level
        /// designers. Saved state carries over through the store (committed first); the objects tagged
        /// "Player" keep their place. When a file fails to load, the running scene stays as it was and
        /// the one-line error is returned; null on success. Between frames only.
        /// </summary>
        public string? ReloadScene()
        {
            if (context.InFrame) throw new InvalidOperationException("A scene is reloaded between frames, not during one.");
            var running = context.ActiveScene;
            if (running is null) return "no scene is running";
            var files = context.Files;
            var previous = files.OpenLibrary;
            string root = files.Root;
            context.Store.Flush();
            try
            {
                var library = new ContentLibrary(context, root);
                if (!library.HasScene(running.Name)) return $"scenes/{running.Name}.json: the running scene has no file to reload";
                files.OpenLibrary = library;
                var fresh = library.BuildScene(running.Name, running.BuildIndex);
                var placed = PlayerPlaces(running);
                context.StartScene(fresh);
                // Texts come from the same folder, so an edited table shows with the reloaded scene.
                context.FindSystem<TextLookup>()?.Reload();
                foreach (var (id, position, rotation) in placed)
                {
                    if (fresh.FindByFileId(id) is not { } o) continue;
                    o.Transform.Position = position;
                    o.Transform.Rotation = rotation;
                }
                context.Log.Info($"Reloaded scene '{running.Name}' from {root}.");
                return null;
            }
            catch (Exception e) when (e is SceneLoadException or IOException or UnauthorizedAccessException)
            {
                // Nothing of the new files was started, so the running scene and its library carry on.
                if (context.ActiveScene == running) files.OpenLibrary = previous;
                context.Log.Warning($"Reload failed: {e.Message}");
                return e.Message;
            }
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
