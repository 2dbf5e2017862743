using System.Numerics;
using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// Base of the physics shapes. A trigger reports overlaps; a solid collider blocks rigid bodies and ray casts.
/// The shape lives in the object's space and follows its transform. While enabled on an active object the
/// collider takes part in its scene's <see cref="PhysicsWorld"/>, on the object's layer.
/// </summary>
public abstract class Collider : Component
{
    [Scene] public bool isTrigger;

    // Runtime state kept by the world; none of it is a scene field.
    internal PhysicsWorld? World;
    internal int Serial;
    internal int ListIndex = -1;
    internal WorldShape Shape;
    internal int ShapeRevision;
    internal int GridRevision = -1;
    internal CellKey CellMin, CellMax;
    internal bool InLargeList;
    internal int Stamp;
    internal Rigidbody? Body;
    private bool _shapeValid;
    private int _shapeVersion;
    private Vector3 _paramA, _paramB;
    private int _bodyVersion = -1, _bodyEpoch = -1;

    /// <summary>The nearest enabled <see cref="Rigidbody"/> on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            EnsureShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureShape();
        return Shape.ClosestPoint(position);
    }

    /// <summary>Casts a ray against this collider alone, trigger or not; the ray's origin must lie outside it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        Vector3 dir = direction / len;
        EnsureShape();
        if (!ShapeMath.Ray(Shape, origin, dir, maxDistance, out float t, out var normal, out var uv)) return false;
        hit = new RaycastHit(origin + dir * t, normal, t, this, uv);
        return true;
    }

    protected internal sealed override void OnEnable()
    {
        if (Scene is { } scene) scene.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal sealed override void OnDisable() => World?.Unregister(this);

    /// <summary>The shape's own values (centre and size or radius), compared to notice edits.</summary>
    internal abstract void ReadShapeParams(out Vector3 a, out Vector3 b);

    internal abstract WorldShape BuildShape(Transform transform);

    /// <summary>Brings <see cref="Shape"/> up to date with the transform and the shape values; true when it changed.</summary>
    internal bool EnsureShape()
    {
        var t = Object.Transform;
        ReadShapeParams(out var a, out var b);
        if (_shapeValid && _shapeVersion == t.Version && a == _paramA && b == _paramB) return false;
        Shape = BuildShape(t);
        _shapeVersion = t.Version;
        _paramA = a;
        _paramB = b;
        _shapeValid = true;
        ShapeRevision++;
        return true;
    }

    /// <summary>Refreshes <see cref="Body"/> when the hierarchy or the world's bodies may have changed.</summary>
    internal void RefreshBody(int epoch)
    {
        int version = Object.Transform.Version;
        if (version == _bodyVersion && epoch == _bodyEpoch) return;
        Body = FindBody();
        _bodyVersion = version;
        _bodyEpoch = epoch;
    }

    internal void ForgetCachedState()
    {
        _shapeValid = false;
        _bodyVersion = -1;
        Body = null;
        GridRevision = -1;
    }

    private Rigidbody? FindBody()
    {
        for (var t = Object.Transform; t != null; t = t.Parent)
        {
            var list = t.Object.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }
}
