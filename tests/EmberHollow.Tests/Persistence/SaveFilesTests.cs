using System.Runtime.CompilerServices;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Persistence;

public class SaveFilesTests : SaveTest
{
    private static GameData PlayedGame()
    {
        var data = Records.NewGame();
        data.coins = LargeNumber.FromParts(1.2345678901234567, 500);      // far beyond a double
        data.cumulativeCoins = 436002.0 / 3;                               // a double with every digit used
        data.cumulativeLeaderboardCoins = LargeNumber.FromParts(9.87654321, 1_000_000_000_000);
        data.gems = 1234;
        data.income = 0.1 + 0.2;
        data.profitMultiplier = LargeNumber.FromParts(3.3, -400);          // far below a double
        data.allProfitUpgradeLevel = 17;
        data.offlineProgressCheck = true;
        data.claimedRaiders = 1e15;
        data.raiders = -2.5;
        data.prestigeMultiplier = 1.07;
        data.prestigeMultiplierPerRaider = 0.015f;
        data.InventoryID = [5, 2, 5, 5, 1];
        data.headGearID = 3;
        data.pantsGearID = 11;
        data.unlockSpeedMult = 2;
        data.unlockProfitMult = LargeNumber.FromParts(5, 30);
        data.adBoostTimer = 14399.75f;
        data.boostMultiplier = 2;
        data.dailyLoginRewardDay = 6;
        data.fistWeek = true;
        return data;
    }

    private static void Play(List<ProductsData> products)
    {
        foreach (var p in products)
        {
            int i = (int)p.productType;
            p.productLevel = LargeNumber.FromParts(1.5 + i / 10.0, 3 * i);
            p.totalProduction = LargeNumber.FromParts(7.77, 100 * i);
            p.currentUpgradeCost = 1.0 / 3 + i;
            p.manager = i % 2 == 0;
            p.loading = i % 3 == 0;
            p.unlocked = true;
            p.timer = 0.1f * i;
            p.productMultiplier = 3 + i;
            p.upgradeLevel = i + 2;
            p.unlockLevel = i;
            p.unlockSpeedMultiplier = 2;
            p.unlockProfitMultiplier = 0.5f * i;
        }
    }

    [Fact]
    public void Everything_saved_loads_back_exactly()
    {
        var data = PlayedGame();
        var products = Records.Products();
        Play(products);
        Assert.True(SaveManager.Save(data, products));

        var expectedFiles = Records.Names.Select(n => n + ".txt").Append("playerData.txt").Order(StringComparer.Ordinal);
        Assert.Equal(expectedFiles, Directory.GetFiles(SaveDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.DoesNotContain('\n', Read("playerData.txt"));

        var loaded = Records.NewGame();
        var loadedProducts = Records.Products();
        Assert.True(SaveManager.Load(loaded, loadedProducts));

        Assert.Equal(RecordJson.Serialize(data), RecordJson.Serialize(loaded));
        for (int i = 0; i < products.Count; i++)
            Assert.Equal(RecordJson.Serialize(products[i]), RecordJson.Serialize(loadedProducts[i]));
        Records.AssertExact(data.coins, loaded.coins);
        Records.AssertExact(data.cumulativeCoins, loaded.cumulativeCoins);
        Records.AssertExact(data.cumulativeLeaderboardCoins, loaded.cumulativeLeaderboardCoins);
        Records.AssertExact(data.profitMultiplier, loaded.profitMultiplier);
        Records.AssertExact(products[9].totalProduction, loadedProducts[9].totalProduction);
        Assert.Equal([5, 2, 5, 5, 1], loaded.InventoryID);
    }

    [Fact]
    public void Load_overwrites_the_records_in_place()
    {
        SaveManager.Save(PlayedGame(), Records.Products());
        var data = Records.NewGame();
        var before = data;
        var products = Records.Products();
        var first = products[0];

        SaveManager.Load(ref data);              // without a manager: no product list, the game state still loads
        SaveManager.Load(data, products);

        Assert.Same(before, data);
        Assert.Same(first, products[0]);
        Assert.Equal(1234, data.gems);
    }

    [Fact]
    public void A_file_from_before_a_member_existed_keeps_that_default_and_loads_the_rest()
    {
        Write("playerData.txt", """{"coins":{"mantissa":5,"exponent":2},"gems":9,"someFutureField":[1,2],"InventoryID":[4]}""");
        var data = Records.NewGame();
        data.dailyLoginRewardDay = 1;
        data.fistWeek = true;

        SaveManager.Load(data, []);

        Records.AssertExact(500, data.coins);
        Assert.Equal(9, data.gems);
        Assert.Equal([4], data.InventoryID);
        Assert.Equal(1, data.dailyLoginRewardDay);
        Assert.True(data.fistWeek);
        Assert.Equal(-1, data.headGearID);
    }

    [Fact]
    public void A_null_where_the_record_holds_a_list_keeps_the_list_and_loads_the_rest()
    {
        Write("playerData.txt", """{"gems":9,"InventoryID":null}""");
        var data = Records.NewGame();
        data.InventoryID.Add(3);

        Assert.True(SaveManager.Load(data, []));

        Assert.Equal(9, data.gems);
        Assert.Equal([3], data.InventoryID);
        SaveManager.Save(data, []);
        Assert.Contains("\"InventoryID\":[3]", Read("playerData.txt"));
        // What the start could not take is kept before the save wrote over it.
        Assert.Equal("""{"gems":9,"InventoryID":null}""", File.ReadAllText(Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"))));
    }

    [Fact]
    public void A_missing_product_file_leaves_that_product_as_reset()
    {
        var products = Records.Products();
        Play(products);
        SaveManager.Save(PlayedGame(), products);
        File.Delete(SaveDir + "Iron Sword.txt");

        var loaded = Records.Products();
        var fresh = RecordJson.Serialize(loaded[2]);
        SaveManager.Load(Records.NewGame(), loaded);

        Assert.Equal(fresh, RecordJson.Serialize(loaded[2]));
        Assert.Equal(RecordJson.Serialize(products[3]), RecordJson.Serialize(loaded[3]));
    }

    [Fact]
    public void A_renamed_product_is_looked_up_under_its_new_name()
    {
        var products = Records.Products();
        Play(products);
        SaveManager.Save(PlayedGame(), products);

        var loaded = Records.Products();
        loaded[1].productName = "Oak Shield";    // as a new version of the game would ship it
        SaveManager.Load(Records.NewGame(), loaded);
        Assert.Equal("Oak Shield", loaded[1].productName);
        Assert.Equal(0, loaded[1].upgradeLevel);  // the old file is no longer read
        Assert.Equal(5, loaded[3].upgradeLevel);

        SaveManager.Save(Records.NewGame(), loaded);
        Assert.True(File.Exists(SaveDir + "Oak Shield.txt"));
    }

    [Fact]
    public void Without_a_save_nothing_is_read_or_created_and_the_log_says_so()
    {
        var data = Records.NewGame();
        data.gems = 3;
        var products = Records.Products();
        var fresh = RecordJson.Serialize(products[0]);

        Assert.False(SaveManager.Load(data, products));

        Assert.Contains("Save file does not exists!", NewLog());
        Assert.Equal(3, data.gems);
        Assert.Equal(fresh, RecordJson.Serialize(products[0]));
        Assert.False(Directory.Exists(SaveDir));
    }

    [Fact]
    public void Without_playerData_and_its_backup_the_lines_still_load_and_the_log_says_what_was_missing()
    {
        var played = Records.Products();
        Play(played);
        played[2].productLevel = 13;
        SaveManager.Save(PlayedGame(), played);
        SaveManager.Save(PlayedGame(), played);
        File.Delete(SaveDir + "playerData.txt");
        File.Delete(SaveDir + "playerData.txt.bak");

        var products = Records.Products();
        var data = Records.NewGame();
        SaveManager.Load(data, products);

        Assert.Equal(13, products[2].productLevel.ToDouble());
        Assert.Equal(RecordJson.Serialize(Records.NewGame()), RecordJson.Serialize(data));
        Assert.DoesNotContain("Save file does not exists!", NewLog());
        Assert.Contains(NewLog(), l => l.Contains("playerData.txt and playerData.txt.bak are missing") && l.Contains("the lines load from their own files"));

        // The first save writes the lines as they loaded, not a new game.
        SaveManager.Save(data, products);
        var again = Records.Products();
        SaveManager.Load(Records.NewGame(), again);
        Assert.Equal(13, again[2].productLevel.ToDouble());
    }

    [Fact]
    public void Delete_removes_every_save_file_and_with_nothing_present_does_nothing()
    {
        var products = Records.Products();
        SaveManager.DeleteSave(products);
        Assert.Empty(NewLog());
        Assert.Empty(AllFiles());

        SaveManager.Save(PlayedGame(), products);
        SaveManager.Save(PlayedGame(), products);   // leaves backups too
        SaveManager.DeleteSave(products);

        Assert.True(Directory.Exists(SaveDir));
        Assert.Empty(Directory.GetFiles(SaveDir));
        Assert.False(SaveManager.Load(Records.NewGame(), products));   // a deleted save stays deleted
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "truncated", """{"coins":{"mantissa":1.25,"exponent":3},"gems":35,"InventoryID":[3,""" },
        { "garbage", "\u0001\u00ff not json at all \u0000" },
        { "empty", "" },
        { "an array", "[1,2,3]" },
        { "a member of the wrong kind", """{"gems":"lots","coins":{"mantissa":9,"exponent":9}}""" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_kept_aside_and_the_backup_loads(string what, string content)
    {
        var products = Records.Products();
        var first = PlayedGame();
        SaveManager.Save(first, products);
        var second = PlayedGame();
        second.gems = 99;
        SaveManager.Save(second, products);        // the first save is now the backup
        Write("playerData.txt", content);

        var data = Records.NewGame();
        SaveManager.Load(data, products);

        Assert.Equal(1234, data.gems);             // from the backup
        var aside = Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(NewLog(), l => l.Contains(Path.GetFileName(aside)));
        Assert.False(File.Exists(SaveDir + "playerData.txt"));
        _ = what;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_without_backup_leaves_the_defaults_and_is_never_overwritten(string what, string content)
    {
        Write("playerData.txt", content);
        Write("Iron Sword.txt", content.Replace("gems", "upgradeLevel"));
        var data = Records.NewGame();
        data.gems = 7;
        var products = Records.Products();
        var fresh = RecordJson.Serialize(products[2]);

        SaveManager.Load(data, products);
        Assert.Equal(7, data.gems);
        Assert.Equal(fresh, RecordJson.Serialize(products[2]));

        SaveManager.Save(data, products);
        var aside = Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(Directory.GetFiles(SaveDir, "Iron Sword.txt.corrupt-*"));
        Assert.True(SaveManager.Load(Records.NewGame(), Records.Products()));   // and what was saved since reads cleanly
        _ = what;
    }

    public static TheoryData<string> HostileNames => new()
    {
        "../../escaped", "..", "", "   ", "a/b", "a\\b", "/tmp/eh-escaped", "C:\\eh-escaped", "x:y",
        "nul", "CON", "trailing.", "tab\there", "playerData", "Wooden Shield", "wooden shield",
        new string('n', 300),
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_hostile_product_name_in_a_file_never_chooses_a_path(string hostile)
    {
        var products = Records.Products();
        SaveManager.Save(Records.NewGame(), products);
        string file = Read("Healing Potion.txt");
        string quoted = System.Text.Json.JsonSerializer.Serialize(hostile);
        Write("Healing Potion.txt", file
            .Replace("\"productName\":\"Healing Potion\"", "\"productName\":" + quoted)
            .Replace("\"productName_def\":\"Healing Potion\"", "\"productName_def\":" + quoted)
            .Replace("\"upgradeLevel\":0", "\"upgradeLevel\":4"));
        var before = AllFiles();

        var loaded = Records.Products();
        SaveManager.Load(Records.NewGame(), loaded);
        Assert.Equal("Healing Potion", loaded[0].productName);
        Assert.Equal(4, loaded[0].upgradeLevel);      // the rest of the file still loads
        Assert.Contains(NewLog(), l => l.Contains("Healing Potion.txt") && l.Contains("productName"));

        SaveManager.Save(Records.NewGame(), loaded);
        loaded[0].FullReset();                        // the definition's name came back unharmed too
        SaveManager.Save(Records.NewGame(), loaded);
        SaveManager.DeleteSave(loaded);

        // Only files directly in the save directory were ever written, and deleting the save removed them all but
        // the copy of the file as it was found, kept before the first save wrote over it.
        Assert.DoesNotContain(AllFiles().Except(before), f => !f.StartsWith("data/SaveData1.2.1/", StringComparison.Ordinal) || f.Count(c => c == '/') != 2);
        var kept = Assert.Single(Directory.GetFileSystemEntries(SaveDir));
        Assert.StartsWith("Healing Potion.txt" + SaveManager.CorruptInfix, Path.GetFileName(kept));
        Assert.False(File.Exists("/tmp/eh-escaped.txt"));
        Assert.Equal("Healing Potion", loaded[0].productName);
    }

    [Fact]
    public void A_product_cannot_take_another_products_line()
    {
        var products = Records.Products();
        SaveManager.Save(Records.NewGame(), products);
        Write("Healing Potion.txt", Read("Healing Potion.txt").Replace("\"productType\":0", "\"productType\":7"));

        var loaded = Records.Products();
        SaveManager.Load(Records.NewGame(), loaded);

        Assert.Equal(ProductType.potion, loaded[0].productType);
        Assert.Contains(NewLog(), l => l.Contains("productType"));
    }

    private sealed class SimulatedCrash : Exception;

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_previous_save()
    {
        var products = Records.Products();
        var first = PlayedGame();
        SaveManager.Save(first, products);

        var second = PlayedGame();
        second.gems = 5;
        SaveManager.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => SaveManager.Save(second, products));
        SaveManager.BeforeReplace = null;
        Assert.Contains("\"gems\":5", File.ReadAllText(SaveDir + "playerData.txt.tmp"));

        var data = Records.NewGame();
        Assert.True(SaveManager.Load(data, Records.Products()));
        Assert.Equal(1234, data.gems);

        Assert.True(SaveManager.Save(second, products));   // the next save after the restart succeeds
        Assert.False(File.Exists(SaveDir + "playerData.txt.tmp"));
        SaveManager.Load(data, Records.Products());
        Assert.Equal(5, data.gems);
    }

    [Fact]
    public void A_failed_write_keeps_the_whole_previous_save()
    {
        var products = Records.Products();
        SaveManager.Save(PlayedGame(), products);
        products[4].upgradeLevel = 42;
        var data = PlayedGame();
        data.gems = 1;
        SaveManager.BeforeReplace = f => { if (f.EndsWith("playerData.txt")) throw new IOException("No space left on device"); };

        Assert.False(SaveManager.Save(data, products));

        Assert.Contains(NewLog(), l => l.Contains("playerData.txt") && l.Contains("No space left"));
        Assert.False(File.Exists(SaveDir + "playerData.txt.tmp"));
        var loaded = Records.NewGame();
        var loadedProducts = Records.Products();
        SaveManager.Load(loaded, loadedProducts);
        Assert.Equal(1234, loaded.gems);
        Assert.Equal(0, loadedProducts[4].upgradeLevel);    // no file of the failed save became visible
        Assert.Empty(Directory.GetFiles(SaveDir, "*.tmp"));
    }

    [Fact]
    public void Numbers_that_are_not_finite_never_stop_a_save()
    {
        var data = PlayedGame();
        data.coins = double.NaN;
        data.income = double.PositiveInfinity;
        data.raiders = double.NegativeInfinity;
        data.adBoostTimer = float.NaN;
        data.boostMultiplier = float.PositiveInfinity;
        var products = Records.Products();
        products[0].timer = float.NegativeInfinity;
        products[0].totalProduction = LargeNumber.FromParts(9, 9) / 0.0;

        Assert.True(SaveManager.Save(data, products));
        Assert.True(SaveManager.Save(data, products));

        var loaded = Records.NewGame();
        var loadedProducts = Records.Products();
        Assert.True(SaveManager.Load(loaded, loadedProducts));
        Assert.True(loaded.coins.IsNaN);
        Assert.True(loaded.income.IsPositiveInfinity);
        Assert.True(loaded.raiders.IsNegativeInfinity);
        Assert.True(float.IsNaN(loaded.adBoostTimer));
        Assert.True(float.IsPositiveInfinity(loaded.boostMultiplier));
        Assert.True(float.IsNegativeInfinity(loadedProducts[0].timer));
        Assert.Equal(1234, loaded.gems);
        Assert.DoesNotContain(NewLog(), l => l.Contains(".corrupt-"));
    }

    private static string FixtureDir([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Fixtures");

    [Fact]
    public void The_hand_written_fixture_loads_and_what_we_write_has_its_shape()
    {
        string playerFixture = File.ReadAllText(Path.Combine(FixtureDir(), "playerData.txt"));
        string productFixture = File.ReadAllText(Path.Combine(FixtureDir(), "Healing Potion.txt"));
        Write("playerData.txt", playerFixture);
        Write("Healing Potion.txt", productFixture);

        var data = Records.NewGame();
        var products = Records.Products();
        Assert.True(SaveManager.Load(data, products));
        Assert.Empty(NewLog());

        Records.AssertExact(LargeNumber.FromParts(7.25, 400), data.cumulativeLeaderboardCoins);
        Records.AssertExact(1250, data.coins);
        Assert.Equal([3, 1, 3, 7], data.InventoryID);
        Assert.Equal((2, -1, 5), (data.headGearID, data.chestGearID, data.pantsGearID));
        Assert.Equal(0.02f, data.prestigeMultiplierPerRaider);
        Assert.False(data.fistWeek);
        var potion = products[0];
        Records.AssertExact(25, potion.productLevel);
        Assert.True(potion.manager);
        Assert.Equal(2f, potion.unlockSpeedMultiplier);
        Records.AssertExact(21, potion.currentUpgradeCost);

        SaveManager.Save(data, products);
        Assert.Equal(Records.Shape(playerFixture), Records.Shape(Read("playerData.txt")));
        Assert.Equal(Records.Shape(productFixture), Records.Shape(Read("Healing Potion.txt")));
        Assert.Equal(playerFixture, Read("playerData.txt"));
        Assert.Equal(productFixture, Read("Healing Potion.txt"));
    }
}
