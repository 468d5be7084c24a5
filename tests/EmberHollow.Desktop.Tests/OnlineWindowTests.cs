using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Desktop.Tests;

/// <summary>The offline pop-up and the in-window ad, drawn by the real renderer.</summary>
[Collection("window")]
public sealed class OnlineWindowTests
{
    /// <summary>Set to a folder to keep the drawn frames there.</summary>
    private const string ShotFolderVariable = "EMBERHOLLOW_TEST_SHOTS";

    private sealed class OnlineProbe : IConnectivityProbe
    {
        public Task<bool> IsOnlineAsync() => Task.FromResult(true);
    }

    private static string? Shot(string name) =>
        Environment.GetEnvironmentVariable(ShotFolderVariable) is { Length: > 0 } folder ? Path.Combine(folder, name) : null;

    private static int Px(float x, float y)
    {
        var (scale, offset) = Renderer.Fit(540, 960);
        return (int)(y * scale + offset.Y) * 540 + (int)(x * scale + offset.X);
    }

    private static int Changed(int[] before, int[] after, float x0, float y0, float x1, float y1)
    {
        int changed = 0;
        for (float y = y0; y < y1; y += 8)
            for (float x = x0; x < x1; x += 8)
                if (before[Px(x, y)] != after[Px(x, y)]) changed++;
        return changed;
    }

    [WindowFact]
    public void Coming_back_after_an_hour_shows_the_offline_pop_up()
    {
        using var window = new InProcessWindow("Ember Hollow offline test", probe: new OnlineProbe());
        var game = window.Game;
        window.Renderer.CacheFrames = false;
        game.Frames(5, 1 / 60f);
        var m = game.Find<InGameManager>()!;
        var before = window.Grab();

        m.data.income = 10;
        game.Focus(false);
        long now = (long)(TimeManager.NtpTime() / 1000);
        // A game first started a day ago, left an hour ago: no stamp can be older than the first start.
        Prefs.SetString(PrefKeys.FirstStartTime, (now - 86400).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Prefs.SetString(PrefKeys.LastActivityTime, (now - 3600).ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.Focus(true);
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(10)));
        game.Frames(5, 1 / 60f);
        var after = window.Grab(Shot("offline-pop-up.png"));

        Assert.True(m.offlinePopUp!.ActiveInHierarchy);
        Assert.StartsWith("1 hour 0 minute", m.offline.timeAwayText!.Text);
        Assert.True(Changed(before, after, 300, 700, 780, 1300) > 1000, "the pop-up's card is not drawn");
    }

    [WindowFact]
    public void The_ad_plays_over_the_game_with_its_countdown_and_the_back_key_skips_it()
    {
        using var window = new InProcessWindow("Ember Hollow ad test", settings: () => Settings.Override(AdsInitializer.AdSecondsSetting, "5"));
        var game = window.Game;
        window.Renderer.CacheFrames = false;
        game.Frames(30, 1 / 60f); // the stand-in initialises and loads
        var before = window.Grab();

        var m = game.Find<InGameManager>()!;
        m.WatchAdForBoost();
        game.Frames(60, 1 / 60f);
        var overlay = game.Find<AdOverlay>()!;
        Assert.Equal("Reward in 4 s", overlay.parts.Countdown.Text);
        var during = window.Grab(Shot("ad-overlay.png"));
        Assert.True(Changed(before, during, 40, 40, 1040, 1880) > 20000, "the ad does not cover the screen");

        game.PressBack();
        game.Frames(2, 1 / 60f);
        Assert.Null(((LocalRewardedAdService)Services.Ads).Showing);
        Assert.False(overlay.parts.Overlay.ActiveSelf);
        Assert.Equal(0, m.data.adBoostTimer); // skipped: no boost
    }
}
