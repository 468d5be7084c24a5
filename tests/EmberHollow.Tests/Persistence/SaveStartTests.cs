using System.Diagnostics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.SaveTool;

namespace EmberHollow.Tests.Persistence;

/// <summary>Hostile save folders through the real start path: special files, planted links, levels out of range.</summary>
public class SaveStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "eh-start-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = [];
    private HeadlessGame? game;

    public SaveStartTests()
    {
        Directory.CreateDirectory(root);
        Log.LineWritten += Collect;
    }

    public void Dispose()
    {
        SaveManager.BeforeReplace = null;
        game?.Dispose();
        Log.LineWritten -= Collect;
        Settings.Reload();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private void Collect(string line) { lock (log) log.Add(line); }

    // The game's background work (the clock, the online check) logs while a test reads: read a copy.
    private List<string> LogLines() { lock (log) return [.. log]; }

    private string Data => Path.Combine(root, "data");
    private string SaveDir => Path.Combine(Data, "SaveData1.2.1");
    private string File(string name) => Path.Combine(SaveDir, name);

    private InGameManager Start()
    {
        game?.Dispose();
        game = GameRun.Start(Data);
        game.Frame(1f / 60);
        return GameRun.Manager(game);
    }

    // A played game, saved twice so every file has a backup: gems 1234, the sword line at level 7.
    private void SavedGame()
    {
        var m = Start();
        m.data.gems = 1234;
        m.ProductsList[2].productLevel = 7;
        game!.Focus(false);
        game.Focus(true);
        game.Close();
    }

    private static void MakeFifo(string path) =>
        Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!.WaitForExit();

    private List<string> ComponentErrors() { lock (log) return log.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToList(); }

    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "a pipe", "playerData.txt" },
        { "a link to /dev/zero", "playerData.txt" },
        { "a directory", "playerData.txt" },
        { "a pipe", "Iron Sword.txt" },
        { "a link to /dev/zero", "Iron Sword.txt" },
        { "a directory", "Iron Sword.txt" },
        { "a file of 9 MB", "Iron Sword.txt" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task Something_other_than_a_save_file_is_moved_aside_and_the_backup_loads(string what, string name)
    {
        if (OperatingSystem.IsWindows()) return;
        SavedGame();
        string file = File(name);
        System.IO.File.Delete(file);
        switch (what)
        {
            case "a pipe": MakeFifo(file); break;
            case "a link to /dev/zero": System.IO.File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a directory": Directory.CreateDirectory(Path.Combine(file, "inside")); break;
            default: System.IO.File.WriteAllBytes(file, new byte[9 << 20]); break;
        }

        // A pipe once hung the start for good; give it a bound so the test fails instead.
        var m = await Task.Run(Start).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(1234, m.data.gems);
        Assert.Equal(7, m.ProductsList[2].productLevel.ToDouble());
        Assert.Single(Directory.GetFileSystemEntries(SaveDir, name + ".corrupt-*"));
        Assert.Contains(LogLines(), l => l.Contains(name + " is damaged"));

        // The next save writes a plain file in its place.
        m.data.gems = 5;
        game!.Focus(false);
        Assert.True(System.IO.File.Exists(file) && !Directory.Exists(file));
        Assert.Contains(name == "playerData.txt" ? "\"gems\":5" : "\"productName\":\"Iron Sword\"", System.IO.File.ReadAllText(file));
        Assert.Empty(ComponentErrors());
    }

    [Fact]
    public void Planted_links_at_temporary_and_log_files_are_never_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        SavedGame();
        string outside = Path.Combine(root, "outside.txt");
        System.IO.File.WriteAllText(outside, "keep me");
        System.IO.File.CreateSymbolicLink(File("playerData.txt.tmp"), outside);
        System.IO.File.CreateSymbolicLink(File("Long Bow.txt.tmp"), outside);
        string logFile = Path.Combine(Data, "logs", GameBoot.LogFileName);
        System.IO.File.Delete(logFile);
        System.IO.File.CreateSymbolicLink(logFile, outside);

        var m = Start();
        m.data.gems = 42;
        game!.Focus(false);
        game.Close();

        Assert.Equal("keep me", System.IO.File.ReadAllText(outside));
        Assert.Contains("\"gems\":42", System.IO.File.ReadAllText(File("playerData.txt")));
        Assert.Null(new FileInfo(logFile).LinkTarget);
        Assert.Contains("Ember Hollow closed.", System.IO.File.ReadAllText(logFile));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(30)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_milestone_index_outside_its_ladder_is_brought_into_range_and_every_line_runs(int unlockLevel)
    {
        SavedGame();
        string potion = System.IO.File.ReadAllText(File("Healing Potion.txt"));
        System.IO.File.WriteAllText(File("Healing Potion.txt"), potion.Replace("\"unlockLevel\":0", $"\"unlockLevel\":{unlockLevel}"));

        var m = Start();
        game!.Frames(10, 1f / 60);

        int last = m.LadderOf(ProductType.potion).Count - 1;
        Assert.Equal(unlockLevel < 0 ? 0 : last, m.ProductsList[0].unlockLevel);
        Assert.Contains(LogLines(), l => l.Contains("unlockLevel") && l.Contains(unlockLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(1234, m.data.gems);
        Assert.Empty(ComponentErrors());
    }

    [Fact]
    public void A_line_that_fails_in_a_frame_leaves_the_other_lines_running()
    {
        var m = Start();
        foreach (var p in m.ProductsList) { p.unlocked = true; p.manager = true; p.loading = true; }
        m.ProductsList[0].unlockLevel = 99;   // damage made after the load, where no check reaches
        var before = m.data.coins;
        m.RefreshUI();
        game!.Frames(120, 1f / 60);

        Assert.True(m.data.coins > before);
        Assert.Single(LogLines(), l => l.Contains("Line Healing Potion failed"));
    }

    [Fact]
    public async Task A_start_that_could_not_read_the_save_never_writes_over_it()
    {
        // An immutable save folder: its pipe can be neither read nor moved aside (chattr works for root on ext4).
        if (!OperatingSystem.IsLinux() || !System.IO.File.Exists("/usr/bin/chattr") || Environment.UserName != "root") return;
        SavedGame();
        var before = Directory.GetFileSystemEntries(SaveDir).Order(StringComparer.Ordinal).ToList();
        string potion = System.IO.File.ReadAllText(File("Healing Potion.txt"));
        System.IO.File.Delete(File("playerData.txt"));
        MakeFifo(File("playerData.txt"));
        Chattr("+i");
        try
        {
            var m = await Task.Run(Start).WaitAsync(TimeSpan.FromSeconds(30));
            m.data.gems = 1;
            game!.Focus(false);
            game.Close();

            Assert.Contains(LogLines(), l => l.Contains("will not save over them"));
            Assert.Contains(LogLines(), l => l.Contains("Not saving"));
        }
        finally { Chattr("-i"); }
        Assert.Equal(before, Directory.GetFileSystemEntries(SaveDir).Order(StringComparer.Ordinal));
        Assert.Equal(potion, System.IO.File.ReadAllText(File("Healing Potion.txt")));
    }

    private void Chattr(string flag) =>
        Process.Start(new ProcessStartInfo("/usr/bin/chattr", [flag, SaveDir]) { UseShellExecute = false })!.WaitForExit();

    [Fact]
    public void The_main_screen_says_when_saves_fail_until_one_succeeds()
    {
        var m = Start();
        var notice = game!.Find<SaveNotice>()!;
        Assert.False(notice.strip!.ActiveSelf);

        SaveManager.BeforeReplace = _ => throw new IOException("No space left on device", 28);
        game.Find<Autosave>()!.SaveNow();
        game.Find<Autosave>()!.SaveNow();
        game.Frame(1f / 60);
        Assert.True(notice.strip.ActiveSelf);
        Assert.Equal("Could not save: the disk is full", notice.label!.Text);
        Assert.Single(LogLines(), l => l.Contains("Could not write"));

        SaveManager.BeforeReplace = null;
        m.data.gems = 3;
        game.Find<Autosave>()!.SaveNow();
        game.Frame(1f / 60);
        Assert.False(notice.strip.ActiveSelf);
        Assert.Contains("\"gems\":3", System.IO.File.ReadAllText(File("playerData.txt")));
    }

    [Fact]
    public async Task An_unreadable_settings_file_logs_one_line_and_the_shipped_settings_apply()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Data);
        MakeFifo(Path.Combine(Data, Settings.FileName));

        await Task.Run(Start).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(Autosave.DefaultIntervalSeconds, game!.Find<Autosave>()!.autosaveSeconds);
        Assert.Single(LogLines(), l => l.Contains("Settings file") && l.Contains("could not be read"));
        Assert.Empty(ComponentErrors());
    }
}
