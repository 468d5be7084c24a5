using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Achievements;

/// <summary>Each achievement unlocks from the play that earns it, and from nothing else.</summary>
public class AchievementUnlockTests : AchievementsTest
{
    public static TheoryData<string, string[]> Plays => new()
    {
        { "a batch started by hand", ["first-collect"] },
        { "every line bought", ["all-lines"] },
        { "a line to level 25", ["line-level-25"] },
        { "a line past several targets in one buy", ["line-level-25", "line-level-100", "line-level-250", "line-level-500"] },
        { "levels bought on a line below a higher one", [] },
        { "the first manager", ["first-manager"] },
        { "every manager", ["first-manager", "all-managers"] },
        { "a payout past a million", ["coins-1e6"] },
        { "a payout past three targets", ["coins-1e6", "coins-1e9", "coins-1e12"] },
        { "coins granted beside production", [] },
        { "a raiders claim", ["first-raid"] },
        { "a full set worn", ["full-set"] },
        { "a set of mixed pieces worn", [] },
        { "a thousand gems held", ["gem-hoard"] },
        { "a double-income boost", ["double-time"] },
        { "a store purchase", ["first-purchase"] },
        { "a purchase of an unknown product", [] },
        { "the tutorial finished", ["first-manager", "tutorial"] },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_play_unlocks_its_achievements_and_announces_the_first_while_the_rest_wait(string play, string[] expected)
    {
        Assert.Empty(Unlocked);
        SetCoins(1e40);
        switch (play)
        {
            case "a batch started by hand": Assert.True(Row(ProductType.potion).collectButton.Click()); break;
            case "every line bought":
                for (int i = 1; i < M.ProductsList.Count; i++) M.UnlockProduct(i);
                break;
            case "a line to level 25": Line(ProductType.potion).productLevel = 24; Buy(ProductType.potion); break;
            case "a line past several targets in one buy": Line(ProductType.ironSword).productLevel = 499; Buy(ProductType.ironSword); break;
            case "levels bought on a line below a higher one":
                // Only the bought line's level counts for the purchase; the other was set without play.
                Line(ProductType.ironSword).productLevel = 30;
                Buy(ProductType.potion);
                break;
            case "the first manager": Assert.True(Session.HireManager(Line(ProductType.potion), 1)); break;
            case "every manager":
                foreach (var p in M.ProductsList)
                {
                    p.unlocked = true;
                    Assert.True(Session.HireManager(p, 1));
                }
                break;
            case "a payout past a million": M.data.cumulativeCoins = 999_999; PayRunningBatch(); break;
            case "a payout past three targets": M.data.cumulativeCoins = 1e12 - 1; PayRunningBatch(); break;
            case "coins granted beside production":
                Session.GrantCoins(1e15, CoinSource.OneHourGrant);
                Session.PayTimeAway(1e15, 60);
                break;
            case "a raiders claim":
                M.data.cumulativeCoins = 1e12;
                Session.CalculatePendingRaiders();
                Assert.True(Session.ClaimRaiders());
                break;
            case "a full set worn": Wear(100, 101, 102); break;
            case "a set of mixed pieces worn": Wear(100, 104, 102); break;
            case "a thousand gems held": Assert.True(Session.CreditGems(1000, "a test")); break;
            case "a double-income boost": M.RewardedAd4HourBoostCompletelyWatched(); break;
            case "a store purchase": Game.Find<IAPShop>()!.OnPurchaseComplete(new StoreProduct("com.vornhale.emberhollow.gem100")); break;
            case "a purchase of an unknown product": Game.Find<IAPShop>()!.OnPurchaseComplete(new StoreProduct("com.vornhale.emberhollow.gem500")); break;
            case "the tutorial finished":
                // The tutorial ends when the potion line has its manager.
                Assert.True(Session.HireManager(Line(ProductType.potion), 1));
                Frames(1);
                break;
        }

        Assert.Equal(expected, Unlocked);
        Assert.Equal(expected.Length > 0 ? A(expected[0]) : null, Notice.Showing);
        Assert.Equal(Math.Max(0, expected.Length - 1), Notice.Waiting);
        Assert.Equal(expected.Length > 0 ? 1 : 0, Sounds.Played.Count(s => s == AchievementNotice.SoundName));
    }

    // A batch already under way (not started by hand, which has an achievement of its own) is paid.
    private void PayRunningBatch()
    {
        var before = M.data.cumulativeCoins;
        Line(ProductType.potion).loading = true;
        Frames(30, 0.05f);
        Assert.True(M.data.cumulativeCoins > before);
    }

    private void Buy(ProductType line)
    {
        M.RefreshUI();
        Assert.True(Session.BuyLevels((int)line).Bought);
    }

    private void Wear(params int[] ids)
    {
        foreach (var id in ids)
        {
            Session.GrantItem(id, "a test");
            Assert.True(Session.Equip(Session.FindItem(id)!));
        }
    }

    [Fact]
    public void A_count_of_its_own_survives_the_claim_that_resets_the_run_and_the_tenth_claim_unlocks()
    {
        for (int claim = 1; claim <= 10; claim++)
        {
            // 3^claim raiders each time: enough more than all the claims before for the claim rule.
            M.data.cumulativeCoins = 4e11 * Math.Pow(9, claim);
            Session.CalculatePendingRaiders();
            Assert.True(Session.ClaimRaiders(), "claim " + claim);
            Assert.Equal(claim >= 10, Tracker.IsUnlocked("tenth-raid"));
        }
        Assert.Equal(10, Prefs.GetInt(PrefKeys.AchievementRaidersClaims));
        // Counted no further than the largest target: the prefs are not written for every later claim.
        M.data.cumulativeCoins = 4e11 * Math.Pow(9, 11);
        Session.CalculatePendingRaiders();
        Assert.True(Session.ClaimRaiders());
        Assert.Equal(10, Prefs.GetInt(PrefKeys.AchievementRaidersClaims));
    }

    [Fact]
    public void Batches_started_are_counted_in_memory_written_at_the_next_save_and_the_thousandth_unlocks_busy_hands()
    {
        for (int i = 0; i < 10; i++) Assert.True(Session.StartBatch((int)ProductType.potion));
        // The first reached a target and was written at once; the taps after it wait for a save.
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AchievementBatches));
        Assert.Equal("10 / " + EmberHollow.Game.Notation.NotateNumberAndText(1000, 0) + " batches", Tracker.Progress(A("busy-hands")));
        Session.Save(SaveReason.Autosave);
        Assert.Equal(10, Prefs.GetInt(PrefKeys.AchievementBatches));

        for (int i = 10; i < 1000; i++) Session.StartBatch((int)ProductType.potion);
        Assert.True(Tracker.IsUnlocked("busy-hands"));
        Assert.Equal(1000, Prefs.GetInt(PrefKeys.AchievementBatches));
    }

    [Fact]
    public void A_disabled_tracker_follows_nothing_and_enabled_again_counts_what_it_missed_quietly()
    {
        Tracker.Enabled = false;
        Assert.True(Session.CreditGems(1000, "a test"));
        Session.TutorialCompleted();
        Assert.Empty(Unlocked);
        Tracker.Enabled = true;
        Assert.Equal(["gem-hoard"], Unlocked); // the tutorial's end is an event, not a state to find again
        Assert.Null(Notice.Showing);
    }

    [Fact]
    public void Unlocking_grants_neither_coins_nor_gems()
    {
        SetCoins(123);
        Session.TutorialCompleted();
        M.RewardedAd4HourBoostCompletelyWatched();
        Session.PurchaseCompleted("a product that credited nothing");
        Assert.Equal(["tutorial", "double-time", "first-purchase"], Unlocked);
        Assert.Equal(123, M.data.coins.ToDouble());
        Assert.Equal(0, M.data.gems);
    }

    // Hours between seven claims of the calendar → whether the streak reached seven days.
    [Theory]
    [InlineData(new double[] { 25, 25, 25, 25, 25, 25 }, true)]
    [InlineData(new double[] { 47, 30, 47, 25, 47, 25 }, true)]
    [InlineData(new double[] { 25, 25, 25, 50, 25, 25 }, false)]       // a day missed starts it again
    [InlineData(new double[] { 25, 25, 25, 25, 25, 12 }, false)]       // a claim the calendar refuses counts for nothing
    [InlineData(new double[] { 25, 25, 50, 25, 25, 25, 25, 25, 25 }, true)]
    public void Seven_daily_claims_in_a_row_unlock_the_login_week(double[] hoursBetween, bool unlocked)
    {
        var now = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        DeviceClock.Use(() => now);
        Nav.Open("loginRewards");
        Frames(1);
        var calendar = Game.Find<LoginRewardsManager>()!;
        calendar.ClaimReward();
        foreach (var hours in hoursBetween)
        {
            now = now.AddHours(hours);
            calendar.ClaimReward();
        }
        Assert.Equal(unlocked, Tracker.IsUnlocked("login-week"));
        if (!unlocked) Assert.Matches(@"^\d / 7 days in a row$", Tracker.Progress(A("login-week")));
    }

    [Fact]
    public void The_catalogue_refuses_a_damaged_file_naming_every_problem()
    {
        var file = new AchievementsFile
        {
            achievements =
            [
                new AchievementEntry { id = "a", title = "A", description = "d", condition = "coinsearned", target = 5, icon = "icons/trophy" },
                new AchievementEntry { id = "b", title = "B", description = "d", condition = "lineLevel", icon = "icons/trophy" },
                new AchievementEntry { id = "c", description = "d", condition = "lineLevel", target = 5, icon = "icons/trophy" },
            ],
        };
        var e = Assert.Throws<InvalidDataException>(() => AchievementCatalogue.Build(file, 10));
        Assert.Contains("achievement a: condition 'coinsearned' is not a kind of achievement", e.Message);
        Assert.Contains("achievement b: no target", e.Message);
        Assert.Contains("achievement c: no title", e.Message);
    }
}

/// <summary>What a game already reached when it starts counts at once, quietly, and what was unlocked stays.</summary>
public class AchievementStartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-ach-" + Guid.NewGuid().ToString("N"));
    private HeadlessGame? game;

    private InGameManager Start(ISoundOutput? sounds = null)
    {
        game?.Dispose();
        World.RethrowComponentErrors = true;
        game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                Sound.Output = sounds;
            },
        });
        game.Frame(1 / 60f);
        return game.Find<InGameManager>()!;
    }

    public void Dispose()
    {
        game?.Dispose();
        World.RethrowComponentErrors = false;
        Settings.Reload();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_save_that_reached_targets_without_the_achievements_unlocks_them_quietly_at_start_and_they_stay()
    {
        var m = Start();
        // Reached without any event, as a save from before the achievements would have it.
        m.ProductsList[0].productLevel = 300;
        m.data.cumulativeCoins = 5e9;
        m.Session.Save(SaveReason.Close);
        game!.Close();

        var sounds = new SoundRecorder();
        m = Start(sounds);
        var tracker = m.GetComponent<AchievementTracker>()!;
        Assert.Equal(["line-level-25", "line-level-100", "line-level-250", "coins-1e6", "coins-1e9"], tracker.UnlockedIds);
        Assert.Null(game!.Find<AchievementNotice>()!.Showing);
        game.Frame(1 / 60f);
        Assert.Empty(sounds.Played);
        Assert.True(tracker.HasUnseen);
        Assert.True(m.menuPanelNotify!.ActiveSelf);

        game.Close();
        m = Start();
        tracker = m.GetComponent<AchievementTracker>()!;
        Assert.Equal(5, tracker.UnlockedIds.Count);
        Assert.True(tracker.HasUnseen);
        Assert.True(game!.Find<Navigator>()!.DropdownMenu!.FindChild("achievementsNotify")!.ActiveSelf);
    }
}

/// <summary>Time away counts as it is paid, over every return.</summary>
public class AchievementTimeAwayTests : EmberHollow.Tests.Persistence.OnlineSceneTest
{
    [Fact]
    public void A_week_of_time_away_paid_over_several_returns_unlocks_gone_fishing()
    {
        var tracker = M.GetComponent<AchievementTracker>()!;
        var gone = AchievementCatalogue.Shipped.Find("away-week")!;
        M.data.income = 10;
        Away(4 * 86400);
        Frames(2);
        Assert.Equal("96 / 168 hours away", tracker.Progress(gone));
        Assert.True(M.offline.claimOfflineButton!.Click());

        Away(3 * 86400);
        Frames(2);
        Assert.True(tracker.IsUnlocked("away-week"));
    }
}
