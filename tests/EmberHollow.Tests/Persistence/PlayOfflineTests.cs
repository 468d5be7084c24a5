/*
 * Presses buttons in a running game scene while the network is reported unreachable, and checks
 * the notice that comes up. A test switches both connection doubles with GoOffline, then replays a
 * player's route with Press, which ends by running frames so that the outcome can be read from
 * M.NetworkError and the top layer. Ads.Calls records what was asked of the ad service, so a test
 * clears it first when it wants to prove that nothing was played. GoOnline flips the same switches
 * back within the same run.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Persistence;

/// <summary>Playing with no network: what needs the connection says so on the top layer when pressed, and works again once it is back.</summary>
public class PlayOfflinePressTests : OnlineSceneTest
{
    /// <summary>
    /// Both switches have to move together, because the probe double keeps its own answer whatever
    /// Reachability says.
    /// </summary>
    private void GoOffline()
    {
        Network.Reachability = NetworkReachability.NotReachable;
        Probe.Online = false; // the real probe sends nothing then (its own tests show it)
    }

    private void GoOnline()
    {
        Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Probe.Online = true;
    }

    /// <summary>
    /// Asserting the result makes a press that the button did not take fail here, not later as a
    /// missing panel.
    /// </summary>
    private static void Click(Button button) => Assert.True(button.Click());

    /// <summary>
    /// A name that is not found ends in a null reference, so a renamed scene object fails the test
    /// at once.
    /// </summary>
    private Button Named(SceneObject within, string name) => within.FindChild(name)!.GetComponent<Button>()!;

    // Each press, from where the player makes it.
    private void Press(string what)
    {
        var nav = Game.Find<Navigator>()!;
        // The strings must match those in InlineData: one without a case here would press nothing
        // and only run the two frames at the end.
        switch (what)
        {
            case "boost ad":
                nav.Open("boostWithAd");
                Frames(1);
                Click(Named(M.boostWithAdPanel!, "WatchAdForBoostButton"));
                break;
            case "free gems": Game.Find<FreeGems>()!.ClaimGem(); break;
            case "one-hour ad":
                M.data.income = 5; // an hour of no income is refused before anything asks the network
                Game.Find<OneHourBoostManager>()!.ClaimBoost();
                break;
            case "leaderboard":
                nav.Open("settings");
                Frames(1);
                Click(Named(Game.Find<SettingsTab>()!.SceneObject, "LeaderboardButton"));
                break;
            case "sign in":
            // Shares the route of "sign in" up to the first press. That press fails offline, and
            // its notice is closed to reach the failed panel, whose button makes the second
            // attempt that is then judged.
            case "try again":
                nav.Open("settings");
                Frames(1);
                var services = Game.Find<GameServicesManager>()!;
                services.BasicSignOutButton(); // signing out needs no network, and offers the sign-in again
                Frames(1);
                Click(Named(services.AuthenticationPanel!, "SignInButton"));
                if (what == "sign in") break;
                Frames(2);
                Click(M.NetworkError!.Close);
                Assert.True(services.FailedPanel!.ActiveInHierarchy);
                Click(Named(services.FailedPanel, "TryAgainButton"));
                break;
        }
        Frames(2);
    }

    [Theory]
    [InlineData("boost ad", InternetCheck.AdsNeed)]
    [InlineData("free gems", InternetCheck.FreeGemsNeed)]
    [InlineData("one-hour ad", InternetCheck.OneHourNeed)]
    [InlineData("leaderboard", InternetCheck.GameServicesNeed)]
    [InlineData("sign in", InternetCheck.GameServicesNeed)]
    [InlineData("try again", InternetCheck.GameServicesNeed)]
    public void Offline_a_press_says_what_needs_the_connection_and_shows_no_ad(string what, string need)
    {
        GoOffline();
        Ads.Calls.Clear();
        Press(what);

        Assert.True(ErrorPanelShown);
        Assert.Equal(M.NetworkErrorPanel, Game.Find<TopLayer>()!.Topmost);
        Assert.Equal(NetworkErrorPanelView.MessageFor(need), M.NetworkError!.Message.Text);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        // For "free gems" this shows that the refused claim credited nothing.
        Assert.Equal(0, M.data.gems);
    }

    [Fact]
    public void Back_online_later_in_the_run_the_same_press_plays_the_ad()
    {
        GoOffline();
        Press("boost ad");
        Assert.True(ErrorPanelShown);
        Assert.True(M.boostWithAdPanel!.ActiveInHierarchy); // the boost panel waits beneath the notice

        GoOnline();
        // Retry comes after the switch back, so it finds a connection and the notice closes.
        Click(M.NetworkError!.Retry);
        Frames(2);
        Assert.False(ErrorPanelShown);
        Click(Named(M.boostWithAdPanel, "WatchAdForBoostButton"));
        Assert.Contains("show Rewarded_Android", Ads.Calls);
        // The test ends the ad itself, and the timer above zero shows that completing it granted
        // the boost.
        Ads.Complete(AdShowCompletionState.Completed);
        Assert.True(M.data.adBoostTimer > 0);
    }

    [Fact]
    public void The_offline_pop_ups_doubling_says_so_when_the_network_went_away_and_its_claim_still_closes_it()
    {
        M.data.income = 10;
        // An hour away at an income of 10 earns 10 × 3600 = 36000 coins, the undoubled amount
        // expected at the end.
        Away(3600);
        Frames(2);
        Assert.True(PopUpShown);

        GoOffline();
        Ads.Calls.Clear();
        Click(M.offline.claimOffline2XButton!);
        Assert.True(ErrorPanelShown);
        Assert.True(PopUpShown);
        Assert.Equal(NetworkErrorPanelView.MessageFor(InternetCheck.AdsNeed), M.NetworkError!.Message.Text);
        // Stricter than looking for "show": the refused doubling made no ad call of any kind.
        Assert.Empty(Ads.Calls);

        Click(M.NetworkError.Close);
        Click(M.offline.claimOfflineButton!);
        Assert.False(PopUpShown);
        Assert.Equal(36000, M.data.coins.ToDouble());
    }

    [Fact]
    public void A_gated_check_after_a_named_one_says_the_plain_words_again()
    {
        GoOffline();
        Press("boost ad");
        Click(M.NetworkError!.Close);
        // This call names no need, so the message left by the boost ad press must not come back.
        Game.Find<InternetCheck>()!.CheckNetworkBeforeAction();
        Frames(2);
        Assert.Equal(NetworkErrorPanelView.CheckConnectionText, M.NetworkError.Message.Text);
    }
}
