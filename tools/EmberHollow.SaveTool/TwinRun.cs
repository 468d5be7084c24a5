using System.Diagnostics;
using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.SaveTool;

/// <summary>What a run of twin starts found.</summary>
public sealed class TwinReport
{
    public int Rounds;
    /// <summary>Second games refused with the folder's own exit code and message.</summary>
    public int Refused;
    /// <summary>Rounds whose first game's last save loaded whole after it was killed.</summary>
    public int FirstIntact;
    public readonly List<string> Problems = [];
    public TimeSpan Elapsed;

    public override string ToString() =>
        $"{Rounds} rounds in {Elapsed.TotalSeconds:F0} s: the second game was refused {Refused} times, the first game's save came back whole " +
        $"{FirstIntact} times; {Problems.Count} problems" + string.Concat(Problems.Take(20).Select(p => "\n  " + p));
}

/// <summary>
/// Two games on one folder, each a process of its own: while the first saves as fast as it can, a second is
/// started on the same folder and must be refused (exit code 3, the message and the folder on stderr) without
/// touching it; then the first is killed and a start checks that its last save loads whole.
/// </summary>
public static class TwinRun
{
    public static int Command(string[] args)
    {
        int rounds = 100, seed = Environment.TickCount;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"Unknown option {args[i]}.");
        }
        string dir = Path.Combine(Path.GetTempPath(), "eh-twins-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"seed {seed}, {rounds} rounds, data in {dir}");
            var report = Run(dir, rounds, seed, Console.Out);
            Console.WriteLine(report);
            return report.Problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    public static TwinReport Run(string dataDirectory, int rounds, int seed, TextWriter? progress = null)
    {
        var report = new TwinReport();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
        {
            Round(dataDirectory, random.Next(0, 60), report, r);
            report.Rounds++;
            if (progress != null && (r + 1) % 25 == 0) progress.WriteLine($"{r + 1} rounds, {report.Problems.Count} problems");
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    private static void Round(string dataDirectory, int milliseconds, TwinReport report, int r)
    {
        var start = KillRun.ChildStart("churn", dataDirectory);
        start.RedirectStandardOutput = true;
        using var first = Process.Start(start) ?? throw new InvalidOperationException("Could not start the first game.");
        long ready = -1;
        long? last = null;
        var gate = new object();
        var saving = new ManualResetEventSlim();
        first.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n)) return;
            lock (gate)
            {
                if (parts[0] == "ready") ready = n;
                else if (parts[0] == "saved") { last = n; saving.Set(); }
            }
        };
        first.BeginOutputReadLine();
        if (!saving.Wait(TimeSpan.FromSeconds(60)))
        {
            first.Kill(entireProcessTree: true);
            throw new TimeoutException("The first game never saved.");
        }

        // The second game, while the first saves.
        var twin = KillRun.ChildStart("churn", dataDirectory);
        twin.RedirectStandardOutput = true;
        twin.RedirectStandardError = true;
        using (var second = Process.Start(twin) ?? throw new InvalidOperationException("Could not start the second game."))
        {
            var output = second.StandardOutput.ReadToEndAsync();
            var error = second.StandardError.ReadToEndAsync();
            if (!second.WaitForExit(60_000))
            {
                second.Kill(entireProcessTree: true);
                report.Problems.Add($"round {r}: the second game was not refused; it ran on the first game's folder");
            }
            else if (second.ExitCode == DataFolderLock.AlreadyOpenExitCode
                && error.Result.Contains(DataFolderLock.AlreadyOpenMessage, StringComparison.Ordinal)
                && error.Result.Contains(Path.GetFullPath(dataDirectory), StringComparison.Ordinal)
                && !output.Result.Contains("ready", StringComparison.Ordinal))
            {
                report.Refused++;
            }
            else
            {
                report.Problems.Add($"round {r}: the second game exited with {second.ExitCode}: {error.Result.Trim()} {output.Result.Trim()}");
            }
        }

        Thread.Sleep(milliseconds);
        first.Kill(entireProcessTree: true);
        first.WaitForExit();
        var kills = new KillReport();
        long readyNow, lastNow;
        lock (gate) (readyNow, lastNow) = (ready, last ?? ready);
        KillRun.Check(dataDirectory, readyNow, lastNow, kills, r);
        if (kills.Problems.Count == 0) report.FirstIntact++;
        report.Problems.AddRange(kills.Problems);
    }
}
