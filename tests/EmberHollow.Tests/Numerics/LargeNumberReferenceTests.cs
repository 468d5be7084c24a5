/*
 * Compares LargeNumber with a reference implementation by feeding both the same generated operands
 * and requiring identical bits. Operand describes a value once and builds it in both types; the
 * generators lean towards edges, and the Same helpers throw on the first difference, which CsCheck
 * reports as a failing sample. The division helpers are checked separately against plain double
 * division, first on random dividends and then on ones constructed to be hardest to round.
 */
using System.Numerics;
using CsCheck;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Numerics;

/// <summary>
/// Every operation of LargeNumber gives, bit for bit, what <see cref="ReferenceLargeNumber"/> gives: at
/// coin scales, at both edges of the plain double window, far outside it, at the saturation bounds, and
/// for zero, NaN and the infinities.
/// </summary>
public class LargeNumberReferenceTests
{
    // A value made the two ways the game makes one: from a double, or from a mantissa and an exponent.
    internal readonly record struct Operand(double Value, long Exponent, bool FromDouble)
    {
        /// <summary>
        /// When FromDouble is set the value goes through the implicit conversion and Exponent is
        /// ignored.
        /// </summary>
        public LargeNumber Build() => FromDouble ? Value : LargeNumber.FromParts(Value, Exponent);
        public ReferenceLargeNumber BuildReference() => FromDouble ? Value : ReferenceLargeNumber.FromParts(Value, Exponent);
    }

    /// <summary>
    /// Besides special values, the list holds the neighbours of 1, 10, √10 and 1e-307, subnormals
    /// such as 1e-320, and values on both sides of the int range for ToInt32. 9007199254740993 is
    /// 2^53 + 1, which no double can hold, so it is stored as 2^53.
    /// </summary>
    private static readonly double[] EdgeDoubles =
    [
        0, 1, -1, 2, 5, Math.BitIncrement(1.0), Math.BitDecrement(10.0), 10, Math.Sqrt(10), Math.BitIncrement(Math.Sqrt(10)),
        Math.BitDecrement(Math.Sqrt(10)), 1e-307, Math.BitDecrement(1e-307), Math.BitIncrement(1e-307), -1e-307,
        double.MaxValue, Math.BitDecrement(double.MaxValue), -double.MaxValue, 1e308, 1.8e307, 2.2250738585072014E-308,
        double.Epsilon, 1e-320, 436002, 1e15, 9007199254740993, double.NaN, double.PositiveInfinity, double.NegativeInfinity,
        int.MaxValue, 2147483647.5, -2147483648.5,
    ];

    private static readonly Gen<double> Mantissa =
        Gen.Frequency(
            (6, Gen.Select(Gen.Double[1, 10], Gen.Bool, (m, negative) => negative ? -m : m)),
            (2, Gen.Select(Gen.OneOf(1.0, Math.BitIncrement(1.0), Math.BitDecrement(10.0), Math.Sqrt(10), 5.0, 2.0),
                Gen.Int[-2, 2], (m, ulps) => ulps >= 0 ? Nudge(m, ulps) : -Nudge(m, -ulps))),
            (1, Gen.OneOf(EdgeDoubles)),
            (1, Gen.Double[-1e7, 1e7]));

    /// <summary>
    /// Steps upwards only. In Mantissa a negative ulps picks the sign of the result, not the
    /// direction: -2 on 5.0 gives minus the double two steps above 5. From just below 10, one step
    /// lands on 10 and two go past it, outside the normal mantissa range.
    /// </summary>
    private static double Nudge(double m, int ulps)
    {
        for (int i = 0; i < ulps; i++) m = Math.BitIncrement(m);
        return m;
    }

    /// <summary>
    /// The groups cover everyday scales, the ends of the double range near 10^308, exponents far
    /// beyond it, and both sides of MaxExponent, where results saturate.
    /// </summary>
    private static readonly Gen<long> Exponent =
        Gen.Frequency(
            (4, Gen.Long[-25, 25]),
            (4, Gen.Select(Gen.Long[280, 340], Gen.Bool, (e, negative) => negative ? -e : e)),
            (3, Gen.Select(Gen.Long[300, 400_000], Gen.Bool, (e, negative) => negative ? -e : e)),
            (2, Gen.Select(Gen.Long[LargeNumber.MaxExponent - 40, LargeNumber.MaxExponent + 40], Gen.Bool, (e, negative) => negative ? -e : e)),
            (1, Gen.Long[(1L << 59) + 280, (1L << 59) + 340]),
            (1, Gen.Long[-2 * LargeNumber.MaxExponent, 2 * LargeNumber.MaxExponent]));

    // Doubles of every magnitude and every bit pattern, edges included.
    private static readonly Gen<double> AnyDouble =
        Gen.Frequency(
            (4, Gen.Select(Gen.Double[1, 10], Gen.Int[-324, 308], Gen.Bool, (m, e, negative) => (negative ? -m : m) * Math.Pow(10, e))),
            (2, Gen.OneOf(EdgeDoubles)),
            (1, Gen.Long.Select(BitConverter.Int64BitsToDouble)),
            (1, Gen.Long[-(1L << 53), 1L << 53].Select(n => (double)n)));

    private static readonly Gen<Operand> AnyOperand =
        Gen.Frequency(
            (3, Gen.Select(Mantissa, Exponent, (m, e) => new Operand(m, e, false))),
            (2, AnyDouble.Select(d => new Operand(d, 0, true))));

    // Pairs whose exponents are close, as sums at one scale are, and pairs from anywhere.
    private static readonly Gen<(Operand A, Operand B)> Pair =
        Gen.Frequency(
            (3, Gen.Select(Mantissa, Exponent, Mantissa, Gen.Long[-20, 20], (ma, e, mb, gap) => (new Operand(ma, e, false), new Operand(mb, e + gap, false)))),
            (1, Gen.Select(AnyDouble, AnyDouble, (a, b) => (new Operand(a, 0, true), new Operand(b, 0, true)))),
            (2, Gen.Select(AnyOperand, AnyOperand)));

    /// <summary>
    /// Compares bits because == would accept 0 for -0 and reject NaN against itself.
    /// </summary>
    private static void Same(string what, LargeNumber got, ReferenceLargeNumber want)
    {
        var (gv, ge) = got.Raw;
        var (wv, we) = want.Raw;
        if (BitConverter.DoubleToInt64Bits(gv) != BitConverter.DoubleToInt64Bits(wv) || ge != we)
            throw new InvalidOperationException($"{what}: ({gv:R}, {ge}) but the reference gives ({wv:R}, {we})");
    }

    private static void Same<T>(string what, T got, T want) where T : IEquatable<T>
    {
        if (!got.Equals(want)) throw new InvalidOperationException($"{what}: {got} but the reference gives {want}");
    }

    private static void SameBits(string what, double got, double want) =>
        Same(what, BitConverter.DoubleToInt64Bits(got), BitConverter.DoubleToInt64Bits(want));

    [Fact]
    public void Arithmetic_and_comparisons_match_the_reference_bit_for_bit()
    {
        Pair.Sample(pair =>
        {
            LargeNumber a = pair.A.Build(), b = pair.B.Build();
            ReferenceLargeNumber ra = pair.A.BuildReference(), rb = pair.B.BuildReference();
            // Construction is checked first, so a later mismatch points to the operation and not
            // to its operands.
            Same("a", a, ra);
            Same("b", b, rb);
            Same("a + b", a + b, ra + rb);
            Same("a - b", a - b, ra - rb);
            Same("b - a", b - a, rb - ra);
            Same("a * b", a * b, ra * rb);
            Same("a / b", a / b, ra / rb);
            Same("a < b", a < b, ra < rb);
            Same("a > b", a > b, ra > rb);
            Same("a <= b", a <= b, ra <= rb);
            Same("a >= b", a >= b, ra >= rb);
            Same("b < a", b < a, rb < ra);
            Same("b <= a", b <= a, rb <= ra);
            Same("a == b", a == b, ra == rb);
            Same("a != b", a != b, ra != rb);
            Same("a.CompareTo(b)", a.CompareTo(b), ra.CompareTo(rb));
            Same("a.Equals(b)", a.Equals(b), ra.Equals(rb));
            Same("hash", a.GetHashCode(), ra.GetHashCode());
            Same("-a", -a, -ra);
            Same("Max", LargeNumber.Max(a, b), ReferenceLargeNumber.Max(ra, rb));
            Same("Min", LargeNumber.Min(a, b), ReferenceLargeNumber.Min(ra, rb));
        }, iter: 400_000);
    }

    [Fact]
    public void Other_operations_and_text_forms_match_the_reference()
    {
        Gen.Select(AnyOperand, Gen.OneOf(0.5, 1.07, 2.0, -1.0, 3.0, 1e-3)).Sample((operand, power) =>
        {
            LargeNumber a = operand.Build();
            ReferenceLargeNumber ra = operand.BuildReference();
            Same("Pow", LargeNumber.Pow(a, power), ReferenceLargeNumber.Pow(ra, power));
            Same("Sqrt", LargeNumber.Sqrt(a), ReferenceLargeNumber.Sqrt(ra));
            Same("Floor", LargeNumber.Floor(a), ReferenceLargeNumber.Floor(ra));
            Same("Abs", LargeNumber.Abs(a), ReferenceLargeNumber.Abs(ra));
            SameBits("Log10", LargeNumber.Log10(a), ReferenceLargeNumber.Log10(ra));
            SameBits("Log", LargeNumber.Log(a, 1.07), ReferenceLargeNumber.Log(ra, 1.07));
            SameBits("ToDouble", a.ToDouble(), ra.ToDouble());
            Same("ToInt32", a.ToInt32(), ra.ToInt32());
            SameBits("Mantissa", a.Mantissa, ra.Mantissa);
            Same("Exponent", a.Exponent, ra.Exponent);
            Same("ToString", a.ToString(), ra.ToString());
            if (Math.Abs(a.Exponent) < 2_000) Same("ToString F2", a.ToString("F2"), ra.ToString("F2"));
        }, iter: 50_000);
    }

    public static TheoryData<int> PowersOfTen => new(Enumerable.Range(0, 17));

    [Theory]
    [MemberData(nameof(PowersOfTen))]
    public void Dividing_by_a_power_of_ten_rounds_as_the_division_does(int k)
    {
        // With an exact divisor, x / power is the correctly rounded quotient, which makes it a
        // sound expected value.
        double power = Math.Pow(10, k); // exact up to 10^22
        // Mantissas and the carries of sums and products: anything in [1, 100), either sign.
        Gen.Select(Gen.Double[1, 100], Gen.Bool).Sample((x, negative) =>
        {
            if (negative) x = -x;
            return LargeNumber.DivideByPowerOfTen(x, k) == x / power && (k != 1 || LargeNumber.DivideByTen(x) == x / 10);
        }, iter: 200_000);
        // Dividing by 1 leaves nothing to round, and with k = 0 the construction below would hand
        // ModPow a negative exponent.
        if (k == 0) return;
        // The hardest dividends: x / 10^k lies within 1 / (5^k · 2^54) of its ulp of a point halfway between
        // two doubles, where a quotient that is only nearly right rounds the wrong way.
        foreach (double x in NearMidpointDividends(k, 20_000))
        {
            Assert.Equal(x / power, LargeNumber.DivideByPowerOfTen(x, k));
            Assert.Equal(-x / power, LargeNumber.DivideByPowerOfTen(-x, k));
            if (k == 1) Assert.Equal(x / 10, LargeNumber.DivideByTen(x));
        }
    }

    // x = X · 2^s with X · 2^t = 5^k · M ± 1 for an odd 54-bit M: then x / 10^k is (M ± 1/5^k) times a power
    // of two, a hair off the midpoint M. M ≡ ∓5^-k (mod 2^t) makes X whole.
    private static IEnumerable<double> NearMidpointDividends(int k, int count)
    {
        var random = new Random(k);
        BigInteger five = BigInteger.Pow(5, k);
        // The smallest t with 2^t above 5^k; for k = 1 that is 3, so the modulus is 8.
        int t = (int)Math.Ceiling(BigInteger.Log(five, 2));
        BigInteger modulus = BigInteger.One << t;
        // Odd numbers modulo 2^t return to 1 when raised to 2^(t-1), so one power less is the
        // inverse. For k = 1, 5^3 = 125 leaves 5, and 5 · 5 = 25 leaves 1.
        BigInteger inverse = BigInteger.ModPow(five, (BigInteger.One << (t - 1)) - 1, modulus); // 5^-k mod 2^t
        // The bounds keep M at 54 bits and X = (5^k · M ± 1) / 2^t at 53, so X fits a double's
        // significand exactly.
        BigInteger low = BigInteger.Max(BigInteger.One << 53, ((BigInteger.One << (52 + t)) + five - 1) / five);
        BigInteger high = BigInteger.Min(BigInteger.One << 54, (BigInteger.One << (53 + t)) / five);
        for (int i = 0; i < count; i++)
        {
            // Alternates between dividends just above and just below a midpoint.
            int delta = (i & 1) == 0 ? 1 : -1;
            // Solves 5^k · M + delta ≡ 0 (mod 2^t). The remainder takes the dividend's sign, hence
            // the added modulus: for k = 1 and delta = 1, -5 becomes 3, and 5 · 3 + 1 = 16 divides
            // by 8. The residue is odd, as a midpoint needs.
            BigInteger residue = ((-delta * inverse) % modulus + modulus) % modulus;
            // The first M at or above low with that residue; adding whole multiples of the modulus
            // keeps it, and the exclusive random bound keeps M below high.
            BigInteger start = low + (((residue - low) % modulus) + modulus) % modulus;
            BigInteger steps = (high - start) / modulus;
            BigInteger m = start + modulus * new BigInteger(random.NextInt64((long)BigInteger.Min(steps, long.MaxValue)));
            BigInteger whole = five * m + delta;
            // A slip in the construction would yield easy dividends and let the test pass for
            // nothing, so each one is verified.
            if (whole % modulus != 0 || whole >> t >= BigInteger.One << 53 || whole >> t < BigInteger.One << 52)
                throw new InvalidOperationException($"construction failed for k = {k}");
            double significand = (double)(whole >> t);
            // Scaled into [1, 10) for a mantissa, or [10, 100) for a carry when k is 1.
            int scale = random.Next(k == 1 ? 7 : 4);
            // Scaling by a power of two leaves the significand alone, so the quotient stays
            // equally close to its midpoint. The result lies in [2^scale, 2^(scale+1)), up to 16,
            // or 128 for k = 1; values past the limit are skipped, so fewer than count may come
            // out.
            double x = Math.ScaleB(significand, scale - 52);
            if (x < (k == 1 ? 100 : 10)) yield return x;
        }
    }
}
