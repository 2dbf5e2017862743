/*
 * Supplies small components, an installer, an asset and plain value types whose fields and
 * counters make the platform's work visible to a test. ThingInstaller binds the ServiceThing that
 * the scene assigned to it, and NeedsThing records what it received by injection. Early and Late
 * write into one shared list, while Values exposes its private scene fields through getters.
 */
using System.Numerics;

namespace Roadsmith.Platform.Tests.Core;

public sealed class ServiceThing : Component
{
    public int Value = 7;
}

public sealed class ThingInstaller : Installer
{
    [Scene] private ServiceThing _instance = null!;
    public override void InstallBindings() => Container.BindInstance(_instance);
}

/// <summary>Reads its service in its creation step, which must already be filled.</summary>
public sealed class NeedsThing : Component
{
    [Inject] private ServiceThing _thing = null!;
    /// <summary>
    /// Stays -1 until OnCreate runs; with an unchanged ServiceThing it then becomes 7.
    /// </summary>
    public int SeenAtCreate = -1;
    public ServiceThing Thing => _thing;
    protected internal override void OnCreate() => SeenAtCreate = _thing.Value;
}

/// <summary>
/// Late carries no order attribute, so the sequence of entries in the list shows whether this one
/// was obeyed.
/// </summary>
[ExecutionOrder(-100)]
public sealed class Early : Component
{
    /// <summary>
    /// Static and shared with Late: a test must assign a list before the components are created,
    /// and while it is null both notes are dropped.
    /// </summary>
    public static List<string>? Order;
    protected internal override void OnCreate() => Order?.Add("early");
}

public sealed class Late : Component
{
    protected internal override void OnCreate() => Early.Order?.Add("late");
}

public enum Mood { Calm, Busy }

public sealed record Pair(string Name, int Count);

public sealed class Values : Component
{
    [Scene] private int _count;
    [Scene] private float _speed;
    [Scene] private bool _on;
    [Scene] private string _text = "";
    [Scene] private Mood _mood;
    [Scene] private Vector3 _offset;
    [Scene] private Color _tint;
    [Scene] private List<int> _prices = new();
    [Scene] private List<Pair> _pairs = new();
    [Scene] private Transform? _anchor;
    [Scene] private Values? _peer;
    [Scene] private SceneObject? _prefab;
    [Scene] public SceneEvent onDone = new();
    public int Pings { get; set; }

    public int Count => _count;
    public float Speed => _speed;
    public bool On => _on;
    public string Text => _text;
    public Mood Mood => _mood;
    public Vector3 Offset => _offset;
    public Color Tint => _tint;
    public List<int> Prices => _prices;
    public List<Pair> Pairs => _pairs;
    public Transform? Anchor => _anchor;
    public Values? Peer => _peer;
    public SceneObject? Prefab => _prefab;

    /// <summary>
    /// Ping and Add share one counter, so Ping followed by Add(3) leaves Pings at 4.
    /// </summary>
    public void Ping() => Pings++;
    public void Add(int n) => Pings += n;
}

public sealed class Thrower : Component
{
    public int Calls;
    protected internal override void OnFrame()
    {
        // Counted before the throw, so Calls gives the number of attempts although no call
        // completes.
        Calls++;
        throw new InvalidOperationException("boom");
    }
}

public sealed class MaskHolder : Component
{
    [Scene] public LayerMask mask;
}

/// <summary>A settings asset for the scene-file tests.</summary>
public sealed class Tuning : Asset
{
    public float Speed { get; set; }
}

public sealed class TuningHolder : Component
{
    [Scene] public Tuning? tuning;
}
