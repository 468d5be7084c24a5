using BenchmarkDotNet.Attributes;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// One save and one load of all eleven files (the game state and ten products) in a temporary data
/// directory, as a focus change does them: each file goes to a temporary file that is renamed over it.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _root = "";
    private GameData _data = new();
    private List<ProductsData> _products = [];

    /// <summary>Also force every file to the disk before its rename (off in the game).</summary>
    [Params(false, true)]
    public bool FlushToDisk;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "eh-bench-saves-" + Guid.NewGuid().ToString("N"));
        DataDirectory.Set(_root);
        Log.ToConsole = false;

        _data = new GameData
        {
            coins = LargeNumber.FromParts(1.2345678901234567, 500),
            cumulativeCoins = 436002.0 / 3,
            prestigeMultiplier = 1.07,
            profitMultiplier = 3,
            gems = 1234,
            InventoryID = [5, 2, 5, 5, 1, 7, 8, 9],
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
            p.productLevel = LargeNumber.FromParts(1.5, 3 * i);
            p.totalProduction = LargeNumber.FromParts(7.77, 100 * i);
            p.timer = 0.1f * i;
            _products.Add(p);
        }
        SaveManager.FlushToDisk = FlushToDisk;
        SaveManager.Save(_data, _products);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public bool Save() => SaveManager.Save(_data, _products);

    [Benchmark]
    public bool Load() => SaveManager.Load(_data, _products);
}
