namespace Roadsmith.Platform.Physics;

/// <summary>
/// A component that hears trigger reports: after the physics step's contacts, on the main thread, for
/// pairs of a trigger and a collider of which one side has a rigid body. Implement only what you need.
/// </summary>
public interface ITriggerListener
{
    /// <summary>A collider began to overlap (or, after being switched on, still overlaps) this object's trigger or collider.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>The overlap ended; not sent when a collider is switched off.</summary>
    void OnTriggerExit(Collider other) { }
}
