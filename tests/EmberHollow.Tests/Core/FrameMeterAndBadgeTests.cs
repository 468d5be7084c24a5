using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Core;

public class FrameMeterAndBadgeTests : MainSceneTest
{
    [Fact]
    public void Frame_meter_shows_the_mean_of_the_last_300_frames()
    {
        // Frame times that are exact in binary, so 1/dt is exact: 32 and 16 frames a second.
        Frames(300, 0.03125f); // pushes out the start frame's sample
        Assert.Equal(300, M.fpsList.Count);
        Assert.Equal("FPS: 32", M.fpsCounter!.Text);

        Frames(1, 0.0625f);
        Assert.Equal(300, M.fpsList.Count);
        Assert.Equal("FPS: " + (9584f / 300).ToString(CultureInfo.InvariantCulture), M.fpsCounter.Text);
    }

    [Theory]
    [InlineData(44444444445, 0, 0, false)]
    [InlineData(44444444446, 0, 0, true)]
    [InlineData(1e12, 10, 14.9, false)]
    [InlineData(1e12, 10, 15, true)]
    public void Raiders_badge_needs_the_run_earnings_and_half_again_the_claimed_raiders(
        double cumulative, double claimed, double raiders, bool lit)
    {
        M.data.cumulativeCoins = cumulative;
        M.data.claimedRaiders = claimed;
        M.data.raiders = raiders;
        Frames(1);
        Assert.Equal(lit, M.raidersNotify!.ActiveSelf);
        Assert.True(M.menuPanelNotify!.ActiveSelf); // the login badge is lit on a fresh install anyway
    }

    [Theory]
    [InlineData(86390, false)]
    [InlineData(86410, true)]
    public void Login_badge_lights_once_a_day_has_passed_since_the_last_claim(int secondsAgo, bool lit)
    {
        // The shop's free item taken today: its label counts down from the next frame, which the badges then read.
        Prefs.SetString("LastFreeShopItemClaimTime", PrefKeys.FormatSeconds(TimeManager.NtpTime() / 1000));
        Frames(1);
        var stamp = DateTime.Now.AddSeconds(-secondsAgo).ToBinary();
        Prefs.SetString("LastDailyRewardTime", stamp.ToString(CultureInfo.InvariantCulture));
        Frames(1);
        Assert.Equal(lit, M.loginRewardsNotify!.ActiveSelf);
        Assert.Equal(lit, M.menuPanelNotify!.ActiveSelf);
    }
}
