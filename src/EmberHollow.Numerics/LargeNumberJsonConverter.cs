using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace EmberHollow.Numerics;

/// <summary>
/// Save form of <see cref="LargeNumber"/>: {"mantissa": number, "exponent": integer}.
/// </summary>
/// <remarks>
/// Writing: the mantissa is written as the value's shortest round-trip digits with the decimal point
/// moved ("4.36002" with exponent 5 for 436002), so reading joins the digits and the exponent back into
/// the very same double. JSON has no NaN or infinities, so those are written as the strings "NaN",
/// "Infinity" and "-Infinity" in the mantissa with exponent 0; the reader accepts them back.
/// Reading is strict, because a number read wrongly is coins silently lost: the object needs both members,
/// a number "mantissa" (or one of those three strings) and a whole "exponent" inside the range a number
/// keeps; anything else (true, null, a string, a misspelled member) is damage, and so is a number whose
/// mantissa and exponent together lie beyond the largest number a value holds. A bare
/// JSON number, as the shipped content writes amounts, stands for its value. Unknown extra members are skipped.
/// </remarks>
public sealed class LargeNumberJsonConverter : JsonConverter<LargeNumber>
{
    public override void Write(Utf8JsonWriter writer, LargeNumber value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WritePropertyName("mantissa");
        if (value.IsNaN) writer.WriteStringValue("NaN");
        else if (value.IsPositiveInfinity) writer.WriteStringValue("Infinity");
        else if (value.IsNegativeInfinity) writer.WriteStringValue("-Infinity");
        else if (value.IsZero) writer.WriteNumberValue(0);
        else
        {
            long exponent = value.Exponent;
            string text = value.IsPlain
                ? LargeNumber.SplitShortest(value.ToDouble(), out exponent)
                : value.Mantissa.ToString("R", CultureInfo.InvariantCulture);
            writer.WriteRawValue(text, skipInputValidation: true);
            writer.WriteNumber("exponent", exponent);
            writer.WriteEndObject();
            return;
        }
        writer.WriteNumber("exponent", 0);
        writer.WriteEndObject();
    }

    public override LargeNumber Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        return TryRead(document.RootElement, out LargeNumber value, out string problem) ? value : throw new JsonException(problem);
    }

    /// <summary>Reads the save form; false with a short reason for a value that is not a number's save form.</summary>
    public static bool TryRead(JsonElement element, out LargeNumber value, out string problem)
    {
        value = LargeNumber.Zero;
        problem = "";
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                value = ReadBareNumber(element, out bool beyond);
                if (!beyond) return true;
                value = LargeNumber.Zero;
                problem = $"{Describe(element)} is beyond what a number can hold";
                return false;
            case JsonValueKind.Object:
                break;
            default:
                problem = $"{Describe(element)} is not a number object";
                return false;
        }

        bool haveMantissa = false, haveExponent = false;
        double mantissa = 0;
        string? digits = null; // the mantissa's significand text, when it came as a number
        long ownExponent = 0;  // an exponent written inside the mantissa number itself ("4.36002e2")
        long exponent = 0;
        foreach (var member in element.EnumerateObject())
        {
            var v = member.Value;
            if (member.NameEquals("mantissa"))
            {
                haveMantissa = true;
                digits = null;
                ownExponent = 0;
                if (v.ValueKind == JsonValueKind.Number)
                {
                    SplitNumber(v.GetRawText(), out digits, out ownExponent);
                    if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out mantissa)) mantissa = 0;
                }
                else if (v.ValueKind != JsonValueKind.String || !ParseNamedMantissa(v.GetString(), out mantissa))
                {
                    problem = $"mantissa {Describe(v)} is not a number";
                    return false;
                }
            }
            else if (member.NameEquals("exponent"))
            {
                haveExponent = true;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out exponent))
                {
                    problem = $"exponent {Describe(v)} is not a whole number";
                    return false;
                }
                if (exponent > LargeNumber.MaxExponent || exponent < -LargeNumber.MaxExponent)
                {
                    problem = $"exponent {exponent.ToString(CultureInfo.InvariantCulture)} is beyond any number's range";
                    return false;
                }
            }
        }
        if (!haveMantissa || !haveExponent)
        {
            problem = $"{Describe(element)} has no {(haveMantissa ? "exponent" : "mantissa")}";
            return false;
        }

        if (!double.IsFinite(mantissa)) { value = LargeNumber.FromParts(mantissa, 0); return true; }
        long total = exponent + Math.Clamp(ownExponent, -ExponentLimit, ExponentLimit);
        LargeNumber approximate = LargeNumber.FromParts(mantissa, total);
        if (OutOfRange(mantissa, approximate))
        {
            problem = $"{Describe(element)} is beyond what a number can hold";
            return false;
        }
        value = approximate;
        if (digits is null || !approximate.IsPlain || !approximate.IsFinite || approximate.IsZero) return true;
        // Inside the double's range, join digits and exponent and parse once: exact for what we wrote.
        if (double.TryParse(digits + "E" + total.ToString(CultureInfo.InvariantCulture), NumberStyles.Float,
                CultureInfo.InvariantCulture, out double exact) && double.IsFinite(exact))
            value = new LargeNumber(exact);
        return true;
    }

    private static string Describe(JsonElement e)
    {
        string raw = e.ValueKind == JsonValueKind.Undefined ? "nothing" : e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    // A plain JSON number where the object was expected; its own exponent may exceed a double's.
    private static LargeNumber ReadBareNumber(JsonElement element, out bool beyond)
    {
        beyond = false;
        if (element.TryGetDouble(out double bare) && double.IsFinite(bare)) return new LargeNumber(bare);
        SplitNumber(element.GetRawText(), out string digits, out long exponent);
        if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out double m)) return LargeNumber.Zero;
        var value = LargeNumber.FromParts(m, exponent);
        beyond = OutOfRange(m, value);
        return value;
    }

    // A finite mantissa whose exponent took it past the largest number a value holds: damage to be named,
    // never a silent Infinity. (Below the smallest it is 0, which is what such a number is worth.)
    private static bool OutOfRange(double mantissa, LargeNumber value) => double.IsFinite(mantissa) && value.IsInfinity;

    // Far beyond any exponent a LargeNumber keeps; sums of two stay inside a long.
    private const long ExponentLimit = 4 * LargeNumber.MaxExponent;

    // As a dictionary key the number is its plain text form.
    public override void WriteAsPropertyName(Utf8JsonWriter writer, LargeNumber value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString());

    public override LargeNumber ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        LargeNumber.TryParse(reader.GetString(), out LargeNumber value) ? value : LargeNumber.Zero;

    private static bool ParseNamedMantissa(string? text, out double value)
    {
        switch (text)
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
        }
        value = 0;
        return false;
    }

    // "4.36002e2" → "4.36002" and 2; an exponent too long for a long saturates.
    private static void SplitNumber(string text, out string digits, out long ownExponent)
    {
        int ePos = text.IndexOfAny(['e', 'E']);
        digits = ePos >= 0 ? text[..ePos] : text;
        ownExponent = 0;
        if (ePos < 0) return;
        ReadOnlySpan<char> exp = text.AsSpan(ePos + 1);
        if (!long.TryParse(exp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out ownExponent))
            ownExponent = exp.StartsWith("-") ? -ExponentLimit : ExponentLimit;
    }
}
