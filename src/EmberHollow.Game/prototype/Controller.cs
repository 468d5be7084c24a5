using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game.Prototype;

/// <summary>The clicker's state and its per-frame economy: coins from production, production levels from generators.</summary>
public sealed class Controller : Component
{
    public static Controller? instance
    {
        get => EngineWorld.Current.Local<Single>().Instance;
        private set => EngineWorld.Current.Local<Single>().Instance = value;
    }

    private sealed class Single { public Controller? Instance; }

    public Data data = null!;
    public Label totalCoinsText = null!;
    public Label coinsPerSecondText = null!;
    public Label coinClickPowerText = null!;

    private static UpgradeHandler[] Handlers => UpgradesManagerV1.instance!.UpgradeHandlers;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        data = new Data();
        UpgradesManagerV1.instance!.StartUpgradeManager();
    }

    protected override void OnFrame()
    {
        var inv = CultureInfo.InvariantCulture;
        totalCoinsText.Text = string.Format(inv, "{0:F2} Coins", data.coins);
        coinsPerSecondText.Text = string.Format(inv, "{0:F2}/s", CoinsPerSecond());
        coinClickPowerText.Text = "+" + ClickPower().ToString() + " Coins";

        data.coins += CoinsPerSecond() * Time.DeltaTime;
        for (int i = 0; i < data.productionUpgradeGenerated.Count; i++)
            data.productionUpgradeGenerated[i] += UpgradesPerSecond(i) * Time.DeltaTime;
    }

    public LargeNumber ClickPower()
    {
        var power = Handlers[0].UpgradesBasePower;
        LargeNumber total = 1;
        for (int i = 0; i < data.clickUpgradeLevel.Count && i < power.Length; i++)
            total += power[i] * data.clickUpgradeLevel[i];
        return total;
    }

    public LargeNumber CoinsPerSecond()
    {
        var power = Handlers[1].UpgradesBasePower;
        LargeNumber total = 0;
        for (int i = 0; i < data.productionUpgradeLevel.Count && i < power.Length; i++)
            total += power[i] * (data.productionUpgradeLevel[i] + data.productionUpgradeGenerated[i]);
        return total;
    }

    /// <summary>Production levels per second that generator <paramref name="index"/> adds to production upgrade <paramref name="index"/>.</summary>
    public LargeNumber UpgradesPerSecond(int index)
    {
        var power = Handlers[2].UpgradesBasePower;
        if (index < 0 || index >= power.Length || index >= data.generatorUpgradeLevel.Count) return 0;
        return power[index] * data.generatorUpgradeLevel[index];
    }

    /// <summary>The tap target's action.</summary>
    public void GenerateCoins() => data.coins += ClickPower();
}
