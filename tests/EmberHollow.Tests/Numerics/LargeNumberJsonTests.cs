/*
 * Pins the JSON form of LargeNumber: an object with a mantissa and an exponent, or a bare number
 * when reading. Most tests go through JsonSerializer, so the converter attached to the type is
 * exercised as callers would meet it. Unusual but meaningful input must read as its value, while
 * anything else must raise JsonException and never turn into zero. The refusal test also calls
 * TryRead, which reports the same cases by return value and message.
 */
using System.Text.Json;
using CsCheck;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Numerics;

public class LargeNumberJsonTests
{
    /// <summary>
    /// The serializer writes the property name as declared, hence the lower-case member that
    /// matches the expected text.
    /// </summary>
    private sealed class Holder
    {
        public LargeNumber coins { get; set; }
    }

    private static LargeNumber Read(string json) => JsonSerializer.Deserialize<LargeNumber>(json);

    /// <summary>
    /// The mantissa is written normalised even for values a double holds: 436002 becomes 4.36002
    /// with exponent 5. Zero has no normalised mantissa and is written as 0 and 0.
    /// </summary>
    [Fact]
    public void Save_form_is_an_object_with_mantissa_and_exponent()
    {
        Assert.Equal("{\"mantissa\":4.36002,\"exponent\":5}", JsonSerializer.Serialize((LargeNumber)436002));
        Assert.Equal("{\"mantissa\":1.5,\"exponent\":5000}", JsonSerializer.Serialize(LargeNumber.FromParts(1.5, 5000)));
        Assert.Equal("{\"mantissa\":0,\"exponent\":0}", JsonSerializer.Serialize(LargeNumber.Zero));
        Assert.Equal("{\"coins\":{\"mantissa\":-2.5,\"exponent\":-3}}", JsonSerializer.Serialize(new Holder { coins = -0.0025 }));
    }

    [Fact]
    public void Save_form_round_trips_exactly()
    {
        // The three sources are doubles, whole numbers up to 2^53, which a double holds exactly,
        // and parts over the whole allowed exponent range.
        var values = Gen.Frequency(
            (2, Gen.Double.Select(d => (LargeNumber)d)),
            (1, Gen.Long[-(1L << 53), 1L << 53].Select(n => (LargeNumber)n)),
            (2, Gen.Select(Gen.Double[1, 10], Gen.Long[-LargeNumber.MaxExponent, LargeNumber.MaxExponent], (m, e) => LargeNumber.FromParts(m, e))));
        values.Sample(v =>
        {
            LargeNumber back = Read(JsonSerializer.Serialize(v));
            // Equals treats NaN as equal to NaN, unlike the == operator, so it is the right test
            // for an unchanged value.
            return back.Equals(v);
        });
    }

    /// <summary>
    /// JSON has no number literal for these values, so the mantissa becomes a string and the
    /// exponent stays 0.
    /// </summary>
    [Fact]
    public void NaN_and_infinities_are_written_as_strings_and_read_back()
    {
        Assert.Equal("{\"mantissa\":\"NaN\",\"exponent\":0}", JsonSerializer.Serialize((LargeNumber)double.NaN));
        Assert.True(Read(JsonSerializer.Serialize((LargeNumber)double.NaN)).IsNaN);
        Assert.True(Read(JsonSerializer.Serialize((LargeNumber)double.PositiveInfinity)).IsPositiveInfinity);
        Assert.True(Read(JsonSerializer.Serialize((LargeNumber)double.NegativeInfinity)).IsNegativeInfinity);
    }

    /// <summary>
    /// Mantissas outside 1 to 10 are shifted: 1234.5 with exponent 500 is 1.2345 with 503. A
    /// mantissa of 1e400 does not fit a double but keeps its size, and one too small for any
    /// exponent reads as zero. Member order is free and unknown members are skipped, nested ones
    /// too.
    /// </summary>
    public static TheoryData<string, LargeNumber> UnusualInput => new()
    {
        { "{\"mantissa\":1234.5,\"exponent\":500}", LargeNumber.FromParts(1.2345, 503) },
        { "{\"mantissa\":0.05,\"exponent\":2}", 5 },
        { "{\"mantissa\":-0.5,\"exponent\":-400}", LargeNumber.FromParts(-5, -401) },
        { "{\"mantissa\":4.36002e2,\"exponent\":3}", 436002 },
        { "{\"mantissa\":\"Infinity\",\"exponent\":12}", double.PositiveInfinity },
        { "{\"mantissa\":1e400,\"exponent\":0}", LargeNumber.FromParts(1, 400) },
        { "{\"mantissa\":2.5e-99999999999999999999,\"exponent\":5}", LargeNumber.Zero },
        { "{\"exponent\":1,\"extra\":{\"deep\":[1,{\"x\":2}]},\"mantissa\":2}", 20 },
        { "42", 42 },
        { "2.5e5000", LargeNumber.FromParts(2.5, 5000) },
    };

    [Theory]
    [MemberData(nameof(UnusualInput))]
    public void Unnormalised_and_bare_numbers_read_as_their_value(string json, LargeNumber expected)
    {
        LargeNumber read = Read(json);
        Assert.True(read.Equals(expected), $"{json} read as {read}, expected {expected}");
    }

    // Each of these once read as 0 or lost its exponent without a word; now the file holding it counts as damaged.
    [Theory]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("\"1500\"")]
    [InlineData("[1,5]")]
    [InlineData("{}")]
    [InlineData("{\"exponent\":7}")]
    [InlineData("{\"mantissa\":2.5}")]
    [InlineData("{\"mantissa\":2.5,\"exponenu\":3}")]
    [InlineData("{\"mantissa\":1.5,\"exponent\":2.9}")]
    [InlineData("{\"mantissa\":1.5,\"exponent\":\"3\"}")]
    [InlineData("{\"mantissa\":\"bogus\",\"exponent\":12}")]
    [InlineData("{\"mantissa\":\"2.5\",\"exponent\":12}")]
    [InlineData("{\"mantissa\":[1,2],\"exponent\":{\"x\":1}}")]
    [InlineData("{\"mantissa\":3,\"exponent\":9000000000000000000}")]
    [InlineData("{\"mantissa\":3,\"exponent\":-9000000000000000000}")]
    [InlineData("{\"mantissa\":3,\"exponent\":99999999999999999999}")]
    [InlineData("{\"mantissa\":3,\"exponent\":9e18}")]
    public void A_value_that_is_not_a_number_save_form_is_refused(string json)
    {
        // Both members are required. A string mantissa is accepted for the non-finite names only,
        // so "2.5" fails, and the exponent must be a plain integer, so 9e18 fails like 2.9.
        // 9000000000000000000 fits a long but exceeds MaxExponent.
        Assert.Throws<JsonException>(() => Read(json));
        using var doc = JsonDocument.Parse(json);
        // TryRead must agree with the serializer path on every row and give a reason.
        Assert.False(LargeNumberJsonConverter.TryRead(doc.RootElement, out _, out string problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void Reading_inside_a_record_leaves_the_following_members_intact()
    {
        // The converter must leave the reader on the closing brace of its own object. If skipping
        // the nested unknown member stopped too early or too late, "b" would be misread.
        var holder = JsonSerializer.Deserialize<Dictionary<string, LargeNumber>>(
            "{\"a\":{\"mantissa\":1.5,\"unknown\":{\"deep\":[1,2,{\"x\":3}]},\"exponent\":2},\"b\":5}")!;
        Assert.Equal((LargeNumber)150, holder["a"]);
        Assert.Equal((LargeNumber)5, holder["b"]);
    }

    [Fact]
    public void Numbers_as_dictionary_keys_round_trip_through_the_plain_form()
    {
        // JSON keys are strings, so a key uses the plain text form and not the object form. The
        // four keys cover a whole number, a huge exponent, NaN and a value written with an
        // exponent.
        var prices = new Dictionary<LargeNumber, int> { [436002] = 1, [LargeNumber.FromParts(1.5, 5000)] = 2, [double.NaN] = 3, [1.5e21] = 4 };
        string json = JsonSerializer.Serialize(prices);
        Assert.Contains("\"1.5E\\u002B5000\":2", json); // the default encoder escapes the plus sign
        var back = JsonSerializer.Deserialize<Dictionary<LargeNumber, int>>(json)!;
        // Dictionary order is not guaranteed, so both sides are sorted by their distinct int
        // values. The pairs are then compared with Equals, which lets the NaN key match.
        Assert.Equal(prices.OrderBy(p => p.Value), back.OrderBy(p => p.Value));
    }
}
