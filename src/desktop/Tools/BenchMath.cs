namespace Roadsmith.Desktop.Tools;

/// <summary>The figures the render benchmarks print, worked out one way for all of them.</summary>
internal static class BenchMath
{
    /// <summary>The middle value of <paramref name="values"/> (the upper of the two middle ones for an even count), leaving them in their order.</summary>
    public static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
