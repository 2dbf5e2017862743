using System.Numerics;

namespace Roadsmith.Platform.Tests.SceneFiles;

/// <summary>Scene fields of the kinds a clone copies each its own way: lists, arrays, records, nullables.</summary>
public sealed class Carried : Component
{
    [Scene] public List<Transform> marks = new();
    [Scene] public Carried[] peers = [];
    [Scene] public List<int> counts = new();
    [Scene] public float[] weights = [];
    [Scene] public Leg? leg;
    [Scene] public List<Leg> legs = new();
    [Scene] public Vector3? lift;
    [Scene] public string label = "";
    [Scene] public List<Transform?> gaps = new();
}

/// <summary>A plain record with a reference, set from a scene file.</summary>
public sealed class Leg
{
    public Transform? at;
    public int count;
}
