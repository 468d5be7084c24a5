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

    /// <summary>Trusted seconds when a time away began that a failed check could not pay yet.</summary>
    public const string KeptAwaySinceKey = "OfflineKeptAwaySince";
    /// <summary>Seconds played since that time away began (they are no time away).</summary>
    public const string KeptPlayedKey = "OfflineKeptPlayedSeconds";

    private TaskRunner? check;
    private double checkStartedAt;
    // A time away a failed check could not pay: kept (in the prefs too) until a check passes, so playing
    // offline loses none of it. The seconds played since are taken off when it is paid.
    private bool kept;
    private double keptSince, keptPlayed;
    private long keptPlayedWritten = -1;

    /// <summary>Whether a time away waits for a check to pass before it is paid.</summary>
    public bool HasKeptTimeAway => kept;

    protected override void OnCreate()
    {
        if (!PrefKeys.TryGetSeconds(KeptAwaySinceKey, out keptSince)) return;
        kept = true;
        keptPlayed = Math.Max(0, PrefKeys.GetSeconds(KeptPlayedKey, 0));
    }

    protected override void OnFrame()
    {
        if (!kept) return;
        keptPlayed += Time.DeltaTime;
        long whole = (long)keptPlayed;
        if (whole == keptPlayedWritten) return;
        keptPlayedWritten = whole;
        PrefKeys.SetSeconds(KeptPlayedKey, whole);
    }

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
        // The stamp is read now: an autosave while the probe waits would otherwise shorten the time away.
        if (!PrefKeys.TryGetSeconds(PrefKeys.LastActivityTime, out double stored)) return;
        checkStartedAt = Time.GameTime;
        check = StartTask(InternetCheck.BeforeAction(() => Calculate(kept ? keptSince + keptPlayed : stored),
            offline: () => KeepTimeAway(stored), need: InternetCheck.OfflineEarningsNeed));
    }

    /// <summary>
    /// A check failed: the time away from <paramref name="stored"/> is kept for the next check that passes. One
    /// kept already counts from its own, earlier start; the play since then is counted apart and taken off.
    /// </summary>
    private void KeepTimeAway(double stored)
    {
        if (kept) return;
        kept = true;
        keptSince = stored;
        // The frames spent waiting for the probe were play, not time away.
        keptPlayed = Math.Max(0, Time.GameTime - checkStartedAt);
        keptPlayedWritten = (long)keptPlayed;
        PrefKeys.SetSeconds(KeptAwaySinceKey, keptSince);
        PrefKeys.SetSeconds(KeptPlayedKey, keptPlayedWritten);
        Log.Info("Offline earnings kept until the game is back online.");
    }

    /// <summary>The connection is back (the error panel's Retry passed): a kept time away is checked and paid now.</summary>
    public void PayKeptTimeAway()
    {
        if (kept) LoadOfflineProduction();
    }

    /// <summary>Drops a kept time away: the game it belonged to was replaced or deleted.</summary>
    public void ForgetKeptTimeAway()
    {
        kept = false;
        keptSince = keptPlayed = 0;
        keptPlayedWritten = -1;
        Prefs.DeleteKey(KeptAwaySinceKey);
        Prefs.DeleteKey(KeptPlayedKey);
    }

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

    private void Calculate(double stored)
    {
        var m = InGameManager.instance;
        if (m == null) return;
        double now = FrameClock.NtpTime();
        m.watchingOfflineAd = false;
        // Whatever comes of it, a kept time away is settled by this calculation.
        if (kept) ForgetKeptTimeAway();

        var (elapsed, gain, boost) = Compute(m.data.income, now / 1000, stored, m.data.adBoostTimer);
        m.data.adBoostTimer = boost;
        if (timeAwayText != null) timeAwayText.Text = Notation.NotateOfflineTime((float)elapsed);
        if (gainsText != null) gainsText.Text = Notation.NotateNumberAndText(gain, 0);
        if (gains2xText != null) gains2xText.Text = Notation.NotateNumberAndText(gain * 2, 0);

        if (gain.IsZero || elapsed < tresholdTimeSec) return;

        if (m.offlinePopUp is { } popUp) TopLayer.ShowOnTop(popUp);
        m.Session.GrantCoins(gain, CoinSource.TimeAway);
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
