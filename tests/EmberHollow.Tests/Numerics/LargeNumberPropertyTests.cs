/*
 * Checks laws that LargeNumber must keep for randomly generated values, using CsCheck. AnyDouble
 * supplies values a double can hold, so double itself serves as the reference there; Wide supplies
 * exponents up to two million either way, where the laws must hold without such a reference. A
 * property fails when its lambda returns false or throws. IsNormalised and Close are shared by
 * several properties.
 */
using CsCheck;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Numerics;

public class LargeNumberPropertyTests
{
    // Doubles spread over every magnitude a normal double has, both signs, plus whole numbers.
    private static readonly Gen<double> AnyDouble =
        Gen.Frequency(
            (3, Gen.Select(Gen.Double[1, 10], Gen.Int[-307, 307], Gen.Bool, (m, e, neg) => (neg ? -m : m) * Math.Pow(10, e))),
            (1, Gen.Long[-(1L << 53), 1L << 53].Select(n => (double)n)),
            (1, Gen.Double[-1e7, 1e7]));

    // Values far outside the double range as well as inside it.
    private static readonly Gen<LargeNumber> Wide =
        Gen.Select(Gen.Double[1, 10], Gen.Long[-2_000_000, 2_000_000], Gen.Bool,
            (m, e, neg) => LargeNumber.FromParts(neg ? -m : m, e));

    /// <summary>
    /// Zero, NaN and the infinities have no mantissa between 1 and 10, so for them only an exponent
    /// of 0 is required.
    /// </summary>
    private static bool IsNormalised(LargeNumber x)
    {
        if (x.IsZero || x.IsNaN || x.IsInfinity) return x.Exponent == 0;
        double m = Math.Abs(x.Mantissa);
        return m >= 1 && m < 10;
    }

    /// <summary>
    /// The tolerance scales with the expected value and therefore works at any exponent. An
    /// expected zero allows no error at all.
    /// </summary>
    private static bool Close(LargeNumber actual, LargeNumber expected, double relative) =>
        LargeNumber.Abs(actual - expected) <= LargeNumber.Abs(expected) * relative;

    [Fact]
    public void Ordering_agrees_with_double_where_a_double_holds_both()
    {
        Gen.Select(AnyDouble, AnyDouble).Sample((a, b) =>
        {
            LargeNumber x = a, y = b;
            // CompareTo promises only a sign, not -1 or 1, so both results pass through Math.Sign.
            return (x < y) == (a < b) && (x > y) == (a > b) && (x <= y) == (a <= b) && (x >= y) == (a >= b)
                && (x == y) == (a == b) && Math.Sign(x.CompareTo(y)) == Math.Sign(a.CompareTo(b));
        });
    }

    [Fact]
    public void Ordering_outside_the_double_range_agrees_with_the_sign_of_the_difference()
    {
        // Two independent draws from Wide hardly ever have close exponents, so their mantissas
        // would seldom decide the order. These pairs lie within two decades of each other.
        var near = Gen.Select(Wide, Gen.Double[1, 10], Gen.Int[-2, 2], Gen.Bool,
            (a, m, shift, negative) => (a, LargeNumber.FromParts(negative ? -m : m, a.Exponent + shift)));
        Gen.OneOf(Gen.Select(Wide, Wide), near).Sample(pair =>
        {
            var (a, b) = pair;
            // No double can serve as reference here, so the sign of the difference does. A fault
            // in subtraction would therefore show up in this test as well.
            int expected = (a - b).Sign;
            return Math.Sign(a.CompareTo(b)) == expected && (a < b) == (expected < 0) && (a > b) == (expected > 0)
                && (a <= b) == (expected <= 0) && (a >= b) == (expected >= 0);
        });
    }

    [Fact]
    public void Arithmetic_inside_the_double_range_is_the_double_result()
    {
        Gen.Select(AnyDouble, AnyDouble).Sample((a, b) =>
        {
            LargeNumber x = a, y = b;
            // Results are compared exactly, without tolerance. Skipped are those where double
            // overflows and LargeNumber carries on in its exponent, and those below 1e-307, zero
            // included, where double runs short of normal values.
            bool Same(double d, LargeNumber r) =>
                !double.IsFinite(d) || Math.Abs(d) < 1e-307 || r.ToDouble() == d;
            return Same(a + b, x + y) && Same(a - b, x - y) && Same(a * b, x * y) && (b == 0 || Same(a / b, x / y));
        });
    }

    [Fact]
    public void Multiplying_then_dividing_returns_the_start()
    {
        // Wide never yields zero, so the division is defined. The tolerance leaves room for the
        // rounding of two operations.
        Gen.Select(Wide, Wide).Sample((a, b) => Close(a * b / b, a, 1e-15));
    }

    [Fact]
    public void Adding_then_subtracting_returns_the_start_at_comparable_scales()
    {
        Gen.Select(Wide, Gen.Double[1, 10], Gen.Int[-3, 3]).Sample((a, m, shift) =>
        {
            LargeNumber b = LargeNumber.FromParts(m, a.Exponent + shift);
            // The error is measured against the larger operand: adding b = 9000 to a = 1 rounds at
            // the scale of 9000, so a itself may lose more than 1e-15 of its own size. Shifts
            // beyond about 16 decades would lose a altogether.
            LargeNumber scale = LargeNumber.Max(LargeNumber.Abs(a), LargeNumber.Abs(b));
            return LargeNumber.Abs(a + b - b - a) <= scale * 1e-15;
        });
    }

    [Fact]
    public void Log10_and_Pow_invert_each_other()
    {
        Gen.Select(Wide, Gen.Double[-3, 3]).Sample((a, p) =>
        {
            // A negative value has no real logarithm, so only magnitudes are used.
            LargeNumber x = LargeNumber.Abs(a);
            double log = LargeNumber.Log10(x);
            double expected = p * log;
            double got = LargeNumber.Log10(LargeNumber.Pow(x, p));
            // The allowed error is absolute for logarithms up to 1 and relative above that.
            bool logOk = Math.Abs(got - expected) <= 1e-9 * Math.Max(1, Math.Abs(expected));
            // A logarithm near two million is stored in steps of about 2.3e-10, and raising 10 to
            // it turns that step into a relative error of similar size. A much tighter limit than
            // 1e-9 could not hold.
            bool back = Close(LargeNumber.Pow(10, log), x, 1e-9);
            return logOk && back;
        });
    }

    [Fact]
    public void Every_result_is_normalised()
    {
        Gen.Select(Wide, Wide, AnyDouble).Sample((a, b, d) =>
        {
            LargeNumber c = d;
            // The operations mix values inside and outside the double range on purpose. The cube
            // of c can leave that range from inside: 1e300 becomes 1e900.
            return IsNormalised(c) && IsNormalised(a + b) && IsNormalised(a - c) && IsNormalised(a * c)
                && IsNormalised(a / b) && IsNormalised(c * c * c) && IsNormalised(LargeNumber.Sqrt(LargeNumber.Abs(a)))
                && IsNormalised(LargeNumber.Pow(LargeNumber.Abs(a), 1.5)) && IsNormalised(LargeNumber.Floor(a));
        });
    }

    [Fact]
    public void Equal_values_have_equal_hashes()
    {
        Gen.Select(Wide, AnyDouble).Sample((a, d) =>
        {
            LargeNumber viaParts = LargeNumber.FromParts(a.Mantissa, a.Exponent);
            LargeNumber c = d;
            // Multiplying the mantissa by 10 may round, so the rebuilt value can differ slightly
            // from c. The hash rule below applies only when the two are equal.
            LargeNumber rebuilt = LargeNumber.FromParts(c.Mantissa * 10, c.Exponent - 1);
            return viaParts == a && viaParts.GetHashCode() == a.GetHashCode()
                && (rebuilt != c || rebuilt.GetHashCode() == c.GetHashCode());
        });
    }

    /// <summary>
    /// The text must carry enough digits to restore the same value, since the comparison is exact.
    /// </summary>
    [Fact]
    public void Plain_form_reads_back_exactly()
    {
        Gen.Select(Wide, AnyDouble).Sample((a, d) =>
        {
            LargeNumber c = d;
            return LargeNumber.TryParse(a.ToString(), out LargeNumber ra) && ra == a
                && LargeNumber.TryParse(c.ToString(), out LargeNumber rc) && rc == c;
        });
        // Bad text must give false, not an exception: trailing words, or an exponent sign without
        // digits.
        Assert.False(LargeNumber.TryParse("12 coins", out _));
        Assert.False(LargeNumber.TryParse("1E+", out _));
    }

    /// <summary>
    /// The length checks only make the lambda return something; what matters is that formatting
    /// does not throw, even with F2 on exponents near two million.
    /// </summary>
    [Fact]
    public void Text_forms_never_throw()
    {
        Gen.Select(Wide, AnyDouble).Sample((a, d) =>
        {
            LargeNumber c = d;
            return a.ToString().Length > 0 && a.ToString("F2").Length > 0 && c.ToString().Length > 0 && c.ToString("F2").Length > 0;
        });
    }
}
