using BenchmarkDotNet.Attributes;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// One finished batch of a managed line paid through the session, with the achievements following the game or
/// disabled: what the coins-earned event and the tracker's one comparison add to a payout. A frame of the managed
/// main scene pays a batch only now and then (`MainSceneFrameBenchmarks` measures the frame), so this is where
/// the cost can be seen at all.
/// </summary>
[MemoryDiagnoser]
public class PayoutBenchmarks : ManagedMainScene
{
    [Params("achievements on", "achievements off")]
    public string State { get; set; } = "achievements on";

    private GameSession session = null!;
    private ProductsData line = null!;
    private float cycle;

    [GlobalSetup]
    public void Setup()
    {
        StartMain();
        if (State == "achievements off") game.Find<AchievementTracker>()!.Enabled = false;
        session = manager.Session;
        line = manager.ProductsList[0];
        cycle = line.timerCap / line.unlockSpeedMultiplier;
        // Past the first coin target, so what is measured is the comparison that finds none reached.
        manager.data.cumulativeCoins = 2e6;
        PayOneBatch();
    }

    [Benchmark]
    public void PayOneBatch()
    {
        line.timer = cycle;
        session.CollectProduct(line);
    }
}
