/*
 * Times turning three amounts of very different size, and one constant time, into label text.
 * Setup builds the amounts beforehand, so the benchmarks measure the formatting alone.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>The every-frame label texts: a small grouped amount, a named large one and an abbreviated one.</summary>
[MemoryDiagnoser]
public class NotationBenchmarks
{
    private LargeNumber _small, _large, _abbreviated;

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        _small = 436_002;
        _large = 1.2345678e15;
        // 4.2e3004 is far beyond the roughly 1.8e308 a double can hold, so it is given as mantissa
        // and exponent.
        _abbreviated = LargeNumber.FromParts(4.2, 3004);
    }

    [Benchmark]
    public string SmallAmount() => Notation.NotateNumberAndText(_small, 0);

    [Benchmark]
    public string LargeAmount() => Notation.NotateNumberAndText(_large, 0);

    [Benchmark]
    public string AbbreviatedAmount() => Notation.NotateNumberAndText(_abbreviated, 0);

    [Benchmark]
    public string ProductTime() => Notation.NotateProductTime(75.35f);
}
