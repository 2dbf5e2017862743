using System.Numerics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Where a game's scenes and clones come from. The core runs scenes; reading them from the content
/// folder and copying object trees with their scene values belong to the scene-file layer, which
/// implements this (<c>SceneFileSource</c>). Called on the main thread, between frames for scenes.
/// </summary>
public interface ISceneSource
{
    /// <summary>The scene at a build index; a <see cref="SceneLoadException"/> when the build list has none there.</summary>
    string SceneNameAt(int buildIndex);

    /// <summary>The build index of a scene; -1 for one outside the build list.</summary>
    int BuildIndexOf(string sceneName);

    /// <summary>Reads and builds a scene without starting it; a <see cref="SceneLoadException"/> names what is wrong.</summary>
    Scene BuildScene(string sceneName, int buildIndex);

    /// <summary>Copies an object tree into the active scene; the copy is created and enabled before this returns.</summary>
    SceneObject Clone(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation);
}
