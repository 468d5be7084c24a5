using System.Text.Json;
using System.Text.Json.Nodes;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Persistence;

/// <summary>An exported save dropped on the window: the question with both games, the answers, and what an export carries.</summary>
public class SaveImportTests : MainSceneTest
{
    private TopLayer Layer => Game.Find<TopLayer>()!;
    private Statistics Stats => Game.Find<Statistics>()!;

    public SaveImportTests() => EmberHollow.Game.Notation.Scientific = false;

    /// <summary>The game exported as it is now, to a file of the test's own outside the data folder.</summary>
    private string ExportNow(Func<JsonObject, JsonObject>? change = null)
    {
        var result = SaveTransfer.Export(M);
        Assert.True(result.Ok, result.Message);
        var file = Directory.GetFiles(SaveTransfer.ExportDirectory).OrderBy(File.GetLastWriteTimeUtc).Last();
        var dropped = Path.Combine(Path.GetTempPath(), "eh-drop-" + Guid.NewGuid().ToString("N") + ".json");
        var text = File.ReadAllText(file);
        if (change != null) text = change(JsonNode.Parse(text)!.AsObject()).ToJsonString();
        File.WriteAllText(dropped, text);
        File.Delete(file);
        return dropped;
    }

    private void Drop(string path)
    {
        using (Game.Enter()) DroppedFiles.Offer([path]);
        Frames(1);
    }

    private SceneObject Topmost => Layer.Topmost!;

    private void Answer(string button)
    {
        Assert.True(Topmost.FindChild(button)!.GetComponent<Button>()!.Click());
        Frames(1);
    }

    private string NoticeText => Topmost.FindChild("NoticeText")!.GetComponent<Label>()!.Text;

    private string[] Column(string name) =>
        Enumerable.Range(0, GameSummary.Captions.Length)
            .Select(i => Topmost.FindChild("Row" + i)!.FindChild(name)!.GetComponent<Label>()!.Text).ToArray();

    [Fact]
    public void A_dropped_export_asks_with_both_games_side_by_side_and_brings_back_its_game_statistics_and_settings()
    {
        M.data.coins = 12345;
        M.data.gems = 77;
        M.data.claimedRaiders = 3;
        Line(ProductType.ironSword).productLevel = 42;
        Stats.Restore(Stats.Figures() with
        {
            TimePlayedSeconds = 7500,
            CoinsTotal = 99999,
            Production = [new LargeNumber(4), new LargeNumber(5)],
            Windfalls = [new LargeNumber(0), new LargeNumber(3600)],
        });
        GameSettings.TextScalePercent = 150;
        GameSettings.ConfirmRaiders = false;
        Sound.Volume = 0.3f;
        var dropped = ExportNow();

        // Another game meanwhile, other settings.
        M.data.coins = 1;
        M.data.gems = 0;
        M.data.claimedRaiders = 0;
        Line(ProductType.ironSword).productLevel = 1;
        Stats.StartAgain();
        GameSettings.TextScalePercent = 100;
        GameSettings.ConfirmRaiders = true;
        Sound.Volume = 1f;

        Drop(dropped);
        Assert.Equal(SaveTransfer.ImportQuestionName, Topmost.Name);
        Assert.Equal(["1", "0", "0", "0h 00m"], Column("First")[..4]);
        Assert.Equal([EmberHollow.Game.Notation.NotateNumberAndText(12345, 0), "77", "3", "2h 05m"], Column("Second")[..4]);
        Assert.Equal(GameSummary.When(File.GetLastWriteTimeUtc(dropped)), Column("Second")[4]); // within the minute it was written
        Assert.Equal(new LargeNumber(1), M.data.coins); // nothing changes before the answer

        Answer("FirstAnswer");
        Assert.Equal(DroppedSaveImport.NoticeName, Topmost.Name);
        Assert.StartsWith("Save imported", NoticeText);
        Assert.Equal((new LargeNumber(12345), 77, new LargeNumber(3)), (M.data.coins, M.data.gems, M.data.claimedRaiders));
        Assert.Equal(new LargeNumber(42), Line(ProductType.ironSword).productLevel);
        Assert.Equal((7500d, new LargeNumber(99999)), (Math.Round(Stats.TimePlayedSeconds), Stats.CoinsTotal));
        Assert.Equal([new LargeNumber(4), new LargeNumber(5)], Stats.Samples());
        Assert.Equal([new LargeNumber(0), new LargeNumber(3600)], Stats.Windfalls());
        Assert.Equal((150, false, 0.3f), (GameSettings.TextScalePercent, GameSettings.ConfirmRaiders, Sound.Volume));
        // The game that was replaced is kept as an export of its own, and the dropped file is left as it was.
        Assert.Contains(Directory.GetFiles(SaveTransfer.ExportDirectory), f => Path.GetFileName(f).StartsWith("before-import"));
        Assert.True(File.Exists(dropped));
        File.Delete(dropped);
        GameSettings.TextScalePercent = 100;
        Label.TextScale = 1;
    }

    [Theory]
    [InlineData("SecondAnswer")]
    [InlineData("back")]
    [InlineData("CloseButton")]
    public void Keeping_mine_changes_nothing_and_writes_nothing(string how)
    {
        M.data.coins = 500;
        var dropped = ExportNow(o => { o["files"]!["playerData.txt"] = "{\"coins\":{\"mantissa\":9,\"exponent\":9}}"; return o; });
        Drop(dropped);
        Assert.Equal(SaveTransfer.ImportQuestionName, Topmost.Name);
        if (how == "back")
        {
            Game.PressBack();
            Frames(1);
        }
        else Answer(how);

        Assert.Equal(new LargeNumber(500), M.data.coins);
        Assert.Empty(Directory.GetFiles(SaveTransfer.ExportDirectory));
        Assert.False(Layer.AnyShown); // the question is gone, and keeping needs no word after it
        File.Delete(dropped);
    }

    [Fact]
    public void The_answer_imports_the_file_that_was_shown_even_if_it_changed_since()
    {
        M.data.coins = 12345;
        var dropped = ExportNow();
        M.data.coins = 1;
        Drop(dropped);
        M.data.coins = 777;
        var other = ExportNow();
        File.Move(other, dropped, overwrite: true);
        M.data.coins = 1;
        Answer("FirstAnswer");
        Assert.Equal(new LargeNumber(12345), M.data.coins);
        File.Delete(dropped);
    }

    [Fact]
    public void An_export_from_before_the_sections_imports_and_keeps_this_machines_statistics()
    {
        Stats.Restore(Stats.Figures() with { TimePlayedSeconds = 600 });
        M.data.gems = 5;
        var dropped = ExportNow(o =>
        {
            o.Remove(SaveSections.StatisticsMember);
            o.Remove(SaveSections.SettingsMember);
            o.Remove(SaveTransfer.ExportedAtMember);
            return o;
        });
        File.SetLastWriteTimeUtc(dropped, new DateTime(2026, 3, 4, 5, 6, 0, DateTimeKind.Utc));
        M.data.gems = 0;

        Drop(dropped);
        Assert.Equal("unknown", Column("Second")[3]);
        Assert.Equal(GameSummary.When(new DateTime(2026, 3, 4, 5, 6, 0, DateTimeKind.Utc)), Column("Second")[4]);
        Answer("FirstAnswer");
        Assert.Equal(5, M.data.gems);
        Assert.True(Stats.TimePlayedSeconds >= 600);
        File.Delete(dropped);
    }

    [Theory]
    [InlineData("statistics", "[1]", "statistics are not a record")]
    [InlineData("statistics", "{\"timePlayedSeconds\":-1}", "time played")]
    [InlineData("statistics", "{\"timePlayedSeconds\":\"a day\"}", "time played")]
    [InlineData("statistics", "{\"coinsTotal\":\"-5\"}", "coinsTotal")]
    [InlineData("statistics", "{\"bestIncome\":12}", "bestIncome")]
    [InlineData("statistics", "{\"production\":[\"1\",\"NaN\"]}", "production")]
    [InlineData("settings", "{\"soundVolume\":\"loud\"}", "soundVolume")]
    [InlineData("settings", "{\"soundVolume\":1e99}", "soundVolume")]
    [InlineData("settings", "{\"soundVolume\":30,\"soundVolume\":40}", "twice")]
    public void A_damaged_section_refuses_the_whole_import_and_says_why(string member, string json, string reason)
    {
        M.data.coins = 500;
        var dropped = ExportNow(o =>
        {
            o[member] = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = true });
            return o;
        });
        // JsonNode keeps only one of two same-named members: the duplicate goes in as text.
        if (json.Contains("\"soundVolume\":30,")) File.WriteAllText(dropped, File.ReadAllText(dropped).Replace("\"soundVolume\":40", "\"soundVolume\":30,\"soundVolume\":40"));
        Drop(dropped);
        Assert.Equal(DroppedSaveImport.NoticeName, Topmost.Name);
        Assert.Contains(reason, NoticeText);
        Assert.Contains("Nothing was changed", NoticeText);
        Assert.Equal(new LargeNumber(500), M.data.coins);
        Assert.Empty(Directory.GetFiles(SaveTransfer.ExportDirectory));
        File.Delete(dropped);
    }

    [Fact]
    public void A_setting_from_a_newer_game_is_passed_over_and_the_rest_applies()
    {
        var dropped = ExportNow(o => { o["settings"] = JsonNode.Parse("{\"someLaterSetting\":\"on\",\"settingsConfirmRaiders\":0}"); return o; });
        Drop(dropped);
        Answer("FirstAnswer");
        Assert.StartsWith("Save imported", NoticeText);
        Assert.False(GameSettings.ConfirmRaiders);
        Assert.False(Prefs.HasKey("someLaterSetting"));
        GameSettings.ConfirmRaiders = true;
        File.Delete(dropped);
    }

    [Fact]
    public void Settings_never_changed_go_along_as_their_defaults()
    {
        var dropped = ExportNow();
        GameSettings.TextScalePercent = 150;
        Sound.Muted = true;
        Drop(dropped);
        Answer("FirstAnswer");
        Assert.Equal((100, false), (GameSettings.TextScalePercent, Sound.Muted));
        Label.TextScale = 1;
        File.Delete(dropped);
    }

    [Fact]
    public void A_folder_or_a_missing_file_dropped_is_refused_with_a_word_and_no_question()
    {
        var folder = Directory.CreateTempSubdirectory("eh-drop-");
        Drop(folder.FullName);
        Assert.Equal(DroppedSaveImport.NoticeName, Topmost.Name);
        Assert.Contains("Nothing was changed", NoticeText);
        Answer("OkButton");
        Assert.False(Layer.AnyShown);
        folder.Delete();

        Drop(Path.Combine(folder.FullName, "gone.json"));
        Assert.Contains("No save to import", NoticeText);
    }

    [Fact]
    public void A_second_drop_replaces_the_question_not_yet_answered()
    {
        M.data.gems = 11;
        var first = ExportNow();
        M.data.gems = 22;
        var second = ExportNow();
        M.data.gems = 0;
        Drop(first);
        Drop(second);
        Assert.Single(Layer.SceneObject.Children, c => c.Name == SaveTransfer.ImportQuestionName && !c.IsDestroyed);
        Assert.Equal("22", Column("Second")[1]);
        Answer("FirstAnswer");
        Assert.Equal(22, M.data.gems);
        File.Delete(first);
        File.Delete(second);
    }
}
