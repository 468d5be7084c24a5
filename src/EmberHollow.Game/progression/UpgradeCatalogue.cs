namespace EmberHollow.Game;

/// <summary>
/// The production-upgrade catalogue: eleven lists, each in the order the player buys them, shipped in
/// content/Upgrades.json. The upgrades controller appends it to the game manager's lists at creation.
/// </summary>
public static class UpgradeCatalogue
{
    /// <summary>
    /// Appends every upgrade, list by list, to the given lists. Appends only: the caller hands in
    /// empty lists, otherwise the catalogue ends up behind whatever they already hold.
    /// </summary>
    public static void Fill(
        List<ProductionUpgrades> allUpgrades,
        List<ProductionUpgrades> potionUpgrades,
        List<ProductionUpgrades> woodenShieldUpgrades,
        List<ProductionUpgrades> ironSwordUpgrades,
        List<ProductionUpgrades> quarterStaffUpgrades,
        List<ProductionUpgrades> mediumArmorUpgrades,
        List<ProductionUpgrades> longBowUpgrades,
        List<ProductionUpgrades> magicNecklaceUpgrades,
        List<ProductionUpgrades> enchantingStoneUpgrades,
        List<ProductionUpgrades> heavyArmorUpgrades,
        List<ProductionUpgrades> eternalSwordUpgrades)
    {
        var content = GameContent.Shipped;
        allUpgrades.AddRange(content.UpgradesOf(ProductType.all).Upgrades);
        potionUpgrades.AddRange(content.UpgradesOf(ProductType.potion).Upgrades);
        woodenShieldUpgrades.AddRange(content.UpgradesOf(ProductType.woodenShield).Upgrades);
        ironSwordUpgrades.AddRange(content.UpgradesOf(ProductType.ironSword).Upgrades);
        quarterStaffUpgrades.AddRange(content.UpgradesOf(ProductType.quarterstaff).Upgrades);
        mediumArmorUpgrades.AddRange(content.UpgradesOf(ProductType.mediumArmor).Upgrades);
        longBowUpgrades.AddRange(content.UpgradesOf(ProductType.longBow).Upgrades);
        magicNecklaceUpgrades.AddRange(content.UpgradesOf(ProductType.magicNecklace).Upgrades);
        enchantingStoneUpgrades.AddRange(content.UpgradesOf(ProductType.enchantingStone).Upgrades);
        heavyArmorUpgrades.AddRange(content.UpgradesOf(ProductType.heavyArmor).Upgrades);
        eternalSwordUpgrades.AddRange(content.UpgradesOf(ProductType.eternalSword).Upgrades);
    }
}
