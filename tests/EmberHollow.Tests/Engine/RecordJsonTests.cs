using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Engine;

public class RecordJsonTests
{
    public enum Mood { Calm, Busy, Closed }

    public class Inner
    {
        public int Level = 1;
        public string Tag = "a";
    }

    public class Sample
    {
        public int Zeta = 3;
        public string Alpha = "x";
        public List<int> Counts = new() { 1, 2 };
        public Mood Mood = Mood.Busy;
        public LargeNumber Gold = 1500;
        public Inner Nested = new();
        public List<Inner> Rows = new();
        public double Rate = 0.5;
        [NotSaved] public int Scratch = 9;
        [Saved] private int secret = 4;
        private int notSaved = 5;
        public int Secret => secret;
        public int NotSavedValue => notSaved;
    }

    public class Derived : Sample
    {
        public bool Extra = true;
    }

    [Fact]
    public void Writes_saved_fields_by_name_in_declaration_order_on_one_line()
    {
        var json = RecordJson.Serialize(new Derived());
        Assert.DoesNotContain('\n', json);
        Assert.Equal(
            "{\"Zeta\":3,\"Alpha\":\"x\",\"Counts\":[1,2],\"Mood\":1,\"Gold\":{\"mantissa\":1.5,\"exponent\":3}," +
            "\"Nested\":{\"Level\":1,\"Tag\":\"a\"},\"Rows\":[],\"Rate\":0.5,\"secret\":4,\"Extra\":true}", json);
    }

    [Fact]
    public void Populate_replaces_present_keeps_missing_ignores_unknown()
    {
        var s = new Sample();
        var keptNested = s.Nested;
        RecordJson.Populate(s, """
            {"Alpha":"y","Counts":[7],"Gold":{"mantissa":2.25,"exponent":100},"Nested":{"Level":8},
             "Rows":[{"Level":2,"Tag":"r"}],"secret":40,"Scratch":1,"notSaved":1,"NoSuchField":{"deep":[1,2]},"Mood":2}
            """);
        Assert.Equal(3, s.Zeta);                        // missing: kept
        Assert.Equal("y", s.Alpha);
        Assert.Equal([7], s.Counts);
        Assert.Equal(Mood.Closed, s.Mood);
        Assert.Equal(LargeNumber.FromParts(2.25, 100), s.Gold);
        Assert.Same(keptNested, s.Nested);              // a record member is filled in place
        Assert.Equal(8, keptNested.Level);
        Assert.Equal("a", keptNested.Tag);
        Assert.Equal("r", Assert.Single(s.Rows).Tag);
        Assert.Equal(40, s.Secret);
        Assert.Equal(9, s.Scratch);                     // not saved, so not read either
        Assert.Equal(5, s.NotSavedValue);
    }

    [Fact]
    public void Round_trip_survives_non_finite_numbers()
    {
        var s = new Sample { Rate = double.NaN, Gold = new LargeNumber(double.PositiveInfinity), Nested = null! };
        var json = RecordJson.Serialize(s);
        var back = new Sample { Rate = 1 };
        RecordJson.Populate(back, json);
        Assert.True(double.IsNaN(back.Rate));
        Assert.True(back.Gold.IsInfinity);
        Assert.Null(back.Nested);
        Assert.Equal(json, RecordJson.Serialize(back));
    }

    [Theory]
    [InlineData("{\"Zeta\":")]                 // truncated
    [InlineData("[1,2]")]                      // not an object
    [InlineData("{\"Zeta\":\"many\"}")]        // wrong kind
    [InlineData("{\"Counts\":{\"a\":1}}")]
    [InlineData("{\"Alpha\":\"z\",\"Zeta\":null}")]
    public void Bad_json_throws_and_changes_nothing(string json)
    {
        var s = new Sample();
        var before = RecordJson.Serialize(s);
        Assert.Throws<RecordJsonException>(() => RecordJson.Populate(s, json));
        Assert.Equal(before, RecordJson.Serialize(s));
    }

    [Fact]
    public void A_null_record_member_is_created_from_the_object()
    {
        var s = new Sample { Nested = null! };
        RecordJson.Populate(s, "{\"Nested\":{\"Tag\":\"new\"}}");
        Assert.Equal("new", s.Nested.Tag);
        Assert.Equal(1, s.Nested.Level);
    }
}
