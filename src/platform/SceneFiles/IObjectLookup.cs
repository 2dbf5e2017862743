using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.SceneFiles;

/// <summary>The objects a file has built so far, as "@id" references see them.</summary>
internal interface IObjectLookup
{
    /// <summary>The object an id names from <paramref name="scope"/>: near ids first, then full "outer/inner" ids.</summary>
    SceneObject? Find(IdScope scope, string id);

    /// <summary>Whether an entry with this id was in the file but failed to load (its problem is noted already).</summary>
    bool FailedToLoad(string id);

    /// <summary>Whether one of the object's component entries failed to load.</summary>
    bool LostComponents(SceneObject target);
}
