using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Persistence;

namespace EmberHollow.Tests.Shop;

/// <summary>The four ad wrappers against a scripted ad service, in the running main scene.</summary>
public class RewardedAdTests : OnlineSceneTest
{
    private const string Unit = "Rewarded_Android";
    private const string Completed = "Scripted Ads Rewarded Ad Completed";

    public static TheoryData<string> WrapperNames => ["1h", "4h", "gem", "offline"];

    private RewardedAdWrapper ByName(string name) => name switch
    {
        "1h" => Wrapper<RewardedAd1HourBoost>(),
        "4h" => Wrapper<RewardedAd4HourBoost>(),
        "gem" => Wrapper<RewardedAdFreeGem>(),
        _ => Wrapper<RewardedAdOfflineReward>(),
    };

    // What each wrapper's reward looks like from outside, as a snapshot to compare before and after.
    private string Effect(string name) => name switch
    {
        "1h" => $"{M.data.coins.ToDouble()} {Prefs.GetString(PrefKeys.LastOneHourClaimTime, "-")}",
        "4h" => $"{M.data.adBoostTimer} {M.boostWithAdPanel!.ActiveSelf}",
        "gem" => $"{M.data.gems} {Prefs.GetString(PrefKeys.LastGemClaimTime, "-")}",
        _ => $"{offlineRewards} {M.watchingOfflineAd}",
    };

    private int offlineRewards;

    [Fact]
    public void Each_wrapper_asks_for_its_first_ad_at_start_after_the_service_was_initialised()
    {
        Assert.Equal("initialize hollow-local-5521 True", Ads.Calls[0]);
        Assert.Equal(Enumerable.Repeat("load " + Unit, 4), Ads.Calls.Skip(1));
    }

    [Theory]
    [MemberData(nameof(WrapperNames))]
    public void A_completed_ad_rewards_once_and_asks_for_the_next(string name)
    {
        var wrapper = ByName(name);
        M.data.income = 2;
        Navigator.ShowPanel(M.boostWithAdPanel);
        if (wrapper is RewardedAdOfflineReward offline) offline.onRewarded = () => offlineRewards++;
        Ads.Calls.Clear();
        string before = Effect(name);

        wrapper.ShowAd();
        Assert.Equal(["show " + Unit, "load " + Unit], Ads.Calls);
        Ads.Complete(AdShowCompletionState.Completed);
        string after = Effect(name);
        Ads.Complete(AdShowCompletionState.Completed); // the same show reported twice

        Assert.NotEqual(before, after);
        Assert.Equal(after, Effect(name));
        Assert.Equal(1, LogCount(Completed));
        Assert.Equal(["show " + Unit, "load " + Unit, "load " + Unit], Ads.Calls);
    }

    [Theory]
    [InlineData(Unit, AdShowCompletionState.Skipped)]
    [InlineData(Unit, AdShowCompletionState.Unknown)]
    [InlineData("Rewarded_iOS", AdShowCompletionState.Completed)]
    public void Anything_but_our_unit_completed_grants_nothing_logs_nothing_and_loads_nothing(string unit, AdShowCompletionState state)
    {
        foreach (var name in new[] { "1h", "4h", "gem" })
        {
            var wrapper = ByName(name);
            M.data.income = 2;
            string before = Effect(name);
            wrapper.ShowAd();
            Ads.Calls.Clear();
            Ads.Complete(state, unit);
            Assert.Equal(before, Effect(name));
            Assert.Empty(Ads.Calls);
        }
        Assert.Equal(0, LogCount(Completed));
    }

    [Fact]
    public void The_one_hour_ad_pays_the_income_of_the_moment_and_stamps_seconds()
    {
        M.data.income = 2;
        Wrapper<RewardedAd1HourBoost>().ShowAd();
        M.data.income = 5; // income changed while the ad played
        Ads.Complete(AdShowCompletionState.Completed);

        Assert.Equal(18000, M.data.coins.ToDouble());
        Assert.Equal(StartSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), Prefs.GetString(PrefKeys.LastOneHourClaimTime));
    }

    [Fact]
    public void A_show_failure_is_logged_and_grants_nothing()
    {
        Wrapper<RewardedAdFreeGem>().ShowAd();
        Ads.FailShow();
        Ads.Complete(AdShowCompletionState.Completed); // a stray report after the failure ended the show

        Assert.Equal(0, M.data.gems);
        Assert.Equal(1, LogCount("Error showing Ad Unit Rewarded_Android: NoAdLoaded - nothing to show"));
    }

    [Fact]
    public void A_load_failure_is_logged()
    {
        Wrapper<RewardedAdFreeGem>().OnAdFailedToLoad(Unit, AdLoadError.NoAdAvailable, "empty");
        Assert.Equal(1, LogCount("Error loading Ad Unit Rewarded_Android: NoAdAvailable - empty"));
    }

    [Fact]
    public void The_boost_ad_is_shown_only_while_no_boost_runs()
    {
        M.data.adBoostTimer = 10;
        M.WatchAdForBoost();
        Assert.DoesNotContain("show " + Unit, Ads.Calls);

        M.data.adBoostTimer = -0.5f;
        M.WatchAdForBoost();
        Ads.Complete(AdShowCompletionState.Completed);
        Frames(1);
        Assert.Equal(14399.5f - 1, M.data.adBoostTimer);
        Assert.Equal(2, M.data.boostMultiplier);
    }
}

/// <summary>The wrappers against the local stand-in service, as the game ships.</summary>
public class StandInAdTests() : OnlineSceneTest(standInAds: true, settings: () => Settings.Override(AdsInitializer.AdSecondsSetting, "1"))
{
    [Fact]
    public void A_watched_ad_pays_and_a_skipped_one_does_not()
    {
        var ads = (LocalRewardedAdService)Services.Ads;
        var gem = Wrapper<RewardedAdFreeGem>();
        gem.ShowAd(); // before the service has started: nothing to show
        Frames(1);
        Assert.Contains(Log.Recent, l => l.StartsWith("Error showing Ad Unit Rewarded_Android: ServiceNotStarted", StringComparison.Ordinal));
        Frames(30); // initialised and loaded
        Assert.True(ads.IsLoaded(gem._adUnitId));
        Assert.True(ads.TestMode);

        gem.ShowAd();
        Frames(2);
        Assert.NotNull(ads.Showing);
        Frames(70);
        Assert.Null(ads.Showing);
        Assert.Equal(3, M.data.gems);

        gem.ShowAd();
        Frames(10);
        ads.Close(); // the player skips
        Frames(2);
        Assert.Equal(3, M.data.gems);
    }

    [Fact]
    public void Initialisation_without_a_game_id_is_logged()
    {
        Start(standInAds: true, settings: () => Settings.Override(AdsInitializer.AndroidGameIdSetting, ""));
        Frames(2);
        Assert.Contains(Log.Recent, l => l == "Hollow Ads Initialization Failed: MissingGameId - No game identifier");
    }
}
