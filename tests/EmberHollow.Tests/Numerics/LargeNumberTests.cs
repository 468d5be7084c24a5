/*
 * Pins LargeNumber by fixed examples: conversion, arithmetic, ordering, powers, logarithms,
 * rounding and text. The type keeps values in the double range as a plain double, so results there
 * must equal double's own, and beyond it carries a separate decimal exponent. Many cases therefore
 * sit where one form passes into the other, around 1e308 and 1e-308. Each test stands alone, and
 * the one that changes the thread culture restores it itself.
 */
using System.Globalization;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Numerics;

public class LargeNumberTests
{
    /// <summary>
    /// The mantissa may have any size, since FromParts normalises it. This is the way to write
    /// values such as 1e400 that no double literal can express.
    /// </summary>
    private static LargeNumber E(double mantissa, long exponent) => LargeNumber.FromParts(mantissa, exponent);

    /// <summary>
    /// Equality has no tolerance, so the value must not be split into a rounded mantissa and a
    /// power of ten on the way. The largest double and both sides of the 2^53 limit are included.
    /// </summary>
    [Theory]
    [InlineData(436002.0)]
    [InlineData(9007199254740992.0)] // 2^53
    [InlineData(9007199254740991.0)]
    [InlineData(123456789012345.0)]
    [InlineData(-98765.0)]
    [InlineData(0.1)]
    [InlineData(1e-300)]
    [InlineData(1.7976931348623157e308)]
    public void Doubles_survive_construction_and_ToDouble_unchanged(double value)
    {
        Assert.Equal(value, new LargeNumber(value).ToDouble());
        Assert.Equal(value, ((LargeNumber)value).ToDouble());
    }

    [Fact]
    public void Integer_and_float_conversions_keep_their_value()
    {
        Assert.Equal(436002.0, ((LargeNumber)436002).ToDouble());
        Assert.Equal(9007199254740992.0, ((LargeNumber)9007199254740992L).ToDouble());
        Assert.Equal((double)2.5f, ((LargeNumber)2.5f).ToDouble());
        // int.MinValue has no positive counterpart in an int, so a conversion that goes through
        // negation would break here.
        Assert.Equal(int.MinValue, ((LargeNumber)int.MinValue).ToInt32());
    }

    /// <summary>
    /// 436002 / 3 is exactly 145334. If the division ran on the mantissa 4.36002, the result could
    /// land just below it, and Floor and ToInt32 would then give 145333.
    /// </summary>
    [Fact]
    public void Results_a_double_holds_exactly_stay_exact()
    {
        LargeNumber third = (LargeNumber)436002 / 3;
        Assert.Equal(145334.0, third.ToDouble());
        Assert.Equal(145334.0, LargeNumber.Floor(third).ToDouble());
        Assert.Equal(145334, third.ToInt32());
        Assert.Equal(5, third.Exponent);
    }

    [Fact]
    public void The_top_decade_of_the_double_range_is_exact_and_has_one_form()
    {
        // Products between 1e308 and the largest double are still the double's own result.
        double a = 9.169307941774797E+292, b = -1580616248736395;
        // The product is about -1.45e308, which still fits a double, so no rounding beyond
        // double's own is allowed.
        Assert.Equal(a * b, ((LargeNumber)a * b).ToDouble());
        // The same value reached by constructor, by parts and by multiplication must compare
        // equal, which requires a single stored form in this decade.
        Assert.Equal(new LargeNumber(1.5e308), LargeNumber.FromParts(1.5, 308));
        Assert.Equal(new LargeNumber(1.5e308), (LargeNumber)1.5e307 * 10);
        // The largest double is about 1.797e308, so 1.8e308 exists as a LargeNumber but becomes
        // infinity as a double.
        Assert.True(double.IsPositiveInfinity(LargeNumber.FromParts(1.8, 308).ToDouble()));
    }

    [Fact]
    public void Powers_of_ten_from_a_double_equal_the_same_power_reached_by_arithmetic()
    {
        LargeNumber coins = 1;
        // Twelve multiplications must land exactly on 1e12, or a price check with >= could fail at
        // the very amount it asks for.
        for (int i = 0; i < 12; i++) coins *= 10;
        Assert.Equal(new LargeNumber(1e12), coins);
        Assert.True(coins >= 1e12 && coins <= 1e12);
        Assert.Equal(new LargeNumber(1e12), E(1, 12));
        // Here the operands fit a double and the result does not; the next check goes the other
        // way, from 1e400 and 1e370 back to 1e30.
        Assert.Equal(E(1, 400), E(1, 300) * E(1, 100));
        Assert.Equal(new LargeNumber(1e30), E(1, 400) / E(1, 370));
    }

    [Fact]
    public void Values_far_beyond_the_double_range_work()
    {
        LargeNumber square = new LargeNumber(1e308) * new LargeNumber(1e308);
        Assert.Equal(616, square.Exponent);
        Assert.Equal(1.0, square.Mantissa, 12);

        LargeNumber root = LargeNumber.Sqrt(E(1, 600));
        // The tolerance of 1e288 is one part in 1e12 of the expected root.
        Assert.Equal(1e300, root.ToDouble(), 1e288);

        Assert.Equal(10.0, (E(1, 1_000_000) / E(1, 999_999)).ToDouble());
        Assert.Equal(E(3, 2_000_000), E(1, 1_000_000) * E(3, 1_000_000));
        // Values too large for a double become a signed infinity, and values too small become 0.
        Assert.Equal(double.PositiveInfinity, E(2, 400).ToDouble());
        Assert.Equal(double.NegativeInfinity, E(-2, 400).ToDouble());
        Assert.Equal(0.0, E(2, -400).ToDouble());
    }

    /// <summary>
    /// 9e307 + 9e307 is 1.8e308, just past the largest double, so the sum must move to the separate
    /// exponent instead of becoming infinity. Subtracting again must bring it back.
    /// </summary>
    [Fact]
    public void Overflow_of_the_double_path_continues_in_the_exponent()
    {
        LargeNumber big = 9e307;
        LargeNumber sum = big + big;
        Assert.Equal(308, sum.Exponent);
        Assert.Equal(1.8, sum.Mantissa, 12);
        Assert.Equal(9e307, (sum - big).ToDouble(), 9e295);
        // The true product, 1e-616, is zero in double arithmetic, so underflow has to be caught as
        // well as overflow.
        Assert.Equal(-616, (new LargeNumber(1e-308) * new LargeNumber(1e-308)).Exponent);
    }

    /// <summary>
    /// Near 1.0 a double has steps of about 2.2e-16. A term 17 decades lower is 1e-17 of the larger
    /// and vanishes; 3e384 is 3e-16 of 1e400 and moves it by one step. In the last row 9.5 and 0.5
    /// make 10, which carries into exponent 5001.
    /// </summary>
    [Theory]
    [InlineData(1.0, 400, 1.0, 0, 1.0, 400)]     // 400 powers apart: the smaller vanishes
    [InlineData(5.0, 20, 1.0, 400, 1.0, 400)]
    [InlineData(1.0, 400, 1.0, 383, 1.0, 400)]   // 17 apart: beyond a double's digits
    [InlineData(1.0, 400, 3.0, 384, 1.0000000000000002, 400)]
    [InlineData(9.5, 5000, 5.0, 4999, 1.0, 5001)]
    public void Adding_across_exponents_keeps_the_larger_when_the_smaller_is_below_the_precision(
        double ma, long ea, double mb, long eb, double mr, long er)
    {
        LargeNumber sum = E(ma, ea) + E(mb, eb);
        Assert.Equal(er, sum.Exponent);
        Assert.Equal(mr, sum.Mantissa, 14);
    }

    // Two values outside the double's range meeting: a carry into the next decade, cancellation, and
    // results that land back inside the double's range, on its edges, or at its top decade.
    [Theory]
    [InlineData(9.0, 3000, '+', 2.0, 3000, 1.1, 3001)]
    [InlineData(-9.0, 3000, '+', -2.0, 3000, -1.1, 3001)]
    [InlineData(1.5, 3000, '-', 1.25, 3000, 2.5, 2999)]
    [InlineData(5.0, -400, '+', 5.0, -400, 1.0, -399)]
    [InlineData(1.0, 3000, '*', 1.0, -3000, 1.0, 0)]
    [InlineData(4.0, 400, '*', 5.0, -300, 2.0, 101)]
    [InlineData(4.0, 400, '*', 5.0, -93, 2.0, 308)]
    [InlineData(4.0, 400, '*', 5.0, -710, 2.0, -309)]
    [InlineData(5.0, 308, '*', 2.0, 300000, 1.0, 300309)]
    [InlineData(3.0, 154, '*', 4.0, 154, 1.2, 309)]
    [InlineData(-3.0, 155, '*', 4.0, 154, -1.2, 310)]
    public void Values_outside_the_double_range_combine_to_the_normalised_result(
        double ma, long ea, char op, double mb, long eb, double mr, long er)
    {
        var a = E(ma, ea);
        var b = E(mb, eb);
        var result = op switch { '+' => a + b, '-' => a - b, _ => a * b };
        Assert.Equal(er, result.Exponent);
        Assert.Equal(mr, result.Mantissa, 14);
        // Reads the struct's raw fields, which relies on its layout being a double followed by a
        // long. Reordering or adding fields in LargeNumber breaks this line.
        var bits = System.Runtime.CompilerServices.Unsafe.As<LargeNumber, (double Value, long Exponent)>(ref result);
        // The Exponent property gives the decimal exponent for every value, but the stored field
        // must be 0 when the result fits the plain double form, here -307 to 307. So 4e400 *
        // 5e-300 is stored plainly as 2e101, while 4e400 * 5e-93 = 2e308 keeps a separate
        // exponent.
        Assert.Equal(er is >= -307 and <= 307, bits.Exponent == 0);
        if (bits.Exponent == 0) Assert.Equal(mr * Math.Pow(10, er), bits.Value, Math.Abs(mr * Math.Pow(10, er)) * 1e-14);
    }

    /// <summary>
    /// For negative values the larger exponent is the smaller number: -2e401 lies below -9e400.
    /// Signs are decisive before exponents, so -9e4000 is below 1e-400.
    /// </summary>
    [Theory]
    [InlineData(1.0, 400, 2.0, 400, -1)]
    [InlineData(2.0, 401, 9.0, 400, 1)]
    [InlineData(-2.0, 401, -9.0, 400, -1)]
    [InlineData(-9.0, 400, -2.0, 401, 1)]
    [InlineData(-9.0, 4000, 1.0, -400, -1)]
    [InlineData(3.0, -400, -3.0, 400, 1)]
    [InlineData(7.0, 300000, 7.0, 300000, 0)]
    public void Both_sides_outside_the_double_range_compare_by_sign_exponent_then_mantissa(
        double ma, long ea, double mb, long eb, int expected)
    {
        LargeNumber a = E(ma, ea), b = E(mb, eb);
        Assert.Equal([expected < 0, expected > 0, expected <= 0, expected >= 0], new[] { a < b, a > b, a <= b, a >= b });
        Assert.Equal(expected, a.CompareTo(b));
    }

    [Fact]
    public void Subtracting_equal_values_gives_exact_zero()
    {
        // A zero that kept the exponent 900 would not equal LargeNumber.Zero, so full cancellation
        // must also clear the exponent.
        Assert.Equal(LargeNumber.Zero, E(4.2, 900) - E(4.2, 900));
        Assert.True((E(4.2, 900) - E(4.2, 900)).IsZero);
        Assert.Equal(E(-4.2, 900), LargeNumber.Zero - E(4.2, 900));
    }

    /// <summary>
    /// Pairs where one side may be a plain double and the other may carry an exponent, with signs
    /// mirrored. The last row needs care: 1e-900 would turn into 0 as a double, yet it must rank
    /// above zero.
    /// </summary>
    public static TheoryData<LargeNumber, LargeNumber, int> Orderings => new()
    {
        { 1, 2, -1 },
        { -1, 1, -1 },
        { E(1, 308), 9e307, 1 },
        { E(-1, 308), -9e307, -1 },
        { E(5, -400), 1e-300, -1 },
        { E(-5, -400), -1e-300, 1 },
        { E(2, 5000), E(3, 4999), 1 },
        { E(-2, 5000), E(-3, 4999), -1 },
        { double.PositiveInfinity, E(9, 1_000_000), 1 },
        { double.NegativeInfinity, E(-9, 1_000_000), -1 },
        { E(7, 700), E(7, 700), 0 },
        { LargeNumber.Zero, E(1, -900), -1 },
    };

    /// <summary>
    /// Each pair is checked through CompareTo, all six operators and Equals, because these could
    /// disagree if only one of them were changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orderings))]
    public void Comparisons_order_values_across_all_ranges(LargeNumber a, LargeNumber b, int expected)
    {
        Assert.Equal(expected, Math.Sign(a.CompareTo(b)));
        Assert.Equal(expected < 0, a < b);
        Assert.Equal(expected > 0, a > b);
        Assert.Equal(expected <= 0, a <= b);
        Assert.Equal(expected >= 0, a >= b);
        Assert.Equal(expected == 0, a == b);
        Assert.Equal(expected != 0, a != b);
        Assert.Equal(expected == 0, a.Equals(b));
    }

    /// <summary>
    /// The operators follow the IEEE rule that NaN compares false with everything, itself included,
    /// except for !=. Equals and CompareTo need a consistent order instead, so that hashing and
    /// sorting work; there NaN equals itself and comes first.
    /// </summary>
    [Fact]
    public void NaN_is_unordered_for_operators_but_sorts_first()
    {
        LargeNumber nan = double.NaN;
        foreach (LargeNumber other in new LargeNumber[] { 1, E(1, 500), double.NaN })
        {
            Assert.False(nan < other || nan > other || nan <= other || nan >= other || nan == other);
            Assert.True(nan != other);
        }
        Assert.True(nan.Equals((LargeNumber)double.NaN));
        var sorted = new List<LargeNumber> { E(1, 500), nan, -3, 2 };
        sorted.Sort();
        Assert.True(sorted[0].IsNaN);
        Assert.Equal(new LargeNumber[] { -3, 2, E(1, 500) }, sorted.Skip(1));
    }

    /// <summary>
    /// The special values follow double's rules: infinity minus itself and infinity times zero are
    /// NaN, and a finite value over infinity is zero.
    /// </summary>
    [Fact]
    public void NaN_and_infinities_are_carried_through_arithmetic()
    {
        LargeNumber inf = double.PositiveInfinity, big = E(3, 900);
        Assert.True((inf + big).IsPositiveInfinity);
        Assert.True((big - inf).IsNegativeInfinity);
        Assert.True((inf * -big).IsNegativeInfinity);
        Assert.True((big / inf).IsZero);
        Assert.True((big / 0).IsPositiveInfinity);
        Assert.True((inf * 0).IsNaN);
        Assert.True((inf - inf).IsNaN);
        Assert.True(((LargeNumber)double.NaN + big).IsNaN);
        // The product is 25 with exponent MaxExponent + 17, which normalises past the largest
        // exponent and has to become infinity.
        Assert.True((E(5, 18) * E(5, LargeNumber.MaxExponent - 1)).IsPositiveInfinity);
    }

    /// <summary>
    /// 3e10 is still a plain double and 3e500 is not, so saturation is checked for both forms.
    /// </summary>
    [Theory]
    [InlineData(3.0, 2147483647)]
    [InlineData(-3.0, -2147483648)]
    public void ToInt32_saturates(double mantissa, int expected)
    {
        Assert.Equal(expected, E(mantissa, 10).ToInt32());
        Assert.Equal(expected, E(mantissa, 500).ToInt32());
    }

    [Fact]
    public void ToInt32_truncates_inside_the_range_and_maps_NaN_to_zero()
    {
        Assert.Equal(2147483647, ((LargeNumber)2147483647.0).ToInt32());
        // Conversion cuts toward zero, unlike Floor, which would give -4.
        Assert.Equal(-3, ((LargeNumber)(-3.7)).ToInt32());
        Assert.Equal(0, ((LargeNumber)double.NaN).ToInt32());
    }

    [Fact]
    public void Pow_covers_both_exponent_kinds_and_the_far_range()
    {
        Assert.Equal(1e12, LargeNumber.Pow(10, 12).ToDouble());
        // The power may be given as a double or as a LargeNumber, and both ways must give the same
        // exact result.
        Assert.Equal(E(1, 400), LargeNumber.Pow(10, 400));
        Assert.Equal(E(1, 400), LargeNumber.Pow(10, (LargeNumber)400));
        Assert.Equal(E(1, 1000), LargeNumber.Pow(E(1, 500), 2));
        Assert.Equal(E(1, 250), LargeNumber.Pow(E(1, 500), 0.5));
        Assert.Equal(E(1, -400), LargeNumber.Pow(E(1, 400), -1));
        Assert.Equal(-8.0, LargeNumber.Pow(-2, 3).ToDouble());
        // 2^1025 is about 3.6e308, so the double path overflows. The sign must still follow from
        // the power being odd.
        Assert.True(LargeNumber.Pow(-2, 1025) < 0);
        // A negative base with a fractional power has no real result.
        Assert.True(LargeNumber.Pow(-2, 0.5).IsNaN);
        Assert.Equal(LargeNumber.One, LargeNumber.Pow(E(7, 9000), 0));
        // A power this large pushes the exponent past its limit: the result goes to infinity, or
        // to zero when the power is negative.
        Assert.True(LargeNumber.Pow(E(2, 9000), E(1, 400)).IsPositiveInfinity);
        Assert.True(LargeNumber.Pow(E(2, 9000), -E(1, 400)).IsZero);
        // 1.15^20000 has about 1214 digits, so the check is made on its logarithm.
        double log = LargeNumber.Log10(LargeNumber.Pow(1.15, 20000));
        Assert.Equal(20000 * Math.Log10(1.15), log, 8);
    }

    [Fact]
    public void Logarithms_return_doubles_for_every_value()
    {
        Assert.Equal(3.0, LargeNumber.Log10(1000));
        Assert.Equal(1_000_000.0, LargeNumber.Log10(E(1, 1_000_000)));
        // Doubles near 1e15 are 0.125 apart, so the expected value is built with the same rounded
        // sum instead of being written as a literal.
        Assert.Equal(1e15 + Math.Log10(2.5), LargeNumber.Log10(E(2.5, 1_000_000_000_000_000)));
        Assert.Equal(3.0, LargeNumber.Log(8, 2), 14);
        Assert.Equal(2.0, LargeNumber.Log(E(1, 800), E(1, 400)), 14);
        Assert.Equal(400 * Math.Log(10), LargeNumber.Log(E(1, 400), Math.E), 9);
        // Zero gives negative infinity, while a negative value or base 1 gives NaN, as with
        // Math.Log.
        Assert.Equal(double.NegativeInfinity, LargeNumber.Log10(0));
        Assert.True(double.IsNaN(LargeNumber.Log10(E(-1, 500))));
        Assert.True(double.IsNaN(LargeNumber.Log(5, 1)));
    }

    /// <summary>
    /// Rounding goes toward negative infinity, so -2.5 gives -3. 145334.99999 must not be nudged up
    /// to the next whole number.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2.0)]
    [InlineData(-2.5, -3.0)]
    [InlineData(145334.99999, 145334.0)]
    [InlineData(0.3, 0.0)]
    public void Floor_rounds_down_in_the_double_range(double value, double expected) =>
        Assert.Equal(expected, LargeNumber.Floor(value).ToDouble());

    /// <summary>
    /// At 1.5e500 there are no fractional digits left, so the value returns unchanged. Tiny values
    /// cannot simply become zero: just below zero the floor is -1.
    /// </summary>
    [Fact]
    public void Floor_outside_the_double_range()
    {
        Assert.Equal(E(1.5, 500), LargeNumber.Floor(E(1.5, 500)));
        Assert.Equal(LargeNumber.Zero, LargeNumber.Floor(E(1.5, -500)));
        Assert.Equal((LargeNumber)(-1), LargeNumber.Floor(E(-1.5, -500)));
    }

    [Fact]
    public void Sqrt_handles_odd_exponents_and_negatives()
    {
        Assert.Equal(12.0, LargeNumber.Sqrt(144).ToDouble());
        // Half of 601 is not whole, so one factor of ten must move into the mantissa: the root of
        // 10 * 10^600 is 3.162... with exponent 300.
        LargeNumber root = LargeNumber.Sqrt(E(1, 601));
        Assert.Equal(300, root.Exponent);
        Assert.Equal(Math.Sqrt(10), root.Mantissa, 14);
        Assert.True(LargeNumber.Sqrt(E(-4, 600)).IsNaN);
        Assert.True(LargeNumber.Sqrt(-4).IsNaN);
    }

    [Fact]
    public void FromParts_normalises_any_mantissa()
    {
        Assert.Equal((LargeNumber)1234.5, E(1234.5, 0));
        Assert.Equal(E(1.2345, 503), E(1234.5, 500));
        Assert.Equal(E(5, 599), E(0.5, 600));
        // A non-finite mantissa wins over whatever exponent comes with it, and a zero mantissa
        // drops its exponent.
        Assert.True(E(double.NaN, 9).IsNaN);
        Assert.True(E(double.NegativeInfinity, 9).IsNegativeInfinity);
        Assert.Equal(LargeNumber.Zero, E(0, 800));
        // An unset field or array element is an all-zero struct, which must therefore mean the
        // number zero.
        Assert.Equal(LargeNumber.Zero, default);
    }

    /// <summary>
    /// The exponent is padded to two digits in 1E-06 but not in 1.5E-7. Both spellings are pinned
    /// as they are, along with E+ notation appearing at 1e20.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(436002.0, "436002")]
    [InlineData(-1.5, "-1.5")]
    [InlineData(0.000001, "1E-06")]
    [InlineData(1.5e-7, "1.5E-7")]
    [InlineData(1e20, "1E+20")]
    [InlineData(1.5e21, "1.5E+21")]
    [InlineData(-2.25e100, "-2.25E+100")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void Plain_form(double value, string expected) => Assert.Equal(expected, new LargeNumber(value).ToString());

    [Fact]
    public void Plain_form_outside_the_double_range()
    {
        Assert.Equal("1.5E+5000", E(1.5, 5000).ToString());
        Assert.Equal("-3E-400", E(-3, -400).ToString());
        Assert.Equal("1E+1000000", E(1, 1_000_000).ToString());
    }

    /// <summary>
    /// Large values are written out in full without an exponent. Digits past the shortest form that
    /// identifies the double are filled with zeros, so 1.2345678901234567e20 ends in 0000 and does
    /// not show the binary value's own last digits.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0.00")]
    [InlineData(1234.567, "1234.57")]
    [InlineData(-0.126, "-0.13")]
    [InlineData(1e16, "10000000000000000.00")]
    [InlineData(1e17, "100000000000000000.00")]
    [InlineData(1.5e20, "150000000000000000000.00")]
    [InlineData(-1.5e20, "-150000000000000000000.00")]
    [InlineData(1.2345678901234567e20, "123456789012345670000.00")]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void F2_form(double value, string expected) => Assert.Equal(expected, new LargeNumber(value).ToString("F2"));

    [Fact]
    public void F2_form_outside_the_double_range_writes_the_digits_out()
    {
        string text = E(2.5, 400).ToString("F2");
        // 2.5e400 has 401 digits before the point: 25 followed by 399 zeros.
        Assert.Equal("25" + new string('0', 399) + ".00", text);
        // Written out, this would be a quintillion digits; the plain form stands in.
        Assert.Equal("2.5E+1000000000000000000", E(2.5, LargeNumber.MaxExponent).ToString("F2"));
    }

    [Fact]
    public void Text_forms_ignore_the_thread_culture()
    {
        // This class has no Dispose, so the finally block puts the culture back even when an
        // assertion fails.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // The cultures are chosen for separators or signs that can differ from the invariant
            // ones. Text that followed the thread would fail to read back elsewhere.
            foreach (string name in new[] { "de-DE", "fr-FR", "ar-SA", "fa-IR" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(name);
                Assert.Equal("1234.5", ((LargeNumber)1234.5).ToString());
                Assert.Equal("-1.5E+21", ((LargeNumber)(-1.5e21)).ToString());
                Assert.Equal("1234.50", ((LargeNumber)1234.5).ToString("F2"));
                Assert.Equal("-150000000000000000000.00", ((LargeNumber)(-1.5e20)).ToString("F2"));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
