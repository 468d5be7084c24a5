using System.Collections;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// One hour of income at once, every twelve hours, for an ad or for gems: shows the time left and the amount
/// on offer, and checks that the device is online before either way of claiming.
/// </summary>
public class OneHourBoostManager : Component
{
    public const string ReadyText = "READY";

    public Label? freeOneHourBoostTimerText;
    public Label? popUpTimerText;
    public Label? popUpCoinText;
    public int freeOneHourBoostCooldown = 43200;
    public int oneHourToSec = GameSession.OneHourSeconds;
    [Panel] public SceneObject? oneHourPopUp;
    public int gemCostToSkipAd = 10;
    /// <summary>The one-hour ad wrapper; the one on this object unless the scene set another.</summary>
    public RewardedAd1HourBoost? rewardedAd1HourBoost;

    private TimedReward reward = null!;
    // The offer's text is rebuilt only when the amount changes.
    private LargeNumber shownOffer = new(-1);
    private int shownStyle = -1;

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => reward.Timer.timePassed; set => reward.Timer.timePassed = value; }

    public ClaimTimer Timer => reward.Timer;
    public TimedReward Reward => reward;

    /// <summary>A claim is under way, either way: from the press until the probe fails, the payment is made or the ad ends.</summary>
    public bool Claiming => reward.Claiming;

    protected override void OnCreate()
    {
        reward = new TimedReward(PrefKeys.LastOneHourClaimTime, freeOneHourBoostCooldown, ReadyText, waitsForProbe: true);
        rewardedAd1HourBoost ??= GetComponent<RewardedAd1HourBoost>()
            ?? throw new InvalidOperationException("The one-hour grant needs the one-hour ad wrapper.");
        rewardedAd1HourBoost.ShowEnded += AdEnded;
        StartTask(reward.ReRead());
    }

    protected override void OnDestroyed()
    {
        if (rewardedAd1HourBoost != null) rewardedAd1HourBoost.ShowEnded -= AdEnded;
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(reward.ReRead());
    }

    protected override void OnFrame()
    {
        reward.Tick(Time.DeltaTime);
        if (freeOneHourBoostTimerText != null) freeOneHourBoostTimerText.Text = reward.Text;
        if (popUpCoinText != null && InGameManager.instance != null)
        {
            var offer = OneHourOfIncome();
            if (offer != shownOffer || shownStyle != Notation.Style)
            {
                shownOffer = offer;
                shownStyle = Notation.Style;
                popUpCoinText.Text = Notation.NotateNumberAndText(offer, 0);
            }
        }
        if (popUpTimerText != null) popUpTimerText.Text = reward.Text;
    }

    public void OpenPopUP() => Navigator.ShowPanel(oneHourPopUp);

    /// <summary>Claims by watching an ad, when ready, worth something and no claim is under way.</summary>
    public void ClaimBoost()
    {
        if (WorthNothing()) return;
        reward.Claim(this, ShowAd, check: CheckConnectionBeforeActionNumerator);
    }

    /// <summary>Claims by paying the gems, when ready, affordable, worth something and no claim is under way.</summary>
    public void ClaimBoostWithGems()
    {
        if (InGameManager.instance is not { } manager || manager.data.gems < gemCostToSkipAd || WorthNothing()) return;
        reward.Claim(this, PayGems, check: CheckConnectionBeforeActionNumeratorPayGems);
    }

    public const string NoIncomeText = "No income yet: an hour of it pays nothing.\nHire a manager first; managed lines make the income.";

    /// <summary>What a claim by ad would meet now.</summary>
    public Refusal AdRefusal() => reward.Claiming || !reward.Ready || !(OneHourOfIncome() > 0) ? Refusal.Refused : Refusal.None;

    /// <summary>What a claim for gems would meet now.</summary>
    public Refusal GemRefusal() => AdRefusal() != Refusal.None ? Refusal.Refused
        : (InGameManager.instance?.data.gems ?? 0) < gemCostToSkipAd ? Refusal.GemsShort : Refusal.None;

    /// <summary>Why a claim would be refused now (with gems when <paramref name="withGems"/>), or null.</summary>
    public string? RefusalText(bool withGems)
    {
        if (reward.Claiming) return "A claim is under way.";
        if (!reward.Ready) return "Ready again in " + reward.Text + ".";
        if (!(OneHourOfIncome() > 0)) return NoIncomeText;
        int gems = InGameManager.instance?.data.gems ?? 0;
        return withGems && gems < gemCostToSkipAd ? HonestButton.GemsShortText(gems, gemCostToSkipAd) : null;
    }

    // An hour of no income grants nothing: the claim is refused before an ad plays, a gem is taken or the wait starts.
    private bool WorthNothing()
    {
        if (OneHourOfIncome() > 0) return false;
        Log.Info("The one-hour grant is worth nothing without income; nothing is claimed.");
        return true;
    }

    /// <summary>The online check and the ad, without the claim's checks.</summary>
    public void CheckNetworkBeforeAction() =>
        reward.Claim(this, ShowAd, checkReady: false, check: CheckConnectionBeforeActionNumerator);

    /// <summary>The online check and the payment, without the claim's checks (the payment makes its own).</summary>
    public void CheckNetworkBeforeActionPayGems() =>
        reward.Claim(this, PayGems, checkReady: false, check: CheckConnectionBeforeActionNumeratorPayGems);

    private IEnumerator CheckConnectionBeforeActionNumerator() =>
        InternetCheck.BeforeAction(ShowAd, offline: reward.Ended, need: InternetCheck.OneHourNeed);

    private IEnumerator CheckConnectionBeforeActionNumeratorPayGems() =>
        InternetCheck.BeforeAction(PayGems, offline: reward.Ended, need: InternetCheck.OneHourNeed);

    private void ShowAd()
    {
        if (WorthNothing())
        {
            reward.Ended();
            return;
        }
        rewardedAd1HourBoost!.ShowAd();
        Navigator.HidePanel(oneHourPopUp);
    }

    // Frames have passed since the press: readiness and the balance are checked again, so gems never go below 0.
    private void PayGems()
    {
        var manager = InGameManager.instance;
        if (manager is null || !reward.Ready || WorthNothing() || !manager.SpendGems(gemCostToSkipAd, "the one-hour grant"))
        {
            reward.Ended();
            return;
        }
        reward.StoreClaimTime();
        manager.Session.GrantCoins(OneHourOfIncome(), CoinSource.OneHourGrant);
        manager.RefreshUI();
        Navigator.HidePanel(oneHourPopUp);
        reward.Granted();
    }

    private void AdEnded(bool rewarded)
    {
        // The wrapper stored the claim time and paid; the countdown starts now, not at the next focus change.
        if (rewarded) reward.Granted();
        else reward.Ended();
    }

    private LargeNumber OneHourOfIncome() => GameSession.Current.OneHourOfIncome(oneHourToSec);
}
