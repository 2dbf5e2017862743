using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Animation;

/// <summary>
/// Float, bool and trigger parameters driving procedural <see cref="clips"/>, plus hand goals. Once a
/// frame, after routines and tweens: clips, then OnAnimatorIK(0) on its object's enabled components,
/// then the hands move toward their goals by weight. Main thread; unset parameters read 0 or false.
/// </summary>
public sealed class Animator : Component
{
    [Scene] public List<AnimationClip> clips = new();

    /// <summary>Parts placed by the hand goals; feet goals are kept but move nothing.</summary>
    [Scene] public SceneObject? leftHand;
    [Scene] public SceneObject? rightHand;

    /// <summary>Playback rate of every clip.</summary>
    [Scene] public float speed = 1f;

    // How fast a walk's swing follows its parameter, per second; stops ease out instead of snapping.
    private const float SwingResponse = 12f;
    private const int GoalCount = 4;

    // Which component types override OnAnimatorIK; shared by every scene, and scenes may run on several threads.
    private static readonly ConcurrentDictionary<Type, bool> TakesIK = new();

    // Parameters live in slots, so that a clip finds its own by index rather than by name every frame.
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private float[] _values = new float[4];
    private readonly Vector3[] _goalPositions = new Vector3[GoalCount];
    private readonly Quaternion[] _goalRotations = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] _positionWeights = new float[GoalCount];
    private readonly float[] _rotationWeights = new float[GoalCount];
    private ClipState[]? _states;
    private Pose[] _poses = [];
    private Pose _leftRest, _rightRest;
    private readonly List<Component> _ikReceivers = new();
    private int _ikScanVersion = -1;
    private readonly HandState[] _hands = new HandState[2];

    // What a hand was last placed at; while none of it changes and the hand has not moved since, placing it again would change nothing.
    private struct HandState
    {
        public bool Moved;
        public int Version;
        public Vector3 Position;
        public Quaternion Rotation;
        public float PositionWeight, RotationWeight;
    }

    private struct ClipState
    {
        public int First, Count, Slot;
        public string? SlotName;
        public float Phase, Swing, Timer, SpinAngle;
        public bool Playing, Moved;
    }

    private struct Pose
    {
        public Transform? Transform;
        public Vector3 Position;
        public Quaternion Rotation;

        public static Pose Of(SceneObject? o) => o is null
            ? default
            : new Pose { Transform = o.Transform, Position = o.Transform.LocalPosition, Rotation = o.Transform.LocalRotation };

        public readonly void Restore()
        {
            if (Transform is null) return;
            Transform.LocalPosition = Position;
            Transform.LocalRotation = Rotation;
        }
    }

    public void SetFloat(string name, float value) => _values[Slot(name)] = value;
    public float GetFloat(string name) => _slots.TryGetValue(name, out int slot) ? _values[slot] : 0f;
    public void SetBool(string name, bool value) => _values[Slot(name)] = value ? 1f : 0f;
    public bool GetBool(string name) => GetFloat(name) != 0f;

    /// <summary>Sets a trigger; the first clip driven by it consumes it at the next animator update.</summary>
    public void SetTrigger(string name) => _values[Slot(name)] = 1f;
    public void ResetTrigger(string name) => _values[Slot(name)] = 0f;

    /// <summary>True while a trigger is set and not yet consumed.</summary>
    public bool GetTrigger(string name) => GetBool(name);

    /// <summary>Sets where a limb should go, in world space; it keeps the goal until told otherwise.</summary>
    public void SetIKPosition(AvatarGoal goal, Vector3 position) => _goalPositions[(int)goal] = position;

    /// <summary>How far (0..1) the limb goes from its animated place to the goal.</summary>
    public void SetIKPositionWeight(AvatarGoal goal, float weight) => _positionWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotation(AvatarGoal goal, Quaternion rotation) => _goalRotations[(int)goal] = rotation;
    public void SetIKRotationWeight(AvatarGoal goal, float weight) => _rotationWeights[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKPosition(AvatarGoal goal) => _goalPositions[(int)goal];
    public float GetIKPositionWeight(AvatarGoal goal) => _positionWeights[(int)goal];
    public Quaternion GetIKRotation(AvatarGoal goal) => _goalRotations[(int)goal];
    public float GetIKRotationWeight(AvatarGoal goal) => _rotationWeights[(int)goal];

    protected internal override void OnStart() => Prepare();

    protected internal override void OnEnable() => Scene?.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Scene?.GetSystem<AnimationSystem>().Remove(this);
        if (_states is null) return;
        // Leave the parts as the scene placed them, so switching the object back on starts clean.
        for (int i = 0; i < _poses.Length; i++) _poses[i].Restore();
        for (int i = 0; i < _states.Length; i++)
        {
            _states[i].Moved = false;
            _states[i].Playing = false;
            _states[i].Swing = 0f;
        }
        RestoreHands();
    }

    /// <summary>One animator update: clips, the IK pass, then the goals. Called by the scene's animation system.</summary>
    internal void Advance(float deltaTime)
    {
        if (_states is null) Prepare();
        float dt = deltaTime * speed;
        var states = _states!;
        for (int i = 0; i < states.Length && i < clips.Count; i++)
            Apply(clips[i], ref states[i], dt);

        if (_ikScanVersion != Object.ComponentsVersion) FindIKReceivers();
        for (int i = 0; i < _ikReceivers.Count; i++)
        {
            var c = _ikReceivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnAnimatorIK(0); }
            catch (Exception e) { Context.Lifecycle.Report(c, nameof(OnAnimatorIK), e); }
        }
        ApplyGoal(AvatarGoal.LeftHand, leftHand, _leftRest, ref _hands[0]);
        ApplyGoal(AvatarGoal.RightHand, rightHand, _rightRest, ref _hands[1]);
    }

    // Only the components that have an IK pass are called, so a figure's other parts cost nothing here.
    private void FindIKReceivers()
    {
        _ikReceivers.Clear();
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] != this && TakesIK.GetOrAdd(comps[i].GetType(), OverridesIK)) _ikReceivers.Add(comps[i]);
        _ikScanVersion = Object.ComponentsVersion;
    }

    private static bool OverridesIK(Type type) =>
        type.GetMethod(nameof(OnAnimatorIK), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)])?.DeclaringType != typeof(Component);

    private int Slot(string name)
    {
        if (_slots.TryGetValue(name, out int slot)) return slot;
        slot = _slots.Count;
        if (slot == _values.Length) Array.Resize(ref _values, slot * 2);
        _slots.Add(name, slot);
        return slot;
    }

    // The clip's parameter slot; looked up again only if the scene gave the clip another parameter.
    private int ClipSlot(AnimationClip clip, ref ClipState s)
    {
        if (!ReferenceEquals(s.SlotName, clip.parameter))
        {
            s.Slot = Slot(clip.parameter ?? "");
            s.SlotName = clip.parameter;
        }
        return s.Slot;
    }

    private void Prepare()
    {
        var poses = new List<Pose>();
        _states = new ClipState[clips.Count];
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            _states[i].First = poses.Count;
            if (clip.target != null) poses.Add(Pose.Of(clip.target));
            if (clip.kind == AnimationClipKind.WalkCycle)
                foreach (var p in clip.parts)
                    if (p != null) poses.Add(Pose.Of(p));
            _states[i].Count = poses.Count - _states[i].First;
        }
        _poses = poses.ToArray();
        _leftRest = Pose.Of(leftHand);
        _rightRest = Pose.Of(rightHand);
    }

    private void Apply(AnimationClip clip, ref ClipState s, float dt)
    {
        if (s.Count == 0) return;
        Vector3 axis = clip.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(clip.axis) : Vector3.UnitX;
        // The slot first: finding it may grow the array.
        int slot = ClipSlot(clip, ref s);
        ref float parameter = ref _values[slot];
        switch (clip.kind)
        {
            case AnimationClipKind.WalkCycle:
            {
                float target = clip.amount * parameter;
                s.Swing += (target - s.Swing) * MathF.Min(1f, dt * SwingResponse);
                if (MathF.Abs(s.Swing) < 1e-3f && MathF.Abs(target) < 1e-3f)
                {
                    s.Swing = 0f;
                    if (s.Moved) RestoreClip(ref s);
                    break;
                }
                s.Phase = (s.Phase + clip.frequency * dt) % 1f;
                float angle = s.Swing * MathF.Sin(2f * MathF.PI * s.Phase) * MathX.Deg2Rad;
                for (int k = 0; k < s.Count; k++)
                {
                    ref var pose = ref _poses[s.First + k];
                    float signed = (k & 1) == 0 ? angle : -angle;
                    pose.Transform!.LocalRotation = pose.Rotation * Quaternion.CreateFromAxisAngle(axis, signed);
                }
                s.Moved = true;
                break;
            }
            case AnimationClipKind.WorkShake:
            {
                if (parameter == 0f)
                {
                    if (s.Moved) RestoreClip(ref s);
                    break;
                }
                s.Timer += dt;
                float a = 2f * MathF.PI * clip.frequency * s.Timer;
                // Three unrelated rates make the wobble read as jitter rather than a circle.
                var offset = clip.amount * new Vector3(MathF.Sin(a), MathF.Sin(1.37f * a + 1.1f), MathF.Sin(0.73f * a + 2.3f));
                ref var pose = ref _poses[s.First];
                pose.Transform!.LocalPosition = pose.Position + offset;
                s.Moved = true;
                break;
            }
            case AnimationClipKind.Raise:
            {
                if (parameter != 0f)
                {
                    parameter = 0f;
                    s.Playing = true;
                    s.Timer = 0f;
                }
                if (!s.Playing) break;
                s.Timer += dt;
                float k = clip.duration > 0f ? MathF.Min(1f, s.Timer / clip.duration) : 1f;
                ref var pose = ref _poses[s.First];
                if (k >= 1f)
                {
                    s.Playing = false;
                    RestoreClip(ref s);
                    break;
                }
                float h = MathF.Sin(MathF.PI * k);
                pose.Transform!.LocalPosition = pose.Position + new Vector3(0f, clip.amount * h, 0f);
                pose.Transform.LocalRotation = pose.Rotation * Quaternion.CreateFromAxisAngle(axis, clip.angle * h * MathX.Deg2Rad);
                s.Moved = true;
                break;
            }
            case AnimationClipKind.Spin:
            {
                float rate = clip.amount * parameter;
                if (rate == 0f) break;
                s.SpinAngle = MathX.Wrap360(s.SpinAngle + rate * dt);
                ref var pose = ref _poses[s.First];
                pose.Transform!.LocalRotation = pose.Rotation * Quaternion.CreateFromAxisAngle(axis, s.SpinAngle * MathX.Deg2Rad);
                s.Moved = true;
                break;
            }
        }
    }

    private void RestoreClip(ref ClipState s)
    {
        for (int k = 0; k < s.Count; k++) _poses[s.First + k].Restore();
        s.Moved = false;
    }

    private void RestoreHands()
    {
        for (int h = 0; h < _hands.Length; h++)
        {
            if (!_hands[h].Moved) continue;
            (h == 0 ? _leftRest : _rightRest).Restore();
            _hands[h].Moved = false;
        }
    }

    /// <summary>Moves a hand from its animated (rest) place toward its goal by weight.</summary>
    private void ApplyGoal(AvatarGoal goal, SceneObject? part, in Pose rest, ref HandState hand)
    {
        if (part is null) return;
        int g = (int)goal;
        float wp = _positionWeights[g], wr = _rotationWeights[g];
        var t = part.Transform;
        if (wp <= 0f && wr <= 0f)
        {
            if (hand.Moved) rest.Restore();
            hand.Moved = false;
            return;
        }
        if (hand.Moved && t.Version == hand.Version && wp == hand.PositionWeight && wr == hand.RotationWeight
            && _goalPositions[g] == hand.Position && _goalRotations[g] == hand.Rotation) return;
        rest.Restore();
        if (wp > 0f) t.Position = Vector3.Lerp(t.Position, _goalPositions[g], wp);
        if (wr > 0f) t.Rotation = Quaternion.Slerp(t.Rotation, _goalRotations[g], wr);
        hand = new HandState
        {
            Moved = true, Version = t.Version, Position = _goalPositions[g], Rotation = _goalRotations[g],
            PositionWeight = wp, RotationWeight = wr,
        };
    }
}
