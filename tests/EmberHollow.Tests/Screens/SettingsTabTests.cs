/*
 * Drives the settings tab of a headless game the way a player does: a test opens the tab, clicks
 * its buttons, runs frames and reads the result from labels, GameSettings, the game data or files
 * on disk. Controls is the common entry point and opens the tab itself. Notation, text scale,
 * sound output and mute are static, so the tests that change them set them back before they end.
 * The save tests pass real files through SaveTransfer's export directory and import path, and
 * check that a refused or unanswered request leaves the coins as they were.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The settings tab as a player uses it: buttons that flip settings, the save's export, import and deletion.</summary>
public class SettingsTabTests : MainSceneTest
{
    /// <summary>
    /// Opens the settings tab on every read, so reading it also takes the player away from whatever
    /// tab was open. Tests keep the result in a local when they click several controls.
    /// </summary>
    private SettingsControls Controls
    {
        get
        {
            Game.Find<Navigator>()!.Open("settings");
            Frames(1);
            return Game.Find<SettingsTab>()!.controls;
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The flag is static,
    /// and a value left over from another test would change the amounts read here.
    /// </summary>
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

        // Large enough to tell the two notations apart: named notation writes this income out in
        // full with two decimals, scientific shortens it to 1.500E21.
        M.data.income = 1.5e21;
        Frames(1);
        Assert.Equal("1500000000000000000000.00/s", M.incomeText.Text);
        Assert.True(c.Notation.Button.Click());
        Assert.True(c.TextScale.Button.Click());
        Assert.True(c.FrameMeter.Button.Click());
        Assert.True(c.ConfirmRaiders.Button.Click());
        Frames(1);
        Assert.Equal(("Scientific", "125 %", "Shown", "Off"), (c.Notation.Text.Text, c.TextScale.Text.Text, c.FrameMeter.Text.Text, c.ConfirmRaiders.Text.Text));
        Assert.Equal("1.500E21/s", M.incomeText.Text);
        Assert.Equal("1.500E21", EmberHollow.Game.Notation.NotateNumberAndText(1.5e21, 0));
        Assert.Equal(1.25f, Label.TextScale);
        Assert.True(M.fpsCounter!.SceneObject.ActiveSelf);

        Assert.True(c.TextScale.Button.Click());
        Assert.True(c.TextScale.Button.Click());
        Frames(1);
        Assert.Equal("100 %", c.TextScale.Text.Text); // round the list: 150 %, then back to 100 %

        // Sends the choices through the prefs and back, so a button that changed only the running
        // game would fail the next check.
        Prefs.Save();
        Prefs.Reload();
        GameSettings.Apply();
        Assert.True(GameSettings.ScientificNotation && !GameSettings.ConfirmRaiders && GameSettings.ShowFrameMeter);
        // Both outlive this test's game because they are static; left changed, they would alter
        // the texts that later tests compare.
        GameSettings.ScientificNotation = false;
        Label.TextScale = 1;
    }

    /// <summary>
    /// Walks the tree depth first, an object's own button before those of its children. It is lazy,
    /// so a caller using First stops at the first match.
    /// </summary>
    private static IEnumerable<Button> Under(SceneObject o)
    {
        if (o.GetComponent<Button>() is { } b) yield return b;
        foreach (var child in o.Children)
            foreach (var d in Under(child)) yield return d;
    }

    [Fact]
    public void Without_a_sound_device_the_sound_setting_says_so()
    {
        var c = Controls;
        Assert.Null(Sound.Output); // a headless game opens no device
        Assert.Equal(SettingsTab.NoSoundText, c.Mute.Text.Text);
        // The label turns on whether an output exists, so assigning one and running a frame is
        // enough to replace the no-sound text.
        Sound.Output = new SilentOutput();
        Frames(1);
        Assert.Equal("Sound on", c.Mute.Text.Text);
        Assert.True(c.Mute.Button.Click());
        Frames(1);
        Assert.Equal("Muted", c.Mute.Text.Text);
        // Output and mute flag are static, so both go back to the headless state for the next
        // test.
        Sound.Output = null;
        Sound.Muted = false;
    }

    /// <summary>
    /// Gives Sound a non-null output without opening a device. Its methods can stay empty because
    /// the test reads only the label.
    /// </summary>
    private sealed class SilentOutput : ISoundOutput
    {
        public void Play(string name) { }
        public void Apply(float volume, bool muted) { }
    }

    /// <summary>
    /// A step adds a tenth times the direction and stops at the ends: 0.05 - 0.1 gives 0 and 0.95 +
    /// 0.1 gives 1. The comparison rounds to four decimals, so float error in 0.7 - 0.1 does not
    /// matter.
    /// </summary>
    [Theory]
    [InlineData(0.7f, -1, 0.6f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(1f, +1, 1f)]
    [InlineData(0.95f, +1, 1f)]
    public void Volume_steps_by_a_tenth_within_its_range(float volume, int direction, float expected) =>
        Assert.Equal(expected, SettingsTab.StepVolume(volume, direction), 4);

    /// <summary>
    /// Three decimals are kept, so 999,999,999 is 9.99999999E8, rounds up to 10.000 and has to be
    /// written as 1.000E9. A negative value keeps its sign before the mantissa.
    /// </summary>
    [Theory]
    [InlineData(1.5e21, "1.500E21")]
    [InlineData(999_999_999, "1.000E9")]
    [InlineData(9.9996e9, "1.000E10")] // the carry moves to the next power
    [InlineData(-2.5e12, "-2.500E12")]
    public void Scientific_notation_reads_mantissa_and_exponent(double value, string text) =>
        Assert.Equal(text, EmberHollow.Game.Notation.NotateScientific(value));

    [Fact]
    public void The_notation_switch_rewrites_every_amount_on_every_panel_in_the_frame_it_is_made()
    {
        // Amounts that stay the same across the switch: only the way they read changes.
        M.data.coins = 2.5e15;
        // With the coins at 2.5e15, these costs leave the checked texts with exponents 12, 13 or
        // 15, which is what the pattern further down accepts.
        foreach (var p in M.ProductsList) (p.initialCost, p.managerCost) = (2e13, 3e13);
        // The amounts were written straight into the data, so the labels need a refresh before the
        // named texts are checked.
        M.RefreshUI();
        // Both tabs are shown once in named notation first, so their entries have been filled
        // before the switch and have to be rewritten by it.
        var nav = Game.Find<Navigator>()!;
        nav.Open("upgrades");
        Frames(2);
        nav.Open("managers");
        Frames(2);
        var manager = Game.FindAll<ManagerObject>().First(mo => mo.productType == ProductType.woodenShield);
        var upgrade = Game.FindAll<UpgradeObject>().First(u => u.productType == ProductType.all);
        Assert.Contains("Trillion", Row(ProductType.woodenShield).unlockPriceText.Text);

        Assert.True(Controls.Notation.Button.Click());
        Frames(1);
        // Shown now: the settings tab; the managers tab's entries read the game again when shown.
        var shown = new[]
        {
            M.totalCoinNumberText.Text, M.productUpgradesCoinText.Text, M.shopCoinText.Text,
            Row(ProductType.woodenShield).unlockPriceText.Text,
        };
        // Each tab is shown for a frame before its entry's description is read, since the entries
        // were hidden while the notation changed.
        nav.Open("managers");
        Frames(1);
        nav.Open("upgrades");
        Frames(1);
        foreach (var text in shown.Append(manager.DescriptionText.Text).Append(upgrade.DescriptionText.Text))
        {
            // The fragment is shared by Million, Trillion and the other scale words, so one check
            // catches any named amount left behind.
            Assert.DoesNotContain("illion", text);
            Assert.Matches(@"\d\.\d{3}E1[235]\b", text);
        }
        Assert.Equal("", Row(ProductType.woodenShield).productUpgradeCostStringText.Text);
        // Switches back through the property instead of the button; the row must follow within a
        // frame this way too.
        GameSettings.ScientificNotation = false;
        Frames(1);
        Assert.Contains("Trillion", Row(ProductType.woodenShield).unlockPriceText.Text);
    }

    [Fact]
    public void An_export_imported_again_gives_back_the_same_game()
    {
        M.data.coins = 12345;
        M.data.gems = 77;
        Line(ProductType.ironSword).productLevel = 42;
        var exported = Controls;
        Assert.True(exported.Export.Click());
        Assert.StartsWith("Saved a copy to", exported.SaveMessage.Text);
        // Single also demands that the export wrote exactly one file.
        var file = Directory.GetFiles(SaveTransfer.ExportDirectory).Single();

        // Moves the running game away from the exported values, so that finding them again can
        // only come from the import.
        M.data.coins = 1;
        M.data.gems = 0;
        Line(ProductType.ironSword).productLevel = 1;
        File.Copy(file, SaveTransfer.ImportPath);
        Assert.True(exported.Import.Click());
        // The import asks first, with both games side by side.
        var layer = Game.Find<TopLayer>()!;
        Assert.Equal(SaveTransfer.ImportQuestionName, layer.Topmost!.Name);
        // The import click has only opened the question: the coins stay at 1 until it is answered.
        Assert.Equal(new LargeNumber(1), M.data.coins);
        Assert.True(layer.Topmost.FindChild("FirstAnswer")!.GetComponent<Button>()!.Click());
        Assert.StartsWith("Save imported", exported.SaveMessage.Text);
        Assert.Equal(new LargeNumber(12345), M.data.coins);
        Assert.Equal(77, M.data.gems);
        Assert.Equal(new LargeNumber(42), Line(ProductType.ironSword).productLevel);
        // The game that was replaced is kept as an export of its own.
        Assert.Contains(Directory.GetFiles(SaveTransfer.ExportDirectory), f => Path.GetFileName(f).StartsWith("before-import"));
    }

    /// <summary>
    /// The inputs are, in order: text that is no JSON, another format name, no playerData.txt, a
    /// file name climbing out of its folder, player data that is an array, and player data with
    /// only an unknown field. One bad entry refuses the whole import, even next to a usable
    /// playerData.txt.
    /// </summary>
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
        // A successful import keeps the replaced game as an export, so a refused one must leave
        // that directory missing or empty.
        Assert.False(Directory.Exists(SaveTransfer.ExportDirectory) && Directory.GetFiles(SaveTransfer.ExportDirectory).Length > 0);
    }

    /// <summary>
    /// Opening a pipe for reading normally blocks until something writes to it. Nothing writes
    /// here, so an import that simply opened the path would hang the test instead of failing it.
    /// </summary>
    [Fact]
    public void A_pipe_in_place_of_the_import_file_is_refused_without_waiting_on_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Waits for mkfifo to finish, so the pipe exists before the import is clicked.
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
        // A value other than the usual 100, so a deletion that also reset the settings would be
        // noticed at the end.
        GameSettings.TextScalePercent = 125;
        var c = Controls;
        var layer = Game.Find<TopLayer>()!;
        Assert.True(c.Delete.Click());
        Frames(1);
        Assert.Equal("DeleteSaveQuestion", layer.Topmost!.Name);
        layer.Back(); // the back key keeps the save
        Frames(1);
        Assert.Equal(new LargeNumber(900), M.data.coins);

        // Keep is the primary button, and Enter answers with it.
        Assert.True(c.Delete.Click());
        Frames(1);
        // Looks in whichever question is on top at the moment of the call, and throws if it has no
        // button of that name.
        Button Answer(string name) => Under(layer.Topmost!).First(b => b.SceneObject.Name == name);
        Assert.Equal((Theme.YellowButton, Theme.GrayButton), (Answer("NoButton").TargetImage!.Picture, Answer("YesButton").TargetImage!.Picture));
        // Enter is pressed for this single frame; the following one lets the closed question leave
        // the layer.
        GameBoot.Frame(Frame60, pressedKeys: [Input.Enter]);
        Frames(1);
        Assert.False(layer.AnyShown);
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
        // The new game's first line shows what its batch really pays, and pays it.
        var potion = Line(ProductType.potion);
        // Checked apart from the label, because a payout of zero shown as zero would pass the
        // comparison below.
        Assert.True(M.Payout(potion) > 0);
        Assert.Equal(EmberHollow.Game.Notation.NotateNumberAndText(M.Payout(potion), 0), Row(ProductType.potion).productPowerText.Text);
        Assert.Equal(125, GameSettings.TextScalePercent); // the player's settings are no part of the save
        GameSettings.TextScalePercent = 100;
    }
}
