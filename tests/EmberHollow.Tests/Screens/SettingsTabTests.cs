using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The settings tab as a player uses it: buttons that flip settings, the save's export, import and deletion.</summary>
public class SettingsTabTests : MainSceneTest
{
    private SettingsControls Controls
    {
        get
        {
            Game.Find<Navigator>()!.Open("settings");
            Frames(1);
            return Game.Find<SettingsTab>()!.controls;
        }
    }

    public SettingsTabTests() => EmberHollow.Game.Notation.Scientific = false;

    [Fact]
    public void Each_button_flips_its_setting_shows_it_and_keeps_it_in_the_prefs()
    {
        var c = Controls;
        Assert.Equal("Named", c.Notation.Text.Text);
        Assert.Equal("100 %", c.TextScale.Text.Text);
        Assert.Equal("Hidden", c.FrameMeter.Text.Text);   // the desktop hides the meter until asked
        Assert.Equal("On", c.ConfirmRaiders.Text.Text);
        Assert.False(M.fpsCounter!.SceneObject.ActiveSelf);

        M.data.income = 1.5e21;
        Frames(1);
        Assert.Equal("1500000000000000000000.00/s", M.incomeText.Text);
        Assert.True(c.Notation.Button.Click());
        Assert.True(c.TextScale.Button.Click());
        Assert.True(c.FrameMeter.Button.Click());
        Assert.True(c.ConfirmRaiders.Button.Click());
        Frames(1);
        Assert.Equal(("Scientific", "125 %", "Shown", "Off"), (c.Notation.Text.Text, c.TextScale.Text.Text, c.FrameMeter.Text.Text, c.ConfirmRaiders.Text.Text));
        Assert.Equal("1.500e21/s", M.incomeText.Text);
        Assert.Equal("1.500e21", EmberHollow.Game.Notation.NotateNumberAndText(1.5e21, 0));
        Assert.Equal(1.25f, Label.TextScale);
        Assert.True(M.fpsCounter!.SceneObject.ActiveSelf);

        Assert.True(c.TextScale.Button.Click());
        Assert.True(c.TextScale.Button.Click());
        Frames(1);
        Assert.Equal("100 %", c.TextScale.Text.Text); // round the list: 150 %, then back to 100 %

        Prefs.Save();
        Prefs.Reload();
        GameSettings.Apply();
        Assert.True(GameSettings.ScientificNotation && !GameSettings.ConfirmRaiders && GameSettings.ShowFrameMeter);
        GameSettings.ScientificNotation = false;
        Label.TextScale = 1;
    }

    [Theory]
    [InlineData(0.7f, -1, 0.6f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(1f, +1, 1f)]
    [InlineData(0.95f, +1, 1f)]
    public void Volume_steps_by_a_tenth_within_its_range(float volume, int direction, float expected) =>
        Assert.Equal(expected, SettingsTab.StepVolume(volume, direction), 4);

    [Theory]
    [InlineData(1.5e21, "1.500e21")]
    [InlineData(999_999_999, "1.000e9")]
    [InlineData(9.9996e9, "1.000e10")] // the carry moves to the next power
    [InlineData(-2.5e12, "-2.500e12")]
    public void Scientific_notation_reads_mantissa_and_exponent(double value, string text) =>
        Assert.Equal(text, EmberHollow.Game.Notation.NotateScientific(value));

    [Fact]
    public void An_export_imported_again_gives_back_the_same_game()
    {
        M.data.coins = 12345;
        M.data.gems = 77;
        Line(ProductType.ironSword).productLevel = 42;
        var exported = Controls;
        Assert.True(exported.Export.Click());
        Assert.StartsWith("Saved a copy to", exported.SaveMessage.Text);
        var file = Directory.GetFiles(SaveTransfer.ExportDirectory).Single();

        M.data.coins = 1;
        M.data.gems = 0;
        Line(ProductType.ironSword).productLevel = 1;
        File.Copy(file, SaveTransfer.ImportPath);
        Assert.True(exported.Import.Click());
        // The import asks first, with both games side by side.
        var layer = Game.Find<TopLayer>()!;
        Assert.Equal(SaveTransfer.ImportQuestionName, layer.Topmost!.Name);
        Assert.Equal(new LargeNumber(1), M.data.coins);
        Assert.True(layer.Topmost.FindChild("FirstAnswer")!.GetComponent<Button>()!.Click());
        Assert.StartsWith("Save imported", exported.SaveMessage.Text);
        Assert.Equal(new LargeNumber(12345), M.data.coins);
        Assert.Equal(77, M.data.gems);
        Assert.Equal(new LargeNumber(42), Line(ProductType.ironSword).productLevel);
        // The game that was replaced is kept as an export of its own.
        Assert.Contains(Directory.GetFiles(SaveTransfer.ExportDirectory), f => Path.GetFileName(f).StartsWith("before-import"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":\"Other\",\"files\":{}}")]
    [InlineData("{\"format\":\"EmberHollowSave\",\"files\":{\"Iron Sword.txt\":\"{}\"}}")]
    [InlineData("{\"format\":\"EmberHollowSave\",\"files\":{\"playerData.txt\":\"{\\\"coins\\\":5}\",\"../evil.txt\":\"{}\"}}")]
    [InlineData("{\"format\":\"EmberHollowSave\",\"files\":{\"playerData.txt\":\"[1,2]\"}}")]
    [InlineData("{\"format\":\"EmberHollowSave\",\"files\":{\"playerData.txt\":\"{\\\"nothing\\\":1}\"}}")]
    public void A_damaged_import_changes_nothing_and_says_so(string text)
    {
        M.data.coins = 500;
        File.WriteAllText(SaveTransfer.ImportPath, text);
        var c = Controls;
        Assert.True(c.Import.Click());
        Assert.Contains("Nothing was changed", c.SaveMessage.Text);
        Assert.Equal(new LargeNumber(500), M.data.coins);
        Assert.False(Directory.Exists(SaveTransfer.ExportDirectory) && Directory.GetFiles(SaveTransfer.ExportDirectory).Length > 0);
    }

    [Fact]
    public void A_pipe_in_place_of_the_import_file_is_refused_without_waiting_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var mk = System.Diagnostics.Process.Start("mkfifo", SaveTransfer.ImportPath)) mk.WaitForExit();
        var c = Controls;
        Assert.True(c.Import.Click());
        Assert.Contains("Nothing was changed", c.SaveMessage.Text);
    }

    [Fact]
    public void Delete_asks_first_and_only_a_yes_starts_a_new_game()
    {
        M.data.coins = 900;
        M.data.gems = 40;
        GameSettings.TextScalePercent = 125;
        var c = Controls;
        var layer = Game.Find<TopLayer>()!;
        Assert.True(c.Delete.Click());
        Frames(1);
        Assert.Equal("DeleteSaveQuestion", layer.Topmost!.Name);
        layer.Back(); // the back key keeps the save
        Frames(1);
        Assert.Equal(new LargeNumber(900), M.data.coins);

        Assert.True(c.Delete.Click());
        Frames(1);
        Button? delete = null;
        void Walk(SceneObject o)
        {
            if (o.Name == "YesButton") delete = o.GetComponent<Button>();
            foreach (var ch in o.Children) Walk(ch);
        }
        Walk(layer.Topmost!);
        Assert.True(delete!.Click());
        Frames(1);
        Assert.False(layer.AnyShown);
        Assert.Equal(new LargeNumber(0), M.data.coins);
        Assert.Equal(0, M.data.gems);
        Assert.StartsWith("Your save was deleted.", c.SaveMessage.Text);
        Assert.Equal(125, GameSettings.TextScalePercent); // the player's settings are no part of the save
        GameSettings.TextScalePercent = 100;
    }
}
