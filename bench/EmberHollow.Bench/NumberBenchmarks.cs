using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// LargeNumber against double (the floor any number type can reach) and BigInteger (the exact
/// alternative) at four scales. Each benchmark runs one operation over 512 pairs, so the figures
/// are per operation.
/// </summary>
/// <remarks>
/// Every lane runs the same minimal loop, so the ratio of two lanes is the ratio of their operations:
/// the arrays are taken into local references to their first elements before the loop (no field is
/// read again inside it and there is no bounds check in either lane), the loop counts to a constant,
/// and each result is stored to an output array (so nothing is folded away or left undone). What
/// differs between the lanes is only the operation and the size of its operands. 512 pairs keep the
/// three arrays of a LargeNumber lane (24 KB) inside the first-level cache, as the double lane's are.
/// Run with <c>--disasm</c> to see both loops.
/// </remarks>
[MemoryDiagnoser]
public class NumberBenchmarks
{
    private const int N = 512;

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
        var random = new Random(42);
        int exponent = Magnitude switch { Scale.Coins => 9, Scale.Near1e300 => 300, Scale.Near1e3000 => 3000, _ => 300000 };
        _da = new double[N]; _db = new double[N]; _dr = new double[N];
        _la = new LargeNumber[N]; _lb = new LargeNumber[N]; _lr = new LargeNumber[N];
        _ba = new BigInteger[N]; _bb = new BigInteger[N]; _br = new BigInteger[N];
        _flags = new bool[N];
        for (int i = 0; i < N; i++)
        {
            double ma = 1 + 9 * random.NextDouble(), mb = 1 + 9 * random.NextDouble();
            int ea = exponent - random.Next(3), eb = exponent - random.Next(3);
            _la[i] = LargeNumber.FromParts(ma, ea);
            _lb[i] = LargeNumber.FromParts(mb, eb);
            // A double cannot hold 1e3000; its lane stays at the largest scale it has.
            _da[i] = Math.Min(_la[i].ToDouble(), ma * 1e300);
            _db[i] = Math.Min(_lb[i].ToDouble(), mb * 1e300);
            // BigInteger at 1e300000 is a million-bit number per value; it is left out there.
            _ba[i] = exponent > 3000 ? BigInteger.One : Whole(ma, ea);
            _bb[i] = exponent > 3000 ? BigInteger.One : Whole(mb, eb);
        }
    }

    private static ref T First<T>(T[] array) => ref MemoryMarshal.GetArrayDataReference(array);

    private static BigInteger Whole(double mantissa, int exponent) =>
        exponent < 15
            ? new BigInteger(Math.Round(mantissa * Math.Pow(10, exponent)))
            : new BigInteger(mantissa * 1e15) * BigInteger.Pow(10, exponent - 15);

    // ---- add ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void DoubleAdd()
    {
        ref double a = ref First(_da), b = ref First(_db), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) + Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void LargeNumberAdd()
    {
        ref LargeNumber a = ref First(_la), b = ref First(_lb), r = ref First(_lr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) + Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Add")]
    public void BigIntegerAdd()
    {
        ref BigInteger a = ref First(_ba), b = ref First(_bb), r = ref First(_br);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) + Unsafe.Add(ref b, i);
    }

    // ---- multiply ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void DoubleMultiply()
    {
        ref double a = ref First(_da), b = ref First(_db), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) * Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void LargeNumberMultiply()
    {
        ref LargeNumber a = ref First(_la), b = ref First(_lb), r = ref First(_lr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) * Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Multiply")]
    public void BigIntegerMultiply()
    {
        ref BigInteger a = ref First(_ba), b = ref First(_bb), r = ref First(_br);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) * Unsafe.Add(ref b, i);
    }

    // ---- divide ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void DoubleDivide()
    {
        ref double a = ref First(_da), b = ref First(_db), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) / Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void LargeNumberDivide()
    {
        ref LargeNumber a = ref First(_la), b = ref First(_lb), r = ref First(_lr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) / Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Divide")]
    public void BigIntegerDivide()
    {
        ref BigInteger a = ref First(_ba), b = ref First(_bb), r = ref First(_br);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) / Unsafe.Add(ref b, i);
    }

    // ---- compare ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void DoubleCompare()
    {
        ref double a = ref First(_da), b = ref First(_db);
        ref bool r = ref First(_flags);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) < Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void LargeNumberCompare()
    {
        ref LargeNumber a = ref First(_la), b = ref First(_lb);
        ref bool r = ref First(_flags);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) < Unsafe.Add(ref b, i);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Compare")]
    public void BigIntegerCompare()
    {
        ref BigInteger a = ref First(_ba), b = ref First(_bb);
        ref bool r = ref First(_flags);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Unsafe.Add(ref a, i) < Unsafe.Add(ref b, i);
    }

    // ---- pow, log, sqrt ----
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void DoublePow()
    {
        ref double a = ref First(_da), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Math.Pow(Unsafe.Add(ref a, i), 1.07);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void LargeNumberPow()
    {
        ref LargeNumber a = ref First(_la), r = ref First(_lr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = LargeNumber.Pow(Unsafe.Add(ref a, i), 1.07);
    }

    // BigInteger has whole powers only; squaring is the nearest it offers.
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Pow")]
    public void BigIntegerPowSquare()
    {
        ref BigInteger a = ref First(_ba), r = ref First(_br);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = BigInteger.Pow(Unsafe.Add(ref a, i), 2);
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void DoubleLog10()
    {
        ref double a = ref First(_da), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Math.Log10(Unsafe.Add(ref a, i));
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void LargeNumberLog10()
    {
        ref LargeNumber a = ref First(_la);
        ref double r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = LargeNumber.Log10(Unsafe.Add(ref a, i));
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Log10")]
    public void BigIntegerLog10()
    {
        ref BigInteger a = ref First(_ba);
        ref double r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = BigInteger.Log10(Unsafe.Add(ref a, i));
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void DoubleSqrt()
    {
        ref double a = ref First(_da), r = ref First(_dr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = Math.Sqrt(Unsafe.Add(ref a, i));
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Sqrt")]
    public void LargeNumberSqrt()
    {
        ref LargeNumber a = ref First(_la), r = ref First(_lr);
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = LargeNumber.Sqrt(Unsafe.Add(ref a, i));
    }

    // ---- text forms (one value per call: each builds a string) ----
    [Benchmark, BenchmarkCategory("Text")]
    public string DoubleToString() => _da[7].ToString(CultureInfo.InvariantCulture);

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToString() => _la[7].ToString();

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToStringF2() => _la[7].ToString("F2");

    [Benchmark, BenchmarkCategory("Text")]
    public string BigIntegerToString() => _ba[7].ToString(CultureInfo.InvariantCulture);
}
