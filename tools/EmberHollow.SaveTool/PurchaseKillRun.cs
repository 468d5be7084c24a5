using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.SaveTool;

/// <summary>What a run of purchase kills found.</summary>
public sealed class PurchaseKillReport
{
    public int Kills;
    /// <summary>Packs the store took payment for (reported by the child, or waiting in the ledger at the kill).</summary>
    public int Paid;
    /// <summary>Packs credited more than once.</summary>
    public int DoubleCredits;
    /// <summary>Packs paid for and never credited.</summary>
    public int LostCredits;
    /// <summary>Kills that came while a purchase was under way (paid or not yet, the start decides).</summary>
    public int KilledMidPurchase;
    public readonly List<string> Problems = [];
    public TimeSpan Elapsed;

    public override string ToString() =>
        $"{Kills} kills in {Elapsed.TotalSeconds:F0} s, {Paid} packs paid, {KilledMidPurchase} kills in the middle of a purchase: " +
        $"{DoubleCredits} double credits, {LostCredits} lost credits; {Problems.Count} problems" +
        string.Concat(Problems.Take(20).Select(p => "\n  " + p));
}

/// <summary>
/// Kills a game that buys gem packs through the sandbox store as fast as it can (SIGKILL, at random moments),
/// then starts the game on the folder and counts what the store was paid against what was credited: every
/// pack paid for must be credited exactly once, whenever the kill came.
/// </summary>
public static class PurchaseKillRun
{
    private const int PackGems = 100;
    private const string Pack = "com.vornhale.emberhollow.gem100";

    public static int Command(string[] args)
    {
        int kills = 300, seed = Environment.TickCount;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--kills" && i + 1 < args.Length) kills = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else throw new ArgumentException($"Unknown option {args[i]}.");
        }
        string dir = Path.Combine(Path.GetTempPath(), "eh-purchase-kills-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>The child: the real game on DIR buying one pack after another; "buying" before each, "bought ID" after.</summary>
    public static int Buy(string dataDirectory)
    {
        var store = new LocalPurchaseService();
        var watched = new WatchedStore(store);
        using var game = GameRun.Start(dataDirectory, watched);
        for (int i = 0; i < 600 && !store.IsInitialized; i++) game.Frame(1f / 60);
        game.Frame(1f / 60);
        var shop = game.Find<IAPShop>() ?? throw new InvalidOperationException("The main scene has no shop.");
        Console.WriteLine("ready");
        while (true)
        {
            Console.WriteLine("buying");
            shop.Buy(Pack);
            store.Confirm();
            Console.WriteLine("bought " + watched.LastTransaction);
            game.Frame(1f / 60);
        }
    }

    /// <summary>The sandbox store as the game has it, noting the transaction of each completed purchase it reports.</summary>
    private sealed class WatchedStore(LocalPurchaseService inner) : ForwardingStore(inner)
    {
        public string LastTransaction { get; private set; } = "";
        public override void Purchase(string productId, Action<PurchaseResult> result) => base.Purchase(productId, r =>
        {
            if (r.Completed) LastTransaction = r.TransactionId;
            result(r);
        });
    }

    public static PurchaseKillReport Run(string dataDirectory, int kills, int seed, TextWriter? progress = null)
    {
        var report = new PurchaseKillReport();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var paid = new HashSet<string>(StringComparer.Ordinal);
        long gemsBefore = 0;
        for (int k = 0; k < kills; k++)
        {
            var (bought, midPurchase) = KillOne(dataDirectory, random.Next(0, 60));
            report.Kills++;
            if (midPurchase) report.KilledMidPurchase++;
            // Paid for: what the child saw bought, and what the store's ledger still holds.
            var ledger = LedgerTransactions(dataDirectory);
            var newlyPaid = bought.Concat(ledger).Where(paid.Add).Count();
            report.Paid += newlyPaid;
            // A purchase under way at the kill that is not in the ledger was either never paid, or paid, credited
            // and acknowledged before the child could say so: it may add one pack. One in the ledger is counted.
            bool unseen = midPurchase && !ledger.Except(bought).Any();
            gemsBefore = Check(dataDirectory, gemsBefore, newlyPaid, unseen, report, k);
            if (progress != null && (k + 1) % 50 == 0) progress.WriteLine($"{k + 1} kills, {report.Problems.Count} problems");
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    private static (List<string> Bought, bool MidPurchase) KillOne(string dataDirectory, int milliseconds)
    {
        var start = KillRun.ChildStart("buy", dataDirectory);
        start.RedirectStandardOutput = true;
        using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the buying child.");
        var bought = new List<string>();
        bool midPurchase = false;
        var ready = new ManualResetEventSlim();
        var gate = new object();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            lock (gate)
            {
                if (line == "ready") ready.Set();
                else if (line == "buying") midPurchase = true;
                else if (line.StartsWith("bought ", StringComparison.Ordinal)) { bought.Add(line[7..]); midPurchase = false; }
            }
        };
        child.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("The buying child never became ready.");
        }
        Thread.Sleep(milliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        lock (gate) return ([.. bought], midPurchase);
    }

    // The transactions in the ledger, read as plain JSON: what the store was paid and has not seen acknowledged.
    private static List<string> LedgerTransactions(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, LocalPurchaseService.LedgerFileName);
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("Entries").EnumerateArray()
            .Select(e => e.GetProperty("TransactionId").GetString() ?? "").ToList();
    }

    // Starts the game on the folder: the gems must have grown by the packs paid since the last start, once each;
    // a purchase under way and unseen may add one. Returns the gems now.
    private static long Check(string dataDirectory, long gemsBefore, int newlyPaid, bool unseen, PurchaseKillReport report, int k)
    {
        var lines = new List<string>();
        void Collect(string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Collect;
        try
        {
            using var game = GameRun.Start(dataDirectory);
            game.Frames(3, 1f / 60);
            long gems = GameRun.Manager(game).data.gems;
            long credited = (gems - gemsBefore) / PackGems;
            long extra = credited - newlyPaid;
            if (extra > (unseen ? 1 : 0))
            {
                report.DoubleCredits += (int)(extra - (unseen ? 1 : 0));
                report.Problems.Add($"kill {k}: {credited} packs credited, {newlyPaid} paid");
            }
            else if (extra < 0)
            {
                report.LostCredits += (int)-extra;
                report.Problems.Add($"kill {k}: {credited} packs credited, {newlyPaid} paid");
            }
            if (LedgerTransactions(dataDirectory).Count > 0) report.Problems.Add($"kill {k}: the ledger still holds purchases after the start");
            foreach (var line in lines.Where(l => l.StartsWith("Error", StringComparison.Ordinal) || l.Contains("does not verify", StringComparison.Ordinal)))
                report.Problems.Add($"kill {k}: {line}");
            return gems;
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
    }
}
