/*
 * Runs the game's main scene headlessly and checks sign-in, score posting and the leaderboard
 * screen against a local provider and one that answers from a worker thread. The fixture starts
 * the game with a chosen provider and looks up the scene's managers for its subclasses. A test
 * sets the provider's and network's state, calls Start, taps named buttons, and then runs frames,
 * because answers reach the scene while frames run. The local provider keeps its board in a file
 * in the data directory, so a second instance can read back what the game posted. Smaller classes
 * cover the frame-rate rule and the settings section shown when no server is set.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Accounts;

/// <summary>The main scene with the local provider, the network the platform reports under the test's control.</summary>
public abstract class GameServicesFixture : EngineTest
{
    /// <summary>
    /// Game seconds per frame, so Game.Frames(4, Step) advances the game by one second.
    /// </summary>
    protected const float Step = 0.25f;
    /// <summary>
    /// Starts out reachable. The same object is handed to the game in Start, so setting its
    /// Reachability later takes a running game offline.
    /// </summary>
    protected readonly FixedNetworkReachability Network = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    protected HeadlessGame Game = null!;

    /// <summary>
    /// Sets everything the scene depends on before it loads: a sign-in begins with the scene, so a
    /// provider or setting changed afterwards would miss it. A null playerName leaves the name
    /// setting alone.
    /// </summary>
    protected void Start(IGameServices provider, IAppServices? app = null, string? playerName = null)
    {
        Game = HeadlessGame.Start(DataDir, MainScene.Name, new GameOptions
        {
            GameServices = provider,
            AppServices = app,
            Network = Network,
            BeforeSceneLoad = () =>
            {
                // Points the time lookup at a loopback port, so the tests do not depend on an
                // outside time host.
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                if (playerName != null) Settings.Override("localPlayerName", playerName);
            },
        });
        // Drops the messages of the start itself, so that later checks on Log.Recent concern what
        // the test did.
        Log.ClearRecent();
    }

    public override void Dispose()
    {
        // Game is still null when a test fails before Start, hence the conditional call. The game
        // goes before the base class cleans up.
        Game?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up afresh on each access, so after a restart these follow the game now held in Game.
    /// They need Start to have run.
    /// </summary>
    protected GameServicesManager Manager => Game.Find<GameServicesManager>()!;
    protected LeaderboardManager Board => Game.Find<LeaderboardManager>()!;
    protected LeaderboardScreen Screen => Game.Find<LeaderboardScreen>()!;
    protected InGameManager M => InGameManager.instance!;
    /// <summary>
    /// Where the local provider keeps its scores; tests also check that it is absent when nothing
    /// should have been posted.
    /// </summary>
    protected string LeaderboardFile => Path.Combine(DataDir, "leaderboards.json");

    protected void OpenSettings() => Game.Find<Navigator>()!.OpenSettings();
    protected void TapButton(string name) => Game.Tap(Game.FindObject(name)!);
}

public class GameServicesTests : GameServicesFixture
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so sign-in state does not carry
    /// over from one to the next.
    /// </summary>
    private readonly LocalGameServices local = new();

    /// <summary>
    /// Brings the game to the state most button tests need: signed in, with the settings tab open.
    /// The assertion stops a test here if the sign-in failed, rather than at a later and less
    /// telling check.
    /// </summary>
    private void StartSignedIn(string? playerName = null)
    {
        Start(local, playerName: playerName);
        Game.Frames(4, Step);
        Assert.True(M.hasGameServicesConnection);
        OpenSettings();
    }

    // (what the provider says, device online) → status, detail, flag, failure panel
    [Theory]
    [InlineData(SignInStatus.Success, true, "Succesfully Authenticated", "Hello{name}You have an Id of {id}", true)]
    [InlineData(SignInStatus.Success, false, "Failed to Authenticate", "Failed to Authenticate: Success", false)]
    [InlineData(SignInStatus.NetworkError, true, "Failed to Authenticate", "Failed to Authenticate: NetworkError", false)]
    [InlineData(SignInStatus.Canceled, true, "Failed to Authenticate", "Failed to Authenticate: Canceled", false)]
    public void Sign_in_at_start_sets_the_texts_the_flag_and_the_panels(SignInStatus status, bool online, string statusText, string detail, bool signedIn)
    {
        // Must come before Start, which sets off the sign-in that uses this status.
        local.NextSignInStatus = status;
        if (!online) Network.Reachability = NetworkReachability.NotReachable;
        Start(local, playerName: "Ada");
        // No frame has run yet, so this is the waiting state: sign-in panel up, failure panel
        // down.
        Assert.True(Manager.AuthenticationPanel!.ActiveSelf);
        Assert.False(Manager.FailedPanel!.ActiveSelf);
        Game.Frames(4, Step);

        Assert.Equal(statusText, Manager.statusText!.Text);
        // The id belongs to the provider instance and cannot stand in an attribute, so the rows
        // carry placeholders. In the offline row the provider reports Success yet the sign-in
        // counts as failed, which gives the odd detail "Failed to Authenticate: Success".
        Assert.Equal(detail.Replace("{name}", "Ada").Replace("{id}", local.UserId), Manager.descriptionText!.Text);
        Assert.Equal(signedIn, M.hasGameServicesConnection);
        // The two panels end up alike: both hidden after a success, both showing after a failure.
        Assert.Equal(!signedIn, Manager.FailedPanel.ActiveSelf);
        Assert.Equal(!signedIn, Manager.AuthenticationPanel.ActiveSelf);
    }

    [Fact]
    public void Signing_out_offers_the_sign_in_panel_again_and_signing_in_works_without_a_restart()
    {
        StartSignedIn();
        TapButton("SignOutButton");
        // The texts and the flag change within the tap itself; the panel is checked after two more
        // frames.
        Assert.Equal("Signed Out", Manager.statusText!.Text);
        Assert.Equal("", Manager.descriptionText!.Text);
        Assert.False(M.hasGameServicesConnection);
        Game.Frames(2, Step);
        Assert.True(Manager.AuthenticationPanel!.ActiveSelf);
        Assert.False(local.IsAuthenticated);

        TapButton("SignInButton");
        Game.Frames(3, Step);
        Assert.Equal("Succesfully Authenticated", Manager.statusText.Text);
        Assert.True(M.hasGameServicesConnection);
        Assert.False(Manager.AuthenticationPanel.ActiveSelf);
    }

    [Fact]
    public void A_failed_sign_in_is_tried_again_from_the_failure_panel()
    {
        // Applies to one attempt: the second try below succeeds without the status being set back.
        local.NextSignInStatus = SignInStatus.InternalError;
        Start(local);
        Game.Frames(4, Step);
        OpenSettings();
        Assert.True(Manager.FailedPanel!.ActiveSelf);

        // Set by hand so that the fall to false at the end shows that the second try really probed
        // the connection.
        M.hasInternetConnection = true;
        TapButton("TryAgainButton");
        Assert.False(Manager.FailedPanel.ActiveSelf);
        Game.Frames(3, Step);
        Assert.True(M.hasGameServicesConnection);
        Assert.False(Manager.AuthenticationPanel!.ActiveSelf);
        // Trying again probes the connection too; here the probe asks a closed loopback port.
        for (int i = 0; i < 200 && M.hasInternetConnection; i++) { Game.Frame(0); Thread.Sleep(5); }
        // The loop above allows at least a second of real time (200 waits of 5 ms) for the probe
        // to fail. Its frames are zero seconds long, so game time stands still meanwhile.
        Assert.False(M.hasInternetConnection);
    }

    // coins → posted score
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 0)]
    [InlineData(999.0, 2)]
    [InlineData(12345.0, 4)]
    [InlineData(1e300, 300)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(-5000.0, 0)]
    public void The_score_is_the_coins_exponent_posted_and_kept_in_the_data_directory(double coins, int score)
    {
        StartSignedIn();
        // The score is the power of ten: 999 is 9.99e2 and gives 2, 12345 is 1.2345e4 and gives 4.
        // 0.5 is 5e-1, whose exponent of -1 becomes 0. NaN, infinity and negative amounts give 0
        // as well.
        M.data.coins = coins;
        TapButton("LeaderboardButton");
        Assert.True(Screen.IsShown); // at once, before the post is answered
        Game.Frames(3, Step);

        Assert.Equal("Score Posted of " + score, Board.debugText!.Text);
        // A new provider has nothing in memory, so finding the score here proves that it was
        // written to the data directory.
        var saved = Assert.Single(new LocalGameServices().Scores(GameServicesIds.leaderboard_ember_hollow_leaderboard));
        Assert.Equal(score, saved.Score);
        // Rows can hold inactive entries too, so the visible ones are picked out before counting.
        Assert.Equal(score.ToString(), Assert.Single(Screen.Rows, r => r.SceneObject.ActiveSelf).scoreText.Text);
    }

    [Fact]
    public void A_huge_exponent_is_the_largest_score_and_a_negative_post_is_zero()
    {
        // The exponent 5,000,000,000 does not fit an int, whose largest value is 2,147,483,647, so
        // the score stops there instead of wrapping round.
        Assert.Equal(int.MaxValue, LeaderboardManager.ScoreOf(EmberHollow.Numerics.LargeNumber.FromParts(1, 5_000_000_000)));
        StartSignedIn();
        Board.DoLeaderboardPost(-3);
        Game.Frames(3, Step);
        Assert.Equal("Score Posted of 0", Board.debugText!.Text);
    }

    [Fact]
    public void The_back_key_closes_the_leaderboard_before_the_tab_beneath_it()
    {
        StartSignedIn();
        TapButton("LeaderboardButton");
        Game.Frame(Step);
        Assert.True(Screen.IsShown);
        // One press must close one layer. If it reached the tab as well, the last assertion would
        // find the settings closed.
        Game.PressBack();
        Game.Frame(Step);
        Assert.False(Screen.IsShown);
        Assert.False(local.IsLeaderboardShowing);
        Assert.True(Game.Find<Navigator>()!.SettingsTab!.ActiveSelf);
    }

    [Fact]
    public void Offline_the_leaderboard_button_logs_and_opens_nothing()
    {
        StartSignedIn();
        // Goes offline after signing in, so the missing connection is what stops the button and
        // not a missing sign-in.
        Network.Reachability = NetworkReachability.NotReachable;
        TapButton("LeaderboardButton");
        Game.Frames(3, Step);
        Assert.Contains("No internet connection", Log.Recent);
        Assert.False(Screen.IsShown);
        Assert.False(local.IsLeaderboardShowing);
        Assert.False(File.Exists(LeaderboardFile));
        Assert.Equal("", Board.debugText!.Text);
    }

    [Fact]
    public void A_post_that_is_not_signed_in_fails_without_retrying()
    {
        Start(local);
        Game.Frames(4, Step);
        // Signs out at the provider, past the game's own button, so the refusal comes from the
        // provider when the post reaches it.
        local.SignOut();
        Board.DoLeaderboardPost(3);
        // Six frames are 1.5 seconds of game time, which leaves room for a second attempt to show
        // itself.
        Game.Frames(6, Step);
        Assert.Equal("Score Failed to Post", Board.debugText!.Text);
        Assert.False(File.Exists(LeaderboardFile));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a directory")]
    public void A_damaged_leaderboard_file_is_kept_aside_and_the_post_starts_a_new_one(string damage)
    {
        // Two kinds of damage: a directory where the file belongs cannot be read as a file at all,
        // while the cut-off JSON can be read but not parsed. Either must be in place before the
        // game starts.
        if (damage == "a directory") Directory.CreateDirectory(LeaderboardFile);
        else File.WriteAllText(LeaderboardFile, "{ \"Boards\": [ { \"Id\": ");
        StartSignedIn();
        M.data.coins = 12345;
        TapButton("LeaderboardButton");
        Game.Frames(3, Step);

        // The name ends in a varying suffix, hence the pattern. Exactly one match means that the
        // damaged entry was set aside once, and the next lines check that its content survived.
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "leaderboards.json.corrupt-*"));
        if (damage == "a directory") Assert.True(Directory.Exists(aside));
        else Assert.Equal("{ \"Boards\": [ { \"Id\": ", File.ReadAllText(aside));
        Assert.Equal(4, Assert.Single(new LocalGameServices().Scores(GameServicesIds.leaderboard_ember_hollow_leaderboard)).Score);
        Assert.Contains(Log.Recent, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void The_leaderboard_screen_ranks_the_board_marks_the_player_and_shows_names_as_typed()
    {
        // The name looks like colour markup on purpose; the row must show the tags as plain
        // characters.
        StartSignedIn("<color=#FF0000>Me</color>");
        // Other players' bests already on the board.
        var other = new LocalGameServices();
        foreach (var (name, best) in new[] { ("Bea", 9L), ("Cy", 4L), ("Di", 2L) })
        {
            // The name must change before the new sign-in. Signing out and in again under it gives
            // each name an entry of its own on the board.
            Settings.Override("localPlayerName", name);
            other.SignOut();
            other.Initialize(GameServicesConfiguration.Default);
            other.Activate();
            other.Authenticate(SignInInteractivity.CanPromptOnce, _ => { });
            // Frames let the sign-in finish before the score is reported, and then the report
            // before the next player's turn.
            Game.Frames(2, Step);
            other.ReportScore(best, GameServicesIds.leaderboard_ember_hollow_leaderboard, _ => { });
            Game.Frames(2, Step);
        }

        M.data.coins = 12345; // 4, level with Cy
        TapButton("LeaderboardButton");
        Game.Frames(3, Step);
        // The setting now reads "Di", but the game signed in before the loop, so its row must
        // still carry the first name.
        var shown = Screen.Rows.Where(r => r.SceneObject.ActiveSelf)
            .Select(r => (r.rankText.Text, r.nameText.PlainText, r.scoreText.Text, r.playerMark.ActiveSelf)).ToList();
        Assert.Equal(4, shown.Count);
        // The scores 9, 4, 4, 2 rank as 1, 2, 2, 4: equal scores share a rank and the next one is
        // skipped. The tied pair is checked with Contains, which leaves their order open.
        Assert.Equal(("1", "Bea", "9", false), shown[0]);
        Assert.Equal(("4", "Di", "2", false), shown[3]);
        Assert.Contains(("2", "<color=#FF0000>Me</color>", "4", true), shown);
        Assert.Contains(("2", "Cy", "4", false), shown);

        TapButton("LeaderboardCloseButton");
        Assert.False(Screen.IsShown);
        Assert.False(local.IsLeaderboardShowing);
    }
}

/// <summary>A provider that answers at once from a worker thread, as an outside SDK may.</summary>
public sealed class WorkerThreadGameServices : IGameServices
{
    /// <summary>
    /// Stays at -1 until a sign-in has been answered.
    /// </summary>
    public int AnsweredOnThread = -1;
    public bool IsAuthenticated { get; private set; }
    public string UserName => "Remote";
    public string UserId => "r-1";
    public void Initialize(GameServicesConfiguration configuration) { }
    public void Activate() { }

    /// <summary>
    /// The thread id and the flag are set before the callback runs, so whoever receives the answer
    /// already sees the provider signed in.
    /// </summary>
    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback) =>
        OnWorker(() => { AnsweredOnThread = Environment.CurrentManagedThreadId; IsAuthenticated = true; callback(SignInStatus.Success); });

    public void SignOut() => IsAuthenticated = false;
    public void ReportScore(long score, string leaderboardId, Action<bool> callback) => OnWorker(() => callback(true));

    /// <summary>
    /// Runs the answer on another thread and waits for it. The callback has therefore always run by
    /// the time the calling method returns, which lets the test check the state between answer and
    /// frame without any timing luck.
    /// </summary>
    private static void OnWorker(Action answer)
    {
        var worker = new Thread(() => answer());
        worker.Start();
        worker.Join();
    }
    public void ShowLeaderboard() { }
}

public class GameServicesThreadingTests : GameServicesFixture
{
    [Fact]
    public void An_answer_from_another_thread_waits_for_the_frame_loop()
    {
        var provider = new WorkerThreadGameServices();
        Start(provider);
        // Shows that the sign-in was answered away from the test's thread before Start returned.
        Assert.NotEqual(Environment.CurrentManagedThreadId, provider.AnsweredOnThread);
        Assert.Equal("Signing in...", Manager.statusText!.Text); // answered, but nothing touched yet
        // One frame is enough to carry the waiting answer into the scene.
        Game.Frame(Step);
        Assert.Equal("Succesfully Authenticated", Manager.statusText.Text);
        Assert.Equal("HelloRemoteYou have an Id of r-1", Manager.descriptionText!.Text);

        Board.DoLeaderboardPost(7);
        // The post has been answered too, but its text must wait for the next frame in the same
        // way.
        Assert.Equal("", Board.debugText!.Text);
        Game.Frame(Step);
        Assert.Equal("Score Posted of 7", Board.debugText.Text);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true, false)]
    [InlineData(DependencyStatus.UnavailableMissing, false, true)]
    public void The_app_services_check_readies_the_sdk_or_logs_why_not(DependencyStatus status, bool ready, bool logged)
    {
        var app = new LocalAppServices { Status = status };
        Start(new LocalGameServices(), app);
        // The check finishes on a worker; on a busy machine (the suite runs in parallel) that can take a while.
        var until = DateTime.UtcNow.AddSeconds(20);
        // Each row uses one of the two loops: the unavailable one waits for the log line, the
        // available one for IsAppReady. They share a deadline in real time, and running out of it
        // leads to the assertions below rather than an endless wait.
        while (DateTime.UtcNow < until && !ready && !Log.Recent.Any(l => l.Contains("dependencies", StringComparison.Ordinal)))
        {
            Game.Frame(Step);
            Thread.Sleep(1);
        }
        while (DateTime.UtcNow < until && ready && !app.IsAppReady) { Game.Frame(Step); Thread.Sleep(1); }
        Assert.Equal(ready, app.IsAppReady);
        Assert.Equal(logged, Log.Recent.Contains($"Error: Could not resolve all app services dependencies: {status}"));
        Assert.NotNull(InGameManager.instance); // the game goes on either way
    }
}

public class PlatformManagerTests : EngineTest
{
    // the host's rate before start → after
    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 60)]
    [InlineData(-1, -1)] // the measuring host's "no limit"
    public void Sets_sixty_frames_unless_the_host_asked_for_no_limit(int before, int after)
    {
        // A scene with this single component is enough, so the main scene is not loaded.
        Scenes.Register("Rate", root => root.AddComponent<PlatformManager>());
        Scenes.Load("Rate");
        // Set after loading but before the first frame, where the component applies its own rate.
        // 30 becomes 60, while -1 is left alone.
        Time.TargetFrameRate = before;
        World.Frame(0.1f);
        Assert.Equal(after, Time.TargetFrameRate);
    }
}

public class LocalStandInSectionTests : GameServicesFixture
{
    [Fact]
    public void Without_a_server_the_section_says_so_and_the_cloud_and_rename_controls_stay_off()
    {
        Start(new LocalGameServices(), playerName: "Ada");
        Game.Frames(4, Step);
        OpenSettings();
        Game.Frame(Step);
        Assert.Equal("Server: none, scores stay on this computer", Game.FindObject("Server")!.GetComponent<Label>()!.Text);
        Assert.Equal("Name: Ada", Game.FindObject("PlayerName")!.GetComponent<Label>()!.Text);
        // The button's name is passed as the assertion message, so a failure says which of the
        // four was enabled.
        foreach (var name in new[] { "RenameButton", "UploadButton", "DownloadButton", "KeepInCloudButton" })
            Assert.False(Game.FindObject(name)!.GetComponent<Button>()!.Interactable, name);
        Assert.Contains("gameServicesUrl", Game.FindObject("CloudMessage")!.GetComponent<Label>()!.Text);
        // A tap on a disabled button must do nothing, so the rename does not begin.
        TapButton("RenameButton");
        Assert.False(Game.Find<PlayerProfile>()!.IsRenaming);
    }
}
