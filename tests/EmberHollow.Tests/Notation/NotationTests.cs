/*
 * Pins the exact texts the game shows for amounts and durations. Amounts below a million are
 * grouped numbers in the thread culture; from a million up they are a three-decimal number plus a
 * name, taken from a table up to exponent 302 and spelled from the exponent after that.
 * NotationTests fixes the culture around each test and covers names, abbreviations, limits and the
 * time formats with worked rows. NotationNumberPartTests compares the three-decimal part with the
 * platform's own formatting on generated amounts.
 */
using System.Globalization;
using CsCheck;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Notation;

// Small amounts follow the thread culture, so every test here pins it.
public sealed class NotationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the constructor and Dispose bracket every
    /// case, and a test may switch culture without restoring it.
    /// </summary>
    private readonly CultureInfo _saved = CultureInfo.CurrentCulture;

    public NotationTests() => CultureInfo.CurrentCulture = new CultureInfo("en-US");

    public void Dispose() => CultureInfo.CurrentCulture = _saved;

    private static LargeNumber E(double mantissa, long exponent) => LargeNumber.FromParts(mantissa, exponent);

    /// <summary>
    /// The digit count matters only below a million: 1,234,567 reads the same with 0 and 3. The
    /// name is chosen before rounding, so 999,999,999.6 stays in the millions and shows 1000.000.
    /// Beyond the table, exponent 307 = 3 · 102 + 1 leaves one power of ten for the number, so 2.5
    /// becomes 25.000.
    /// </summary>
    public static TheoryData<LargeNumber, int, string> Amounts => new()
    {
        { 0, 0, "0" },
        { 999_999, 0, "999,999" },
        { 999_999.5, 0, "1,000,000" },   // small by value, rounded by the grouped format
        { -999_999, 0, "-999,999" },
        { 1234.5678, 2, "1,234.57" },
        { 12.3456, 3, "12.346" },
        { 1234.5678, 17, "1,234.56780000000003383" }, // as many decimals as asked for, past the usual 0 to 3
        { 1_000_000, 0, "1.000 Million" },
        { -1_000_000, 0, "-1.000 Million" },
        { 1_234_567, 0, "1.235 Million" },
        { 1_234_567, 3, "1.235 Million" },
        { 2.5e9, 0, "2.500 Billion" },
        { 999_999_999.6, 0, "1000.000 Million" },
        { 436_002_000_000, 0, "436.002 Billion" },
        { 1e15, 0, "1.000 Quadrillion" },
        { 4.2e123, 0, "4.200 Quadragintillion" },
        { 5e302, 0, "500.000 Novemnonagintillion" },
        { E(1, 303), 0, "1.000 Ce" },
        { E(2.5, 307), 0, "25.000 UCe" },
        { E(7, 3003), 0, "7.000 MI" },
        { E(-7, 3005), 0, "-700.000 MI" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void NotateNumberAndText_reads_as_the_screens_show_it(LargeNumber amount, int normalDigits, string expected)
    {
        Assert.Equal(expected, global::EmberHollow.Game.Notation.NotateNumberAndText(amount, normalDigits));
        // The halves must join into the combined text, with the space present only when there is a
        // name.
        string number = global::EmberHollow.Game.Notation.NotateNumber(amount, normalDigits);
        string text = global::EmberHollow.Game.Notation.NotateText(amount);
        Assert.Equal(expected, text.Length == 0 ? number : number + " " + text);
    }

    /// <summary>
    /// The name goes by the unrounded size: -999,999.9 has none, although it rounds to a million at
    /// zero digits.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(999_999.0)]
    [InlineData(-999_999.9)]
    [InlineData(0.001)]
    public void Small_amounts_have_no_name_and_no_trailing_space(double amount)
    {
        Assert.Equal("", global::EmberHollow.Game.Notation.NotateText(amount));
        Assert.False(global::EmberHollow.Game.Notation.NotateNumberAndText(amount, 0).EndsWith(' '));
    }

    [Fact]
    public void Exponent_302_still_names_from_the_table_and_303_switches_to_the_abbreviation()
    {
        // 302 is the last exponent in the tier of names[100], which starts at 3 · 100; 303 would
        // need an entry 101.
        Assert.Equal("Novemnonagintillion", global::EmberHollow.Game.Notation.NotateText(E(9.99, 302)));
        Assert.Equal("Ce", global::EmberHollow.Game.Notation.NotateText(E(1, 303)));
    }

    [Fact]
    public void Every_power_of_a_thousand_has_its_table_name()
    {
        var names = global::EmberHollow.Game.Notation.StandardNotation;
        Assert.Equal(101, names.Count);
        Assert.Equal("", names[0]);
        // names[k] stands for 10^(3k), so names[2] is Million, and the extra 1 in the exponent
        // puts the amount inside its tier (15 million for k = 2). The loop skips k = 1 because
        // thousands are written out without a name.
        for (int k = 2; k <= 100; k++)
            Assert.Equal(names[k], global::EmberHollow.Game.Notation.NotateText(E(1.5, 3 * k + 1)));
        Assert.Equal(new[] { "Quattuordecillion", "Quatuorquadragintillion", "Tresquadragintillion", "Sexasexagintillion", "Septenquinquagintillion", "Novemnonagintillion" },
            new[] { names[15], names[45], names[44], names[67], names[58], names[100] });
    }

    /// <summary>
    /// The index is n = exp / 3 - 1, spelled in groups of three digits from the highest down, each
    /// group running units, tens, hundreds. For 3036, n = 1011: one thousand gives MI, with no unit
    /// prefix for a lone 1, and 11 gives UDc. In the last row n would be about 3 · 10^18, so the
    /// text stops at six groups of 999.
    /// </summary>
    [Theory]
    [InlineData(303, "Ce")]
    [InlineData(306, "UCe")]
    [InlineData(333, "DcCe")]
    [InlineData(603, "Dn")]
    [InlineData(3003, "MI")]
    [InlineData(3006, "MI-U")]
    [InlineData(6003, "DMI")]
    [InlineData(3036, "MI-UDc")]
    [InlineData(3000003, "MC-MI")]       // n = 1,000,000: the empty middle group still writes its separator
    [InlineData(3006003, "MC-DMI")]      // n = 1,002,000
    [InlineData(2999999999, "NNnNeMC-NNnNeMI-ONnNe")] // n = 999,999,998
    [InlineData(6442450953, "DNA-SpQdCeMC-TOgQeMI-QiSc")] // n = 2,147,483,650: past the 32-bit range, still spelled
    [InlineData(9_000_000_000_000_000_000, "NNnNeFM-NNnNePC-NNnNeNA-NNnNeMC-NNnNeMI-NNnNe")] // beyond six groups: the largest index
    public void GetAbbreviation_spells_the_illion_index(long exp, string expected)
    {
        Assert.Equal(expected, global::EmberHollow.Game.Notation.GetAbbreviation(exp));
    }

    [Fact]
    public void GetAbbreviation_never_throws_outside_the_range_a_game_reaches()
    {
        foreach (LargeNumber exp in new LargeNumber[] { double.NaN, double.PositiveInfinity, -5, 0, E(1, 30), E(9, 17), LargeNumber.MaxExponent })
            Assert.NotNull(global::EmberHollow.Game.Notation.GetAbbreviation(exp));
        Assert.Equal("", global::EmberHollow.Game.Notation.GetAbbreviation(double.PositiveInfinity));
    }

    [Fact]
    public void Non_finite_amounts_read_as_the_number_type_writes_them()
    {
        Assert.Equal("NaN", global::EmberHollow.Game.Notation.NotateNumberAndText(double.NaN, 0));
        Assert.Equal("Infinity", global::EmberHollow.Game.Notation.NotateNumberAndText(double.PositiveInfinity, 0));
        Assert.Equal("-Infinity", global::EmberHollow.Game.Notation.NotateNumber(double.NegativeInfinity, 2));
        Assert.Equal("", global::EmberHollow.Game.Notation.NotateText(double.NaN));
    }

    [Fact]
    public void Amounts_at_the_top_of_the_range_are_written_without_throwing()
    {
        // Only the start is pinned, since the name that follows is long. 9.99 shows as 99.900
        // because the top exponent is one above a multiple of three, while 10,000,000,002 is
        // itself a multiple, so -5 stays -5.000.
        LargeNumber top = E(9.99, LargeNumber.MaxExponent);
        Assert.StartsWith("99.900 ", global::EmberHollow.Game.Notation.NotateNumberAndText(top, 0));
        Assert.Equal("-5.000", global::EmberHollow.Game.Notation.NotateNumber(E(-5, 10_000_000_002), 0)[..6]);
    }

    [Fact]
    public void Small_amounts_follow_the_thread_culture_and_large_ones_do_not()
    {
        // German swaps the two separators, so 1.235 Million would read 1,235 Million if large
        // amounts followed the culture.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        Assert.Equal("1.234,57", global::EmberHollow.Game.Notation.NotateNumber(1234.567, 2));
        Assert.Equal("1.235 Million", global::EmberHollow.Game.Notation.NotateNumberAndText(1_234_567, 0));
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        Assert.Equal("2.500 Billion", global::EmberHollow.Game.Notation.NotateNumberAndText(2.5e9, 0));
    }

    /// <summary>
    /// Rounding comes before the split into units, so 59.9996 carries into a full minute and 0.0004
    /// vanishes. Once a unit is written, all smaller ones follow even at zero, and zero takes the
    /// singular: 3600 gives 1 hour 0 minute 0 second.
    /// </summary>
    [Theory]
    [InlineData(0f, "")]
    [InlineData(0.0004f, "")]
    [InlineData(1f, "1 second!")]
    [InlineData(2f, "2 seconds!")]
    [InlineData(59.9996f, "1 minute 0 second!")]
    [InlineData(61f, "1 minute 1 second!")]
    [InlineData(150f, "2 minutes 30 seconds!")]
    [InlineData(3600f, "1 hour 0 minute 0 second!")]
    [InlineData(7322f, "2 hours 2 minutes 2 seconds!")]
    [InlineData(86400f, "1 day 0 hour 0 minute 0 second!")]
    [InlineData(90061f, "1 day 1 hour 1 minute 1 second!")]
    [InlineData(3 * 86400f + 5 * 3600f, "3 days 5 hours 0 minute 0 second!")]
    [InlineData(-90f, "")]
    [InlineData(float.NaN, "")]
    public void NotateOfflineTime(float seconds, string expected) =>
        Assert.Equal(expected, global::EmberHollow.Game.Notation.NotateOfflineTime(seconds));

    /// <summary>
    /// Tenths are cut, not rounded, so 2.35 shows 2.3 and 0.05 shows 0. Parts are not padded, and
    /// zero minutes are left out below an hour: 3605 is 1 h 0 min 5 s and reads 1:5.
    /// </summary>
    [Theory]
    [InlineData(2.35f, "2.3")]
    [InlineData(75f, "1:15")]
    [InlineData(0.05f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(60f, "1:0")]
    [InlineData(3605f, "1:5")]
    [InlineData(3600f, "1:0")]
    [InlineData(3661.5f, "1:1:1.5")]
    [InlineData(90061f, "1:1:1")]      // the day is dropped
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "-2.5")]
    public void NotateProductTime(float seconds, string expected) =>
        Assert.Equal(expected, global::EmberHollow.Game.Notation.NotateProductTime(seconds));

    // A batch timer is written again only when its tenths change: the same count must always mean the same text,
    // across the rounding to the millisecond and the carries into seconds, minutes and hours.
    [Fact]
    public void Timers_with_the_same_tenths_show_the_same_text()
    {
        var textOf = new Dictionary<long, string>();
        void Check(float t)
        {
            string text = global::EmberHollow.Game.Notation.NotateProductTime(t);
            long tenths = global::EmberHollow.Game.Notation.ProductTimeTenths(t);
            // The marker for no timer must differ from the count of any real time, or the two
            // could not be told apart.
            Assert.NotEqual(global::EmberHollow.Game.Notation.NoTimerShown, tenths);
            if (textOf.TryGetValue(tenths, out var seen)) Assert.True(seen == text, $"{t}: \"{text}\" where the same tenths showed \"{seen}\"");
            else textOf[tenths] = text;
        }
        foreach (float edge in new[] { 0f, 0.1f, 1f, 59.9f, 60f, 3599.9f, 3600f, 86399.9f, 86400f, 90061f })
        {
            // Walks through neighbouring floats one by one from just below each carry. The step
            // cap keeps the loop short where floats lie very close together, as near zero.
            float t = Math.Max(0f, edge - 0.002f);
            for (int i = 0; i < 4000 && t <= edge + 0.002f; i++) { Check(t); t = MathF.BitIncrement(t); }
        }
        // The fixed seed makes a failure repeatable; times reach past 86,400 seconds, so the
        // dropped day is covered too.
        var random = new Random(7);
        for (int i = 0; i < 200_000; i++) Check((float)(random.NextDouble() * random.Next(1, 100_000)));
    }

    /// <summary>
    /// 14340 is 3 · 3600 + 59 · 60. Whole days are dropped, so 25 hours read as 1h 0m.
    /// </summary>
    [Theory]
    [InlineData(14340f, "3h 59m")]
    [InlineData(14399.9f, "3h 59m")]   // seconds are dropped, not rounded up
    [InlineData(25 * 3600f, "1h 0m")]
    [InlineData(0f, "0h 0m")]
    [InlineData(59f, "0h 0m")]
    public void NotateHMTime(float seconds, string expected) =>
        Assert.Equal(expected, global::EmberHollow.Game.Notation.NotateHMTime(seconds));

    [Fact]
    public void Time_texts_never_throw_for_any_float()
    {
        foreach (float t in new[] { float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.Epsilon })
        {
            Assert.NotNull(global::EmberHollow.Game.Notation.NotateOfflineTime(t));
            Assert.NotNull(global::EmberHollow.Game.Notation.NotateProductTime(t));
            Assert.NotNull(global::EmberHollow.Game.Notation.NotateHMTime(t));
        }
    }
}

/// <summary>
/// No culture is pinned here: the amounts start at a million, where the text does not follow the
/// thread culture, and the expected side uses the invariant one.
/// </summary>
public class NotationNumberPartTests
{
    // The three-decimal part is written by hand for speed; it must read exactly like the platform's "F3".
    [Fact]
    public void Number_part_matches_the_platform_three_decimal_format()
    {
        // Sixteenths are exact in binary, so 1.0625 is a true tie at the third decimal. The last
        // generator sits just under 1000, where rounding carries to 1000.000.
        var mantissas = Gen.Frequency(
            // 1000 itself belongs to the next name up, so the tier's range stops short of it.
            (3, Gen.Double[1, 1000].Where(x => x < 1000)),
            (1, Gen.Int[1000, 999_999].Select(i => i / 1000.0)),      // near thousandths
            (1, Gen.Int[16, 15_999].Select(i => i / 16.0)),           // exact ties
            (1, Gen.Int[0, 1000].Select(i => 999.9995 + i * 1e-7)));
        Check.Sample(Gen.Select(mantissas, Gen.Int[2, 400], Gen.Bool), (m, k, negative) =>
        {
            LargeNumber power = LargeNumber.FromParts(1, 3L * k);
            LargeNumber amount = (negative ? -m : m) * power;
            // The expected text comes from the quotient LargeNumber itself computes, not from m,
            // so rounding in the multiplication and division is not mistaken for a formatting
            // difference.
            double scaled = (amount / power).ToDouble();
            string expected = scaled.ToString("F3", CultureInfo.InvariantCulture);
            return global::EmberHollow.Game.Notation.NotateNumber(amount, 0) == expected;
        });
    }
}
