/*
 * Runs whole games without a window and checks what a start, a frame and a close do.
 * HeadlessGame.Start opens a data folder and loads a scene, frames are then stepped by hand with a
 * chosen length, and Close writes what has to outlast the game. The second class runs two games at
 * once in one process. Reading a game's static state from outside its frames there means entering
 * that game first, which its In helper does.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Engine;

public class HeadlessGameTests : EngineTest
{
    /// <summary>
    /// Writes a pref only when the focus is lost, so the pref turns up on disk only if closing
    /// reports the loss before it saves.
    /// </summary>
    private sealed class FocusSaver : Component
    {
        protected override void OnFocus(bool hasFocus)
        {
            if (!hasFocus) Prefs.SetString("closedAt", Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_placeholder_button_works_through_the_pointer()
    {
        using var game = HeadlessGame.Start(DataDir, PlaceholderScene.Name);
        Assert.Equal(PlaceholderScene.Name, Scenes.ActiveScene);
        game.Frames(10, 0.1f);
        Assert.Equal(60f, game.FindObject("Spinner")!.Rect.Rotation, 2);  // 1 s at 60°/s
        var status = game.FindObject("Status")!.GetComponent<Label>()!;
        Assert.Equal("Not clicked yet", status.Text);
        game.Tap(game.Find<Button>()!);
        game.Tap(game.Find<Button>()!);
        Assert.Equal("Clicked 2 times", status.Text);
    }

    [Fact]
    public void Frames_are_capped_at_a_quarter_second()
    {
        using var game = HeadlessGame.Start(DataDir, PlaceholderScene.Name);
        // A frame of 30 s advances the game by Time.MaxFrameSeconds only, in the frame's own time
        // and in the total alike.
        game.Frame(30f);
        Assert.Equal(Time.MaxFrameSeconds, Time.DeltaTime);
        Assert.Equal(Time.MaxFrameSeconds, Time.GameTime, 6);
    }

    [Fact]
    public void Close_runs_focus_loss_then_writes_prefs_and_the_log()
    {
        var game = HeadlessGame.Start(DataDir, "Saver", new GameOptions
        {
            BeforeSceneLoad = () => Scenes.Register("Saver", root => root.AddComponent<FocusSaver>()),
        });
        game.Frames(3, 0.1f);
        game.Close();
        game.Dispose();

        // Read again from disk, so that a value left in memory cannot pass for a saved one.
        Prefs.Reload();
        // Three frames were run, so closing counted no further frame before it reported the loss
        // of focus.
        Assert.Equal("3", Prefs.GetString("closedAt"));
        var log = File.ReadAllText(Path.Combine(DataDir, "logs", GameBoot.LogFileName));
        Assert.Contains("closed", log);
    }

    [Fact]
    public void Doubles_go_behind_the_services_and_an_unknown_scene_is_refused()
    {
        var network = new FixedNetworkReachability(NetworkReachability.NotReachable);
        // The block ends the first game before the second start is tried.
        using (HeadlessGame.Start(DataDir, PlaceholderScene.Name, new GameOptions { Network = network }))
        {
            Assert.Same(network, Services.Network);
            Assert.False(Services.IsNetworkReachable);
        }
        Assert.Throws<ArgumentException>(() => HeadlessGame.Start(DataDir, "NoSuchScene"));
    }
}

public class SideBySideGamesTests : IDisposable
{
    /// <summary>
    /// A folder name of its own for each test instance, so that runs side by side do not share
    /// saves.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "eh-twins-" + Guid.NewGuid().ToString("N"));

    private HeadlessGame Start(string name)
    {
        var game = HeadlessGame.Start(Path.Combine(root, name), MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                // Points the game's clock at this machine, so the test does not ask a time server
                // outside. It has to be in place before the scene loads.
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
            },
        });
        game.Frame(1 / 60f);
        return game;
    }

    /// <summary>
    /// Statics such as InGameManager.instance and Time answer for the game that is entered, so the
    /// read has to happen inside the scope.
    /// </summary>
    private static T In<T>(HeadlessGame game, Func<T> read)
    {
        using var scope = game.Enter();
        return read();
    }

    [Fact]
    public void Two_games_in_one_process_keep_their_own_state_records_clock_saves_and_log()
    {
        using var a = Start("a");
        using var b = Start("b");
        var ma = In(a, () => InGameManager.instance!);
        var mb = In(b, () => InGameManager.instance!);
        Assert.NotSame(ma, mb);
        Assert.NotSame(ma.ProductsList[0], mb.ProductsList[0]);

        ma.data.coins = 1000;
        // The 0 is returned only because In expects a value.
        In(a, () => { ma.BuyLevel((int)ProductType.potion); return 0; });
        for (int i = 0; i < 60; i++)
        {
            a.Frame(1 / 60f);
            // Frames of the two games alternate at different rates, so state leaking from one to
            // the other would show in the counts below.
            if (i % 2 == 0) b.Frame(1 / 60f);
        }
        Assert.True(ma.ProductsList[0].productLevel > 1);
        Assert.Equal(1, mb.ProductsList[0].productLevel.ToDouble());
        Assert.Equal(0, mb.data.coins.ToDouble());
        // Start already ran one frame in each game: a has 1 + 60 = 61 and b has 1 + 30 = 31.
        Assert.Equal(61 / 60.0, In(a, () => Time.GameTime), 3);
        Assert.Equal(31 / 60.0, In(b, () => Time.GameTime), 3);

        a.Close();
        b.Close();
        string Save(string game) => File.ReadAllText(Path.Combine(root, game, "SaveData1.2.1", "Healing Potion.txt"));
        // Only a bought a level, so equal files would mean that the games shared a save.
        Assert.NotEqual(Save("a"), Save("b"));
        string Log(string game) => File.ReadAllText(Path.Combine(root, game, "logs", GameBoot.LogFileName));
        Assert.Contains(Path.Combine(root, "a"), Log("a"));
        Assert.DoesNotContain(Path.Combine(root, "b"), Log("a"));
        Assert.Contains(Path.Combine(root, "b"), Log("b"));
    }

    public void Dispose()
    {
        // A folder that is missing or still in use must not fail a test that has passed.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
