using BenchmarkDotNet.Attributes;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// One headless frame of the managed main scene with a progression tab open: its entries rebuild their
/// texts and button pictures every frame, uncached.
/// </summary>
[MemoryDiagnoser]
public class ProgressionTabFrameBenchmarks : ManagedMainScene
{
    [Params("none", "upgrades", "managers", "raiders")]
    public string Tab { get; set; } = "none";

    [GlobalSetup]
    public void Setup()
    {
        StartMain();
        manager.data.coins = 1e15; // some entries affordable, some not
        var nav = game.Find<Navigator>() ?? throw new InvalidOperationException("No navigator.");
        switch (Tab)
        {
            case "upgrades": nav.OpenUpgrades(); break;
            case "managers": nav.OpenManagers(); break;
            case "raiders": nav.OpenRaiders(); break;
        }
        game.Frames(120, 1 / 60f);
    }

    [Benchmark]
    public void FrameWithTab() => game.Frame(1 / 60f);
}
