using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Persistence;

/// <summary>Coming back after time away: the trusted clock on loopback, the probe and the ad scripted.</summary>
public class OfflineEarningsTests : OnlineSceneTest
{
    private void Income(double perSecond, float boost = 0)
    {
        M.data.income = perSecond;
        M.data.adBoostTimer = boost;
    }

    [Theory]
    // away, income, boost before → coins paid, pop-up, boost after
    [InlineData(29, 10, 100, 0, false, 71)]          // under the threshold: nothing paid, the boost still runs down
    [InlineData(3600, 10, 0, 36000, true, 0)]
    [InlineData(1000, 10, 100, 10000, true, 0)]      // the boost ends at 0, not below
    [InlineData(-500, 10, 100, 0, false, 100)]       // a clock set back: no time away, the boost not lengthened
    [InlineData(3600, 0, 50, 0, false, 0)]           // no managed line: nothing to pay
    public void Time_away_pays_the_income_and_runs_the_boost_down(long away, double income, float boost,
        double paid, bool popUp, float boostAfter)
    {
        Income(income, boost);
        Away(away);
        Frames(2);

        Assert.Equal(paid, M.data.coins.ToDouble());
        Assert.Equal(popUp, PopUpShown);
        Assert.Equal(boostAfter, M.data.adBoostTimer);
        Assert.False(ErrorPanelShown);
    }

    [Fact]
    public void An_hour_away_shows_the_time_the_gain_and_the_doubled_gain()
    {
        Income(10);
        Away(3600);
        Frames(2);

        var offline = M.offline;
        Assert.Equal("1 hour 0 minute 0 second!", offline.timeAwayText!.Text);
        Assert.Equal(EmberHollow.Game.Notation.NotateNumberAndText(36000, 0), offline.gainsText!.Text);
        Assert.Equal(EmberHollow.Game.Notation.NotateNumberAndText(72000, 0), offline.gains2xText!.Text);
        Assert.Equal(36000, M.data.coins.ToDouble());  // paid when the pop-up opens, before any press

        Assert.True(offline.claimOfflineButton!.Click());
        Assert.False(PopUpShown);
        Assert.Equal(36000, M.data.coins.ToDouble());
    }

    [Fact]
    public void The_doubled_gain_is_paid_once_when_the_ad_completes()
    {
        Income(10);
        Away(3600);
        Frames(2);

        Assert.True(M.offline.claimOffline2XButton!.Click());
        Assert.False(PopUpShown);
        Assert.True(M.watchingOfflineAd);
        Assert.Equal(36000, M.data.coins.ToDouble());  // nothing more for the press itself

        Ads.Complete(AdShowCompletionState.Completed);
        Assert.Equal(72000, M.data.coins.ToDouble());
        Assert.False(M.watchingOfflineAd);

        Ads.Complete(AdShowCompletionState.Completed); // a repeated report for the same ad
        Assert.Equal(72000, M.data.coins.ToDouble());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skipped_or_failed_ad_pays_nothing_more_and_the_next_return_is_checked(bool failToShow)
    {
        Income(10);
        Away(3600);
        Frames(2);
        Assert.True(M.offline.claimOffline2XButton!.Click());

        if (failToShow) Ads.FailShow();
        else Ads.Complete(AdShowCompletionState.Skipped);
        Assert.Equal(36000, M.data.coins.ToDouble());
        Assert.False(M.watchingOfflineAd);

        Away(600);
        Frames(2);
        Assert.Equal(42000, M.data.coins.ToDouble());
        Assert.True(PopUpShown);
    }

    [Fact]
    public void Each_return_pays_only_its_own_gain()
    {
        Income(10);
        Away(3600);
        Frames(2);
        Assert.True(M.offline.claimOfflineButton!.Click());

        Away(60);
        Frames(2);
        Assert.Equal(36600, M.data.coins.ToDouble());
        Assert.True(M.offline.claimOffline2XButton!.Click());
        Ads.Complete(AdShowCompletionState.Completed);
        Assert.Equal(37200, M.data.coins.ToDouble());
    }

    [Fact]
    public void Offline_shows_the_error_panel_and_pays_nothing()
    {
        Income(10, boost: 500);
        Probe.Online = false;
        Away(3600);
        Frames(2);

        Assert.True(ErrorPanelShown);
        Assert.False(PopUpShown);
        Assert.Equal(0, M.data.coins.ToDouble());
        Assert.Equal(500, M.data.adBoostTimer);
        Assert.False(M.hasInternetConnection);
    }

    [Fact]
    public void A_time_away_a_failed_check_could_not_pay_is_kept_and_paid_with_the_next_less_the_play_between()
    {
        Income(10, boost: 20000);
        Probe.Online = false;
        Away(3600);
        Frames(2);
        Assert.True(ErrorPanelShown);
        Assert.Contains("the time is kept", M.NetworkError!.Message.Text);
        Assert.True(M.offline.HasKeptTimeAway);

        // A hundred seconds of play offline, on the trusted clock and in frames: that is no time away.
        Now += 100;
        Frames(400, 0.25f);
        Probe.Online = true;
        Away(3600);
        Frames(2);

        Assert.True(PopUpShown);
        Assert.InRange(M.data.coins.ToDouble(), 71990, 72000);
        Assert.InRange(M.data.adBoostTimer, 20000 - 7200, 20000 - 7199);
        Assert.False(M.offline.HasKeptTimeAway);
        // Paid, nothing is kept any more: the next save's stamp is the clock's again.
        M.Session.Save(SaveReason.Autosave);
        Assert.Equal((double)Now, PrefKeys.GetSeconds(PrefKeys.LastActivityTime), tolerance: 5);
    }

    [Fact]
    public void A_kept_time_away_outlives_a_restart()
    {
        Income(10);
        Probe.Online = false;
        Away(3600);
        Frames(2);
        Game.Close();
        Now += 600;
        Probe.Online = true;
        Start();
        Frames(2);

        Assert.True(PopUpShown);
        Assert.InRange(M.data.coins.ToDouble(), 41990, 42000);
    }

    [Fact]
    public void The_error_panels_retry_pays_a_kept_time_away_once_back_online()
    {
        Income(10);
        Probe.Online = false;
        Away(3600);
        Frames(2);
        var retry = M.NetworkError!.Retry;
        Assert.True(retry.Click());
        Frames(2);
        Assert.True(ErrorPanelShown); // still offline: nothing changes

        Probe.Online = true;
        Assert.True(retry.Click());
        Frames(3);
        Assert.False(ErrorPanelShown);
        Assert.True(PopUpShown);
        Assert.InRange(M.data.coins.ToDouble(), 35990, 36000);
    }

    [Fact]
    public void The_time_away_starts_at_the_stamp_read_when_the_check_began()
    {
        Income(10);
        Probe.Hold();
        Away(3600);
        Frames(2);

        // The player is back and playing while the probe is slow; an autosave stamps a new activity time.
        Game.Find<Autosave>()!.SaveNow();
        Away(0); // another focus change while the first check still waits: it must not pay a second time
        Frames(2);
        Probe.Release(online: true);
        Frames(2);

        Assert.Equal(36000, M.data.coins.ToDouble());
        Assert.Equal(1, Probe.Calls);
    }

    [Fact]
    public void Coming_back_to_a_closed_game_pays_at_start_and_resumes_the_boost_less_the_time_away()
    {
        Income(10, boost: 7200);
        Game.Close(); // focus lost: saved and stamped
        Now += 3600;
        Start();
        Frames(2);

        Assert.True(PopUpShown);
        Assert.Equal(36000, M.data.coins.ToDouble());
        Assert.InRange(M.data.adBoostTimer, 3595, 3600);
        Assert.Equal(2, M.data.boostMultiplier);
    }

    [Fact]
    public void A_first_start_has_no_stamp_and_checks_nothing()
    {
        Assert.False(Prefs.HasKey(PrefKeys.LastActivityTime));
        M.offline.LoadOfflineProduction();
        Frames(2);
        Assert.Equal(0, Probe.Calls);
        Assert.False(PopUpShown);
    }

    [Fact]
    public void A_week_away_at_a_huge_income_pays_past_the_range_of_a_double()
    {
        Income(1e305);
        Away(7 * 86400);
        Frames(2);
        Assert.Equal(310, M.data.coins.Exponent);
        Assert.Equal(6.048, M.data.coins.Mantissa, 1e-9);
    }
}
