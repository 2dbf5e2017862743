using System.Numerics;
using System.Text.Json;
using Roadsmith.Platform.Core;
using Roadsmith.Platform.SceneFiles;

namespace Roadsmith.Platform.SceneFiles.Values;

/// <summary>Rotations: three Euler angles in degrees, or a quaternion of four numbers that is not of length 0.</summary>
internal sealed class RotationValues : IValueKind
{
    public bool Reads(Type type, JsonElement value) => type == typeof(Quaternion);

    public object? Read(JsonElement value, Type type, in ValueSite site) => Rotation(value, site.At);

    public static Quaternion Rotation(JsonElement value, FieldLocation at)
    {
        var f = NumberValues.Floats(value, 3, 4, at);
        if (f.Length == 3) return MathX.Euler(f[0], f[1], f[2]);
        var q = new Quaternion(f[0], f[1], f[2], f[3]);
        // Normalising a zero quaternion gives NaN, which would spread through every world position below it.
        if (!(q.LengthSquared() > 1e-12f)) throw at.Wrong("a rotation: three angles, or a quaternion not of length 0", value);
        return Quaternion.Normalize(q);
    }
}
