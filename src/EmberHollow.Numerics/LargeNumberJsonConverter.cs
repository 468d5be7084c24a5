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
                return reader.TryGetDouble(out double bare) ? new LargeNumber(bare) : LargeNumber.Zero;
            case JsonTokenType.String:
                return ParseMantissaString(reader.GetString(), out double fromText) ? LargeNumber.FromParts(fromText, 0) : LargeNumber.Zero;
            case JsonTokenType.StartObject:
                break;
            default:
                reader.Skip();
                return LargeNumber.Zero;
        }

        double mantissa = 0;
        string? mantissaText = null;
        long exponent = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            string name = reader.GetString() ?? "";
            reader.Read();
            if (name == "mantissa")
            {
                if (reader.TokenType == JsonTokenType.Number)
                {
                    mantissaText = Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray());
                    if (!reader.TryGetDouble(out mantissa)) mantissa = 0;
                }
                else if (reader.TokenType == JsonTokenType.String)
                {
                    mantissaText = null;
                    if (!ParseMantissaString(reader.GetString(), out mantissa)) mantissa = 0;
                }
                else
                {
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
        LargeNumber approximate = LargeNumber.FromParts(mantissa, exponent);
        if (mantissaText is null || !approximate.IsFinite || approximate.IsZero) return approximate;
        // Inside the double's range, join digits and exponent and parse once: exact for what we wrote.
        if (!approximate.IsPlain) return approximate;
        if (!TryJoin(mantissaText, exponent, out double exact)) return approximate;
        return new LargeNumber(exact);
    }

    public override void WriteAsPropertyName(Utf8JsonWriter writer, LargeNumber value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.ToString());

    private static long ReadExponent(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (reader.TryGetInt64(out long whole)) return whole;
            if (reader.TryGetDouble(out double d) && !double.IsNaN(d))
                return (long)Math.Clamp(Math.Truncate(d), -4.0 * LargeNumber.MaxExponent, 4.0 * LargeNumber.MaxExponent);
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

    // "4.36002" and 5 → 436002 parsed in one rounding; the mantissa text may carry its own exponent.
    private static bool TryJoin(string mantissaText, long exponent, out double value)
    {
        int ePos = mantissaText.IndexOfAny(['e', 'E']);
        string digits = ePos >= 0 ? mantissaText[..ePos] : mantissaText;
        long own = 0;
        if (ePos >= 0 && !long.TryParse(mantissaText.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out own))
        {
            value = 0;
            return false;
        }
        long total = exponent + own;
        if (total > 100_000 || total < -100_000)
        {
            value = 0;
            return false;
        }
        return double.TryParse(digits + "E" + total.ToString(CultureInfo.InvariantCulture), NumberStyles.Float,
            CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
