using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Items;

public class InventoryTests : ItemsSceneTest
{
    // Shopkeeper 100–102 (+0.1 all lines), Merchant 103–105, Alchemist 106–108 (+1 potion); sandglasses 110–112; gems 120–122.
    // incomeFactor is the income over the income with nothing worn; coinHours the coins in hours of that income.
    [Theory]
    [InlineData("106", -1, -1, -1, "equip 106", "", 106, -1, -1, 0, 2.0, 0)]
    [InlineData("106,110", 100, -1, -1, "equip 106", "110,100", 106, -1, -1, 0, 2.0, 0)]
    [InlineData("107,107", -1, 101, -1, "equip 107", "107,101", -1, 107, -1, 0, 2.0, 0)]
    [InlineData("106", 999, -1, -1, "equip 106", "999", 106, -1, -1, 0, 2.0, 0)]
    [InlineData("", -1, -1, -1, "equip 106", "", -1, -1, -1, 0, 1.0, 0)]
    [InlineData("110", -1, -1, -1, "equip 110", "110", -1, -1, -1, 0, 1.0, 0)]
    [InlineData("110", 106, -1, -1, "unequip 1", "110,106", -1, -1, -1, 0, 1.0, 0)]
    [InlineData("", -1, -1, 108, "unequip 3", "108", -1, -1, -1, 0, 1.0, 0)]
    [InlineData("", -1, -1, -1, "unequip 2", "", -1, -1, -1, 0, 1.0, 0)]
    [InlineData("", 106, -1, -1, "unequip 7", "", 106, -1, -1, 0, 2.0, 0)]
    [InlineData("111,111,111", -1, -1, -1, "use 111", "111,111", -1, -1, -1, 8, 1.0, 0)]
    [InlineData("112,110", -1, -1, -1, "use 110", "112", -1, -1, -1, 3, 1.0, 0)]
    [InlineData("122,120", -1, -1, -1, "use 120", "122", -1, -1, -1, 0, 1.0, 100)]
    [InlineData("122", -1, -1, -1, "use 122", "", -1, -1, -1, 0, 1.0, 1000)]
    [InlineData("110", -1, -1, -1, "use 111", "110", -1, -1, -1, 0, 1.0, 0)]
    public void Inventory_operations_move_ids_between_the_list_and_the_slots(
        string startList, int head, int chest, int pants, string operation,
        string endList, int endHead, int endChest, int endPants, double coinHours, double incomeFactor, int gems)
    {
        var potion = Line(ProductType.potion);
        potion.unlocked = true;
        potion.manager = true;
        Wear(-1, -1, -1);
        M.CalculateIncome();
        double baseIncome = M.data.income.ToDouble();
        Assert.True(baseIncome > 0);

        var inventory = OpenInventory();
        M.data.InventoryID = Ids(startList);
        Wear(head, chest, pants);
        M.CalculateIncome();
        M.data.coins = 0;

        var parts = operation.Split(' ');
        int arg = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var item = EquipmentBoostCalculator.FindItem(M, arg);
        switch (parts[0])
        {
            case "equip": inventory.EquipItem(item!, null); break;
            case "unequip": inventory.UnequipItem(arg); break;
            case "use": inventory.UseItem(item!, null); break;
        }

        Assert.Equal(Ids(endList), M.data.InventoryID);
        Assert.Equal((endHead, endChest, endPants), (M.data.headGearID, M.data.chestGearID, M.data.pantsGearID));
        Assert.Equal(endHead == -1 ? null : EquipmentBoostCalculator.FindItem(M, endHead), M.EquippedHeadGear);
        Near(coinHours * 3600 * baseIncome, M.data.coins);
        Near(incomeFactor * baseIncome, M.data.income, 1e-6);
        Assert.Equal(gems, M.data.gems);
        // The grid shows every owned copy the catalogue knows, in list order.
        Assert.Equal(M.data.InventoryID.Where(id => id != 999), GridEntries(inventory).Select(e => e.itemID));
    }

    [Fact]
    public void Equipping_from_the_details_pop_up_shows_the_piece_and_unequipping_shows_the_empty_slot()
    {
        M.data.InventoryID = [100, 103];
        var inventory = OpenInventory();
        var entries = GridEntries(inventory);
        Assert.Equal(["icons/pointy-hat", "icons/tricorn"], entries.Select(e => e.itemIcon.Picture));

        Assert.True(entries[1].itemButton.Click());
        var detail = Assert.Single(PopUps());
        Assert.Equal(("appereal", "Merchant's Tricorn", "Equip", "Close"),
            (detail.itemTypeText.Text, detail.itemNameText.Text, detail.approveText.Text, detail.cancelText.Text));
        Assert.False(detail.gemIcon.SceneObject.ActiveInHierarchy);
        Assert.Same(TopLayer.Current!.SceneObject, detail.SceneObject.Parent);
        Assert.True(TopLayer.Current.AnyShown);
        Assert.True(detail.approveButton.Click());
        Frames(1);
        Assert.Empty(PopUps());
        Assert.False(TopLayer.Current.AnyShown);
        Assert.Equal(103, M.data.headGearID);
        Assert.Equal([100], M.data.InventoryID);
        Assert.Equal("icons/tricorn", inventory.headSlot.Picture);

        inventory.UnequipItem(InventoryManager.HeadSlotNumber);
        Assert.Equal(inventory.emptySprite, inventory.headSlot.Picture);
        Assert.Equal([100, 103], M.data.InventoryID);
        Assert.Equal(-1, M.data.headGearID);
        Assert.Null(M.EquippedHeadGear);
    }

    [Fact]
    public void The_back_key_closes_the_details_pop_up_before_the_tab()
    {
        M.data.InventoryID = [110];
        var inventory = OpenInventory();
        GridEntries(inventory).Single().itemButton.Click();
        Game.PressBack();
        Frames(2);
        Assert.Empty(PopUps());
        Assert.True(Nav.InventoryTab!.ActiveSelf);
        Assert.Equal([110], M.data.InventoryID);
    }

    [Fact]
    public void Two_pop_ups_for_one_copy_use_it_once()
    {
        M.data.InventoryID = [122];
        var inventory = OpenInventory();
        var entry = GridEntries(inventory).Single();
        entry.itemButton.Click();
        entry.itemButton.Click();
        var popUps = PopUps();
        Assert.Equal(2, popUps.Count);
        Assert.All(popUps, p => Assert.Equal("Use", p.approveText.Text));

        popUps[0].approveButton.Click();
        popUps[1].approveButton.Click();
        Assert.Equal(1000, M.data.gems);
        Assert.Empty(M.data.InventoryID);
    }

    public static TheoryData<string, int, int, int, string> Summaries => new()
    {
        { "", -1, -1, -1, "" },
        { "", 103, -1, -1, "1.5x more profit for Wooden Shield! \n" },
        { "decimal comma", 103, -1, -1, "1,5x more profit for Wooden Shield! \n" },
        { "", 100, 101, 102, "1.3x more profit for all products!\nSet Bonus: 1.3x more profit for all from Shopkeeper's Set" },
        { "decimal comma", 100, 101, 102, "1,3x more profit for all products!\nSet Bonus: 1,3x more profit for all from Shopkeeper's Set" },
        { "decimal comma", 106, 107, 108, "4x more profit for Healing Potion! \nSet Bonus: 2x more profit for potion from Alchemist's Set" },
    };

    [Theory]
    [MemberData(nameof(Summaries))]
    public void The_summary_names_each_factor_in_the_locale_of_the_device(string culture, int head, int chest, int pants, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : DecimalComma();
        try
        {
            var inventory = OpenInventory();
            Wear(head, chest, pants);
            inventory.RefreshUI();
            Assert.Equal(expected, inventory.currentBoostsText.Text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // A German-style culture built by hand, so the test does not depend on the machine's locale data.
    private static CultureInfo DecimalComma()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    [Fact]
    public void Ids_the_catalogue_lacks_are_kept_in_the_save_shown_nowhere_and_logged_once()
    {
        M.data.InventoryID = [999, 110];
        M.data.chestGearID = 998;
        M.SaveJson();
        Log.ClearRecent();
        // A save from elsewhere: read again as the start step reads it.
        using var again = StartAgain();
        var m = again.Find<InGameManager>()!;
        Assert.Null(m.EquippedChestGaer);

        again.Find<Navigator>()!.OpenInventory();
        var inventory = again.Find<InventoryManager>()!;
        inventory.RefreshUI();
        again.Frame(Frame60);
        Assert.Equal([110], inventory.contents.Children.Select(c => c.GetComponent<ItemObject>()!.itemID));
        Assert.Equal(inventory.emptySprite, inventory.chestSlot.Picture);
        Assert.Equal(1, LogCount("Item 999 in the inventory"));
        Assert.Equal(1, LogCount("Item 998 in the chest slot"));
        Assert.Equal(1, EquipmentBoostCalculator.CalculateXProductSetBoost());

        // Wearing something else in that slot returns the unknown ID to the inventory, still in the save.
        m.data.InventoryID.Add(104);
        inventory.EquipItem(EquipmentBoostCalculator.FindItem(m, 104)!, null);
        Assert.Equal([999, 110, 998], m.data.InventoryID);
        Assert.Equal(104, m.data.chestGearID);
    }

    [Fact]
    public void A_wearable_ends_its_description_with_its_set_in_green_and_a_set_without_bonus_adds_nothing()
    {
        var robe = EquipmentBoostCalculator.FindItem(M, 107)!;
        Assert.Equal(robe.ItemDescription + "\n\n<color=#6b3f12><size=25>Worn: adds 1x profit to Healing Potion</size></color>"
            + "\n\n<color=#008000ff><size=25>Alchemist's Set: Adds 1x bonus profit to potion products</size></color>",
            ItemDetailObject.Description(M, robe));
        var apron = new ApparelItem(130, "Smith's Apron", "Leather, scorched.", ItemSlot.chest, ItemSet.blacksmistsSet);
        var plain = new ApparelItem(131, "Plain Cap", "Just a cap.", ItemSlot.head, ItemSet.noSet);
        Assert.Equal("Leather, scorched.", ItemDetailObject.Description(M, apron));
        Assert.Equal("Just a cap.", ItemDetailObject.Description(M, plain));
    }
}
