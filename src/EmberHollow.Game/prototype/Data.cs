using EmberHollow.Numerics;

namespace EmberHollow.Game.Prototype;

/// <summary>The clicker's whole state; it lives in memory for as long as the screen does and is never saved.</summary>
public sealed class Data
{
    public LargeNumber coins;
    public List<int> clickUpgradeLevel;
    public List<LargeNumber> productionUpgradeLevel;
    public List<LargeNumber> productionUpgradeGenerated;
    public List<int> generatorUpgradeLevel;

    public Data()
    {
        coins = 0;
        clickUpgradeLevel = Methods.CreateList<int>(4);
        productionUpgradeLevel = Methods.CreateList<LargeNumber>(4);
        productionUpgradeGenerated = Methods.CreateList<LargeNumber>(4);
        generatorUpgradeLevel = Methods.CreateList<int>(4);
    }
}
