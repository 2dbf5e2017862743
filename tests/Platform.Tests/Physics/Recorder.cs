namespace Roadsmith.Platform.Tests.Physics;

/// <summary>Writes every trigger and collision report its object receives into a shared journal.</summary>
public sealed class Recorder : Component, ITriggerListener, ICollisionListener
{
    public List<string> Journal { get; set; } = new();

    /// <summary>Throws from every report after writing it, to show that the step goes on.</summary>
    public bool Throws { get; set; }

    /// <summary>Runs inside each report, after it is written.</summary>
    public Action<Recorder, Collider>? OnReport { get; set; }

    public Collision? LastCollision { get; private set; }

    void ITriggerListener.OnTriggerEnter(Collider other) => Note("enter", other);
    void ITriggerListener.OnTriggerExit(Collider other) => Note("exit", other);

    void ICollisionListener.OnCollisionEnter(Collision collision)
    {
        // A report is good during its callback only; the copy is for asserting on afterwards.
        LastCollision = new Collision(collision.Collider, collision.Point, collision.Normal);
        Note("hit", collision.Collider);
    }

    private void Note(string what, Collider other)
    {
        Journal.Add($"{Object.Name} {what} {other.Object.Name}");
        OnReport?.Invoke(this, other);
        if (Throws) throw new InvalidOperationException("recorder failure");
    }
}
