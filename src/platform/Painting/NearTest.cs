namespace Roadsmith.Platform.Painting;

/// <summary>
/// A change counter's test as the painting loops use it: a texel is near the reference colour when
/// each of its four bytes lies between the bytes of <see cref="Low"/> and <see cref="High"/> (the
/// reference's bytes minus and plus the tolerance, clamped), plus the tally of the painting call under way.
/// </summary>
internal struct NearTest
{
    public readonly uint Low;
    public readonly uint High;

    /// <summary>Texels near the reference that the current painting call has overwritten so far.</summary>
    public int NearChanged;

    public NearTest(uint reference, int tolerance)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            int b = (int)((reference >> shift) & 0xFF);
            Low |= (uint)Math.Max(0, b - tolerance) << shift;
            High |= (uint)Math.Min(255, b + tolerance) << shift;
        }
    }

    public readonly bool Contains(uint texel)
    {
        for (int shift = 0; shift < 32; shift += 8)
        {
            uint b = (texel >> shift) & 0xFF;
            if (b < ((Low >> shift) & 0xFF) || b > ((High >> shift) & 0xFF)) return false;
        }
        return true;
    }
}
