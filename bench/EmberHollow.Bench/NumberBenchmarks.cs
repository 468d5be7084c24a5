/*
 * Times the same arithmetic, comparison and text operations on three number types, fed from one
 * set of random draws. Setup runs for each Magnitude and fills two operand arrays per type, so
 * element i stands for the same drawn mantissa and exponent in each, except where a scale is out
 * of a type's reach and a substitute goes in. The benchmarks then only read the operands and write
 * to result arrays made beforehand, which keeps the work observable and array allocation out of
 * the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// LargeNumber against double (the floor any number type can reach) and BigInteger (the exact
/// alternative) at four scales. Each benchmark runs one operation over 1024 pairs, so the figures
/// are per operation.
/// </summary>
[MemoryDiagnoser]
public class NumberBenchmarks
{
    /// <summary>
    /// Both the length of the arrays and the divisor given as OperationsPerInvoke, so a loop with
    /// another bound would report a wrong time per operation. The text benchmarks read element 7
    /// and need it above that.
    /// </summary>
    private const int N = 1024;

    /// <summary>
    /// Setup maps each scale to a power of ten; a scale added here without its own arm there would
    /// run as 300000.
    /// </summary>
    public enum Scale { Coins, Near1e300, Near1e3000, Near1e300000 }

    [Params(Scale.Coins, Scale.Near1e300, Scale.Near1e3000, Scale.Near1e300000)]
    public Scale Magnitude;

    private double[] _da = [], _db = [], _dr = [];
    private LargeNumber[] _la = [], _lb = [], _lr = [];
    private BigInteger[] _ba = [], _bb = [], _br = [];
    private bool[] _flags = [];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed and the same four draws per element give every scale and every run the
        // same mantissas and exponent offsets.
        var random = new Random(42);
        int exponent = Magnitude switch { Scale.Coins => 9, Scale.Near1e300 => 300, Scale.Near1e3000 => 3000, _ => 300000 };
        _da = new double[N]; _db = new double[N]; _dr = new double[N];
        _la = new LargeNumber[N]; _lb = new LargeNumber[N]; _lr = new LargeNumber[N];
        _ba = new BigInteger[N]; _bb = new BigInteger[N]; _br = new BigInteger[N];
        _flags = new bool[N];
        for (int i = 0; i < N; i++)
        {
            double ma = 1 + 9 * random.NextDouble(), mb = 1 + 9 * random.NextDouble();
            // Next(3) yields 0 to 2, so at scale 300 the exponents run from 298 to 300: the two
            // operands often differ in exponent, and either may be the larger.
            int ea = exponent - random.Next(3), eb = exponent - random.Next(3);
            _la[i] = LargeNumber.FromParts(ma, ea);
            _lb[i] = LargeNumber.FromParts(mb, eb);
            // A double cannot hold 1e3000; its lane stays at the largest scale it has.
            _da[i] = Math.Min(_la[i].ToDouble(), ma * 1e300);
            _db[i] = Math.Min(_lb[i].ToDouble(), mb * 1e300);
            // BigInteger at 1e300000 is a million-bit number per value; it is left out there.
            _ba[i] = exponent > 3000 ? BigInteger.One : Whole(ma, ea);
            // The test is on the scale, not on eb, so a whole lane is either real values or ones.
            // One rather than zero keeps the division valid.
            _bb[i] = exponent > 3000 ? BigInteger.One : Whole(mb, eb);
        }
    }

    /// <summary>
    /// Below 15 the product stays under 1e16 and is rounded directly: 2.5 and 8 give 250000000.
    /// From 15 up, the mantissa becomes a 16-digit integer first and the remaining power is exact:
    /// 2.5 and 300 give 2500000000000000 times 10^285. Going through Math.Pow at 3000 would give
    /// infinity, which BigInteger refuses with an exception.
    /// </summary>
    private static BigInteger Whole(double mantissa, int exponent) =>
        exponent < 15
            ? new BigInteger(Math.Round(mantissa * Math.Pow(10, exponent)))
            : new BigInteger(mantissa * 1e15) * BigInteger.Pow(10, exponent - 15);

    // ---- add ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void DoubleAdd() { for (int i = 0; i < N; i++) _dr[i] = _da[i] + _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void LargeNumberAdd() { for (int i = 0; i < N; i++) _lr[i] = _la[i] + _lb[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void BigIntegerAdd() { for (int i = 0; i < N; i++) _br[i] = _ba[i] + _bb[i]; }

    // ---- multiply ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void DoubleMultiply() { for (int i = 0; i < N; i++) _dr[i] = _da[i] * _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void LargeNumberMultiply() { for (int i = 0; i < N; i++) _lr[i] = _la[i] * _lb[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void BigIntegerMultiply() { for (int i = 0; i < N; i++) _br[i] = _ba[i] * _bb[i]; }

    // ---- divide ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void DoubleDivide() { for (int i = 0; i < N; i++) _dr[i] = _da[i] / _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void LargeNumberDivide() { for (int i = 0; i < N; i++) _lr[i] = _la[i] / _lb[i]; }

    /// <summary>
    /// Integer division drops the fraction, so a pair whose first value is the smaller gives 0.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void BigIntegerDivide() { for (int i = 0; i < N; i++) _br[i] = _ba[i] / _bb[i]; }

    // ---- compare ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void DoubleCompare() { for (int i = 0; i < N; i++) _flags[i] = _da[i] < _db[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void LargeNumberCompare() { for (int i = 0; i < N; i++) _flags[i] = _la[i] < _lb[i]; }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void BigIntegerCompare() { for (int i = 0; i < N; i++) _flags[i] = _ba[i] < _bb[i]; }

    // ---- pow, log, sqrt ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void DoublePow() { for (int i = 0; i < N; i++) _dr[i] = Math.Pow(_da[i], 1.07); }

    /// <summary>
    /// From the 1e300 scale up the double lane overflows here, as 1e300 to the power 1.07 is 1e321.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void LargeNumberPow() { for (int i = 0; i < N; i++) _lr[i] = LargeNumber.Pow(_la[i], 1.07); }

    // BigInteger has whole powers only; squaring is the nearest it offers.
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void BigIntegerPowSquare() { for (int i = 0; i < N; i++) _br[i] = BigInteger.Pow(_ba[i], 2); }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void DoubleLog10() { for (int i = 0; i < N; i++) _dr[i] = Math.Log10(_da[i]); }

    /// <summary>
    /// A logarithm fits a double even at the top scale, where it is about 300000, so the results go
    /// to the double array.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void LargeNumberLog10() { for (int i = 0; i < N; i++) _dr[i] = LargeNumber.Log10(_la[i]); }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void BigIntegerLog10() { for (int i = 0; i < N; i++) _dr[i] = BigInteger.Log10(_ba[i]); }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void DoubleSqrt() { for (int i = 0; i < N; i++) _dr[i] = Math.Sqrt(_da[i]); }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void LargeNumberSqrt() { for (int i = 0; i < N; i++) _lr[i] = LargeNumber.Sqrt(_la[i]); }

    // ---- text forms (one value per call: each builds a string) ----
    [Benchmark, BenchmarkCategory("Text")]
    public string DoubleToString() => _da[7].ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToString() => _la[7].ToString();

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToStringF2() => _la[7].ToString("F2");

    /// <summary>
    /// The length of the text follows the scale: about 3000 digits at Near1e3000, but a single one
    /// at Near1e300000, where the value is one.
    /// </summary>
    [Benchmark, BenchmarkCategory("Text")]
    public string BigIntegerToString() => _ba[7].ToString(System.Globalization.CultureInfo.InvariantCulture);
}
