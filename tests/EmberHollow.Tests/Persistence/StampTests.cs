using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

/// <summary>
/// The stored stamps against a scripted time server: poisoned ones pay nothing and are renewed, one bad reading
/// never pays years later, and time away that could not be paid for want of a connection is paid once, whole.
/// </summary>
public class StampTests : OnlineSceneTest
{
    private const long Year = 365L * 86400;

    private static string Seconds(double s) => s.ToString("R", CultureInfo.InvariantCulture);

    private void Income(double perSecond)
    {
        M.data.income = perSecond;
        M.data.adBoostTimer = 0;
    }

    /// <summary>Closes the game, lets <paramref name="away"/> pass, and starts it with <paramref name="prefs"/> written into the store first.</summary>
    private void Restart(long away, Action? prefs = null)
    {
        Game.Close();
        Now = (uint)(Now + away);
        Start(settings: prefs);
        Frames(3);
    }

    public static TheoryData<string, string> PoisonedStamps => new()
    {
        { "zero", "0" },
        { "far in the past", "-1000000000000000" },
        { "no number", "soon" },
        { "ten years ahead", "NOW+10Y" },
    };

    [Theory]
    [MemberData(nameof(PoisonedStamps))]
    public void A_poisoned_activity_stamp_pays_nothing_and_is_renewed(string what, string value)
    {
        Income(10);
        string stored = value == "NOW+10Y" ? (Now + 10 * Year).ToString(CultureInfo.InvariantCulture) : value;
        Restart(3600, () => Prefs.SetString(PrefKeys.LastActivityTime, stored));

        Assert.Equal(0, M.data.coins.ToDouble());
        Assert.False(PopUpShown);
        Assert.Contains(LogLines(), l => l.Contains("Stored LastActivityTime") && l.Contains("is damaged"));
        Assert.Equal(Now, PrefKeys.GetSeconds(PrefKeys.LastActivityTime), tolerance: 5);

        // Renewed, it counts from now: the next return pays its own time away and no more.
        Away(600);
        Frames(2);
        Assert.Equal(6000, M.data.coins.ToDouble(), tolerance: 100);
        _ = what;
    }

    [Fact]
    public void A_game_saved_before_first_starts_were_kept_takes_its_earliest_stamp_and_its_time_away_pays()
    {
        Income(10);
        double left = Now;
        Restart(2 * 86400, () =>
        {
            Prefs.DeleteKey(PrefKeys.FirstStartTime);
            Prefs.SetString(PrefKeys.LastActivityTime, Seconds(left));
            Prefs.SetString(PrefKeys.LastGemClaimTime, "0"); // a poisoned one never stands for the first start
        });

        Assert.Equal(10 * 2 * 86400, M.data.coins.ToDouble(), tolerance: 100);
        Assert.Equal(left, PrefKeys.GetSeconds(PrefKeys.FirstStartTime));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("NOW+10Y")]
    [InlineData("never")]
    public void A_poisoned_claim_time_grants_nothing_early_and_is_renewed(string value)
    {
        string stored = value == "NOW+10Y" ? (Now + 10 * Year).ToString(CultureInfo.InvariantCulture) : value;
        Restart(60, () => Prefs.SetString(PrefKeys.LastGemClaimTime, stored));

        var gems = Game.Find<FreeGems>()!;
        Assert.False(gems.Timer.Ready);
        Assert.Contains(LogLines(), l => l.Contains("Stored LastGemClaimTime") && l.Contains("is damaged"));
        Assert.Equal(Now, PrefKeys.GetSeconds(PrefKeys.LastGemClaimTime), tolerance: 5);
    }

    [Fact]
    public void A_time_server_five_years_behind_pays_nothing_and_the_next_honest_start_pays_only_its_time_away()
    {
        Income(10);
        uint honest = Now;
        Restart(-5 * Year);
        Assert.Equal(0, M.data.coins.ToDouble());
        Game.Find<Autosave>()!.SaveNow(); // a save on the bad clock keeps the stamp where it was
        Assert.True(LogLines().Any(l => l.Contains("earlier than the stored LastActivityTime")), string.Join("\n", LogLines()));
        Assert.Equal(honest, PrefKeys.GetSeconds(PrefKeys.LastActivityTime), tolerance: 5);

        Game.Close();
        Now = honest + 3600;
        Start();
        Frames(3);
        Assert.Equal(36_000, M.data.coins.ToDouble(), tolerance: 100);
    }

    [Fact]
    public void Time_away_with_the_connection_down_is_paid_once_whole_when_it_returns()
    {
        Income(10);
        M.data.adBoostTimer = 9000;
        Probe.Online = false;
        Away(7200);
        Frames(2);
        Assert.True(ErrorPanelShown);
        Assert.Equal(0, M.data.coins.ToDouble());

        // The player plays on; the autosave must not move the stamp past the unpaid time away.
        var autosave = Game.Find<Autosave>()!;
        Frames(60);
        autosave.SaveNow();
        Frames(60);
        autosave.SaveNow();
        Assert.Equal(9000, M.data.adBoostTimer, tolerance: 5);

        Probe.Online = true;
        Game.Find<InternetCheck>()!.RetryNetworkConnection();
        Frames(3);
        Assert.Equal(72_000, M.data.coins.ToDouble());
        Assert.Equal(1800, M.data.adBoostTimer, tolerance: 5);

        Game.Find<InternetCheck>()!.RetryNetworkConnection();
        Away(0);
        Frames(3);
        Assert.Equal(72_000, M.data.coins.ToDouble());
    }

    [Fact]
    public void Time_away_left_unpaid_and_the_next_time_away_are_both_paid_at_the_next_return()
    {
        Income(10);
        Probe.Online = false;
        Away(7200);
        Frames(2);
        Probe.Online = true;
        Away(3600);
        Frames(3);
        Assert.Equal(10 * (7200 + 3600), M.data.coins.ToDouble(), tolerance: 30);
    }

    [Fact]
    public void Time_away_unpaid_when_the_game_closes_is_paid_at_the_next_start_without_the_time_played()
    {
        Income(10);
        Probe.Online = false;
        Away(7200);
        Frames(2);
        Frames(120); // two seconds of play
        Game.Find<Autosave>()!.SaveNow();

        Probe.Online = true;
        Restart(3600);
        // Two hours before, one hour since the close: the seconds played in between are not time away.
        Assert.Equal(10 * (7200 + 3600), M.data.coins.ToDouble(), tolerance: 30);
    }
}
