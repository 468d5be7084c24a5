using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game.Prototype;

/// <summary>Builds the three upgrade tabs (click, production, generator), prices their entries and sells them.</summary>
public sealed class UpgradesManagerV1 : Component
{
    public static UpgradesManagerV1? instance
    {
        get => EngineWorld.Current.Local<Single>().Instance;
        private set => EngineWorld.Current.Local<Single>().Instance = value;
    }

    private sealed class Single { public UpgradesManagerV1? Instance; }

    /// <summary>Index 0 click, 1 production, 2 generator.</summary>
    public UpgradeHandler[] UpgradeHandlers = [new(), new(), new()];

    private static readonly string[] GeneratorShares = ["0.1", "0.05", "0.02", "0.01"];

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private static Data data => Controller.instance!.data;

    public void StartUpgradeManager()
    {
        Methods.UpgradeCheck(data.clickUpgradeLevel, 4);
        Methods.UpgradeCheck(data.productionUpgradeLevel, 4);
        Methods.UpgradeCheck(data.productionUpgradeGenerated, 4);
        Methods.UpgradeCheck(data.generatorUpgradeLevel, 4);

        var click = UpgradeHandlers[0];
        click.UpgradeNames = ["Click Power +1", "Click Power +5", "Click Power +10", "Click Power +25"];
        click.UpgradesBaseCost = [10, 50, 100, 1000];
        click.UpgradesCostMult = [1.25, 1.35, 1.55, 2];
        click.UpgradesBasePower = [1, 5, 10, 25];

        var production = UpgradeHandlers[1];
        production.UpgradeNames = ["+1 Coin/s", "+2 Coins/s", "+10 Coins/s", "+100 Coins/s"];
        production.UpgradesBaseCost = [25, 100, 1000, 10000];
        production.UpgradesCostMult = [1.5, 1.75, 2, 3];
        production.UpgradesBasePower = [1, 2, 10, 100];

        var generator = UpgradeHandlers[2];
        generator.UpgradeNames = new string[4];
        for (int i = 0; i < 4; i++)
            generator.UpgradeNames[i] = "Produces +" + GeneratorShares[i] + " \"" + production.UpgradeNames[i] + "\" Upgrades/s";
        generator.UpgradesBaseCost = [1, 10000, 100000, 1000000];
        generator.UpgradesCostMult = [1.25, 1.5, 2, 2.5];
        generator.UpgradesBasePower = [0.1, 0.05, 0.02, 0.01];

        CreateEntries(click, data.clickUpgradeLevel.Count);
        CreateEntries(production, data.productionUpgradeLevel.Count);
        CreateEntries(generator, data.generatorUpgradeLevel.Count);

        UpdateUpgradeUI("click");
        UpdateUpgradeUI("production");
        UpdateUpgradeUI("generator");
    }

    private static void CreateEntries(UpgradeHandler handler, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var entry = handler.UpgradeTemplate.Instantiate(handler.UpgradesPanel).GetComponent<Upgrades>()!;
            entry.upgradeID = i;
            handler.Upgrades.Add(entry);
        }
        handler.UpgradesScroll.NormalizedPosition = 1f; // the list's start: the first entry at the top
    }

    protected override void OnFrame()
    {
        var production = UpgradeHandlers[1];
        if (production.UpgradesScroll == null || !production.UpgradesScroll.SceneObject.ActiveInHierarchy) return;
        UpdateUpgradeUI("production");
        for (int i = 0; i < production.Upgrades.Count; i++)
            production.Upgrades[i].fill.FillAmount = Methods.Fill(data.coins, UpgradeCost("production", i));
    }

    /// <summary>Refreshes one entry of a tab, or every entry for −1; an unknown type or an index outside the tab is ignored.</summary>
    public void UpdateUpgradeUI(string type, int upgradeID = -1)
    {
        if (Handler(type) is not { } handler) return;
        var inv = CultureInfo.InvariantCulture;

        void Refresh(int id)
        {
            var entry = handler.Upgrades[id];
            entry.levelText.Text = type switch
            {
                "production" => string.Format(inv, "{0:F2}", data.productionUpgradeLevel[id] + data.productionUpgradeGenerated[id]),
                "click" => data.clickUpgradeLevel[id].ToString("F2", inv),
                _ => data.generatorUpgradeLevel[id].ToString("F2", inv),
            };
            entry.costText.Text = string.Format(inv, "Cost: {0:F2} Coins", UpgradeCost(type, id));
            entry.nameText.Text = handler.UpgradeNames[id];
        }

        if (upgradeID == -1)
        {
            for (int i = 0; i < handler.Upgrades.Count; i++) Refresh(i);
        }
        else if (upgradeID >= 0 && upgradeID < handler.Upgrades.Count)
        {
            Refresh(upgradeID);
        }
    }

    /// <summary>The price of the next level: base cost times the multiplier to the bought level (generated production levels are free).</summary>
    public LargeNumber UpgradeCost(string type, int UpgradeID)
    {
        if (Handler(type) is not { } handler || !InRange(type, UpgradeID)) return double.NaN;
        LargeNumber level = type switch
        {
            "click" => data.clickUpgradeLevel[UpgradeID],
            "production" => data.productionUpgradeLevel[UpgradeID],
            _ => data.generatorUpgradeLevel[UpgradeID],
        };
        return handler.UpgradesBaseCost[UpgradeID] * LargeNumber.Pow(handler.UpgradesCostMult[UpgradeID], level);
    }

    /// <summary>Buys one level if the coins cover the price; the entry's texts are refreshed either way.</summary>
    public void BuyUpgrade(string type, int upgradeID)
    {
        if (Handler(type) == null || !InRange(type, upgradeID)) return;
        var price = UpgradeCost(type, upgradeID);
        if (data.coins >= price)
        {
            data.coins -= price;
            switch (type)
            {
                case "click": data.clickUpgradeLevel[upgradeID]++; break;
                case "production": data.productionUpgradeLevel[upgradeID] += 1; break;
                default: data.generatorUpgradeLevel[upgradeID]++; break;
            }
        }
        UpdateUpgradeUI(type, upgradeID);
    }

    private UpgradeHandler? Handler(string type) => type switch
    {
        "click" => UpgradeHandlers[0],
        "production" => UpgradeHandlers[1],
        "generator" => UpgradeHandlers[2],
        _ => null,
    };

    private bool InRange(string type, int id)
    {
        var handler = Handler(type)!;
        int levels = type switch
        {
            "click" => data.clickUpgradeLevel.Count,
            "production" => data.productionUpgradeLevel.Count,
            _ => data.generatorUpgradeLevel.Count,
        };
        return id >= 0 && id < levels && id < handler.UpgradesBaseCost.Length;
    }
}
