using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// LargeNumber against double (the floor any number type can reach) and BigInteger (the exact
/// alternative) at four scales. Each benchmark runs one operation over 512 pairs in each of eight
/// copies of its loop, so the figures are per operation.
/// </summary>
/// <remarks>
/// Every lane runs the same minimal loop, so the ratio of two lanes is the ratio of their operations:
/// the loop gets references to the lane's operands and results as arguments (no field is read inside it
/// and there is no bounds check in either lane), counts to a constant, and stores each result to the
/// lane's results so nothing is folded away. What differs between the lanes is only the operation and
/// the size of its operands. Run with <c>--disasm --disasmDepth 2</c> to see the loops.
/// </remarks>
[MemoryDiagnoser]
public class NumberBenchmarks
{
    private const int N = 512;

    /// <summary>
    /// Setup maps each scale to a power of ten; a scale added here without its own arm there would
    /// run as 300000.
    /// </summary>
    public enum Scale { Coins, Near1e300, Near1e3000, Near1e300000 }

    [Params(Scale.Coins, Scale.Near1e300, Scale.Near1e3000, Scale.Near1e300000)]
    public Scale Magnitude;

    /// <summary>
    /// One lane's operands a and b and its results, in one array at fixed distances. A load whose address
    /// matches a store still in flight in its low 12 bits can wait on it; with three 512-element arrays
    /// allocated one after another, every load of a double lane matched the store of four pairs before it
    /// (two in a LargeNumber lane). Here a and b share their offset within a 4 KB page and the results
    /// start 256 bytes before it, so every store in flight lies behind the loads in those bits and never
    /// matches one (comparisons store a bool per pair into the same place). 512 elements keep a LargeNumber
    /// lane (24 KB) inside the first-level cache, as the double lane is.
    /// </summary>
    private sealed class Lane<T>
    {
        private readonly T[] _store;
        private readonly bool[] _flags = [];
        private readonly int _r;

        public Lane()
        {
            // N elements of 8 or 16 bytes span whole 4 KB pages.
            _r = 2 * N + (4096 - 256) / Unsafe.SizeOf<T>();
            _store = new T[_r + N];
            // A bool written over an element that holds a reference would corrupt it.
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>()) _flags = new bool[N];
        }

        public ref T A => ref _store[0];
        public ref T B => ref _store[N];
        public ref T R => ref _store[_r];
        public ref bool Flags => ref _flags.Length > 0 ? ref _flags[0] : ref Unsafe.As<T, bool>(ref R);
    }

    private Lane<double> _d = new();
    private Lane<LargeNumber> _l = new();
    private Lane<BigInteger> _b = new();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        int exponent = Magnitude switch { Scale.Coins => 9, Scale.Near1e300 => 300, Scale.Near1e3000 => 3000, _ => 300000 };
        _d = new Lane<double>();
        _l = new Lane<LargeNumber>();
        _b = new Lane<BigInteger>();
        for (int i = 0; i < N; i++)
        {
            double ma = 1 + 9 * random.NextDouble(), mb = 1 + 9 * random.NextDouble();
            int ea = exponent - random.Next(3), eb = exponent - random.Next(3);
            LargeNumber la = LargeNumber.FromParts(ma, ea), lb = LargeNumber.FromParts(mb, eb);
            Unsafe.Add(ref _l.A, i) = la;
            Unsafe.Add(ref _l.B, i) = lb;
            // A double cannot hold 1e3000; its lane stays at the largest scale it has.
            Unsafe.Add(ref _d.A, i) = Math.Min(la.ToDouble(), ma * 1e300);
            Unsafe.Add(ref _d.B, i) = Math.Min(lb.ToDouble(), mb * 1e300);
            // BigInteger at 1e300000 is a million-bit number per value; it is left out there.
            Unsafe.Add(ref _b.A, i) = exponent > 3000 ? BigInteger.One : Whole(ma, ea);
            Unsafe.Add(ref _b.B, i) = exponent > 3000 ? BigInteger.One : Whole(mb, eb);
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

    // Every lane's loop is compiled in eight copies, each a method of its own at its own address, and the
    // benchmark runs all eight. A single copy of the double compare loop took 0.31 ns a pair in some runs
    // and 0.49 ns in others, with the same code and the same data, by where its code landed; the
    // LargeNumber compare loop moved between 0.58 and 1.00 ns the same way. Eight placements average that
    // out for every lane alike.
    private const int Copies = 8;

    private struct Copy0; private struct Copy1; private struct Copy2; private struct Copy3;
    private struct Copy4; private struct Copy5; private struct Copy6; private struct Copy7;

    private interface IOperation<T, TResult> { TResult Apply(in T a, in T b); }

    private interface IFunction<T, TResult> { TResult Apply(in T a); }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PairsLoop<T, TResult, TOp, TCopy>(ref T a, ref T b, ref TResult r)
        where TOp : struct, IOperation<T, TResult>
    {
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = default(TOp).Apply(in Unsafe.Add(ref a, i), in Unsafe.Add(ref b, i));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ValuesLoop<T, TResult, TOp, TCopy>(ref T a, ref TResult r)
        where TOp : struct, IFunction<T, TResult>
    {
        for (nint i = 0; i < N; i++) Unsafe.Add(ref r, i) = default(TOp).Apply(in Unsafe.Add(ref a, i));
    }

    private static void Pairs<T, TResult, TOp>(ref T a, ref T b, ref TResult r) where TOp : struct, IOperation<T, TResult>
    {
        PairsLoop<T, TResult, TOp, Copy0>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy1>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy2>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy3>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy4>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy5>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy6>(ref a, ref b, ref r);
        PairsLoop<T, TResult, TOp, Copy7>(ref a, ref b, ref r);
    }

    private static void Values<T, TResult, TOp>(ref T a, ref TResult r) where TOp : struct, IFunction<T, TResult>
    {
        ValuesLoop<T, TResult, TOp, Copy0>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy1>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy2>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy3>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy4>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy5>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy6>(ref a, ref r);
        ValuesLoop<T, TResult, TOp, Copy7>(ref a, ref r);
    }

    private readonly struct Add : IOperation<double, double>, IOperation<LargeNumber, LargeNumber>, IOperation<BigInteger, BigInteger>
    {
        public double Apply(in double a, in double b) => a + b;
        public LargeNumber Apply(in LargeNumber a, in LargeNumber b) => a + b;
        public BigInteger Apply(in BigInteger a, in BigInteger b) => a + b;
    }

    private readonly struct Multiply : IOperation<double, double>, IOperation<LargeNumber, LargeNumber>, IOperation<BigInteger, BigInteger>
    {
        public double Apply(in double a, in double b) => a * b;
        public LargeNumber Apply(in LargeNumber a, in LargeNumber b) => a * b;
        public BigInteger Apply(in BigInteger a, in BigInteger b) => a * b;
    }

    private readonly struct Divide : IOperation<double, double>, IOperation<LargeNumber, LargeNumber>, IOperation<BigInteger, BigInteger>
    {
        public double Apply(in double a, in double b) => a / b;
        public LargeNumber Apply(in LargeNumber a, in LargeNumber b) => a / b;
        public BigInteger Apply(in BigInteger a, in BigInteger b) => a / b;
    }

    private readonly struct Less : IOperation<double, bool>, IOperation<LargeNumber, bool>, IOperation<BigInteger, bool>
    {
        public bool Apply(in double a, in double b) => a < b;
        public bool Apply(in LargeNumber a, in LargeNumber b) => a < b;
        public bool Apply(in BigInteger a, in BigInteger b) => a < b;
    }

    private readonly struct Power : IFunction<double, double>, IFunction<LargeNumber, LargeNumber>, IFunction<BigInteger, BigInteger>
    {
        public double Apply(in double a) => Math.Pow(a, 1.07);
        public LargeNumber Apply(in LargeNumber a) => LargeNumber.Pow(a, 1.07);
        // BigInteger has whole powers only; squaring is the nearest it offers.
        public BigInteger Apply(in BigInteger a) => BigInteger.Pow(a, 2);
    }

    private readonly struct Log10 : IFunction<double, double>, IFunction<LargeNumber, double>, IFunction<BigInteger, double>
    {
        public double Apply(in double a) => Math.Log10(a);
        double IFunction<LargeNumber, double>.Apply(in LargeNumber a) => LargeNumber.Log10(a);
        double IFunction<BigInteger, double>.Apply(in BigInteger a) => BigInteger.Log10(a);
    }

    private readonly struct SquareRoot : IFunction<double, double>, IFunction<LargeNumber, LargeNumber>
    {
        public double Apply(in double a) => Math.Sqrt(a);
        public LargeNumber Apply(in LargeNumber a) => LargeNumber.Sqrt(a);
    }

    // ---- add ----
    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Add")]
    public void DoubleAdd() => Pairs<double, double, Add>(ref _d.A, ref _d.B, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Add")]
    public void LargeNumberAdd() => Pairs<LargeNumber, LargeNumber, Add>(ref _l.A, ref _l.B, ref _l.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Add")]
    public void BigIntegerAdd() => Pairs<BigInteger, BigInteger, Add>(ref _b.A, ref _b.B, ref _b.R);

    // ---- multiply ----
    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Multiply")]
    public void DoubleMultiply() => Pairs<double, double, Multiply>(ref _d.A, ref _d.B, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Multiply")]
    public void LargeNumberMultiply() => Pairs<LargeNumber, LargeNumber, Multiply>(ref _l.A, ref _l.B, ref _l.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Multiply")]
    public void BigIntegerMultiply() => Pairs<BigInteger, BigInteger, Multiply>(ref _b.A, ref _b.B, ref _b.R);

    // ---- divide ----
    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Divide")]
    public void DoubleDivide() => Pairs<double, double, Divide>(ref _d.A, ref _d.B, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Divide")]
    public void LargeNumberDivide() => Pairs<LargeNumber, LargeNumber, Divide>(ref _l.A, ref _l.B, ref _l.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Divide")]
    public void BigIntegerDivide() => Pairs<BigInteger, BigInteger, Divide>(ref _b.A, ref _b.B, ref _b.R);

    // ---- compare ----
    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Compare")]
    public void DoubleCompare() => Pairs<double, bool, Less>(ref _d.A, ref _d.B, ref _d.Flags);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Compare")]
    public void LargeNumberCompare() => Pairs<LargeNumber, bool, Less>(ref _l.A, ref _l.B, ref _l.Flags);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Compare")]
    public void BigIntegerCompare() => Pairs<BigInteger, bool, Less>(ref _b.A, ref _b.B, ref _b.Flags);

    // ---- pow, log, sqrt ----
    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Pow")]
    public void DoublePow() => Values<double, double, Power>(ref _d.A, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Pow")]
    public void LargeNumberPow() => Values<LargeNumber, LargeNumber, Power>(ref _l.A, ref _l.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Pow")]
    public void BigIntegerPowSquare() => Values<BigInteger, BigInteger, Power>(ref _b.A, ref _b.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Log10")]
    public void DoubleLog10() => Values<double, double, Log10>(ref _d.A, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Log10")]
    public void LargeNumberLog10() => Values<LargeNumber, double, Log10>(ref _l.A, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Log10")]
    public void BigIntegerLog10() => Values<BigInteger, double, Log10>(ref _b.A, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Sqrt")]
    public void DoubleSqrt() => Values<double, double, SquareRoot>(ref _d.A, ref _d.R);

    [Benchmark(OperationsPerInvoke = Copies * N), BenchmarkCategory("Sqrt")]
    public void LargeNumberSqrt() => Values<LargeNumber, LargeNumber, SquareRoot>(ref _l.A, ref _l.R);

    // ---- text forms (one value per call: each builds a string) ----
    [Benchmark, BenchmarkCategory("Text")]
    public string DoubleToString() => Unsafe.Add(ref _d.A, 7).ToString(CultureInfo.InvariantCulture);

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToString() => Unsafe.Add(ref _l.A, 7).ToString();

    [Benchmark, BenchmarkCategory("Text")]
    public string LargeNumberToStringF2() => Unsafe.Add(ref _l.A, 7).ToString("F2");

    [Benchmark, BenchmarkCategory("Text")]
    public string BigIntegerToString() => Unsafe.Add(ref _b.A, 7).ToString(CultureInfo.InvariantCulture);
}
