using System.Globalization;
using System.Text;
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
/// Reading never throws on odd content: a missing member counts as 0, an unnormalised mantissa is
/// normalised, unknown members are skipped, and a bare number or null stands for that value or zero.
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
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return LargeNumber.Zero;
            case JsonTokenType.Number:
                return ReadBareNumber(ref reader);
            case JsonTokenType.String:
                return ParseMantissaString(reader.GetString(), out double fromText) ? LargeNumber.FromParts(fromText, 0) : LargeNumber.Zero;
            case JsonTokenType.StartObject:
                break;
            default:
                reader.Skip();
                return LargeNumber.Zero;
        }

        double mantissa = 0;
        string? digits = null; // the mantissa's significand text, when it came as a number
        long ownExponent = 0;  // an exponent written inside the mantissa number itself ("4.36002e2")
        long exponent = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name == "mantissa")
            {
                digits = null;
                ownExponent = 0;
                if (reader.TokenType == JsonTokenType.Number)
                {
                    string text = Encoding.UTF8.GetString(reader.HasValueSequence
                        ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence)
                        : reader.ValueSpan.ToArray());
                    SplitNumber(text, out digits, out ownExponent);
                    if (!double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out mantissa)) mantissa = 0;
                }
                else if (reader.TokenType == JsonTokenType.String)
                {
                    if (!ParseMantissaString(reader.GetString(), out mantissa)) mantissa = 0;
                }
                else
                {
                    mantissa = 0;
                    reader.Skip();
                }
            }
            else if (name == "exponent")
            {
                exponent = ReadExponent(ref reader);
            }
            else
            {
                reader.Skip();
            }
        }

        if (!double.IsFinite(mantissa)) return LargeNumber.FromParts(mantissa, 0);
        long total = Math.Clamp(exponent, -ExponentLimit, ExponentLimit) + Math.Clamp(ownExponent, -ExponentLimit, ExponentLimit);
        LargeNumber approximate = LargeNumber.FromParts(mantissa, total);
        if (digits is null || !approximate.IsPlain || !approximate.IsFinite || approximate.IsZero) return approximate;
        // Inside the double's range, join digits and exponent and parse once: exact for what we wrote.
        if (!double.TryParse(digits + "E" + total.ToString(CultureInfo.InvariantCulture), NumberStyles.Float,
                CultureInfo.InvariantCulture, out double exact) || !double.IsFinite(exact))
            return approximate;
        return new LargeNumber(exact);
    }

    // A plain JSON number where the object was expected; its own exponent may exceed a double's.
    private static LargeNumber ReadBareNumber(ref Utf8JsonReader reader)
    {
        if (reader.TryGetDouble(out double bare) && double.IsFinite(bare)) return new LargeNumber(bare);
        SplitNumber(Encoding.UTF8.GetString(reader.HasValueSequence
            ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence)
            : reader.ValueSpan.ToArray()), out string digits, out long exponent);
        return double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out double m)
            ? LargeNumber.FromParts(m, exponent)
            : LargeNumber.Zero;
    }

    // Far beyond any exponent a LargeNumber keeps; sums of two stay inside a long.
    private const long ExponentLimit = 4 * LargeNumber.MaxExponent;

    // As a dictionary key the number is its plain text form.
    public override void WriteAsPropertyName(Utf8JsonWriter writer, LargeNumber value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString());

    public override LargeNumber ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        LargeNumber.TryParse(reader.GetString(), out LargeNumber value) ? value : LargeNumber.Zero;

    private static long ReadExponent(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt64(out long whole)) return whole;
            if (double.TryParse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && !double.IsNaN(d))
                return (long)Math.Clamp(Math.Truncate(d), -ExponentLimit, ExponentLimit);
            return 0;
        }
        if (reader.TokenType == JsonTokenType.String &&
            long.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed))
            return parsed;
        reader.Skip();
        return 0;
    }

    private static bool ParseMantissaString(string? text, out double value)
    {
        switch (text)
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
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
