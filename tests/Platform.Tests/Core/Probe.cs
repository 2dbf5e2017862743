/*
 * Turns hook calls into text that a test can compare. Each hook passes a short name to Note, which
 * adds an entry such as "a1.create" to the static Journal. A test has to assign the list before
 * the hooks it wants to see, and detach it afterwards, because all instances share it.
 */
using System.Collections;

namespace Roadsmith.Platform.Tests.Core;

/// <summary>Records every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    [Scene] public string label = "";
    [Scene] public Probe? other;
    [Scene] public SceneObject? target;
    [Scene] public List<Transform> marks = new();
    public int frames;
    public static List<string>? Journal;

    /// <summary>
    /// While Journal is null, the ?. also skips building the interpolated string, so allocation
    /// tests can run with probes in the scene.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{label}.{what}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() { frames++; Note("frame"); }
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");

    public void Ping(int n) => Journal?.Add($"{label}.ping{n}");
}

/// <summary>A component without updates, for the frame-loop cost.</summary>
public sealed class Quiet : Component { }
