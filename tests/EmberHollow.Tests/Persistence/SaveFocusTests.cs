using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

/// <summary>The whole game on real files: focus changes, closing, restarting, the autosave.</summary>
public class SaveFocusTests : IDisposable
{
    // 0xE1234A80: what the loopback time server below says it is.
    private const double ServerSeconds = 3777186432;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-focus-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedNtpServer server = new(Answer);
    private HeadlessGame? game;

    private static byte[] Answer(byte[] request)
    {
        var reply = new byte[48];
        reply[0] = 0x24;                       // leap 0, version 4, mode 4 (server)
        reply[1] = 2;                          // stratum
        request.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
        reply[40] = 0xE1; reply[41] = 0x23; reply[42] = 0x4A; reply[43] = 0x80;
        return reply;
    }

    public void Dispose()
    {
        game?.Dispose();
        server.Dispose();
        TimeManager.UseSettings();
        World.RethrowComponentErrors = false;
        SaveManager.BeforeReplace = null;
        Settings.Reload();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private InGameManager Start(string? autosaveSeconds = null)
    {
        game?.Dispose();
        World.RethrowComponentErrors = true;
        TimeManager.Configure("127.0.0.1", server.Port);
        game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () => { if (autosaveSeconds != null) Settings.Override(Autosave.IntervalSetting, autosaveSeconds); },
        });
        game.Frame(1f / 60);
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(10)), "the clock's first exchange never ended");
        return game.Find<InGameManager>()!;
    }

    private string SaveDir => Path.Combine(dataDir, "SaveData1.2.1");
    private string PlayerFile => Path.Combine(SaveDir, "playerData.txt");

    [Fact]
    public void Losing_focus_saves_first_then_stamps_the_trusted_time()
    {
        var m = Start();
        m.data.gems = 77;
        Assert.False(File.Exists(PlayerFile));     // a first start writes nothing
        bool stampedBeforeSave = true;
        SaveManager.BeforeReplace = f => { if (f == PlayerFile) stampedBeforeSave = Prefs.HasKey(PrefKeys.LastActivityTime); };

        game!.Focus(false);

        Assert.False(stampedBeforeSave);
        Assert.Contains("\"gems\":77", File.ReadAllText(PlayerFile));
        Assert.Equal("3777186432", Prefs.GetString(PrefKeys.LastActivityTime));
        Assert.True(PrefKeys.TryGetDateTime(PrefKeys.OfflineTime, out var offline));
        Assert.Equal(DateTimeKind.Local, offline.Kind);
    }

    [Fact]
    public void With_the_time_server_silent_the_game_starts_and_stamps_from_the_device_clock_without_waiting()
    {
        using var silent = new ScriptedNtpServer(_ => null);
        World.RethrowComponentErrors = true;
        TimeManager.Configure("127.0.0.1", silent.Port);
        var before = Math.Floor((DateTime.UtcNow - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds);
        game = HeadlessGame.Start(dataDir, MainScene.Name);
        game.Frames(3, 1f / 60);
        game.Focus(false);
        game.Focus(true);
        game.Frame(1f / 60);

        Assert.False(TimeManager.Settled.IsCompleted, "a frame or a focus change waited for the server");
        Assert.True(PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out var stamp));
        Assert.InRange(stamp, before, before + 60);
    }

    [Fact]
    public void Regaining_focus_reads_back_what_was_saved_unless_the_offline_ad_is_showing()
    {
        var m = Start();
        m.data.gems = 5;
        game!.Focus(false);
        m.data.gems = 6;

        m.watchingOfflineAd = true;
        game.Focus(true);
        Assert.Equal(6, m.data.gems);

        m.watchingOfflineAd = false;
        game.Focus(true);
        Assert.Equal(5, m.data.gems);
    }

    [Fact]
    public void After_a_save_that_failed_regaining_focus_keeps_what_is_in_memory()
    {
        var m = Start();
        m.data.gems = 5;
        game!.Focus(false);
        m.data.gems = 6;
        SaveManager.BeforeReplace = _ => throw new IOException("disk full");
        game.Focus(false);
        SaveManager.BeforeReplace = null;

        game.Focus(true);
        Assert.Equal(6, m.data.gems);
        game.Focus(false);
        Assert.Contains("\"gems\":6", File.ReadAllText(PlayerFile));
    }

    [Fact]
    public void Closing_saves_and_the_next_start_carries_on()
    {
        var m = Start();
        m.data.gems = 41;
        m.data.InventoryID.AddRange([2, 2, 9]);
        m.ProductsList[3].upgradeLevel = 6;
        game!.Close();

        m = Start();
        Assert.Equal(41, m.data.gems);
        Assert.Equal([2, 2, 9], m.data.InventoryID);
        Assert.Equal(6, m.ProductsList[3].upgradeLevel);
        Assert.Equal("Quarterstaff", m.ProductsList[3].productName);
    }

    [Fact]
    public void A_game_closed_before_its_first_frame_leaves_the_save_alone()
    {
        var m = Start();
        m.data.gems = 41;
        game!.Close();
        string saved = File.ReadAllText(PlayerFile);

        // As the window does when it finds no display: start, then close at once; twice, so the backup would go too.
        for (int i = 0; i < 2; i++)
        {
            game.Dispose();
            game = HeadlessGame.Start(dataDir, MainScene.Name);
            game.Close();
        }

        Assert.Equal(saved, File.ReadAllText(PlayerFile));
        Assert.Equal(41, Start().data.gems);
    }

    [Theory]
    [InlineData("{\"coins\":{\"mantissa\":1,\"exp")]
    [InlineData("\u0000\u0000\u0000\u0000")]
    public void The_game_starts_on_a_damaged_save_and_keeps_the_damaged_file(string damaged)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(PlayerFile, damaged);

        var m = Start();
        game!.Frames(3, 1f / 60);

        Assert.NotNull(m);
        Assert.True(m.data.coins.IsZero);
        Assert.Equal(1, m.data.dailyLoginRewardDay);
        var aside = Assert.Single(Directory.GetFiles(SaveDir, "playerData.txt.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        game.Focus(false);
        Assert.Equal(damaged, File.ReadAllText(aside));
    }

    [Fact]
    public void The_autosave_writes_every_interval_of_play_without_asking_the_network()
    {
        var m = Start(autosaveSeconds: "10");
        m.data.gems = 12;
        int asked = server.Requests.Count;

        game!.Frames(39, 0.25f);                   // 9.75 s of play
        Assert.False(File.Exists(PlayerFile));
        game.Frames(2, 0.25f);

        Assert.Contains("\"gems\":12", File.ReadAllText(PlayerFile));
        Assert.Equal(asked, server.Requests.Count);
        Assert.True(PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out var stamp));
        Assert.InRange(stamp, ServerSeconds, ServerSeconds + 60);
        Assert.True(File.Exists(Prefs.FilePath));  // the stamp reached the disk too, for a crash right after
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("often")]
    [InlineData("")]
    [InlineData("NaN")]
    public void An_unusable_interval_falls_back_to_a_minute(string setting)
    {
        var lines = new List<string>();
        void Collect(string l) => lines.Add(l);
        Log.LineWritten += Collect;
        try { Start(autosaveSeconds: setting); }
        finally { Log.LineWritten -= Collect; }
        Assert.Equal(Autosave.DefaultIntervalSeconds, game!.Find<Autosave>()!.autosaveSeconds);
        Assert.Single(lines, l => l.Contains($"autosaveSeconds = {setting} is not a positive number of seconds"));
    }
}
