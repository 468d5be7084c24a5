using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Achievements;

/// <summary>The achievements travel with a save export, come back with its import and go with a deletion.</summary>
public class AchievementTransferTests : AchievementsTest
{
    private string ExportNow()
    {
        var result = SaveTransfer.Export(M);
        Assert.True(result.Ok, result.Message);
        return Directory.GetFiles(SaveTransfer.ExportDirectory).OrderBy(File.GetLastWriteTimeUtc).Last();
    }

    private int claims;

    // Each claim brings three times the raiders of the one before, as the claim rule asks.
    private void ClaimRaiders()
    {
        M.data.cumulativeCoins = 4e11 * Math.Pow(9, ++claims);
        Session.CalculatePendingRaiders();
        Assert.True(Session.ClaimRaiders());
    }

    [Fact]
    public void An_export_carries_them_a_deletion_clears_them_and_the_import_adds_them_to_what_was_unlocked_since()
    {
        Session.TutorialCompleted();
        ClaimRaiders();
        var file = ExportNow();
        using (var doc = JsonDocument.Parse(File.ReadAllText(file)))
        {
            var section = doc.RootElement.GetProperty(AchievementBundle.Member);
            Assert.Equal(["tutorial", "first-raid"], section.GetProperty("unlocked").EnumerateArray().Select(e => e.GetString()));
            Assert.Equal(1, section.GetProperty("counts").GetProperty("raidersClaims").GetInt32());
        }

        Assert.True(SaveTransfer.DeleteAll(M).Ok);
        Assert.Empty(Unlocked);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AchievementRaidersClaims));
        Assert.False(Tracker.HasUnseen);

        M.RewardedAd4HourBoostCompletelyWatched();
        Frames((int)(AchievementNotice.ShowSeconds * 60) * 4); // the three notices go by
        File.Copy(file, SaveTransfer.ImportPath);
        Assert.True(SaveTransfer.Import(M).Ok);
        Assert.Equal(["double-time", "tutorial", "first-raid"], Unlocked);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AchievementRaidersClaims));
        Assert.True(Tracker.IsUnseen("first-raid"));
        Assert.Null(Notice.Showing); // brought by the import, not earned now

        // The count went on from the imported one, so the next claim is the second.
        ClaimRaiders();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.AchievementRaidersClaims));
    }

    [Fact]
    public void An_export_from_before_the_achievements_imports_and_leaves_them_as_they_are()
    {
        Session.TutorialCompleted();
        var file = ExportNow();
        var old = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(file))!;
        old.Remove(AchievementBundle.Member);
        File.WriteAllText(SaveTransfer.ImportPath, JsonSerializer.Serialize(old));
        Assert.True(SaveTransfer.Import(M).Ok);
        Assert.Equal(["tutorial"], Unlocked);
    }

    [Theory]
    [InlineData("3")]
    [InlineData("{\"unlocked\":\"tutorial\"}")]
    [InlineData("{\"unlocked\":[\"Tutorial,first-raid\"]}")]
    [InlineData("{\"unlocked\":[7]}")]
    [InlineData("{\"counts\":{\"raidersClaims\":-1}}")]
    [InlineData("{\"counts\":{\"raidersClaims\":1.5}}")]
    [InlineData("{\"counts\":[1]}")]
    [InlineData("{\"lastLoginClaim\":\"yesterday\"}")]
    public void A_damaged_section_refuses_the_whole_import(string section)
    {
        var file = ExportNow();
        var bundle = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(file))!;
        bundle[AchievementBundle.Member] = JsonDocument.Parse(section).RootElement;
        File.WriteAllText(SaveTransfer.ImportPath, JsonSerializer.Serialize(bundle));
        SetCoins(500);
        Session.TutorialCompleted();

        var result = SaveTransfer.Import(M);
        Assert.False(result.Ok);
        Assert.Contains("its achievements are damaged", result.Message);
        Assert.Equal(500, M.data.coins.ToDouble());
        Assert.Equal(["tutorial"], Unlocked);
    }
}
