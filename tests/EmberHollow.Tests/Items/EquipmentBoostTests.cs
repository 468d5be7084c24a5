using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Items;

public class EquipmentBoostTests : MainSceneTest
{
    // Shopkeeper 100–102 (+0.1 all), Merchant 103–105 (+0.5 shield, sword, staff), Alchemist 106–108 (+1 potion).
    [Theory]
    [InlineData(-1, -1, -1, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(100, 101, 102, 1f, 1f, 1.3f, 1.3f, 1.3f, 1.3f)]
    [InlineData(103, 104, 105, 1f, 1.5f, 1f, 1.5f, 1.5f, 1.5f)]
    [InlineData(106, 107, 108, 4f, 1f, 1f, 2f, 2f, 1f)]
    [InlineData(106, 107, -1, 3f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(106, 107, 999, 3f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(106, 107, 102, 3f, 1f, 1.1f, 1f, 1f, 1f)]
    [InlineData(110, 107, 108, 3f, 1f, 1f, 1f, 1f, 1f)]
    public void Worn_pieces_give_gear_and_set_factors(int head, int chest, int pants,
        float potionGear, float shieldGear, float allGear, float setFactor, float potionSet, float swordSet)
    {
        M.data.headGearID = head;
        M.data.chestGearID = chest;
        M.data.pantsGearID = pants;
        Assert.Equal(potionGear, EquipmentBoostCalculator.CalculateXProductGearBoost(ProductType.potion), 5);
        Assert.Equal(shieldGear, EquipmentBoostCalculator.CalculateXProductGearBoost(ProductType.woodenShield), 5);
        Assert.Equal(allGear, EquipmentBoostCalculator.CalculateAllProfitGearBoost(), 5);
        Assert.Equal(setFactor, EquipmentBoostCalculator.CalculateXProductSetBoost(), 5);
        Assert.Equal(potionSet, EquipmentBoostCalculator.CalculateSetMultiplier(ProductType.potion), 5);
        Assert.Equal(swordSet, EquipmentBoostCalculator.CalculateSetMultiplier(ProductType.ironSword), 5);
    }

    [Fact]
    public void A_worn_alchemist_set_multiplies_potion_payouts_and_leaves_other_lines()
    {
        M.data.headGearID = 106;
        M.data.chestGearID = 107;
        M.data.pantsGearID = 108;
        Near(1 * 4.0 * 2.0, M.Payout(Line(ProductType.potion)), 1e-7);
        Near(60, M.Payout(Line(ProductType.woodenShield)), 1e-7);
    }

    [Fact]
    public void Catalogue_holds_the_fifteen_items_and_five_set_bonuses_in_order()
    {
        Assert.Equal([100, 101, 102, 103, 104, 105, 106, 107, 108, 110, 111, 112, 122, 120, 121], M.Items.Select(i => i.ID));
        Assert.Equal([ItemSet.testSetAll, ItemSet.testSetPotion, ItemSet.ShopkeeperSet, ItemSet.merchantSet, ItemSet.alchemistSet],
            M.SetBonusList.Select(b => b.itemSet));
        var merchant = M.SetBonusList[3];
        Assert.Equal((0.5f, "Merchant's Set", "Adds 0.8x bonus profit to all investements"), (merchant.setMultiplier, merchant.name, merchant.description));
        Assert.Null(EquipmentBoostCalculator.FindSetBonus(M, ItemSet.noSet));
        Assert.Null(EquipmentBoostCalculator.FindSetBonus(M, ItemSet.blacksmistsSet));
    }

    [Fact]
    public void Wearables_pair_up_into_sets_across_the_three_slots()
    {
        var wearables = M.Items.Take(9).Cast<ApparelItem>().ToList();
        Assert.All(wearables, w => Assert.Equal(ItemType.appereal, w.itemType));
        Assert.Equal([ItemSlot.head, ItemSlot.chest, ItemSlot.pants], wearables.Take(3).Select(w => w.itemSlot));
        Assert.All(wearables.Chunk(3), set =>
        {
            Assert.Equal([ItemSlot.head, ItemSlot.chest, ItemSlot.pants], set.Select(w => w.itemSlot));
            Assert.Single(set.Select(w => w.itemSet).Distinct());
        });
        Assert.Equal([ItemSet.ShopkeeperSet, ItemSet.merchantSet, ItemSet.alchemistSet], wearables.Chunk(3).Select(s => s[0].itemSet));
        Assert.Equal([ProductType.woodenShield, ProductType.ironSword, ProductType.quarterstaff], wearables.Skip(3).Take(3).Select(w => w.targetProductType));
        Assert.All(M.Items.Skip(9).Take(3), i => Assert.Equal(ItemType.consumable, Assert.IsType<ConsumableItem>(i).itemType));
        Assert.All(M.Items, i => Assert.False(string.IsNullOrWhiteSpace(i.ItemName) || string.IsNullOrWhiteSpace(i.ItemDescription) || string.IsNullOrWhiteSpace(i.ItemIcon)));
        Assert.Equal(M.Items.Count, M.Items.Select(i => i.ID).Distinct().Count());
    }
}
