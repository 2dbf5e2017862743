using System.Numerics;

/// <summary>
/// Shows one of its <see cref="_variants"/> and hides the rest, picked from where the object stands
/// when it is created, so a street of the same template does not repeat itself, the same spot always
/// gets the same look, and the game's random source is left alone. Our own presenter; main thread.
/// </summary>
public sealed class VariantByPlace : Component
{
    [Scene] private List<SceneObject> _variants = new();

    /// <summary>The variant shown, or -1 when there are none.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnCreate()
    {
        if (_variants.Count == 0) return;
        Shown = Pick(Transform.Position, _variants.Count);
        for (int i = 0; i < _variants.Count; i++) _variants[i]?.SetActive(i == Shown);
    }

    /// <summary>The variant for a place: spread over the count by a hash of the place to a tenth of a unit.</summary>
    public static int Pick(Vector3 at, int count)
    {
        unchecked
        {
            uint h = 2166136261u;
            h = (h ^ (uint)(int)MathF.Round(at.X * 10f)) * 16777619u;
            h ^= h >> 13;
            h = (h ^ (uint)(int)MathF.Round(at.Z * 10f)) * 16777619u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (int)(h % (uint)count);
        }
    }
}
