using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Persistence;

namespace EmberHollow.Tests.Rewards;

public enum AdOutcome { Completed, Skipped, Failed, None }

/// <summary>
/// Free gems, the one-hour grant and the free shop item through the main scene: the trusted clock on a scripted
/// loopback time server, the probe scripted, and the local ad stand-in playing the ads.
/// </summary>
public class TimedRewardTests() : OnlineSceneTest(standInAds: true, settings: ShortAds)
{
    private const float AdFrame = 0.25f;

    private static void ShortAds() => Settings.Override(AdsInitializer.AdSecondsSetting, "1");

    private FreeGems Gems => Game.Find<FreeGems>()!;
    private OneHourBoostManager Hour => Game.Find<OneHourBoostManager>()!;
    private FreeShopItem Item => Game.Find<FreeShopItem>()!;
    private LocalRewardedAdService StandIn => (LocalRewardedAdService)Services.Ads;

    /// <summary>Starts the game again with a claim stored that many trusted seconds ago (null: none), the ads loaded.</summary>
    private void StartWith(string key, long? secondsAgo)
    {
        if (secondsAgo is { } ago) Prefs.SetString(key, (Now - ago).ToString(CultureInfo.InvariantCulture));
        else Prefs.DeleteKey(key);
        Start(standInAds: true, settings: ShortAds);
        Settle();
        Frames(4, AdFrame); // the service initialises and every wrapper's first ad loads
    }

    /// <summary>Lets the ad on screen end as <paramref name="outcome"/>; a failed show ends by itself.</summary>
    private void EndAd(AdOutcome outcome)
    {
        Frames(2); // the probe's verdict, the clock settled, then the show
        switch (outcome)
        {
            case AdOutcome.Completed: Frames(6, AdFrame); break;
            case AdOutcome.Skipped: StandIn.Close(); break;
        }
        Frames(1);
    }

    // Another ad on screen makes the stand-in refuse the next show, as a real service does.
    private void BlockNextShow(AdOutcome outcome)
    {
        if (outcome == AdOutcome.Failed) Wrapper<RewardedAd4HourBoost>().ShowAd();
    }

    /// <summary>Waits for the clock's exchange in flight, then runs the frame in which its waiters resume and one that shows it.</summary>
    private void Settle()
    {
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(5)));
        Frames(2);
    }

    private string? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : null;
    private string NowText => Now.ToString(CultureInfo.InvariantCulture);

    [Theory]
    // claimed seconds ago, probe up, ad → gems, claim time stored now, label after
    [InlineData(null, true, AdOutcome.Completed, 3, true, "3h 59m")]
    [InlineData(null, true, AdOutcome.Skipped, 0, false, "READY")]
    [InlineData(null, true, AdOutcome.Failed, 0, false, "READY")]
    [InlineData(null, false, AdOutcome.None, 0, false, "READY")]
    [InlineData(14400L, true, AdOutcome.Completed, 3, true, "3h 59m")]
    [InlineData(100L, true, AdOutcome.None, 0, false, "3h 58m")]     // counting down: no probe, no ad
    [InlineData(-3600L, true, AdOutcome.None, 0, false, "3h 59m")]   // a claim ahead of the clock waits one cooldown, not five hours
    public void Free_gems(long? claimedAgo, bool online, AdOutcome outcome, int gems, bool storedNow, string label)
    {
        StartWith(PrefKeys.LastGemClaimTime, claimedAgo);
        string? before = Stored(PrefKeys.LastGemClaimTime);
        Probe.Online = online;
        int probes = Probe.Calls;
        Gems.OpenPopUP();
        BlockNextShow(outcome);

        Gems.ClaimGem();
        EndAd(outcome);

        Assert.Equal(gems, M.data.gems);
        Assert.Equal(storedNow ? NowText : before, Stored(PrefKeys.LastGemClaimTime));
        Assert.Equal(label, Gems.freeGemTimerText!.Text);
        Assert.Equal(label, Gems.popUpTimerText!.Text);
        Assert.Equal(claimedAgo is null or >= 14400 ? probes + 1 : probes, Probe.Calls);
        Assert.Equal(!online, ErrorPanelShown);
        // The pop-up closes only when the ad is asked for.
        Assert.Equal(!(online && claimedAgo is null or >= 14400), Gems.popUp!.ActiveSelf);
        Assert.False(Gems.Claiming);
    }

    [Theory]
    // claimed seconds ago, probe up, ad → coins, claim time stored now, label after
    [InlineData(null, true, AdOutcome.Completed, 18000, true, "11h 59m")]
    [InlineData(null, true, AdOutcome.Skipped, 0, false, "READY")]
    [InlineData(null, true, AdOutcome.Failed, 0, false, "READY")]
    [InlineData(null, false, AdOutcome.None, 0, false, "READY")]
    [InlineData(43200L, true, AdOutcome.Completed, 18000, true, "11h 59m")]
    [InlineData(3600L, true, AdOutcome.None, 0, false, "10h 59m")]
    public void One_hour_for_an_ad(long? claimedAgo, bool online, AdOutcome outcome, double coins, bool storedNow, string label)
    {
        StartWith(PrefKeys.LastOneHourClaimTime, claimedAgo);
        string? before = Stored(PrefKeys.LastOneHourClaimTime);
        M.data.income = 5;
        Probe.Online = online;
        BlockNextShow(outcome);

        Hour.ClaimBoost();
        EndAd(outcome);

        Assert.Equal(coins, M.data.coins.ToDouble());
        Assert.Equal(storedNow ? NowText : before, Stored(PrefKeys.LastOneHourClaimTime));
        Assert.Equal(label, Hour.freeOneHourBoostTimerText!.Text);
        Assert.Equal(label, Hour.popUpTimerText!.Text);
        Assert.Equal(EmberHollow.Game.Notation.NotateNumberAndText(18000, 0), Hour.popUpCoinText!.Text);
        Assert.Equal(0, M.data.gems);
    }

    [Theory]
    // claimed seconds ago, probe up, gems → gems after, coins, claim time stored now, label after
    [InlineData(null, true, 10, 0, 18000, true, "11h 59m")]
    [InlineData(null, true, 25, 15, 18000, true, "11h 59m")]
    [InlineData(null, true, 9, 9, 0, false, "READY")]
    [InlineData(null, false, 10, 10, 0, false, "READY")]
    [InlineData(43200L, true, 10, 0, 18000, true, "11h 59m")]
    [InlineData(60L, true, 10, 10, 0, false, "11h 58m")]
    public void One_hour_for_gems(long? claimedAgo, bool online, int gems, int gemsAfter, double coins, bool storedNow, string label)
    {
        StartWith(PrefKeys.LastOneHourClaimTime, claimedAgo);
        string? before = Stored(PrefKeys.LastOneHourClaimTime);
        M.data.income = 5;
        M.data.gems = gems;
        Probe.Online = online;
        Hour.OpenPopUP();

        Hour.ClaimBoostWithGems();
        Frames(3); // the probe's verdict, the clock settled and the payment, then the label

        Assert.Equal(gemsAfter, M.data.gems);
        Assert.Equal(coins, M.data.coins.ToDouble());
        Assert.Equal(storedNow ? NowText : before, Stored(PrefKeys.LastOneHourClaimTime));
        Assert.Equal(label, Hour.freeOneHourBoostTimerText!.Text);
        Assert.Equal(!storedNow, Hour.oneHourPopUp!.ActiveSelf);
        Assert.Equal(!online, ErrorPanelShown);

        Hour.ClaimBoostWithGems(); // right after: counting down, or still too few gems, or still offline
        Frames(3);
        Assert.Equal(gemsAfter, M.data.gems);
        Assert.Equal(coins, M.data.coins.ToDouble());
    }

    [Fact]
    public void A_second_claim_right_after_a_completed_ad_is_refused()
    {
        StartWith(PrefKeys.LastGemClaimTime, 20000);
        Gems.ClaimGem();
        EndAd(AdOutcome.Completed);
        Assert.Equal(3, M.data.gems);
        int probes = Probe.Calls;

        // No focus change happens during an in-window ad: the timer must already count from the new claim.
        Gems.ClaimGem();
        EndAd(AdOutcome.Completed);
        Assert.Equal(3, M.data.gems);
        Assert.Equal(probes, Probe.Calls);
        Assert.InRange(Gems.timePassed, 0, 60);
        Assert.Equal("3h 59m", Gems.freeGemTimerText!.Text);
    }

    [Fact]
    public void A_reward_and_its_claim_time_reach_the_disk_in_the_frame_they_are_granted()
    {
        StartWith(PrefKeys.LastGemClaimTime, null);
        Gems.ClaimGem();
        Frames(1);
        Frames(3, AdFrame);
        Assert.Equal(0, M.data.gems);
        for (int i = 0; i < 20 && M.data.gems == 0; i++) Game.Frame(0.05f); // stops in the frame the ad completes
        Assert.Equal(3, M.data.gems);

        var player = File.ReadAllText(SaveManager.path + SaveManager.playerDataFileName);
        Assert.Contains("\"gems\":3", player);
        var prefs = File.ReadAllText(Prefs.FilePath);
        Assert.Contains($"\"LastGemClaimTime\": \"{NowText}\"", prefs);
    }

    [Fact]
    public void The_free_item_is_given_once_a_day_at_once_and_lights_the_shop_badge_while_ready()
    {
        Frames(1);
        Assert.Equal("CLAIM", Item.claimTimerText!.Text);
        Assert.Same(M.freeShopItemText, Item.claimTimerText);
        Assert.True(M.shopNotify!.ActiveSelf);
        Assert.True(M.menuPanelNotify!.ActiveSelf);

        Probe.Online = false;
        Item.ClaimFreeItem();
        Assert.Equal([Item.freeItem!.ID], M.data.InventoryID); // at once, whatever the probe says
        Assert.Equal(NowText, Stored(PrefKeys.LastFreeShopItemClaimTime));
        Item.ClaimFreeItem();
        Frames(1);

        Assert.Equal([Item.freeItem!.ID], M.data.InventoryID);
        Assert.Equal("23h 59m", Item.claimTimerText!.Text);
        Assert.True(ErrorPanelShown);
        Frames(1); // the badges read the label as the frame before left it
        Assert.False(M.shopNotify.ActiveSelf);
        Assert.Contains($"\"InventoryID\":[{Item.freeItem!.ID}]", File.ReadAllText(SaveManager.path + SaveManager.playerDataFileName));

        // A day later the offer is back; a second claim adds a second copy.
        Away(86400);
        Settle();
        Frames(1);
        Assert.Equal("CLAIM", Item.claimTimerText!.Text);
        Assert.True(M.shopNotify.ActiveSelf);
        M.NetworkErrorPanel!.SetActive(false);
        Game.Find<Navigator>()!.OpenShop();
        Frames(1);
        Game.Tap(Item.claimButton!);
        Assert.Equal([Item.freeItem!.ID, Item.freeItem!.ID], M.data.InventoryID);
    }

    [Fact]
    public void Coming_back_after_the_cooldown_shows_ready_at_once()
    {
        StartWith(PrefKeys.LastGemClaimTime, 60);
        Assert.Equal("3h 58m", Gems.freeGemTimerText!.Text);
        Away(14400);
        Settle();
        Assert.Equal("READY", Gems.freeGemTimerText!.Text);
    }
}

/// <summary>Two presses of one reward before the probe answers: one claim in flight, one cost, one grant.</summary>
public class TimedRewardRaceTests : OnlineSceneTest
{
    [Fact]
    public void Two_gem_payments_pressed_before_the_probe_answers_pay_and_grant_once()
    {
        var hour = Game.Find<OneHourBoostManager>()!;
        M.data.income = 5;
        M.data.gems = 20;
        Probe.Hold();
        hour.ClaimBoostWithGems();
        hour.ClaimBoostWithGems();
        hour.ClaimBoost();
        Frames(2);
        Probe.Release(online: true);
        Frames(2);

        Assert.Equal(10, M.data.gems);
        Assert.Equal(18000, M.data.coins.ToDouble());
        Assert.Equal(1, Probe.Calls);
        Assert.DoesNotContain("show Rewarded_Android", Ads.Calls);
    }

    [Fact]
    public void Gems_spent_while_the_probe_waits_are_checked_again_at_payment()
    {
        var hour = Game.Find<OneHourBoostManager>()!;
        M.data.income = 5;
        M.data.gems = 10;
        Probe.Hold();
        hour.ClaimBoostWithGems();
        M.data.gems = 4; // spent elsewhere meanwhile
        Probe.Release(online: true);
        Frames(2);

        Assert.Equal(4, M.data.gems);
        Assert.Equal(0, M.data.coins.ToDouble());
        Assert.False(hour.Claiming);
    }

    [Fact]
    public void Two_gem_claims_pressed_before_the_probe_answers_show_one_ad()
    {
        var gems = Game.Find<FreeGems>()!;
        Probe.Hold();
        gems.ClaimGem();
        gems.ClaimGem();
        Probe.Release(online: true);
        Frames(2);
        Assert.Equal(1, Ads.Calls.Count(c => c == "show Rewarded_Android"));

        gems.ClaimGem(); // the ad is still on screen
        Frames(2);
        Assert.Equal(1, Probe.Calls);

        Ads.Complete(AdShowCompletionState.Skipped);
        Assert.False(gems.Claiming);
        gems.ClaimGem(); // skipped: the gems are still there to claim
        Frames(2);
        Ads.Complete(AdShowCompletionState.Completed);
        Assert.Equal(3, M.data.gems);
        Assert.Equal(2, Ads.Calls.Count(c => c == "show Rewarded_Android"));
    }
}

/// <summary>Free gems and the gem payment behind the real probe, asking a web server on loopback.</summary>
public class TimedRewardLoopbackProbeTests : OnlineSceneTest, IClassFixture<LoopbackWebServer>
{
    private readonly LoopbackWebServer server;

    public TimedRewardLoopbackProbeTests(LoopbackWebServer server)
    {
        this.server = server;
        Connectivity.Probe = new HttpConnectivityProbe(server.Certificate);
    }

    // The probe answers on a worker: frames run, with a moment of real time between them, until the claim settles.
    private void FramesUntilSettled(Func<bool> claiming)
    {
        for (int i = 0; i < 500 && claiming(); i++)
        {
            Thread.Sleep(5);
            Frames(1);
        }
        Assert.False(claiming());
    }

    [Theory]
    [InlineData("/status/200", true)]
    [InlineData("/status/503", false)]
    public void The_gem_payment_waits_for_the_probe_and_pays_only_online(string path, bool online)
    {
        Settings.Override(HttpConnectivityProbe.UrlSetting, server.Https(path));
        var hour = Game.Find<OneHourBoostManager>()!;
        M.data.income = 5;
        M.data.gems = 10;

        hour.ClaimBoostWithGems();
        hour.ClaimBoostWithGems();
        FramesUntilSettled(() => hour.Claiming);

        Assert.Equal(online ? 0 : 10, M.data.gems);
        Assert.Equal(online ? 18000 : 0, M.data.coins.ToDouble());
        Assert.Equal(!online, ErrorPanelShown);
        Assert.Equal(online, M.hasInternetConnection);
    }

    [Fact]
    public void Free_gems_behind_an_unreachable_page_show_the_error_panel_and_ask_for_no_ad()
    {
        Settings.Override(HttpConnectivityProbe.UrlSetting, LoopbackOnly.ClosedUrl);
        var gems = Game.Find<FreeGems>()!;
        gems.OpenPopUP();
        gems.ClaimGem();
        FramesUntilSettled(() => gems.Claiming);

        Assert.True(ErrorPanelShown);
        Assert.True(gems.popUp!.ActiveSelf);
        Assert.DoesNotContain("show Rewarded_Android", Ads.Calls);
        Assert.Equal(0, M.data.gems);
    }
}
