using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>A rule a scene must keep beyond loading (a level that can be won); the game supplies its own to the content check.</summary>
public interface ISceneCheck
{
    /// <summary>The scene's problems, one line each; runs on a scene that is built but has not started.</summary>
    IEnumerable<SceneLoadException> Check(Scene scene);
}
