/*
 * Checks that the content records load into GameContent, that damage to one is reported precisely,
 * and that the running game uses what was loaded. The damage cases take the shipped JSON as text,
 * change one spot and hand all the records to GameContent.Build. The other tests read
 * GameContent.Shipped, which they share, so they may change only the copies it hands out. The last
 * class starts the main scene and compares the game manager's own lists with that content.
 */
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Core;

public class GameContentTests
{
    /// <summary>
    /// Returns raw text, not a parsed record, so that a test can damage it before it is read.
    /// </summary>
    private static string Shipped(string record) => File.ReadAllText(Path.Combine(Content.Root, record + ".json"));

    private static T Read<T>(string json) where T : new()
    {
        var file = new T();
        RecordJson.Populate(file!, json);
        return file;
    }

    // Which file to damage, the text to replace in it and its replacement, and the one problem the load reports.
    public static TheoryData<string, string, string, string> Damage => new()
    {
        { "Lines", "\"value\": 1,", "\"value\": 2,", "content/Lines.json: line 1: value 2 disagrees with ProductType.woodenShield = 1" },
        { "Lines", "\"productType\": \"potion\"", "\"productType\": \"Potion\"", "content/Lines.json: line 0: productType 'Potion' is not a product line's ProductType" },
        { "Lines", "\"icon\": \"icons/bo\",", "", "content/Lines.json: line 3: no icon" },
        { "Lines", "\"upgrades\": \"LongBowUpgrades\"", "\"upgrades\": \"LongbowUpgrades\"",
            "content/Upgrades.json: line longBow: names upgrade list LongbowUpgrades, but list 6 is LongBowUpgrades" },
        { "Lines", "\"ladder\": \"Unlocks/LongBow\"", "\"ladder\": \"Unlocks/Nowhere\"", "content/Lines.json: line longBow: no ladder record 'Unlocks/Nowhere'" },
        { "Upgrades", "{\"cost\": 1e12, \"mult\": 3},", "{\"mult\": 3},", "content/Upgrades.json: list AllUpgrades[0]: needs a cost and a mult" },
        { "Upgrades", "{\"cost\": 2e13, \"mult\": 3},", "{\"cost\": 2e3, \"mult\": 3},",
            "content/Upgrades.json: upgrade list PotionUpgrades[1]: cost 2000 does not rise above the one before (250000)" },
        { "Upgrades", "\"targetType\": \"all\"", "\"targetType\": \"All\"", "content/Upgrades.json: list AllUpgrades: targetType 'All' is not a ProductType" },
        { "SetBonuses", "\"merchantSet\"", "\"merchantsSet\"", "content/SetBonuses.json: set bonus 3: itemSet 'merchantsSet' is not an ItemSet" },
        { "SetBonuses", "\"setMultiplier\": 0.3,", "\"setMultiplier\": -0.3,",
            "content/SetBonuses.json: set bonus ShopkeeperSet: multiplier -0.3 is not finite and at least 0" },
        { "Unlocks/HealingPotion", "{\"level\": 1, \"tresholdLevel\": 50,", "{\"level\": 5, \"tresholdLevel\": 50,",
            "content/Unlocks/HealingPotion.json: ladder Unlocks/HealingPotion[1]: level 5, not its position 1" },
        { "Unlocks/IronSword", "\"unlocksList\": [", "\"unlocksList\": [], \"was\": [", "content/Unlocks/IronSword.json: ladder Unlocks/IronSword: has no milestones" },
    };

    /// <summary>
    /// Each case damages one record and leaves the others as shipped, so a problem that spans two
    /// records, such as a line naming an unknown upgrade list, is found by the cross-check in
    /// Build.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_content_fails_to_load_naming_its_file_and_entry(string record, string find, string replace, string problem)
    {
        string Text(string name)
        {
            var text = Shipped(name);
            if (name != record) return text;
            // Without this check a changed content file could leave nothing to replace, and the
            // case would load undamaged data.
            Assert.Contains(find, text);
            // All occurrences are replaced, so the text to find has to be long enough to single
            // out the entry meant.
            return text.Replace(find, replace, StringComparison.Ordinal);
        }

        // The ladders come through a callback, which answers null for a record that does not
        // exist; that is how the Unlocks/Nowhere case gets its "no ladder record" problem.
        var e = Assert.Throws<InvalidDataException>(() => GameContent.Build(
            Read<LinesFile>(Text("Lines")), Read<UpgradesFile>(Text("Upgrades")), Read<SetBonusesFile>(Text("SetBonuses")),
            name => Content.Exists(name) ? Read<UnlockLadder>(Text(name)) : null));

        // The first line of the message is a heading and each further line is one problem.
        // Comparing the whole rest also proves that one fault does not set off follow-on reports.
        Assert.Equal([problem], e.Message.Split('\n').Skip(1));
    }

    [Fact]
    public void Ladders_are_handed_out_as_copies_and_the_tables_cannot_be_changed()
    {
        var content = GameContent.Shipped;
        var mine = content.LadderCopy(ProductType.ironSword);
        // If this were the shared list, clearing it would empty the ladder for all later readers
        // and the comparison with a fresh load below would fail.
        mine.Clear();

        Assert.Equal(content.Ladder(ProductType.ironSword), UnlockLadder.Load("Unlocks/IronSword"));
        Assert.NotEmpty(content.LadderCopy("Unlocks/IronSword"));
        // The cast to IList reaches the changing methods that the read-only type hides; a plain
        // List behind it would let Clear through.
        Assert.Throws<NotSupportedException>(() => ((IList<ProductLine>)content.Lines).Clear());
        Assert.Throws<NotSupportedException>(() => ((IList<ProductionUpgrades>)content.UpgradesOf(ProductType.potion).Upgrades).Clear());
        Assert.Throws<NotSupportedException>(() => ((IList<UnlockObject.UnlockUpgrades>)content.Ladder(ProductType.potion)).Clear());
        Assert.Throws<ArgumentException>(() => content.LadderCopy("Unlocks/Nothing"));
        // ProductType.all is a target for bonuses and upgrades, not a line, so it has no entry to
        // return.
        Assert.Throws<ArgumentOutOfRangeException>(() => content.Line(ProductType.all));
    }

    // The set bonus table of the item catalogue, in its order, texts as the game shows them.
    [Fact]
    public void Set_bonuses_are_the_five_of_the_item_catalogue_in_order()
    {
        // Compared entry by entry, so a changed order fails as well as a changed value.
        Assert.Equal(
        [
            new SetBonusDefinition(ProductType.all, 2.0f, ItemSet.testSetAll, "test set all", "adds some value for all"),
            new SetBonusDefinition(ProductType.potion, 1.2f, ItemSet.testSetPotion, "test set potion", "adds some value for potion"),
            new SetBonusDefinition(ProductType.all, 0.3f, ItemSet.ShopkeeperSet, "Shopkeeper's Set", "Adds 0.3x bonus profit to all investments"),
            new SetBonusDefinition(ProductType.all, 0.5f, ItemSet.merchantSet, "Merchant's Set", "Adds 0.8x bonus profit to all investements"),
            new SetBonusDefinition(ProductType.potion, 1.0f, ItemSet.alchemistSet, "Alchemist's Set", "Adds 1x bonus profit to potion products"),
        ], GameContent.Shipped.SetBonuses);
    }
}

/// <summary>
/// Needs a started main scene, unlike the tests above, because it reads the lists the game manager
/// holds while running.
/// </summary>
public class GameContentInGameTests : MainSceneTest
{
    [Fact]
    public void The_game_manager_holds_the_set_bonuses_and_the_ladders_of_the_content()
    {
        // Both sides become tuples of the same five fields, so the bonuses are compared by value
        // although Create makes objects of its own.
        var live = M.SetBonusList.Select(b => (b.productType, b.setMultiplier, b.itemSet, b.name, b.description));
        var created = GameContent.Shipped.SetBonuses.Select(d => d.Create())
            .Select(b => (b.productType, b.setMultiplier, b.itemSet, b.name, b.description));
        Assert.Equal(created, live);

        foreach (var line in GameContent.Shipped.Lines)
            Assert.Equal(GameContent.Shipped.Ladder(line.Type), M.LadderOf(line.Type));
    }
}
