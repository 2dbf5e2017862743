using System.Numerics;

namespace Roadsmith.Platform.Core;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, with
/// world values derived and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;
    private bool _refusedNotFinite;

    // Mirrors _children.Count so that marking a leaf dirty, thousands of times a frame from tweens,
    // does not have to load the list object as well.
    private int _childCount;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    // The list itself, for engine loops: a foreach over the interface would box its enumerator.
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="more"/> children beyond those held, so that parenting them later makes no garbage.</summary>
    public void ReserveChildren(int more) => _children.EnsureCapacity(_children.Count + Math.Max(0, more));

    /// <summary>Bumped whenever the world placement may have changed; renderers and physics compare it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        set
        {
            if (!IsFinite(value)) { RefuseNotFinite("position", value); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        set
        {
            var unit = Quaternion.Normalize(value);
            if (!IsFinite(unit)) { RefuseNotFinite("rotation", value); return; }
            _localRotation = unit;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        set
        {
            if (!IsFinite(value)) { RefuseNotFinite("scale", value); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that rotated parents with uneven scale would add.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    /// <summary>Turns the object so that its +z points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathX.LookRotation(d, up);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null for the scene root). With
    /// <paramref name="keepWorld"/> the world placement stays as it was; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        Misuse.IfDestroyed(Object, "SetParent was called on");
        if (parent is not null) Misuse.IfDestroyed(parent.Object, "An object was parented to");
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        bool wasActive = Object.ActiveInHierarchy;
        // Only a root stands in the scene's list of roots: looking there for a child would scan it in vain.
        if (Parent is null) Object.Scene?.DetachRoot(Object);
        Parent?.RemoveChild(this);
        Parent = parent;
        if (parent != null) parent.AddChild(this);
        else Object.Scene?.AttachRoot(Object);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        Object.OnHierarchyActivationMaybeChanged(wasActive);
    }

    internal void AttachChildForBuild(Transform child)
    {
        child.Parent = this;
        AddChild(child);
        child.MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.RemoveChild(this);
        Parent = null;
    }

    /// <summary>Index among its parent's children.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Object.Scene?.RootIndexOf(Object) ?? 0;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.Object.Name == childName) return c;
        return null;
    }

    private void AddChild(Transform child)
    {
        _children.Add(child);
        _childCount = _children.Count;
        if (Object.Scene is { } scene) scene.HierarchyVersion++;
    }

    private void RemoveChild(Transform child)
    {
        _children.Remove(child);
        _childCount = _children.Count;
        if (Object.Scene is { } scene) scene.HierarchyVersion++;
    }

    /// <summary>
    /// <see cref="LocalRotation"/> for a caller that already has a unit quaternion (within float
    /// rounding), such as a product of unit quaternions: skips the normalising square root and
    /// division, which the tween pass would otherwise pay on every rotation update.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void SetLocalRotationUnit(Quaternion unit)
    {
        if (!IsFinite(unit)) { RefuseNotFinite("rotation", unit); return; }
        _localRotation = unit;
        MarkDirty();
    }

    /// <summary><see cref="Rotation"/> for a unit quaternion; see <see cref="SetLocalRotationUnit"/>.</summary>
    internal void SetRotationUnit(Quaternion unit)
    {
        if (Parent is null) SetLocalRotationUnit(unit);
        else Rotation = unit;
    }

    // x - x is 0 for every finite x and not a number for infinities and NaN: one test of all parts at once.
    private static bool IsFinite(Vector3 v) => v - v == Vector3.Zero;
    private static bool IsFinite(Quaternion q) => q - q == default;

    /// <summary>
    /// A placement that is infinite or not a number (a division by zero, a fling gone wild) is not taken:
    /// the object stays where it was, the log says so once for the object, and the frame goes on.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RefuseNotFinite(string what, Vector3 value) => RefuseNotFinite(what, value.ToString());

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RefuseNotFinite(string what, Quaternion value) => RefuseNotFinite(what, value.ToString());

    private void RefuseNotFinite(string what, string value)
    {
        if (_refusedNotFinite) return;
        _refusedNotFinite = true;
        Object.Context.Log.Warning($"'{Object.Path}' was given the {what} {value}, which is not a finite number; it keeps its {what} (later ones of this object are not reported).", "engine");
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // Inlined: tweens and movement set transforms thousands of times a frame, mostly on leaves.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        if (_childCount != 0) MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            _lossyScale = Parent.LossyScale * _localScale;
        }
        _dirty = false;
    }
}
