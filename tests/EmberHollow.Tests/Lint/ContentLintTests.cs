using EmberHollow.Game;

namespace EmberHollow.Tests.Lint;

public class ContentLintTests
{
    [Fact]
    public void The_shipped_content_passes_the_lint()
    {
        var shipped = ContentRecords.Shipped();
        Assert.NotEmpty(shipped.Offers);
        Assert.Contains(shipped.ItemReferences, r => r.Where == "offer freeItem");
        Assert.Equal(14, shipped.ItemReferences.Count(r => r.Where.StartsWith("calendar ", StringComparison.Ordinal)));
        Assert.Equal(Enum.GetValues<ProductType>().Where(t => t != ProductType.all), shipped.Lines.Select(l => l.Type));
        Assert.Equal(11, shipped.UpgradeLists.Count);
        Assert.Equal(10, shipped.Ladders.Count);
        Assert.Equal(10, shipped.Products.Count);
        Assert.Equal(30, shipped.Achievements.Count);
        Assert.Empty(ContentLint.Check(shipped));
    }

    public static TheoryData<string, string> BadRecords => new()
    {
        { "negative cost", "offer shopkeeperHat: cost -1 is below 0" },
        { "offered item missing", "offer sandglass8: item 999 is not in the item catalogue" },
        { "rewarded item missing", "calendar day 3: item 998 is not in the item catalogue" },
        { "money offer with gem pop-up", "offer gems300: sold for money, so it has no gem buying pop-up" },
        { "money offer without product", "offer gems100: sold for money without a store product id" },
        { "product sold twice", "store product com.vornhale.emberhollow.gem300: sold by 2 offers (gems300, gems1000)" },
        { "product granting nothing", "offer gems1000: store product com.vornhale.emberhollow.GEM1000 grants nothing" },
        { "product granted twice", "store product com.vornhale.emberhollow.gem100: granted 2 times" },
        { "item id twice", "item 110: 2 records share this ID" },
        { "offer key twice", "offer sandglass3: 2 offers share this key" },
        { "unknown price kind", "offer sandglass12: price kind 9 is unknown" },
        { "calendar item missing", "calendar loop day 4: item 997 is not in the item catalogue" },
        { "calendar week short", "calendar week 1: 6 days, not 7" },
        // The achievements that ask for every line and every manager now ask for more than there are.
        { "line missing", "lines: 9 lines, not one for each of the 10 product types\nachievement all-lines: target 10 is outside 1 to 9 for linesUnlocked\nachievement all-managers: target 10 is outside 1 to 9 for managersHired" },
        { "lines out of order", "line ironSword: listed at 1, but ProductType.ironSword is 2\nline woodenShield: listed at 2, but ProductType.woodenShield is 1" },
        { "line name twice", "line name Healing Potion: used 2 times" },
        { "ladder record twice", "ladder record Unlocks/HealingPotion: used 2 times" },
        { "product record of another line", "line ironSword: product record Products/IronSword defines line quarterstaff" },
        { "product record named otherwise", "line longBow: product record Products/LongBow is named 'Longbow', not 'Long Bow'" },
        { "product record missing", "line heavyArmor: product record Products/HeavyArmor is not in content" },
        { "line icon missing", "line mediumArmor: icon icons/chainmail is no picture under content" },
        { "item icon outside content", "item 106: icon '../icon' is not a content name" },
        { "upgrade list missing", "upgrade lists: 10 lists, not 11 (the all-lines list, then one per line)" },
        { "all-lines list not first", "upgrade list AllUpgrades: comes first, the all-lines list's place, but targets potion" },
        { "line names another list", "line ironSword: names upgrade list IronSwordUpgrade, but list 3 is IronSwordUpgrades" },
        { "list of another line", "upgrade list QuarterStaffUpgrades: targets ironSword, but is the list of line quarterstaff" },
        { "list name twice", "upgrade list PotionUpgrades: used 2 times" },
        { "list empty", "upgrade list HeavyArmorUpgrades: has no upgrades" },
        { "upgrade of another line", "upgrade list PotionUpgrades[3]: targets woodenShield, not its list's potion" },
        { "cost not rising", "upgrade list WoodenShieldUpgrades[5]: cost 5E+42 does not rise above the one before (5E+42)" },
        { "cost zero", "upgrade list LongBowUpgrades[0]: cost 0 is not positive and finite" },
        { "cost infinite", "upgrade list MagicNecklaceUpgrades[38]: cost Infinity is not positive and finite" },
        { "multiplier zero", "upgrade list EnchantingStoneUpgrades[2]: multiplier 0 is not positive and finite" },
        { "ladder missing", "line quarterstaff: ladder record Unlocks/Quarterstaff is not in content" },
        { "ladder empty", "ladder Unlocks/LongBow: has no milestones" },
        { "threshold not rising", "ladder Unlocks/HealingPotion[3]: threshold 100 does not rise above 100" },
        { "level off its position", "ladder Unlocks/WoodenShield[2]: level 3, not its position 2" },
        { "factor negative", "ladder Unlocks/IronSword[0]: factor -2 is not positive and finite" },
        { "factor not a number", "ladder Unlocks/MagicNecklace[4]: factor NaN is not positive and finite" },
        { "milestone kind unknown", "ladder Unlocks/EternalSword[1]: kind 2 is neither speed nor profit" },
        { "bonus of no set", "set bonus 9: no such ItemSet" },
        { "bonus of unknown line", "set bonus ShopkeeperSet: product type 12 is not a ProductType" },
        { "set twice", "set bonus ShopkeeperSet: 2 bonuses for this set" },
        { "bonus negative", "set bonus alchemistSet: multiplier -1 is not finite and at least 0" },
        { "bonus infinite", "set bonus merchantSet: multiplier Infinity is not finite and at least 0" },
        { "worn set without bonus", "item 103: its set merchantSet has no set bonus\nitem 104: its set merchantSet has no set bonus\nitem 105: its set merchantSet has no set bonus" },
        { "achievement id twice", "achievement id first-collect: used 2 times" },
        { "achievement title twice", "achievement title Hired Help: used 2 times" },
        { "achievement id not a plain word", "achievement First,Collect: the id is not lowercase letters, digits and single hyphens" },
        { "achievement kind unknown", "achievement tutorial: kind 99 is unknown" },
        { "achievement target below its range", "achievement line-level-25: target 0 is outside 1 to 1000000 for lineLevel" },
        { "achievement target above its range", "achievement login-week: target 400 is outside 1 to 365 for loginStreak" },
        { "achievement coins infinite", "achievement coins-1e6: target Infinity is outside 1 to 1E+300 for coinsEarned" },
        { "achievement count not whole", "achievement tenth-raid: target 9.5 is not a whole number" },
        { "achievement icon missing", "achievement all-lines: icon icons/shelves is no picture under content" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Each_bad_record_is_reported(string fault, string problem)
    {
        var c = ContentRecords.Shipped();
        // Copies, so the shipped records (loaded once per process) stay as they are.
        c.Offers = c.Offers.Select(Copy).ToList();
        ShopOffer O(string key) => c.Offers.Single(o => o.key == key);
        void Line(int i, Func<ProductLine, ProductLine> change) => c.Lines[i] = change(c.Lines[i]);
        void List(int i, Func<UpgradeList, UpgradeList> change) => c.UpgradeLists[i] = change(c.UpgradeLists[i]);
        void Upgrade(int list, int j, Func<ProductionUpgrades, ProductionUpgrades> change) =>
            List(list, l => l with { Upgrades = [.. l.Upgrades.Select((u, k) => k == j ? change(u) : u)] });
        void Milestone(string ladder, int j, Func<UnlockObject.UnlockUpgrades, UnlockObject.UnlockUpgrades> change) =>
            c.Ladders[ladder][j] = change(c.Ladders[ladder][j]);
        void Bonus(int i, Func<SetBonusDefinition, SetBonusDefinition> change) => c.SetBonuses[i] = change(c.SetBonuses[i]);
        Achievement Achievement(string id) => c.Achievements.Single(a => a.Id == id);
        void Change(string id, Func<Achievement, Achievement> change) => c.Achievements[c.Achievements.IndexOf(Achievement(id))] = change(Achievement(id));
        switch (fault)
        {
            case "negative cost": O("shopkeeperHat").itemCost = -1; break;
            case "offered item missing": O("sandglass8").itemId = 999; break;
            case "rewarded item missing": c.ItemReferences.Add(("calendar day 3", 998)); break;
            case "money offer with gem pop-up": O("gems300").buyPopUp = true; break;
            case "money offer without product": O("gems100").productId = ""; break;
            case "product sold twice": O("gems1000").productId = "com.vornhale.emberhollow.gem300"; break;
            case "product granting nothing": O("gems1000").productId = "com.vornhale.emberhollow.GEM1000"; break;
            case "product granted twice": c.GrantedProductIds.Add("com.vornhale.emberhollow.gem100"); break;
            case "item id twice": c.Items.Add(new ConsumableItem(110, "Copy", "A second record.", 3, ProductType.all) { ItemIcon = "icons/hourglass" }); break;
            case "offer key twice": c.Offers.Add(Copy(O("sandglass3"))); break;
            case "unknown price kind": O("sandglass12").priceType = (PriceType)9; break;
            case "calendar item missing": c.Calendar = new LoginCalendar { week1 = [.. c.Calendar!.week1], loop = [.. c.Calendar.loop] }; c.Calendar.loop[3] = 997; break;
            case "calendar week short": c.Calendar = new LoginCalendar { week1 = [.. c.Calendar!.week1.Take(6)], loop = [.. c.Calendar.loop] }; break;
            case "line missing": c.Lines.RemoveAt(9); c.UpgradeLists.RemoveAt(10); break;
            case "lines out of order": (c.Lines[1], c.Lines[2]) = (c.Lines[2], c.Lines[1]); (c.UpgradeLists[2], c.UpgradeLists[3]) = (c.UpgradeLists[3], c.UpgradeLists[2]); break;
            case "line name twice":
                // Told apart only by case, which a file system may not do.
                Line(1, l => l with { Name = "healing potion" });
                c.Products["Products/WoodenShield"] = (ProductType.woodenShield, "healing potion");
                break;
            case "ladder record twice": Line(1, l => l with { LadderRecord = "Unlocks/HealingPotion" }); break;
            case "product record of another line": c.Products["Products/IronSword"] = (ProductType.quarterstaff, "Iron Sword"); break;
            case "product record named otherwise": c.Products["Products/LongBow"] = (ProductType.longBow, "Longbow"); break;
            case "product record missing": c.Products.Remove("Products/HeavyArmor"); break;
            case "line icon missing": Line(4, l => l with { Icon = "icons/chainmail" }); break;
            case "item icon outside content":
                var hood = (ApparelItem)c.Items[6];
                c.Items[6] = new ApparelItem(hood.ID, hood.ItemName!, hood.ItemDescription!, hood.itemSlot, hood.itemSet) { ItemIcon = "../icon" };
                break;
            case "upgrade list missing": c.UpgradeLists.RemoveAt(3); break;
            case "all-lines list not first": List(0, l => Retarget(l, ProductType.potion)); break;
            case "line names another list": Line(2, l => l with { UpgradeListName = "IronSwordUpgrade" }); break;
            case "list of another line": List(4, l => Retarget(l, ProductType.ironSword)); break;
            case "list name twice": List(5, l => l with { Name = "PotionUpgrades" }); Line(4, l => l with { UpgradeListName = "PotionUpgrades" }); break;
            case "list empty": List(9, l => l with { Upgrades = [] }); break;
            case "upgrade of another line": Upgrade(1, 3, u => new(u.cost, u.mult, ProductType.woodenShield)); break;
            case "cost not rising": Upgrade(2, 5, u => new(5e42, u.mult, u.TargetType)); break;
            case "cost zero": Upgrade(6, 0, u => new(0, u.mult, u.TargetType)); break;
            case "cost infinite": Upgrade(7, 38, u => new(double.PositiveInfinity, u.mult, u.TargetType)); break;
            case "multiplier zero": Upgrade(8, 2, u => new(u.cost, 0f, u.TargetType)); break;
            case "ladder missing": c.Ladders.Remove("Unlocks/Quarterstaff"); break;
            case "ladder empty": c.Ladders["Unlocks/LongBow"] = []; break;
            case "threshold not rising": Milestone("Unlocks/HealingPotion", 3, u => { u.tresholdLevel = 100; return u; }); break;
            case "level off its position": Milestone("Unlocks/WoodenShield", 2, u => { u.level = 3; return u; }); break;
            case "factor negative": Milestone("Unlocks/IronSword", 0, u => { u.mult = -2; return u; }); break;
            case "factor not a number": Milestone("Unlocks/MagicNecklace", 4, u => { u.mult = float.NaN; return u; }); break;
            case "milestone kind unknown": Milestone("Unlocks/EternalSword", 1, u => { u.ut = (UnlockObject.UnlockType)2; return u; }); break;
            case "bonus of no set": Bonus(0, b => b with { ItemSet = (ItemSet)9 }); break;
            case "bonus of unknown line": Bonus(2, b => b with { ProductType = (ProductType)12 }); break;
            case "set twice": Bonus(1, b => b with { ItemSet = ItemSet.ShopkeeperSet }); break;
            case "bonus negative": Bonus(4, b => b with { SetMultiplier = -1 }); break;
            case "bonus infinite": Bonus(3, b => b with { SetMultiplier = float.PositiveInfinity }); break;
            case "worn set without bonus": c.SetBonuses.RemoveAt(3); break;
            case "achievement id twice": c.Achievements.Add(Achievement("first-collect") with { Title = "Another" }); break;
            case "achievement title twice": Change("all-managers", a => a with { Title = "hired help" }); break;
            case "achievement id not a plain word": Change("first-collect", a => a with { Id = "First,Collect" }); break;
            case "achievement kind unknown": Change("tutorial", a => a with { Kind = (AchievementKind)99 }); break;
            case "achievement target below its range": Change("line-level-25", a => a with { Target = 0 }); break;
            case "achievement target above its range": Change("login-week", a => a with { Target = 400 }); break;
            case "achievement coins infinite": Change("coins-1e6", a => a with { Target = double.PositiveInfinity }); break;
            case "achievement count not whole": Change("tenth-raid", a => a with { Target = 9.5 }); break;
            case "achievement icon missing": Change("all-lines", a => a with { Icon = "icons/shelves" }); break;
        }
        if (fault == "offered item missing") c.ItemReferences = [];
        c.ItemReferences.RemoveAll(r => r.Where.StartsWith("calendar week ", StringComparison.Ordinal) || r.Where.StartsWith("calendar loop ", StringComparison.Ordinal));
        c.AddOfferReferences();
        c.AddCalendarReferences();
        Assert.Equal(problem.Split('\n'), ContentLint.Check(c).Distinct());
    }

    private static UpgradeList Retarget(UpgradeList list, ProductType line) =>
        list with { TargetType = line, Upgrades = [.. list.Upgrades.Select(u => new ProductionUpgrades(u.cost, u.mult, line))] };

    private static ShopOffer Copy(ShopOffer o) => new()
    {
        key = o.key, itemId = o.itemId, itemQuantity = o.itemQuantity, priceType = o.priceType, itemCost = o.itemCost,
        productId = o.productId, priceText = o.priceText, buyPopUp = o.buyPopUp,
    };
}
