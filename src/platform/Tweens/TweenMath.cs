using System.Runtime.CompilerServices;

namespace Roadsmith.Platform.Tweens;

/// <summary>
/// Sine, cosine and powers of two as short polynomials, for the tween pass and its easing curves:
/// inlined, they cost a few nanoseconds where the library calls cost tens. They stay within 1e-6 of
/// the library functions (relative, for the power) over the angles and exponents tweens use.
/// </summary>
internal static class TweenMath
{
    private const float TwoOverPi = 0.636619772f;

    // π/2 split in two, so that taking whole quarter turns off a large angle loses no bits.
    private const float HalfPiHigh = 1.5703125f;
    private const float HalfPiLow = 4.83826794897e-4f;

    /// <summary>Sine and cosine of <paramref name="radians"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (float Sin, float Cos) SinCos(float radians)
    {
        float quarter = MathF.Round(radians * TwoOverPi);
        float r = radians - quarter * HalfPiHigh - quarter * HalfPiLow;
        float r2 = r * r;
        // Minimax forms on [−π/4, π/4].
        float s = r + r * r2 * (-1.6666654611e-1f + r2 * (8.3321608736e-3f + r2 * -1.9515295891e-4f));
        float c = 1f - 0.5f * r2 + r2 * r2 * (4.166664568298827e-2f + r2 * (-1.388731625493765e-3f + r2 * 2.443315711809948e-5f));
        // Quarter turns q: (sin, cos) becomes (c, −s), (−s, −c) or (−c, s). Done with arithmetic and
        // sign bits, not branches: tweens at different points of their turns would mispredict them.
        int q = (int)quarter;
        float odd = q & 1;
        float sin = s + (c - s) * odd;
        float cos = c + (s - c) * odd;
        int sinSign = (q & 2) << 30;
        int cosSign = ((q + 1) & 2) << 30;
        return (BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(sin) ^ sinSign),
                BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(cos) ^ cosSign));
    }

    /// <summary>2 to the power <paramref name="x"/>, for x in [−126, 127].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Exp2(float x)
    {
        float whole = MathF.Round(x);
        float f = x - whole;
        // 2^f on [−½, ½]: its series to the sixth power, relative error under 2e-7.
        float p = 1f + f * (0.693147181f + f * (0.240226507f + f * (5.55041087e-2f + f * (9.61812911e-3f + f * (1.33335581e-3f + f * 1.54035304e-4f)))));
        return p * BitConverter.Int32BitsToSingle(((int)whole + 127) << 23);
    }
}
