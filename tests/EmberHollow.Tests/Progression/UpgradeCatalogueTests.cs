using System.Globalization;
using System.Runtime.CompilerServices;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Progression;

public class UpgradeCatalogueTests
{
    // Filled once through the same entry point the upgrades controller uses, keyed by list name.
    private static readonly Dictionary<string, List<ProductionUpgrades>> Lists = FillAll();

    private static Dictionary<string, List<ProductionUpgrades>> FillAll()
    {
        var names = new[]
        {
            "AllUpgrades", "PotionUpgrades", "WoodenShieldUpgrades", "IronSwordUpgrades", "QuarterStaffUpgrades",
            "MediumArmorUpgrades", "LongBowUpgrades", "MagicNecklaceUpgrades", "EnchantingStoneUpgrades",
            "HeavyArmorUpgrades", "EternalSwordUpgrades",
        };
        var lists = names.ToDictionary(n => n, _ => new List<ProductionUpgrades>());
        UpgradeCatalogue.Fill(
            lists["AllUpgrades"], lists["PotionUpgrades"], lists["WoodenShieldUpgrades"], lists["IronSwordUpgrades"],
            lists["QuarterStaffUpgrades"], lists["MediumArmorUpgrades"], lists["LongBowUpgrades"],
            lists["MagicNecklaceUpgrades"], lists["EnchantingStoneUpgrades"], lists["HeavyArmorUpgrades"],
            lists["EternalSwordUpgrades"]);
        return lists;
    }

    // List, its line, size, first upgrade (cost, mult), last upgrade (cost, mult).
    public static TheoryData<string, ProductType, int, double, float, double, float> Catalogue => new()
    {
        { "AllUpgrades", ProductType.all, 71, 1e12, 3f, 1e288, 77.77f },
        { "PotionUpgrades", ProductType.potion, 37, 250000d, 3f, 1e273, 7f },
        { "WoodenShieldUpgrades", ProductType.woodenShield, 39, 500000d, 3f, 1e285, 13f },
        { "IronSwordUpgrades", ProductType.ironSword, 39, 1000000d, 3f, 1e285, 13f },
        { "QuarterStaffUpgrades", ProductType.quarterstaff, 40, 5000000d, 3f, 1e285, 13f },
        { "MediumArmorUpgrades", ProductType.mediumArmor, 38, 1e15, 3f, 1e285, 13f },
        { "LongBowUpgrades", ProductType.longBow, 39, 25000000d, 3f, 1e285, 13f },
        { "MagicNecklaceUpgrades", ProductType.magicNecklace, 39, 500000000d, 3f, 1e285, 13f },
        { "EnchantingStoneUpgrades", ProductType.enchantingStone, 39, 1e10, 3f, 1e285, 13f },
        { "HeavyArmorUpgrades", ProductType.heavyArmor, 39, 5e10, 3f, 1e285, 13f },
        { "EternalSwordUpgrades", ProductType.eternalSword, 39, 2.5e11, 3f, 1e285, 13f },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_list_has_its_size_ends_and_line(
        string list, ProductType line, int size, double firstCost, float firstMult, double lastCost, float lastMult)
    {
        var upgrades = Lists[list];

        Assert.Equal(size, upgrades.Count);
        Assert.Equal(new LargeNumber(firstCost), upgrades[0].cost);
        Assert.Equal(firstMult, upgrades[0].mult);
        Assert.Equal(new LargeNumber(lastCost), upgrades[^1].cost);
        Assert.Equal(lastMult, upgrades[^1].mult);
        Assert.All(upgrades, u => Assert.Equal(line, u.TargetType));
    }

    // The odd ones out of the middle of the lists.
    [Theory]
    [InlineData("AllUpgrades", 14, 3e87, 3.14f)]
    [InlineData("AllUpgrades", 24, 6.66e122, 6.66f)]
    [InlineData("AllUpgrades", 43, 1e177, 1.8f)]
    [InlineData("EnchantingStoneUpgrades", 21, 1e162, 24f)]
    [InlineData("WoodenShieldUpgrades", 21, 5e164, 22f)]
    public void Upgrades_inside_the_lists_keep_their_values(string list, int index, double cost, float mult)
    {
        Assert.Equal((new LargeNumber(cost), mult), (Lists[list][index].cost, Lists[list][index].mult));
    }

    public static TheoryData<string> ListNames => new(Lists.Keys);

    [Theory]
    [MemberData(nameof(ListNames))]
    public void Costs_rise_strictly_within_each_list(string list)
    {
        var upgrades = Lists[list];

        for (var i = 1; i < upgrades.Count; i++)
            Assert.True(upgrades[i].cost > upgrades[i - 1].cost,
                $"{list}[{i}] costs {upgrades[i].cost}, not more than [{i - 1}] at {upgrades[i - 1].cost}");
    }

    // Written once from the catalogue as it was compiled into the game, before it moved to content: every
    // cost's double and every multiplier's float, as bits, in list order.
    [Fact]
    public void Every_upgrade_is_bit_for_bit_the_one_the_game_shipped_before()
    {
        var expected = File.ReadLines(Path.Combine(Here(), "Fixtures", "upgrade-catalogue.tsv"))
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split('\t'))
            .GroupBy(f => f[0], f => (CostBits: long.Parse(f[4], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                MultBits: int.Parse(f[5], NumberStyles.HexNumber, CultureInfo.InvariantCulture)))
            .ToList();

        Assert.Equal(Lists.Keys, expected.Select(g => g.Key));
        Assert.Equal(459, expected.Sum(g => g.Count()));
        foreach (var list in expected)
        {
            var actual = Lists[list.Key].Select(u =>
                (BitConverter.DoubleToInt64Bits(u.cost.ToDouble()), BitConverter.SingleToInt32Bits(u.mult))).ToList();
            Assert.Equal(list.ToList(), actual);
            // The number type keeps these costs as plain doubles; equal doubles make equal numbers.
            Assert.All(Lists[list.Key], u => Assert.Equal(new LargeNumber(u.cost.ToDouble()), u.cost));
        }
    }

    private static string Here([CallerFilePath] string file = "") => Path.GetDirectoryName(file)!;

    [Fact]
    public void Catalogue_holds_459_upgrades_with_multipliers_above_one()
    {
        Assert.Equal(459, Lists.Values.Sum(l => l.Count));
        // A multiplier of 1 or less would make a purchase worthless or a penalty.
        Assert.All(Lists.Values.SelectMany(l => l), u => Assert.True(u.mult > 1f, $"multiplier {u.mult}"));
    }
}
