using BenchmarkDotNet.Attributes;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// The offline calculation for a week away, at a small and a huge income: the calculation alone, and with
/// the three texts the pop-up shows. One LargeNumber multiplication is the baseline in the same run.
/// </summary>
[MemoryDiagnoser]
public class OfflineBenchmarks
{
    private const double Week = 7 * 86400;
    private const double Stamp = 3777186432;

    [Params(10.0, 1e305)]
    public double IncomePerSecond;

    private LargeNumber income;

    [GlobalSetup]
    public void Setup() => income = IncomePerSecond;

    [Benchmark(Baseline = true)]
    public LargeNumber OneMultiplication() => income * (LargeNumber)Week;

    [Benchmark]
    public OfflineManager.Earnings WeekAwayCalculation() => OfflineManager.Compute(income, Stamp + Week, Stamp, 3600);

    [Benchmark]
    public int WeekAwayWithPopUpTexts()
    {
        var e = OfflineManager.Compute(income, Stamp + Week, Stamp, 3600);
        return Notation.NotateOfflineTime((float)e.Elapsed).Length
            + Notation.NotateNumberAndText(e.Gain, 0).Length
            + Notation.NotateNumberAndText(e.Gain * 2, 0).Length;
    }
}
