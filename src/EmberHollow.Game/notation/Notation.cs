using System.Globalization;
using System.Text;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The short texts every screen shows for amounts and durations. Stateless apart from three name tables.
/// </summary>
public static class Notation
{
    public static readonly IReadOnlyList<string> StandardNotation =
    [
        "",
        "Thousand", "Million", "Billion", "Trillion", "Quadrillion", "Quintillion", "Sextillion", "Septillion", "Octillion", "Nonillion",
        "Decillion", "Undecillion", "Duodecillion", "Tredecillion", "Quattuordecillion", "Quindecillion", "Sexdecillion", "Septendecillion", "Octodecillion", "Novemdecillion",
        "Vigintillion", "Unvigintillion", "Duovigintillion", "Trevigintillion", "Quattuorvigintillion", "Quinvigintillion", "Sexvigintillion", "Septenvigintillion", "Octovigintillion", "Novemvigintillion",
        "Trigintillion", "Untrigintillion", "Duotrigintillion", "Tretrigintillion", "Quattuortrigintillion", "Quintrigintillion", "Sextrigintillion", "Septentrigintillion", "Octotrigintillion", "Novemtrigintillion",
        "Quadragintillion", "Unquadragintillion", "Duoquadragintillion", "Tresquadragintillion", "Quatuorquadragintillion", "Quinquaquadragintillion", "Sesquadragintillion", "Septemquadragintillion", "Octoquadragintillion", "Novemquadragintillion",
        "Quinquagintillion", "Unquinquagintillion", "Duoquinquagintillion", "Tresquinquagintillion", "Quatuorquinquagintillion", "Quinquaquinquagintillion", "Sesquinquagintillion", "Septenquinquagintillion", "Octoquinquagintillion", "Novemquinquagintillion",
        "Sexagintillion", "Unsexagintillion", "Duosexagintillion", "Tressexagintillion", "Quatuorsexagintillion", "Quinquasexagintillion", "Sexasexagintillion", "Septemsexagintillion", "Octosexagintillion", "Novemsexagintillion",
        "Septuagintillion", "Unseptuagintillion", "Duoseptuagintillion", "Tresseptuagintillion", "Quatuorseptuagintillion", "Quinquaseptuagintillion", "Sexaseptuagintillion", "Septenseptuagintillion", "Octoseptuagintillion", "Novemseptuagintillion",
        "Octogintillion", "Unoctogintillion", "Duooctogintillion", "Tresoctogintillion", "Quatuoroctogintillion", "Quinquaoctogintillion", "Sesoctogintillion", "Septemoctogintillion", "Octooctogintillion", "Novemoctogintillion",
        "Nonagintillion", "Unnonagintillion", "Duononagintillion", "Tresnonagintillion", "Quatuornonagintillion", "Quinquanonagintillion", "Sesnonagintillion", "Septemnonagintillion", "Octononagintillion", "Novemnonagintillion",
    ];

    public static readonly IReadOnlyList<IReadOnlyList<string>> StandardPrefixes =
    [
        ["", "U", "D", "T", "Qa", "Qt", "Sx", "Sp", "O", "N"],
        ["", "Dc", "Vg", "Tg", "Qd", "Qi", "Se", "St", "Og", "Nn"],
        ["", "Ce", "Dn", "Tc", "Qe", "Qu", "Sc", "Si", "Oe", "Ne"],
    ];

    public static readonly IReadOnlyList<string> StandardPrefixes2 = ["", "MI-", "MC-", "NA-", "PC-", "FM-"];

    private static readonly LargeNumber SmallLimit = 1_000_000;
    private static readonly LargeNumber NegativeSmallLimit = -1_000_000;

    // The largest index GetAbbreviation spells: six groups of three digits, all the separators there are.
    private const long LargestIllionIndex = 999_999_999_999_999_999;

    // Format strings for the grouped small form, so the every-frame path does not build them.
    private static readonly string[] GroupedFormats = Enumerable.Range(0, 16).Select(d => "N" + d.ToString(CultureInfo.InvariantCulture)).ToArray();

    // Callers ask for 0 to 3 decimals; a runaway count must not build a giant label.
    private const int MaxFractionDigits = 99;

    private static bool IsSmall(LargeNumber number) => number > NegativeSmallLimit && number < SmallLimit;

    /// <summary>
    /// The player's choice in the settings: amounts past the small range read as "1.234E15" instead of
    /// "1.234 Quadrillion". Off by default, so every text reads as it always has.
    /// </summary>
    public static bool Scientific
    {
        get => EngineWorld.Current.Local<Choice>().Scientific;
        set
        {
            var choice = EngineWorld.Current.Local<Choice>();
            if (choice.Scientific == value) return;
            choice.Scientific = value;
            choice.Style++;
        }
    }

    /// <summary>
    /// Moves whenever the way amounts read changes: a label that keeps the text it made for an amount keeps it
    /// only while this stays the same, so every amount on screen follows the switch in the frame it is made.
    /// </summary>
    public static int Style => EngineWorld.Current.Local<Choice>().Style;

    private sealed class Choice
    {
        public bool Scientific;
        public int Style;
    }

    /// <summary>Number and name joined by one space, or the grouped full number for a small amount.</summary>
    public static string NotateNumberAndText(LargeNumber number, int normalDigits)
    {
        if (!number.IsFinite) return NonFinite(number);
        if (IsSmall(number)) return NotateSmall(number, normalDigits);
        if (Scientific) return NotateScientific(number);
        Span<char> digits = stackalloc char[32];
        int written = WriteLargeNumberPart(number, digits);
        string name = NameOf(number);
        return string.Concat(digits[..written], " ", name);
    }

    /// <summary>The number part only: grouped in the current culture when small, else three decimals.</summary>
    public static string NotateNumber(LargeNumber number, int normalDigits)
    {
        if (!number.IsFinite) return NonFinite(number);
        if (IsSmall(number)) return NotateSmall(number, normalDigits);
        if (Scientific) return NotateScientific(number);
        Span<char> digits = stackalloc char[32];
        int written = WriteLargeNumberPart(number, digits);
        return new string(digits[..written]);
    }

    /// <summary>The name part only; empty for small amounts.</summary>
    public static string NotateText(LargeNumber number)
    {
        if (!number.IsFinite || IsSmall(number) || Scientific) return "";
        return NameOf(number);
    }

    /// <summary>
    /// The scientific form: the mantissa with three decimals, "E", the decimal exponent ("1.500E21"). A capital,
    /// as the game's capitals face draws every letter as one: the header and the lists read alike.
    /// </summary>
    public static string NotateScientific(LargeNumber number)
    {
        if (!number.IsFinite) return NonFinite(number);
        if (number.IsZero) return "0";
        long e = number.Exponent;
        double mantissa = (number / LargeNumber.FromParts(1, e)).ToDouble();
        Span<char> text = stackalloc char[48];
        int written = WriteThreeDecimals(mantissa, text);
        // Rounding can carry the mantissa to 10.000: it is written as 1.000 of the next power.
        if (text[..written].StartsWith("10.") || text[..written].StartsWith("-10."))
        {
            e++;
            written = WriteThreeDecimals(mantissa < 0 ? -1 : 1, text);
        }
        text[written++] = 'E';
        e.TryFormat(text[written..], out int exponentDigits, default, CultureInfo.InvariantCulture);
        return new string(text[..(written + exponentDigits)]);
    }

    /// <summary>The income label's figure: the fixed two decimals, or the scientific form for a large income when chosen.</summary>
    public static string NotateIncome(LargeNumber income) =>
        Scientific && income.IsFinite && !IsSmall(income) ? NotateScientific(income) : income.ToString("F2");

    private static string NameOf(LargeNumber number)
    {
        long e = number.Exponent;
        if (e > 302) return GetAbbreviation(new LargeNumber(e));
        return StandardNotation[(int)(e / 3)];
    }

    // NaN and the infinities have no name; they read as the number type's own words.
    private static string NonFinite(LargeNumber number) =>
        number.IsNaN ? "NaN" : number.IsPositiveInfinity ? "Infinity" : "-Infinity";

    // The small form follows the player's culture for grouping and the decimal mark.
    private static string NotateSmall(LargeNumber number, int normalDigits)
    {
        int decimals = Math.Clamp(normalDigits, 0, MaxFractionDigits);
        string format = decimals < GroupedFormats.Length ? GroupedFormats[decimals] : "N" + decimals.ToString(CultureInfo.InvariantCulture);
        Span<char> buffer = stackalloc char[64];
        double value = number.ToDouble();
        if (value.TryFormat(buffer, out int written, format, CultureInfo.CurrentCulture))
            return new string(buffer[..written]);
        return value.ToString(format, CultureInfo.CurrentCulture);
    }

    // amount / 10^(3k) with three decimals, invariant; rounding never renormalises (999.9996 → 1000.000).
    private static int WriteLargeNumberPart(LargeNumber number, Span<char> destination)
    {
        long k = number.Exponent / 3;
        double scaled = (number / LargeNumber.FromParts(1, 3 * k)).ToDouble();
        return WriteThreeDecimals(scaled, destination);
    }

    // The "F3" text of the platform (exact value, exact ties to even), written by hand: the general
    // formatter costs most of a label's budget and labels are rebuilt every frame.
    private static int WriteThreeDecimals(double value, Span<char> destination)
    {
        double a = Math.Abs(value);
        if (!(a >= 1 && a < 1e12))
        {
            value.TryFormat(destination, out int formatted, "F3", CultureInfo.InvariantCulture);
            return formatted;
        }
        double product = a * 1000;
        double residual = Math.FusedMultiplyAdd(a, 1000, -product); // a·1000 = product + residual exactly
        double whole = Math.Floor(product);
        double half = product - whole - 0.5;
        bool up = half > 0 || (half == 0 && (residual > 0 || (residual == 0 && whole % 2 == 1)));
        long thousandths = (long)whole + (up ? 1 : 0);

        int pos = 0;
        if (value < 0) destination[pos++] = '-';
        long integer = thousandths / 1000;
        int fraction = (int)(thousandths % 1000);
        Span<char> reversed = stackalloc char[20];
        int n = 0;
        do { reversed[n++] = (char)('0' + integer % 10); integer /= 10; } while (integer > 0);
        while (n > 0) destination[pos++] = reversed[--n];
        destination[pos++] = '.';
        destination[pos++] = (char)('0' + fraction / 100);
        destination[pos++] = (char)('0' + fraction / 10 % 10);
        destination[pos++] = (char)('0' + fraction % 10);
        return pos;
    }

    /// <summary>The generated name for a decimal exponent: spells the illion index floor(exp / 3) − 1.</summary>
    public static string GetAbbreviation(LargeNumber exp)
    {
        if (!exp.IsFinite) return "";
        LargeNumber index = LargeNumber.Floor(exp / 3) - 1;
        if (index < LargeNumber.Zero) return "";
        // Indexes beyond six groups of digits never come from a real amount; they spell the largest one.
        // The digits are taken from a long, so indexes past the 32-bit range are spelled, not saturated.
        long n = index >= LargestIllionIndex ? LargestIllionIndex : (long)index.ToDouble();

        var codes = new List<string> { StandardPrefixes[0][(int)(n % 10)] };
        int c = 0;
        while (n >= 10)
        {
            n /= 10;
            c++;
            codes.Add(StandardPrefixes[c % 3][(int)(n % 10)]);
        }
        int g = c / 3;
        while (codes.Count % 3 != 0) codes.Add("");

        var text = new StringBuilder();
        for (int j = g; j >= 0; j--)
        {
            text.Append(codes[3 * j]).Append(codes[3 * j + 1]).Append(codes[3 * j + 2]);
            text.Append(StandardPrefixes2[j]);
        }
        string result = text.ToString();
        if (result.EndsWith('-')) result = Slice(result, 0, -1);
        return result.Replace("UM", "M").Replace("UNA", "NA").Replace("UPC", "PC").Replace("UFM", "FM");
    }

    /// <summary>Away time as words: "1 day 1 hour 1 minute 1 second!"; empty under one second.</summary>
    public static string NotateOfflineTime(float rawTime)
    {
        var d = Duration.Of(rawTime);
        var text = new StringBuilder();
        if (d.Days > 0) text.Append(Int(d.Days)).Append(d.Days == 1 ? " day " : " days ");
        if (d.Days > 0 || d.Hours > 0) text.Append(Int(d.Hours)).Append(d.Hours < 2 ? " hour " : " hours ");
        if (d.Days > 0 || d.Hours > 0 || d.Minutes > 0) text.Append(Int(d.Minutes)).Append(d.Minutes < 2 ? " minute " : " minutes ");
        if (d.Days > 0 || d.Hours > 0 || d.Minutes > 0 || d.Seconds > 0) text.Append(Int(d.Seconds)).Append(d.Seconds < 2 ? " second!" : " seconds!");
        return text.ToString();
    }

    /// <summary>Compact product timer: "1:15", "2.3", "0"; days are dropped.</summary>
    public static string NotateProductTime(float rawTime)
    {
        Span<char> text = stackalloc char[ProductTimeMaxLength];
        return new string(text[..WriteProductTime(rawTime, text)]);
    }

    /// <summary>Room <see cref="WriteProductTime"/> needs at most.</summary>
    public const int ProductTimeMaxLength = 96;

    /// <summary>
    /// Writes <see cref="NotateProductTime"/>'s text into <paramref name="text"/> (at least
    /// <see cref="ProductTimeMaxLength"/> long) and returns its length, so a timer shown every frame can be
    /// compared with its label before a string is made.
    /// </summary>
    public static int WriteProductTime(float rawTime, Span<char> text)
    {
        var d = Duration.Of(rawTime);
        int pos = 0;
        if (d.Hours != 0) { pos += WriteInt(d.Hours, text[pos..]); text[pos++] = ':'; }
        if (d.Minutes != 0) { pos += WriteInt(d.Minutes, text[pos..]); text[pos++] = ':'; }
        pos += WriteInt(d.Seconds, text[pos..]);
        long tenths = d.Milliseconds / 100;
        if (tenths != 0) { text[pos++] = '.'; pos += WriteInt(Math.Abs(tenths), text[pos..]); }
        return pos;
    }

    /// <summary>
    /// The tenths of a second <see cref="WriteProductTime"/> shows for a duration of zero or more: two durations
    /// with the same count have the same text, so a timer is written again only when its count changes.
    /// </summary>
    public static long ProductTimeTenths(float rawTime) => Duration.TotalMilliseconds(rawTime) / 100;

    /// <summary>A count <see cref="ProductTimeTenths"/> never returns, for a timer that shows no duration.</summary>
    public const long NoTimerShown = long.MinValue;

    /// <summary>Hours of the day and minutes: "3h 59m"; seconds and whole days are dropped.</summary>
    public static string NotateHMTime(float rawTime)
    {
        var d = Duration.Of(rawTime);
        return string.Concat(Int(d.Hours), "h ", Int(d.Minutes), "m");
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static int WriteInt(long value, Span<char> destination)
    {
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>source[start..end]; a negative end counts from the end of the text.</summary>
    private static string Slice(string source, int start, int end)
    {
        if (end < 0) end += source.Length;
        start = Math.Clamp(start, 0, source.Length);
        end = Math.Clamp(end, start, source.Length);
        return source[start..end];
    }

    // A duration rounded to the millisecond (halves away from zero), split like a clock; every part of a
    // negative duration is zero or negative.
    private readonly record struct Duration(long Days, long Hours, long Minutes, long Seconds, long Milliseconds)
    {
        // Far beyond any real duration; keeps the millisecond count inside a long.
        private const double MaxMilliseconds = 9e15;

        public static long TotalMilliseconds(float rawTime)
        {
            double ms = Math.Round((double)rawTime * 1000.0, MidpointRounding.AwayFromZero);
            if (double.IsNaN(ms)) ms = 0;
            return (long)Math.Clamp(ms, -MaxMilliseconds, MaxMilliseconds);
        }

        public static Duration Of(float rawTime)
        {
            long total = TotalMilliseconds(rawTime);
            return new Duration(
                total / 86_400_000,
                total / 3_600_000 % 24,
                total / 60_000 % 60,
                total / 1000 % 60,
                total % 1000);
        }
    }
}
