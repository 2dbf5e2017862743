using Roadsmith.Platform.Core;

namespace Roadsmith.Platform.Physics;

/// <summary>
/// A set of layers, bit n for layer n, as a component field. It converts to and from int, so it goes
/// wherever a mask is asked for. In a scene file: { "value": 256 } for layer 8.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers of <paramref name="scene"/>; unknown names add nothing.</summary>
    public static LayerMask FromNames(Scene scene, params string[] names) => new(scene.Layers.GetMask(names));

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
