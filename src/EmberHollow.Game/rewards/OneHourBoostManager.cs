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
    public int oneHourToSec = 3600;
    public SceneObject? oneHourPopUp;
    public int gemCostToSkipAd = 10;
    /// <summary>The one-hour ad wrapper; the one on this object unless the scene set another.</summary>
    public RewardedAd1HourBoost? rewardedAd1HourBoost;

    private ClaimTimer timer = null!;
    private bool claiming;
    // The offer's text is rebuilt only when the amount changes.
    private LargeNumber shownOffer = new(-1);

    /// <summary>Seconds since the last claim, as the timer knows it.</summary>
    public double timePassed { get => timer.timePassed; set => timer.timePassed = value; }

    public ClaimTimer Timer => timer;

    /// <summary>A claim is under way, either way: from the press until the probe fails, the payment is made or the ad ends.</summary>
    public bool Claiming => claiming;

    protected override void OnCreate()
    {
        timer = new ClaimTimer(PrefKeys.LastOneHourClaimTime, freeOneHourBoostCooldown, ReadyText);
        rewardedAd1HourBoost ??= GetComponent<RewardedAd1HourBoost>()
            ?? throw new InvalidOperationException("The one-hour grant needs the one-hour ad wrapper.");
        rewardedAd1HourBoost.ShowEnded += AdEnded;
        StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnDestroyed()
    {
        if (rewardedAd1HourBoost != null) rewardedAd1HourBoost.ShowEnded -= AdEnded;
    }

    protected override void OnFocus(bool hasFocus)
    {
        if (hasFocus) StartTask(timer.ReReadWhenSettled());
    }

    protected override void OnFrame()
    {
        timer.Tick(Time.DeltaTime);
        if (freeOneHourBoostTimerText != null) freeOneHourBoostTimerText.Text = timer.Text;
        var manager = InGameManager.instance;
        if (popUpCoinText != null && manager != null)
        {
            var offer = OneHourOfIncome(manager);
            if (offer != shownOffer)
            {
                shownOffer = offer;
                popUpCoinText.Text = Notation.NotateNumberAndText(offer, 0);
            }
        }
        if (popUpTimerText != null) popUpTimerText.Text = timer.Text;
    }

    public void OpenPopUP() => oneHourPopUp?.SetActive(true);

    /// <summary>Claims by watching an ad, when ready and no claim is under way.</summary>
    public void ClaimBoost()
    {
        if (claiming || !timer.Ready) return;
        CheckNetworkBeforeAction();
    }

    /// <summary>Claims by paying the gems, when ready, affordable and no claim is under way.</summary>
    public void ClaimBoostWithGems()
    {
        var manager = InGameManager.instance;
        if (claiming || manager is null || !timer.Ready || manager.data.gems < gemCostToSkipAd) return;
        CheckNetworkBeforeActionPayGems();
    }

    /// <summary>The online check and the ad, without the claim's checks.</summary>
    public void CheckNetworkBeforeAction()
    {
        if (claiming) return;
        claiming = true;
        StartTask(CheckConnectionBeforeActionNumerator());
    }

    /// <summary>The online check and the payment, without the claim's checks (the payment makes its own).</summary>
    public void CheckNetworkBeforeActionPayGems()
    {
        if (claiming) return;
        claiming = true;
        StartTask(CheckConnectionBeforeActionNumeratorPayGems());
    }

    private IEnumerator CheckConnectionBeforeActionNumerator() =>
        InternetCheck.BeforeAction(ShowAd, offline: () => claiming = false);

    private IEnumerator CheckConnectionBeforeActionNumeratorPayGems() =>
        InternetCheck.BeforeAction(PayGems, offline: () => claiming = false);

    private void ShowAd()
    {
        rewardedAd1HourBoost!.ShowAd();
        oneHourPopUp?.SetActive(false);
    }

    // Frames have passed since the press: readiness and the balance are checked again, so gems never go below 0.
    private void PayGems()
    {
        claiming = false;
        var manager = InGameManager.instance;
        if (manager is null || !timer.Ready || manager.data.gems < gemCostToSkipAd) return;
        var data = manager.data;
        data.gems -= gemCostToSkipAd;
        PrefKeys.SetSeconds(PrefKeys.LastOneHourClaimTime, FrameClock.NowSeconds());
        data.coins = data.coins + OneHourOfIncome(manager);
        manager.RefreshUI();
        oneHourPopUp?.SetActive(false);
        timer.Restart();
        RewardSaves.SaveNow();
    }

    private void AdEnded(bool rewarded)
    {
        claiming = false;
        if (!rewarded) return;
        // The wrapper stored the claim time and paid; the countdown starts now, not at the next focus change.
        timer.Restart();
        RewardSaves.SaveNow();
    }

    private LargeNumber OneHourOfIncome(InGameManager manager) => manager.data.income * (LargeNumber)oneHourToSec;
}
