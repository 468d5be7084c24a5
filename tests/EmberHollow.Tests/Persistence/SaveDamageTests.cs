using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Persistence;

/// <summary>Damage inside a file that still parses: values of the wrong kind, another record's file, names that split the save.</summary>
public class SaveDamageTests : SaveTest
{
    private static readonly LargeNumber FirstCoins = LargeNumber.FromParts(4.25, 77);

    // Two saves, so every file has a backup holding the first one.
    private List<ProductsData> SaveTwice()
    {
        var products = Records.Products();
        var first = Records.NewGame();
        first.gems = 1234;
        first.coins = FirstCoins;
        products[2].upgradeLevel = 3;
        SaveManager.Save(first, products);
        var second = Records.NewGame();
        second.gems = 99;
        second.coins = 5;
        products[2].upgradeLevel = 4;
        SaveManager.Save(second, products);
        return products;
    }

    private static string Damage(string json, string member, string value)
    {
        int at = json.IndexOf($"\"{member}\":", StringComparison.Ordinal);
        Assert.True(at >= 0, member);
        int start = at + member.Length + 3, depth = 0, end = start;
        for (; end < json.Length; end++)
        {
            char c = json[end];
            if (c is '{' or '[') depth++;
            else if (c is '}' or ']') { if (depth == 0) break; depth--; }
            else if (c == ',' && depth == 0) break;
        }
        return json[..start] + value + json[end..];
    }

    public static TheoryData<string, string, string> DamagedNumbers => new()
    {
        { "a bool", "coins", "true" },
        { "null", "coins", "null" },
        { "a string", "coins", "\"500\"" },
        { "a misspelled exponent", "coins", """{"mantissa":5,"exponenu":2}""" },
        { "no exponent", "cumulativeCoins", """{"mantissa":5}""" },
        { "an exponent that is a string", "income", """{"mantissa":5,"exponent":"2"}""" },
        { "an exponent beyond the range", "raiders", """{"mantissa":5,"exponent":9000000000000000000}""" },
        { "a wrong-kind gems", "gems", "\"lots\"" },
        // Numbers the game cannot hold: they would load as Infinity without a word.
        { "a mantissa that carries the exponent past the range", "coins", """{"mantissa":50,"exponent":1000000000000000000}""" },
        { "a mantissa with an exponent of its own", "income", """{"mantissa":1e300,"exponent":999999999999999999}""" },
        { "a bare number past any exponent", "cumulativeCoins", "1e99999999999999999999" },
    };

    [Theory]
    [MemberData(nameof(DamagedNumbers))]
    public void A_damaged_member_keeps_the_file_aside_and_the_backup_loads(string what, string member, string value)
    {
        var products = SaveTwice();
        string damaged = Damage(Read("playerData.txt"), member, value);
        Write("playerData.txt", damaged);

        var data = Records.NewGame();
        SaveManager.Load(data, products);

        Assert.Equal(1234, data.gems);
        Records.AssertExact(FirstCoins, data.coins);
        var aside = Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(NewLog(), l => l.Contains("playerData.txt is damaged") && l.Contains(member));
        _ = what;
    }

    public static TheoryData<string, string> ForeignRecords => new()
    {
        { "an empty object", "{}" },
        { "only unknown members", """{"score":5,"name":"x"}""" },
        { "a product file", "PRODUCT" },
    };

    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void A_player_file_with_none_of_its_members_is_damaged(string what, string content)
    {
        var products = SaveTwice();
        if (content == "PRODUCT") content = Read("Iron Sword.txt");
        Write("playerData.txt", content);

        var data = Records.NewGame();
        SaveManager.Load(data, products);

        Assert.Equal(1234, data.gems);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"))));
        Assert.Contains(NewLog(), l => l.Contains("none of the members of GameData"));
        _ = what;
    }

    [Theory]
    [InlineData("Iron Swort")]
    [InlineData("\uFEFFIron Sword")]
    [InlineData("iron sword")]
    public void A_product_name_unlike_the_shipped_one_is_ignored_and_the_save_stays_in_one_file(string loadedName)
    {
        var products = SaveTwice();
        Write("Iron Sword.txt", Read("Iron Sword.txt").Replace("\"productName\":\"Iron Sword\"", "\"productName\":" + System.Text.Json.JsonSerializer.Serialize(loadedName)));

        var loaded = Records.Products();
        var data = Records.NewGame();
        SaveManager.Load(data, loaded);
        Assert.Equal("Iron Sword", loaded[2].productName);
        Assert.Equal(4, loaded[2].upgradeLevel);
        Assert.Contains(NewLog(), l => l.Contains("Iron Sword.txt") && l.Contains("productName"));

        // What was bought since goes to the same file the next start reads.
        loaded[2].upgradeLevel = 6;
        SaveManager.Save(data, loaded);
        var again = Records.Products();
        SaveManager.Load(Records.NewGame(), again);
        Assert.Equal(6, again[2].upgradeLevel);
        Assert.Equal(11, Directory.GetFiles(SaveDir, "*.txt").Length);
    }

    [Fact]
    public void Ten_thousand_inventory_items_load_in_order()
    {
        var data = Records.NewGame();
        data.InventoryID = Enumerable.Range(0, 10_000).Select(i => i % 15).ToList();
        SaveManager.Save(data, []);
        var loaded = Records.NewGame();
        Assert.True(SaveManager.Load(loaded, []));
        Assert.Equal(data.InventoryID, loaded.InventoryID);

        // One bad element is damage to the whole file, named by its place.
        Write("playerData.txt", Read("playerData.txt").Replace(",14,0,1,", ",14,\"x\",1,"));
        var again = Records.NewGame();
        SaveManager.Load(again, []);
        Assert.Contains(NewLog(), l => l.Contains("InventoryID[15]"));
    }
}
