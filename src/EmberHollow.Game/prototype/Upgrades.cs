using EmberHollow.Engine;

namespace EmberHollow.Game.Prototype;

/// <summary>The parts of one tab of upgrades: its entries, the template they come from and its fixed tables.</summary>
public sealed class UpgradeHandler
{
    public List<Upgrades> Upgrades = new();
    public Template UpgradeTemplate = null!;
    public ScrollView UpgradesScroll = null!;
    public SceneObject UpgradesPanel = null!;
    public string[] UpgradeNames = [];
    public Numerics.LargeNumber[] UpgradesBaseCost = [];
    public Numerics.LargeNumber[] UpgradesCostMult = [];
    public Numerics.LargeNumber[] UpgradesBasePower = [];
}

/// <summary>One upgrade entry: its texts, its face and the bar that fills towards its price.</summary>
public sealed class Upgrades : Component
{
    public int upgradeID;
    public Image upgradeButton = null!;
    public Label levelText = null!;
    public Label nameText = null!;
    public Label costText = null!;
    public Image fill = null!;

    public void BuyClickUpgrade() => UpgradesManagerV1.instance!.BuyUpgrade("click", upgradeID);
    public void BuyProductionUpgrade() => UpgradesManagerV1.instance!.BuyUpgrade("production", upgradeID);
    public void BuyGeneratorUpgrade() => UpgradesManagerV1.instance!.BuyUpgrade("generator", upgradeID);
}
