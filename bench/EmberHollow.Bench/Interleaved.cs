using System.Diagnostics;
using System.Globalization;

namespace EmberHollow.Bench;

/// <summary>
/// The main screen's frame against the empty frame, measured in alternation: on a machine shared with other
/// work, load that drifts over a run lands on both sides of each pair alike, so the median of the paired
/// ratios holds where separate timing blocks would not. Run with <c>--interleaved 540x960</c> (under Xvfb).
/// </summary>
internal static class Interleaved
{
    private const int Rounds = 400;
    private const int FramesPerSample = 8;

    public static void Run(string window)
    {
        var bench = new MainScreenRenderBenchmarks { Window = window };
        bench.Setup();
        try
        {
            var empty = new double[Rounds];
            var unchanged = new double[Rounds];
            var main = new double[Rounds];
            for (int r = 0; r < Rounds; r++)
            {
                empty[r] = Time(bench.EmptyFrame);
                main[r] = Time(bench.MainScreenFrame);
                unchanged[r] = Time(bench.UnchangedFrame);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{window}: empty {Median(empty):0.000} ms, unchanged {Median(unchanged):0.000} ms, main screen {Median(main):0.000} ms; " +
                $"paired ratios: unchanged {Median(Ratio(unchanged, empty)):0.00}x, main screen {Median(Ratio(main, empty)):0.00}x " +
                $"(middle half {Quartile(Ratio(main, empty), 0.25):0.00}x-{Quartile(Ratio(main, empty), 0.75):0.00}x)"));
        }
        finally { bench.CloseWindow(); }
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < FramesPerSample; i++) frame();
        return watch.Elapsed.TotalMilliseconds / FramesPerSample;
    }

    private static double[] Ratio(double[] a, double[] b) => a.Select((x, i) => x / b[i]).ToArray();
    private static double Median(double[] values) => Quartile(values, 0.5);

    private static double Quartile(double[] values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Round(q * (sorted.Length - 1))];
    }
}
