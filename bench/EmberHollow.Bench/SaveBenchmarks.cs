using BenchmarkDotNet.Attributes;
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
/// amounts far beyond a double, and 10,000 items in the inventory.
/// </remarks>
[MemoryDiagnoser]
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
            InventoryID = large ? Enumerable.Range(0, 10_000).Select(i => (i * 7) % 15).ToList() : [5, 2, 5, 5, 1],
            headGearID = 3,
            chestGearID = -1,
            pantsGearID = 11,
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

    [Benchmark]
    public bool Save() => SaveManager.Save(_data, _products);

    // A game's save: the eleven files and the record of credited purchases (a few hundred), in one commit.
    private readonly CreditedPurchases _purchases = MadePurchases();

    private static CreditedPurchases MadePurchases()
    {
        var made = new CreditedPurchases();
        for (int i = 0; i < 300; i++) made.Add("sandbox-" + i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture));
        return made;
    }

    [Benchmark]
    public bool SaveWithPurchases() => SaveManager.Save(_data, _products, _purchases);

    /// <summary>
    /// The same eleven texts, each replaced on its own in parallel (temporary file, backup, rename) with no
    /// commit step: what a save cost before saves became visible as a whole, measured in the same run.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void SaveEachFileOnItsOwn()
    {
        string dir = SaveManager.path;
        var names = SaveManager.FileNames(_products);
        var texts = new string[names.Length + 1];
        texts[0] = RecordJson.Serialize(_data);
        for (int i = 0; i < names.Length; i++) texts[i + 1] = RecordJson.Serialize(_products[i]);
        var options = AtomicWrite.KeepBackup | (FlushToDisk ? AtomicWrite.ForceToDisk : AtomicWrite.None);
        Parallel.For(0, texts.Length, i => AtomicFile.Write(dir + (i == 0 ? SaveManager.playerDataFileName : names[i - 1]), texts[i], options));
    }

    [Benchmark]
    public bool Load() => SaveManager.Load(_data, _products);
}
