using System.Collections;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// Offline earnings: on coming back, pays the managed lines' income for the time away (trusted clock, from
/// the "LastActivityTime" stamp), shows it in a pop-up that offers to double it with an ad, and runs the
/// four-hour boost down by the same time.
/// </summary>
public class OfflineManager : Component
{
    public const int DefaultThresholdSeconds = 30;

    public Label? timeAwayText;
    public Label? gainsText;
    public Label? gains2xText;
    /// <summary>Added to the coins whenever the pop-up closes.</summary>
    public LargeNumber totalGain;
    public Button? claimOfflineButton;
    public Button? claimOffline2XButton;
    public RewardedAdOfflineReward? rewardedAdOfflineReward;
    /// <summary>Shortest time away, in seconds, that shows the pop-up and pays.</summary>
    public int tresholdTimeSec = DefaultThresholdSeconds;

    private TaskRunner? check;

    /// <summary>
    /// Whether a time away waits for a check to pass before it is paid: measured while the connection was down,
    /// it is kept in the last-activity stamp (the saver writes it that long before now), so neither playing
    /// offline nor a restart loses any of it, and the time played meanwhile is not paid as time away.
    /// </summary>
    public bool HasKeptTimeAway => GameSession.Current.TryGetOwedAway(out _);

    /// <summary>At start and on regaining focus: checks once online, unless the pop-up is on screen or no stamp exists.</summary>
    public void LoadOfflineProduction()
    {
        if (InGameManager.instance?.offlinePopUp is { ActiveInHierarchy: true }) return;
        // A check already waiting on its probe covers this return too, from its earlier stamp: a second one would pay twice.
        if (check is { IsRunning: true }) return;
        StartCheck();
    }

    /// <summary>The same check without those conditions.</summary>
    public void CheckNetworkBeforeAction() => StartCheck();

    private void StartCheck()
    {
        var session = GameSession.Current;
        // Time away measured earlier and not paid (the connection failed) is paid once the check passes; once a
        // save has put it into the stamp (the app went away again since), the stamp counts it and the rest.
        if (session.TryGetOwedAway(out _) && !session.OwedAwayIsInStamp)
        {
            check = StartTask(InternetCheck.BeforeAction(PayOwed, offline: null, need: InternetCheck.OfflineEarningsNeed));
            return;
        }
        // The stamp is read now, and no save moves it until the check has paid: the time away stays whole.
        if (!PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out double stored))
        {
            if (!Prefs.HasKey(PrefKeys.LastActivityTime)) return;
            stored = double.NaN; // unreadable: judged (and renewed) once the clock has settled
        }
        session.AwayCheckStarted();
        check = StartTask(InternetCheck.BeforeAction(() => Calculate(stored), offline: () => StartTask(Owe(stored)),
            need: InternetCheck.OfflineEarningsNeed));
    }

    /// <summary>The connection is back (a probe passed, the error panel's Retry say): a kept time away is paid now, once.</summary>
    public void PayKeptTimeAway()
    {
        if (check is { IsRunning: true }) return;
        if (HasKeptTimeAway) PayOwed();
    }

    /// <summary>Drops a kept time away: the game it belonged to was replaced or deleted.</summary>
    public void ForgetKeptTimeAway() => GameSession.Current.AwayPaid();

    /// <summary>Computes the time away from the stored stamp and, if long enough, pays and shows the gain.</summary>
    public void Calculate()
    {
        if (PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out double stored)) Calculate(stored);
    }

    /// <summary>What a time away comes to: the seconds counted, the gain, and the boost timer left.</summary>
    public readonly record struct Earnings(double Elapsed, LargeNumber Gain, float BoostTimer);

    /// <summary>
    /// The offline calculation: income times the seconds from the stamp to now, and the boost run down by as
    /// much (never below 0). A clock set back gives a negative time away: it counts as none, so it neither pays
    /// nor lengthens the boost.
    /// </summary>
    public static Earnings Compute(LargeNumber income, double nowSeconds, double storedSeconds, float boostTimer)
    {
        double elapsed = Math.Max(0, nowSeconds - storedSeconds);
        float boost = boostTimer - (float)elapsed;
        if (boost < 0) boost = 0;
        return new Earnings(elapsed, income * (LargeNumber)elapsed, boost);
    }

    // The time away by the stamp rule: none for a damaged stamp (renewed) or a clock before the first start.
    private static double? TimeAway(double stored, double nowSeconds)
    {
        var reading = GameSession.Current.JudgeStamp(PrefKeys.LastActivityTime, stored, nowSeconds, out double from);
        return reading == GameSession.StampReading.Good ? Math.Max(0, nowSeconds - from) : null;
    }

    private void Calculate(double stored)
    {
        double now = Math.Floor(FrameClock.NtpTime() / 1000);
        Pay(TimeAway(stored, now) ?? 0);
    }

    // Offline: how long the player was away is known now (the clock has settled), and waits for the connection.
    private IEnumerator Owe(double stored)
    {
        yield return new WaitTask(TimeManager.Settled);
        double now = Math.Floor(FrameClock.NtpTime() / 1000);
        var session = GameSession.Current;
        if (TimeAway(stored, now) is { } seconds) session.AwayOwed(seconds);
        else session.AwayPaid();
    }

    private void PayOwed()
    {
        if (GameSession.Current.TryGetOwedAway(out double owed)) Pay(owed);
    }

    private void Pay(double elapsed)
    {
        var m = InGameManager.instance;
        if (m == null) return;
        // Whatever comes of it, a kept time away is settled by this calculation.
        m.Session.AwayPaid();
        m.watchingOfflineAd = false;

        var (_, gain, boost) = Compute(m.data.income, elapsed, 0, m.data.adBoostTimer);
        m.data.adBoostTimer = boost;
        if (timeAwayText != null) timeAwayText.Text = Notation.NotateOfflineTime((float)elapsed);
        if (gainsText != null) gainsText.Text = Notation.NotateNumberAndText(gain, 0);
        if (gains2xText != null) gains2xText.Text = Notation.NotateNumberAndText(gain * 2, 0);

        if (gain.IsZero || elapsed < tresholdTimeSec) return;

        if (m.offlinePopUp is { } popUp) TopLayer.ShowOnTop(popUp);
        m.Session.PayTimeAway(gain, elapsed);
        m.RefreshUI();

        // Each pop-up's buttons act on its own gain only.
        if (claimOfflineButton != null)
        {
            claimOfflineButton.OnClick.RemoveAllListeners();
            claimOfflineButton.OnClick.AddListener(() => Gain1xReward(gain));
        }
        if (claimOffline2XButton != null)
        {
            claimOffline2XButton.OnClick.RemoveAllListeners();
            claimOffline2XButton.OnClick.AddListener(() => Gain2xReward(gain));
        }
    }

    /// <summary>The plain claim: the gain was paid when the pop-up opened, so this only closes it.</summary>
    public void Gain1xReward(LargeNumber coinGains) => CloseOfflinePopUp();

    /// <summary>
    /// The doubling button: shows the ad and closes the pop-up. The gain is paid a second time once, when the
    /// ad is watched to the end; a skipped or failed ad pays nothing more.
    /// </summary>
    public void Gain2xReward(LargeNumber coinGains)
    {
        // Without a network there is no ad to watch: the pop-up stays, and its plain claim still closes it.
        if (InternetCheck.SaysOffline(InternetCheck.AdsNeed)) return;
        if (rewardedAdOfflineReward != null)
        {
            rewardedAdOfflineReward.onRewarded = () => PayDoubled(coinGains);
            rewardedAdOfflineReward.ShowAd();
        }
        CloseOfflinePopUp();
    }

    public void CloseOfflinePopUp()
    {
        var m = InGameManager.instance;
        if (m == null) return;
        TopLayer.HideFromTop(m.offlinePopUp);
        m.Session.GrantCoins(totalGain, CoinSource.TimeAway);
        m.RefreshUI();
    }

    private static void PayDoubled(LargeNumber coinGains)
    {
        var m = InGameManager.instance;
        if (m == null) return;
        m.Session.GrantCoins(coinGains, CoinSource.TimeAwayDoubled);
        m.RefreshUI();
    }
}
