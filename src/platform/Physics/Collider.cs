namespace Roadsmith.Platform;

/// <summary>Base of the physics shapes. A trigger reports overlaps; a solid collider blocks rigid bodies and ray casts.</summary>
public abstract class Collider : Component
{
    [Scene] public bool isTrigger;
}
