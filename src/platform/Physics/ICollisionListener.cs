namespace Roadsmith.Platform.Physics;

/// <summary>A component that hears solid contacts begin: after the physics step's push-out, on the main thread.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision);
}
