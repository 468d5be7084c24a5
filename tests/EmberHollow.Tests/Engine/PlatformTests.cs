using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Engine;

public class PlatformTests : EngineTest
{
    private sealed class AdListener : IAdInitializationListener, IAdLoadListener, IAdShowListener
    {
        public readonly List<string> Calls = new();
        public void OnInitializationComplete() => Calls.Add("init");
        public void OnInitializationFailed(AdInitializationError error, string message) => Calls.Add($"init-failed {error}");
        public void OnAdLoaded(string adUnitId) => Calls.Add($"loaded {adUnitId}");
        public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) => Calls.Add($"load-failed {error}");
        public void OnAdShowFailure(string adUnitId, AdShowError error, string message) => Calls.Add($"show-failed {error}");
        public void OnAdShowStart(string adUnitId) => Calls.Add("start");
        public void OnAdShowClick(string adUnitId) => Calls.Add("click");
        public void OnAdShowComplete(string adUnitId, AdShowCompletionState state) => Calls.Add($"complete {adUnitId} {state}");
    }

    [Fact]
    public void The_ad_stand_in_plays_for_its_countdown_of_game_time()
    {
        var ads = new LocalRewardedAdService { AdSeconds = 2f };
        var l = new AdListener();
        ads.Show("Rewarded_Android", l);                   // before initialising
        ads.Initialize("game", testMode: true, l);
        ads.Load("Rewarded_Android", l);
        Frames(3, 0.1f);
        ads.Show("Rewarded_Android", l);
        ads.Show("Rewarded_Android", l);                   // one at a time
        Frames(10, 0.1f);
        Assert.NotNull(ads.Showing);
        Frames(11, 0.1f);
        Assert.Null(ads.Showing);
        ads.Show("Rewarded_Android", l);                   // the ad was used up: load again first
        World.Frame(0.1f);
        Assert.Equal(["show-failed ServiceNotStarted", "init", "loaded Rewarded_Android", "start", "show-failed AnotherAdShowing",
            "complete Rewarded_Android Completed", "show-failed NoAdLoaded"], l.Calls);
    }

    [Fact]
    public void Closing_an_ad_early_is_a_skip_reported_once()
    {
        var ads = new LocalRewardedAdService { AdSeconds = 2f };
        var l = new AdListener();
        ads.Initialize("game", true, l);
        ads.Load("u", l);
        Frames(3, 0.1f);
        ads.Show("u", l);
        World.Frame(0.5f);
        ads.Close();
        Frames(20, 0.25f);
        Assert.Equal(["init", "loaded u", "start", "complete u Skipped"], l.Calls);
    }

    [Fact]
    public void The_sandbox_store_answers_each_attempt_once()
    {
        var store = new LocalPurchaseService { AutoConfirmSeconds = null };
        var results = new List<string>();
        void Note(PurchaseResult r) => results.Add($"{r.Product.Id} {(r.Completed ? "done" : r.Reason.ToString())}");
        store.Purchase("gem100", Note);
        store.Initialize(["gem100", "gem300"]);
        World.Frame(0.1f);
        store.Purchase("gem999", Note);
        store.Purchase("gem100", Note);
        store.Purchase("gem300", Note);                    // while one is pending
        World.Frame(0.1f);
        store.Confirm();
        store.Confirm();                                   // nothing pending any more
        store.Purchase("gem300", Note);
        store.Cancel();
        Assert.Equal(["gem100 PurchasingUnavailable", "gem999 ProductUnavailable", "gem300 ExistingPurchasePending",
            "gem100 done", "gem300 UserCancelled"], results);
    }

    [Fact]
    public void The_sandbox_ledger_delivers_unacknowledged_purchases_again_and_sets_a_damaged_one_aside()
    {
        var first = new LocalPurchaseService();
        first.Initialize(["gem100"]);
        World.Frame(0.1f);
        first.Purchase("gem100", _ => { });
        first.Confirm();
        var transaction = Assert.Single(first.Unacknowledged);

        // The next run is told of it until it acknowledges.
        var delivered = new List<PurchaseResult>();
        var second = new LocalPurchaseService();
        second.Initialize([new StoreProduct("gem100", "Pouch", "$1")], delivered.Add);
        World.Frame(0.1f);
        var again = Assert.Single(delivered);
        Assert.Equal((transaction, "Pouch", true), (again.TransactionId, again.Product.Title, again.Completed));
        Assert.True(second.Acknowledge(transaction));
        Assert.Empty(second.Unacknowledged);

        File.WriteAllText(LocalPurchaseService.LedgerPath, "{not json");
        var third = new LocalPurchaseService();
        delivered.Clear();
        third.Initialize([new StoreProduct("gem100")], delivered.Add);
        World.Frame(0.1f);
        Assert.Empty(delivered);
        Assert.Single(Directory.GetFiles(DataDir, LocalPurchaseService.LedgerFileName + ".corrupt-*"));
    }

    [Fact]
    public void Local_sign_in_and_best_scores_kept_in_the_data_directory()
    {
        var gs = new LocalGameServices();
        var log = new List<string>();
        gs.Authenticate(SignInInteractivity.CanPromptOnce, s => log.Add(s.ToString())); // not activated
        gs.Initialize(GameServicesConfiguration.Default);
        gs.Activate();
        gs.Authenticate(SignInInteractivity.CanPromptOnce, s => log.Add(s.ToString()));
        Frames(3, 0.1f);
        gs.ReportScore(4, "board", ok => log.Add($"post {ok}"));
        gs.ReportScore(2, "board", ok => log.Add($"post {ok}"));
        Frames(3, 0.1f);
        Assert.Equal(["DeveloperError", "Success", "post True", "post True"], log);
        Assert.Equal(4, Assert.Single(new LocalGameServices().Scores("board")).Score);
    }

    [Theory]
    [InlineData("none", NetworkReachability.NotReachable)]
    [InlineData("local", NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void Reachability_follows_the_setting(string setting, NetworkReachability expected)
    {
        Settings.Override("networkReachability", setting);
        Assert.Equal(expected, new LocalNetworkReachability().Reachability);
    }

    [Fact]
    public async Task The_app_services_check_reports_its_status()
    {
        var app = new LocalAppServices { Status = DependencyStatus.UnavailableMissing };
        Assert.Equal(DependencyStatus.UnavailableMissing, await app.CheckAndFixDependenciesAsync());
        Assert.Throws<InvalidOperationException>(app.CreateDefaultApp);
    }
}
