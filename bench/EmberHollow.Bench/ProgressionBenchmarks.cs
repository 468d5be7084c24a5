using BenchmarkDotNet.Attributes;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Bench;

/// <summary>
/// One headless frame of the managed main scene with a progression tab open: its entries refresh their
/// texts and button pictures every frame.
/// </summary>
[MemoryDiagnoser]
public class ProgressionTabFrameBenchmarks : ManagedMainScene
{
    [Params("none", "upgrades", "upgrades-bottom", "managers", "raiders")]
    public string Tab { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        StartMain();
        var nav = game.Find<Navigator>() ?? throw new InvalidOperationException("No navigator.");
        switch (Tab)
        {
            case "upgrades":
            case "upgrades-bottom":
                nav.OpenUpgrades();
                game.Frame(1 / 60f);
                ReachWholeCatalogue();
                if (Tab == "upgrades-bottom") ScrollToEnd();
                break;
            case "managers": nav.OpenManagers(); break;
            case "raiders": nav.OpenRaiders(); break;
        }
        if (Tab is not ("upgrades" or "upgrades-bottom")) manager.data.coins = 1e15; // some entries affordable, some not
        WarmUp();
    }

    /// <summary>
    /// Every offer of the catalogue within reach: coins beyond the dearest upgrade (so each entry is
    /// buyable) and the eleven entries spread over their lists, from the first offer to the last.
    /// </summary>
    private void ReachWholeCatalogue()
    {
        var entries = game.FindAll<UpgradeObject>();
        if (entries.Count != 11) throw new InvalidOperationException($"{entries.Count} upgrade entries, not 11.");
        LargeNumber dearest = LargeNumber.Zero;
        int offers = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var list = entries[i].upgradesList;
            foreach (var u in list) if (u.cost > dearest) dearest = u.cost;
            offers += list.Count - 1;
            entries[i].upgradeLevel = (list.Count - 2) * i / (entries.Count - 1);
        }
        if (offers + entries.Count != 459) throw new InvalidOperationException("The catalogue is not the 459 upgrades.");
        manager.data.coins = dearest * 10;
        manager.data.cumulativeCoins = manager.data.coins;
    }

    private void ScrollToEnd()
    {
        var view = game.FindAll<ScrollView>().Single(v => v.Content?.Children.Any(c => c.GetComponent<UpgradeObject>() != null) == true);
        view.Offset = view.ScrollRange;
    }

    [Benchmark]
    public void FrameWithTab() => game.Frame(1 / 60f);
}
