namespace Roadsmith.Platform.Animation;

/// <summary>
/// A curve through keys, evaluated as cubic Hermite pieces between neighbouring keys and held at the
/// first and last values outside them. Scene files write it as a preset name ("linear", "easeIn",
/// "easeOut", "easeInOut", "constant") or a list of keys: [time, value] or [time, value, in, out].
/// Clones get their own copy of the keys. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    /// <summary>The preset names a scene file may use, compared ignoring case.</summary>
    public static readonly IReadOnlyList<string> PresetNames = ["linear", "easeIn", "easeOut", "easeInOut", "constant"];

    /// <summary>Keys in any order; they are kept sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>From (0, 0) to (1, 1) at a constant rate.</summary>
    public static AnimationCurve Linear() => new(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));

    /// <summary>From (0, 0) to (1, 1), starting and ending at rest.</summary>
    public static AnimationCurve EaseInOut() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    /// <summary>A named preset, or null for a name that is none of <see cref="PresetNames"/>.</summary>
    public static AnimationCurve? Preset(string name) => name.ToLowerInvariant() switch
    {
        "linear" => Linear(),
        "easein" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f, 2f, 2f)),
        "easeout" => new AnimationCurve(new Keyframe(0f, 0f, 2f, 2f), new Keyframe(1f, 1f)),
        "easeinout" => EaseInOut(),
        "constant" => new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f)),
        _ => null,
    };

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return keys[0].value;
        if (time <= keys[0].time) return keys[0].value;
        int last = keys.Length - 1;
        if (time >= keys[last].time) return keys[last].value;
        int hi = 1;
        while (keys[hi].time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float span = b.time - a.time;
        if (span <= 0f) return b.value;
        // A key's infinite tangent (a step) holds the left value up to the next key.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.value + h10 * span * a.outTangent + h01 * b.value + h11 * span * b.inTangent;
    }

    /// <summary>A copy with its own keys.</summary>
    public AnimationCurve Clone() => new(_keys);
}
