/*
 * Pins the starting values of the ten product lines and what a full reset clears, restores or
 * keeps. Resetting the game data also resets the product records in place, and other code holds
 * references to them, so the tests check object identity as well as values. They spoil the live
 * state first, reset, and then compare. Large numbers are compared as doubles, with a tolerance
 * where a value was multiplied out.
 */
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Core;

public class GameRecordsTests : MainSceneTest
{
    [Theory]
    [InlineData(ProductType.potion, "Healing Potion", 4, 1.07, 1, 0.6f, 1000)]
    [InlineData(ProductType.woodenShield, "Wooden Shield", 60, 1.15, 60, 3f, 15000)]
    [InlineData(ProductType.ironSword, "Iron Sword", 720, 1.14, 540, 6f, 100000)]
    [InlineData(ProductType.quarterstaff, "Quarterstaff", 8640, 1.13, 4320, 12f, 500000)]
    [InlineData(ProductType.mediumArmor, "Medium Armor", 103680, 1.12, 51840, 24f, 1200000)]
    [InlineData(ProductType.longBow, "Long Bow", 1244160, 1.11, 622080, 96f, 10000000)]
    [InlineData(ProductType.magicNecklace, "Magic Necklace", 14929920, 1.10, 7464960, 384f, 111111111)]
    [InlineData(ProductType.enchantingStone, "Enchanting Stone", 179159040, 1.09, 89579520, 1536f, 555555555)]
    [InlineData(ProductType.heavyArmor, "Heavy Armor", 2149908480, 1.08, 1074954240, 6144f, 10000000000)]
    [InlineData(ProductType.eternalSword, "Eternal Sword", 25798901760, 1.07, 29668737024, 36864f, 100000000000)]
    public void Each_line_starts_from_its_shipped_definition(ProductType type, string name, double cost, double growth,
        double production, float timerCap, double managerCost)
    {
        var p = Line(type);
        Assert.Equal(type, p.productType);
        Assert.Equal(name, p.productName);
        Assert.Equal(cost, p.initialCost.ToDouble());
        Assert.Equal(growth, p.rateOfGrowth.ToDouble());
        Assert.Equal(production, p.baseProduction.ToDouble());
        Assert.Equal(timerCap, p.timerCap);
        Assert.Equal(managerCost, p.managerCost.ToDouble());
        // A line starts at level 1 with no multipliers at work, so its total production equals its
        // base production.
        Assert.Equal(1, p.productLevel.ToDouble());
        Assert.Equal(production, p.totalProduction.ToDouble());
        // Potion is the one line open at the start; the others have to be unlocked.
        Assert.Equal(type == ProductType.potion, p.unlocked);
        Assert.False(p.manager);
        // The first upgrade is already one growth step above the initial cost: for potion 4 × 1.07
        // = 4.28. The product is not exact in floating point, hence the tolerance.
        Near(cost * growth, p.currentUpgradeCost, 1e-12);
        // The product id is the enum's number, so reordering ProductType would change the ids.
        Assert.Equal((int)type, M.DataToObject(p).productID);
    }

    [Fact]
    public void A_product_reset_restores_the_definition_whatever_the_live_state()
    {
        var potion = Line(ProductType.potion);
        // Values that differ from the definition, so a field the reset skipped would show up
        // below.
        potion.productLevel = 77;
        potion.totalProduction = 3;
        potion.currentUpgradeCost = 9;
        potion.timer = 0.4f;
        potion.manager = true;
        potion.unlockLevel = 5;
        potion.unlockSpeedMultiplier = 8;
        potion.productName = "changed";

        potion.FullReset();

        Assert.Equal(1, potion.productLevel.ToDouble());
        Assert.Equal(1, potion.totalProduction.ToDouble());
        Near(4.28, potion.currentUpgradeCost, 1e-14);
        Assert.Equal(0f, potion.timer);
        Assert.False(potion.manager);
        Assert.Equal(0, potion.unlockLevel);
        Assert.Equal(1f, potion.unlockSpeedMultiplier);
        Assert.Equal("Healing Potion", potion.productName);
    }

    [Fact]
    public void Two_resets_keep_the_same_ten_records_and_no_duplicates()
    {
        // The array copies the references, not the records, so it still points at the same objects
        // after the resets.
        var before = M.ProductsList.ToArray();
        M.data.FullReset();
        M.data.FullReset();

        Assert.Equal(before, M.ProductsList);
        Assert.Equal(10, M.ProductsList.Count);
        // The position in the list has to equal the enum's number, because lines are also found by
        // index.
        for (int i = 0; i < 10; i++) Assert.Equal((ProductType)i, M.ProductsList[i].productType);
        Assert.Equal(ProductsData.Singletons.Count, ProductsData.Singletons.Distinct().Count());
        // Compares by reference, so an equal copy put in place of a record would not pass.
        Assert.All(before, p => Assert.Single(ProductsData.Singletons, s => ReferenceEquals(s, p)));
        // The named properties and the list must lead to the same object, or a change made through
        // one would be missed through the other.
        Assert.Same(M.ProductsList[9], M.data.EternalSword);
        Assert.Same(M.ProductsList[3], M.data.QuarterStaff);
    }

    [Fact]
    public void A_reset_starts_a_run_and_keeps_what_survives_a_run()
    {
        var d = M.data;
        // This group belongs to a single run, and the reset must clear it.
        d.coins = 500; d.cumulativeCoins = 900; d.income = 4; d.profitMultiplier = 7; d.allProfitUpgradeLevel = 3;
        d.offlineProgressCheck = true;
        // From here on the values are to survive. They differ from a new game's, so a wrongly
        // cleared one is noticed.
        d.gems = 42; d.raiders = 11; d.claimedRaiders = 5; d.InventoryID = [110, 100, 100];
        d.headGearID = 100; d.chestGearID = 104; d.pantsGearID = 108;
        d.adBoostTimer = 321; d.boostMultiplier = 2; d.dailyLoginRewardDay = 4; d.fistWeek = false;
        d.prestigeMultiplier = 1.5;
        d.cumulativeLeaderboardCoins = 123;

        d.FullReset();

        Assert.Equal(0, d.coins.ToDouble());
        Assert.Equal(0, d.cumulativeCoins.ToDouble());
        Assert.Equal(0, d.income.ToDouble());
        // A multiplier goes back to 1 and not 0, since 0 would wipe out whatever it multiplies.
        Assert.Equal(1, d.profitMultiplier.ToDouble());
        Assert.Equal(0, d.allProfitUpgradeLevel);
        Assert.False(d.offlineProgressCheck);
        // Kept because it is already above zero; a prestige multiplier of zero is the case the
        // reset fills in.
        Assert.Equal(1.5, d.prestigeMultiplier.ToDouble());

        Assert.Equal(42, d.gems);
        Assert.Equal(11, d.raiders.ToDouble());
        Assert.Equal(5, d.claimedRaiders.ToDouble());
        Assert.Equal([110, 100, 100], d.InventoryID);
        Assert.Equal((100, 104, 108), (d.headGearID, d.chestGearID, d.pantsGearID));
        // A boost keeps both its remaining time and its factor, so it runs on into the new run.
        Assert.Equal(321f, d.adBoostTimer);
        Assert.Equal(2f, d.boostMultiplier);
        Assert.Equal(4, d.dailyLoginRewardDay);
        Assert.False(d.fistWeek);
        Assert.Equal(123, d.cumulativeLeaderboardCoins.ToDouble());
    }

    [Fact]
    public void A_fresh_state_gets_a_prestige_multiplier_of_one()
    {
        var fresh = new GameData();
        Assert.Equal(0.01f, fresh.prestigeMultiplierPerRaider);
        // A new object starts at zero here, and the reset has to raise it to 1 before it is used
        // as a factor.
        Assert.Equal(LargeNumber.Zero, fresh.prestigeMultiplier);
        // Made the live data before its reset, so the reset meets the product list already in
        // place and must leave it at ten.
        M.data = fresh;
        fresh.FullReset();
        Assert.Equal(1, fresh.prestigeMultiplier.ToDouble());
        Assert.Equal(10, M.ProductsList.Count);
    }
}
