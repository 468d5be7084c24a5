using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Fills the game manager's upgrade lists from the catalogue when the main scene is created.</summary>
public class UpgradesController : Component
{
    protected override void OnCreate()
    {
        // The manager is created first (same object, earlier component), so its lists exist and are empty.
        var m = InGameManager.instance!;
        UpgradeCatalogue.Fill(m.AllUpgrades, m.PotionUpgrades, m.WoodenShieldUpgrades, m.IronSwordUpgrades,
            m.QuarterStaffUpgrades, m.MediumArmorUpgrades, m.LongBowUpgrades, m.MagicNecklaceUpgrades,
            m.EnchantingStoneUpgrades, m.HeavyArmorUpgrades, m.EternalSwordUpgrades);
    }
}
