using System.Diagnostics;
using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.SaveTool;

/// <summary>What a run of kills found.</summary>
public sealed class KillReport
{
    public int Kills;
    /// <summary>Starts that loaded the last save the child reported complete.</summary>
    public int LoadedLastComplete;
    /// <summary>Starts that loaded the save being written at the kill (it was complete, or its commit was finished at start).</summary>
    public int LoadedInProgress;
    /// <summary>Kills that came before the child's first save finished.</summary>
    public int BeforeAnySave;
    public int SavesWritten;
    public readonly List<string> Problems = [];
    public TimeSpan Elapsed;

    public override string ToString() =>
        $"{Kills} kills in {Elapsed.TotalSeconds:F0} s, {SavesWritten} saves written: the start loaded the last complete save {LoadedLastComplete} times, " +
        $"the save in progress {LoadedInProgress} times, {BeforeAnySave} kills came before the first save; {Problems.Count} problems" +
        string.Concat(Problems.Take(20).Select(p => "\n  " + p));
}

/// <summary>
/// Kills a saving game at random moments and checks each following start: the eleven files that load are all of
/// one save (the last the child reported, or the one it was writing), nothing is moved aside, no error is logged.
/// </summary>
public static class KillRun
{
    public static int Command(string[] args)
    {
        int kills = 1000, seed = Environment.TickCount;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--kills" && i + 1 < args.Length) kills = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"Unknown option {args[i]}.");
        }
        string dir = Path.Combine(Path.GetTempPath(), "eh-kills-" + Guid.NewGuid().ToString("N"));
        try
        {
            Console.WriteLine($"seed {seed}, {kills} kills, data in {dir}");
            var report = Run(dir, kills, seed, Console.Out);
            Console.WriteLine(report);
            return report.Problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    public static KillReport Run(string dataDirectory, int kills, int seed, TextWriter? progress = null)
    {
        var report = new KillReport();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < kills; k++)
        {
            var (ready, last) = KillOne(dataDirectory, random.Next(0, 60));
            report.Kills++;
            if (last is { } l) report.SavesWritten += (int)(l - ready);
            Check(dataDirectory, ready, last, report, k);
            if (progress != null && (k + 1) % 100 == 0) progress.WriteLine($"{k + 1} kills, {report.Problems.Count} problems");
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    // Starts a churn child, lets it save for a random few milliseconds after it is ready, then kills it (SIGKILL).
    private static (long Ready, long? LastSaved) KillOne(string dataDirectory, int milliseconds)
    {
        var start = ChildStart("churn", dataDirectory);
        start.RedirectStandardOutput = true;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the churn child.");
        long ready = -1;
        long? last = null;
        var readyEvent = new ManualResetEventSlim();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            var parts = line.Split(' ');
            if (parts.Length != 2 || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long n)) return;
            if (parts[0] == "ready") { ready = n; readyEvent.Set(); }
            else if (parts[0] == "saved") last = n;
        };
        child.BeginOutputReadLine();
        if (!readyEvent.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("The churn child never became ready.");
        }
        Thread.Sleep(milliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return (ready, last);
    }

    internal static void Check(string dataDirectory, long ready, long? last, KillReport report, int k)
    {
        var lines = new List<string>();
        void Collect(string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Collect;
        try
        {
            using var game = GameRun.Start(dataDirectory);
            game.Frame(1f / 60);
            var m = GameRun.Manager(game);
            long gems = m.data.gems;
            var levels = m.ProductsList.Select(p => (long)p.productLevel.ToDouble()).ToList();
            if (levels.Any(l => l != gems)) report.Problems.Add($"kill {k}: torn save, gems {gems} but levels {string.Join(",", levels)}");
            long lastComplete = last ?? ready;
            if (gems == lastComplete) { if (last is null) report.BeforeAnySave++; else report.LoadedLastComplete++; }
            else if (gems == lastComplete + 1) report.LoadedInProgress++;
            else report.Problems.Add($"kill {k}: loaded save {gems}, but the last complete was {lastComplete}");
            foreach (var line in lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("damaged", StringComparison.Ordinal)))
                report.Problems.Add($"kill {k}: {line}");
            var aside = Directory.GetFiles(SaveManager.path, "*" + SaveManager.CorruptInfix + "*");
            if (aside.Length > 0) report.Problems.Add($"kill {k}: files kept aside: {string.Join(", ", aside.Select(Path.GetFileName))}");
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
    }

    /// <summary>How to start this tool as a child process with a command.</summary>
    public static ProcessStartInfo ChildStart(params string[] args)
    {
        string dll = typeof(KillRun).Assembly.Location;
        string dir = Path.GetDirectoryName(dll)!;
        string config = Path.ChangeExtension(dll, ".runtimeconfig.json");
        // Inside another app's folder (the tests) the tool borrows that app's runtime settings.
        if (!File.Exists(config)) config = Directory.GetFiles(dir, "*.runtimeconfig.json").OrderBy(f => f, StringComparer.Ordinal).First();
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        foreach (var a in new[] { "exec", "--runtimeconfig", config, dll }.Concat(args)) start.ArgumentList.Add(a);
        return start;
    }
}
