using System.Numerics;

/// <summary>
/// Shows one of a template's looks and hides the others, picked from where the object stands when it
/// is created, so a street of the same template does not repeat itself, the same spot always gets the
/// same look, and the game's random source is left alone. The first look is the parts listed in
/// <see cref="_firstLook"/> (the template's original parts, kept where they were so that their ids,
/// which saves are keyed by, stay); each further look is one object of <see cref="_otherLooks"/> with
/// its parts under it. Our own presenter; main thread.
/// </summary>
public sealed class VariantByPlace : Component
{
    [Scene] private List<SceneObject> _firstLook = new();
    [Scene] private List<SceneObject> _otherLooks = new();

    /// <summary>The look shown: 0 for the first, 1 for the first of the others, and so on.</summary>
    public int Shown { get; private set; }

    protected override void OnCreate()
    {
        Shown = Pick(Transform.Position, 1 + _otherLooks.Count);
        foreach (var part in _firstLook) part?.SetActive(Shown == 0);
        for (int i = 0; i < _otherLooks.Count; i++) _otherLooks[i]?.SetActive(Shown == i + 1);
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
