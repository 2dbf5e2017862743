/*
 * Makes an AnimationCurve from a preset name or from keys, which are passed on in the order the
 * file lists them. Null leaves the field without a curve, while an unknown preset or an empty list
 * is an error.
 */
using System.Text.Json;
using Roadsmith.Platform.Animation;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Animation curves: a preset name, or a list of keys [time, value] or [time, value, inTangent, outTangent].</summary>
internal sealed class CurveValues : IValueKind
{
    private const string Expected = "a curve: one of \"linear\", \"easeIn\", \"easeOut\", \"easeInOut\", \"constant\", or a list of keys [time, value] or [time, value, inTangent, outTangent]";

    public bool Reads(Type type, JsonElement value) => type == typeof(AnimationCurve);

    public object? Read(JsonElement value, Type type, in ValueSite site)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind == JsonValueKind.String)
            return AnimationCurve.Preset(value.GetString()!) ?? throw site.At.Wrong(Expected, value);
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() == 0) throw site.At.Wrong(Expected, value);
        var keys = new Keyframe[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            var at = site.At.Item(i);
            // The count is tested here because Floats below, asked for 2 to 4 numbers, would let a
            // key of three through, and a lone tangent has no Keyframe form.
            if (item.ValueKind != JsonValueKind.Array || (item.GetArrayLength() != 2 && item.GetArrayLength() != 4))
                throw at.Wrong("a key [time, value] or [time, value, inTangent, outTangent]", item);
            var f = NumberValues.Floats(item, 2, 4, at);
            // [0, 1] becomes a key of time and value only; [0, 1, 0, 2] also sets both tangents.
            keys[i++] = f.Length == 4 ? new Keyframe(f[0], f[1], f[2], f[3]) : new Keyframe(f[0], f[1]);
        }
        return new AnimationCurve(keys);
    }
}
