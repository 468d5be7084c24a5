using System.Runtime.InteropServices;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// One save and one load of all eleven files (the game state and ten products) in a temporary data
/// directory, as a focus change does them: every file goes to a temporary file, a commit mark makes the
/// save whole, then each temporary file is renamed over its file.
/// </summary>
/// <remarks>
/// <c>Fresh</c> is a new run (five items); <c>Large</c> a late game: every line bought into the thousands,
/// amounts far beyond a double, and 10,000 items in the inventory. Every item is one the catalogue ships, and
/// the worn items are the catalogue's own head, chest and leg pieces. The files are written on several threads
/// at once, so the wall time undercounts the work: the CPU column is the process's CPU time (user and system,
/// every thread) per operation, and CPU / wall how many cores that kept busy.
/// </remarks>
[MemoryDiagnoser]
[Config(typeof(CpuConfig))]
public class SaveBenchmarks
{
    private string _root = "";
    private GameData _data = new();
    private readonly List<ProductsData> _products = [];

    [Params("Fresh", "Large")]
    public string State = "Fresh";

    /// <summary>Also force every file to the disk before its rename (off in the game).</summary>
    [Params(false, true)]
    public bool FlushToDisk;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "eh-bench-saves-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Set(_root);
        Log.ToConsole = false;
        bool large = State == "Large";
        var items = ShippedItems();
        int Worn(int slot) => items.First(i => i.Slot == slot).Id;
        var ids = items.Select(i => i.Id).ToArray();

        _data = new GameData
        {
            coins = large ? LargeNumber.FromParts(1.2345678901234567, 5000) : 1250,
            cumulativeCoins = large ? LargeNumber.FromParts(9.87654321, 5001) : 436002.0 / 3,
            cumulativeLeaderboardCoins = large ? LargeNumber.FromParts(9.87654321, 5001) : 0,
            income = large ? LargeNumber.FromParts(3.3, 4990) : 1.5,
            prestigeMultiplier = large ? LargeNumber.FromParts(2.5, 40) : 1.07,
            profitMultiplier = 3,
            raiders = large ? LargeNumber.FromParts(7.1, 60) : 0,
            claimedRaiders = large ? LargeNumber.FromParts(1.1, 60) : 0,
            gems = 1234,
            InventoryID = Enumerable.Range(0, large ? 10_000 : 5).Select(i => ids[(i * 7) % ids.Length]).ToList(),
            headGearID = Worn(0),
            chestGearID = large ? Worn(1) : -1,
            pantsGearID = Worn(2),
            boostMultiplier = 2,
            adBoostTimer = 1000.5f,
            dailyLoginRewardDay = 4,
        };
        for (int i = 0; i < 10; i++)
        {
            var p = new ProductsData();
            RecordJson.Populate(p, $$"""
                {"productType_def":{{i}},"productName_def":"Product {{i}}","productLevel_def":1,
                 "initialCost_def":{"mantissa":4,"exponent":{{i}}},"rateOfGrowth_def":{"mantissa":1.07,"exponent":0},
                 "baseProduction_def":{"mantissa":1.5,"exponent":{{i}}},"timerCap_def":{{i + 1}}}
                """);
            p.FullReset();
            p.productLevel = large ? 1000 + 137 * i : LargeNumber.FromParts(1.5, 3 * i);
            p.totalProduction = LargeNumber.FromParts(7.77, (large ? 400 : 100) * i);
            p.currentUpgradeCost = large ? LargeNumber.FromParts(4.4, 3000 + i) : 21;
            p.manager = large;
            p.unlocked = large || i == 0;
            p.upgradeLevel = large ? 20 : 0;
            p.unlockLevel = large ? 12 : 0;
            p.timer = 0.1f * i;
            _products.Add(p);
        }
        SaveManager.FlushToDisk = FlushToDisk;
        // A running game holds its data folder; a save of one that does not first checks that no other game does.
        DataFolderLock.TakeForThisGame(DataDirectory.Path);
        SaveManager.Save(_data, _products);
        SaveManager.Save(_data, _products);   // backups in place, as in a running game
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DataFolderLock.ReleaseForThisGame();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>The shipped items' IDs and wearing slots (-1 for items that are not worn), by ID.</summary>
    private static List<(int Id, int Slot)> ShippedItems()
    {
        var found = new List<(int, int)>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content.Root, "Items"), "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            bool worn = root.GetProperty("itemType").GetInt32() == 0 && root.TryGetProperty("itemSlot", out _);
            found.Add((root.GetProperty("ID").GetInt32(), worn ? root.GetProperty("itemSlot").GetInt32() : -1));
        }
        if (found.Count == 0) throw new InvalidOperationException("The catalogue ships no items.");
        return found.OrderBy(i => i.Item1).ToList();
    }

    [Benchmark]
    public bool Save()
    {
        long start = ProcessCpu.Nanoseconds();
        bool saved = SaveManager.Save(_data, _products);
        ProcessCpu.Add(Key(), start);
        return saved;
    }

    // A game's save: the eleven files and the record of credited purchases (a few hundred), in one commit.
    private readonly CreditedPurchases _purchases = MadePurchases();

    private static CreditedPurchases MadePurchases()
    {
        var made = new CreditedPurchases();
        for (int i = 0; i < 300; i++) made.Add("sandbox-" + i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture));
        return made;
    }

    [Benchmark]
    public bool SaveWithPurchases()
    {
        long start = ProcessCpu.Nanoseconds();
        bool saved = SaveManager.Save(_data, _products, _purchases);
        ProcessCpu.Add(Key(), start);
        return saved;
    }

    /// <summary>
    /// The same eleven texts, each replaced on its own in parallel (temporary file, backup, rename) with no
    /// commit step: what a save cost before saves became visible as a whole, measured in the same run.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void SaveEachFileOnItsOwn()
    {
        long start = ProcessCpu.Nanoseconds();
        string dir = SaveManager.path;
        var names = SaveManager.FileNames(_products);
        var texts = new string[names.Length + 1];
        texts[0] = RecordJson.Serialize(_data);
        for (int i = 0; i < names.Length; i++) texts[i + 1] = RecordJson.Serialize(_products[i]);
        var options = AtomicWrite.KeepBackup | (FlushToDisk ? AtomicWrite.ForceToDisk : AtomicWrite.None);
        Parallel.For(0, texts.Length, i => AtomicFile.Write(dir + (i == 0 ? SaveManager.playerDataFileName : names[i - 1]), texts[i], options));
        ProcessCpu.Add(Key(), start);
    }

    [Benchmark]
    public bool Load()
    {
        long start = ProcessCpu.Nanoseconds();
        bool loaded = SaveManager.Load(_data, _products);
        ProcessCpu.Add(Key(), start);
        return loaded;
    }

    private string Key([System.Runtime.CompilerServices.CallerMemberName] string method = "") => ProcessCpu.KeyOf(method, State, FlushToDisk);

    // In this process, so the CPU figures gathered while measuring can be read when the table is made.
    private sealed class CpuConfig : ManualConfig
    {
        public CpuConfig()
        {
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance));
            AddColumn(new ProcessCpu.Column("CPU", perWall: false), new ProcessCpu.Column("CPU / wall", perWall: true));
        }
    }
}

/// <summary>
/// The process's CPU time (every thread, user and system), summed per benchmark case over every call, warm-up
/// included. Read in the same process, so only for the one job run in process (run the class without --job).
/// </summary>
internal static class ProcessCpu
{
    private static readonly Dictionary<string, (long Nanoseconds, long Calls)> totals = new();

    public static long Nanoseconds()
    {
        clock_gettime(ClockProcessCpuTime, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    public static void Add(string key, long start)
    {
        long spent = Nanoseconds() - start;
        lock (totals)
        {
            totals.TryGetValue(key, out var t);
            totals[key] = (t.Nanoseconds + spent, t.Calls + 1);
        }
    }

    public static string KeyOf(string method, string state, bool flush) => $"{method}/{state}/{flush}";

    private static double? PerCall(string key)
    {
        lock (totals) return totals.TryGetValue(key, out var t) && t.Calls > 0 ? (double)t.Nanoseconds / t.Calls : null;
    }

    /// <summary>CPU time per call, or that over the mean wall time.</summary>
    public sealed class Column(string name, bool perWall) : IColumn
    {
        public string Id => "ProcessCpu." + name;
        public string ColumnName => name;
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => perWall ? 1 : 0;
        public bool IsNumeric => true;
        public UnitType UnitType => perWall ? UnitType.Dimensionless : UnitType.Time;
        public string Legend => perWall ? "CPU time over wall time: how many cores an operation kept busy" : "Process CPU time (all threads, user + system) per operation";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // Only a case measured in this process has its figures here (a job added on the command line runs elsewhere).
            if (benchmarkCase.Job.Infrastructure.Toolchain is not InProcessEmitToolchain) return "-";
            var p = benchmarkCase.Parameters;
            var key = KeyOf(benchmarkCase.Descriptor.WorkloadMethod.Name, (string)p["State"], (bool)p["FlushToDisk"]);
            if (PerCall(key) is not double cpu) return "-";
            if (!perWall) return (cpu / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " ms";
            var wall = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return wall is double w && w > 0 ? (cpu / w).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }
    }

    private const int ClockProcessCpuTime = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
