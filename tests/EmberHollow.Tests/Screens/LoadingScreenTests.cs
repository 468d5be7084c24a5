using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Screens;

/// <summary>The loading scene in front of the real main scene, with the network the platform reports under the test's control.</summary>
public class LoadingScreenTests : EngineTest
{
    private const float Step = 0.25f;
    private readonly FixedNetworkReachability network = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    private HeadlessGame game = null!;
    private LoadingManager manager = null!;

    private void Open(float minWait, bool online)
    {
        network.Reachability = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        game = HeadlessGame.Start(DataDir, LoadingScene.Name, new GameOptions
        {
            Network = network,
            // The main scene asks the clock at creation; nothing answers here, so it falls back at once.
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
            },
        });
        Log.ClearRecent();
        manager = game.Find<LoadingManager>()!;
        manager.minWaitTime = minWait;
    }

    public override void Dispose()
    {
        game?.Dispose();
        base.Dispose();
    }

    private SceneObject PopUp => manager.internetConnectionErrorPopUp!;
    private int ErrorLines => Log.Recent.Count(l => l == "Error. Check internet connection!");

    private void TapRetry() => game.Tap(game.FindObject("RetryButton")!);

    // Frames are counted from the first; -1 means still loading after 60 frames (15 s).
    [Theory]
    [InlineData(0f, true, -1, new int[0], 3)]            // the switch waits only for the load
    [InlineData(1.5f, true, -1, new int[0], 9)]          // 1.5 s is six frames after the first
    [InlineData(0f, false, -1, new int[0], -1)]          // offline: loaded, but never switched
    [InlineData(0f, false, -1, new[] { 4, 8 }, -1)]      // retrying while still offline changes nothing
    [InlineData(0f, false, 10, new[] { 4, 12 }, 14)]     // the first retry after the network returns lets it through
    [InlineData(1.5f, false, 1, new[] { 2 }, 9)]         // online early: the minimum time still holds
    public void Switches_to_the_main_scene_once_loaded_waited_and_online(float minWait, bool online, int networkBackAfter, int[] retryAfter, int expected)
    {
        Open(minWait, online);
        int switchedAt = -1;
        for (int frame = 1; frame <= 60 && switchedAt < 0; frame++)
        {
            game.Frame(Step);
            if (Scenes.ActiveScene == MainScene.Name) { switchedAt = frame; break; }
            if (frame == networkBackAfter) network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            if (retryAfter.Contains(frame)) TapRetry();
        }
        Assert.Equal(expected, switchedAt);
        if (switchedAt > 0)
        {
            Assert.True(manager.IsDestroyed);
            Assert.NotNull(game.Find<InGameManager>());
        }
    }

    [Fact]
    public void Offline_the_pop_up_stays_over_a_finished_load_and_a_retry_hides_it_then_shows_it_again()
    {
        Open(0f, online: false);
        game.Frames(20, Step);
        Assert.Equal(LoadingScene.Name, Scenes.ActiveScene);
        Assert.True(PopUp.ActiveSelf);
        Assert.Equal(1f, manager.@async!.Progress / 0.9f, 3); // the main scene is built and held back
        Assert.Equal(1, ErrorLines);

        TapRetry();
        Assert.True(PopUp.ActiveSelf);
        Assert.Equal(2, ErrorLines);

        network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        TapRetry();
        Assert.False(PopUp.ActiveSelf);
        Assert.Equal(2, ErrorLines);
        game.Frames(2, Step);
        Assert.Equal(MainScene.Name, Scenes.ActiveScene);
    }

    [Theory]
    [InlineData("PlayOfflineButton")]
    [InlineData("CloseButton")]
    [InlineData("back")]
    public void Offline_the_card_offers_to_play_offline_and_its_button_its_x_and_the_back_key_open_the_shop(string how)
    {
        Open(1.5f, online: false);
        game.Frames(2, Step);
        Assert.True(PopUp.ActiveSelf);
        Assert.NotNull(PopUp.FindChild("RetryButton")); // the retry stays beside it
        if (how == "back") game.PressBack();
        else game.Tap(PopUp.FindChild(how)!);
        game.Frame(Step);

        Assert.False(PopUp.ActiveSelf);
        Assert.Equal(1, Log.Recent.Count(l => l == "Playing offline."));
        // The minimum time still holds; then the shop opens with no network at all.
        Assert.Equal(LoadingScene.Name, Scenes.ActiveScene);
        game.Frames(6, Step);
        Assert.Equal(MainScene.Name, Scenes.ActiveScene);
        Assert.Equal(1, ErrorLines);
        Assert.Equal(NetworkReachability.NotReachable, network.Reachability);
    }

    [Fact]
    public void The_back_key_does_nothing_while_no_card_is_shown()
    {
        Open(1.5f, online: true);
        game.PressBack();
        game.Frame(Step);
        Assert.False(manager.playingOffline);
        Assert.DoesNotContain("Playing offline.", Log.Recent);
    }

    [Fact]
    public void A_save_dropped_on_the_loading_screen_is_asked_about_once_the_shop_is_open()
    {
        var file = Path.Combine(DataDir, "dropped.json");
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(file, "{\"format\":\"EmberHollowSave\",\"files\":{\"playerData.txt\":\"{\\\"gems\\\":9}\"}}");
        Open(0f, online: false);
        using (game.Enter()) DroppedFiles.Offer([file]);
        game.Frame(Step);
        game.Tap(PopUp.FindChild("PlayOfflineButton")!);
        game.Frames(4, Step);

        Assert.Equal(MainScene.Name, Scenes.ActiveScene);
        Assert.Equal(SaveTransfer.ImportQuestionName, game.Find<TopLayer>()!.Topmost?.Name);
    }

    [Fact]
    public void The_bar_follows_the_load_and_never_runs_ahead_of_the_minimum_time()
    {
        Open(1.5f, online: true);
        game.Frame(Step);
        Assert.Equal(0f, manager.progressFill!.FillAmount);     // nothing loaded yet
        game.Frame(Step);
        Assert.Equal(Step * 2 / 1.5f, manager.progressFill.FillAmount, 3); // loaded, held to the time shown
        game.Frames(5, Step);
        Assert.Equal(1f, manager.progressFill.FillAmount, 3);
    }

    [Fact]
    public void The_window_opens_on_the_loading_scene_and_the_headless_host_on_the_main_scene()
    {
        // Scenes are registered per game world; a start does this before it chooses.
        SceneCatalog.RegisterAll();
        Assert.Equal(LoadingScene.Name, GameBoot.WindowScene);
        Assert.Equal(MainScene.Name, GameBoot.ChooseScene(null));
        Assert.Equal(MainScene.Name, GameBoot.ChooseScene(MainScene.Name));
    }
}
