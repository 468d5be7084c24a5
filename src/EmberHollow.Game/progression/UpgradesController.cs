using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Fills the game manager's eleven upgrade lists with the catalogue when the main scene is created.</summary>
public sealed class UpgradesController : Component
{
    protected override void OnCreate()
    {
        // The manager's own creation step runs first, so the single instance and its empty lists exist.
        var gm = InGameManager.instance!;
        UpgradeCatalogue.Fill(
            gm.AllUpgrades, gm.PotionUpgrades, gm.WoodenShieldUpgrades, gm.IronSwordUpgrades, gm.QuarterStaffUpgrades,
            gm.MediumArmorUpgrades, gm.LongBowUpgrades, gm.MagicNecklaceUpgrades, gm.EnchantingStoneUpgrades,
            gm.HeavyArmorUpgrades, gm.EternalSwordUpgrades);
    }
}
