using System.Collections;
using EmberHollow.Engine;

namespace EmberHollow.Game;

public partial class InGameManager
{
    public const int BoostGemPrice = GameSession.BoostGemPrice;

    public RewardedAd4HourBoost? rewardedAd4HourBoost;

    /// <summary>
    /// The watch-ad button: shows the boost's ad while no boost runs (no online check first). With no network
    /// there is no ad to watch, and the network error panel says so over the boost panel.
    /// </summary>
    public void WatchAdForBoost()
    {
        if (data.adBoostTimer > 0 || InternetCheck.SaysOffline(InternetCheck.AdsNeed)) return;
        rewardedAd4HourBoost?.ShowAd();
    }

    /// <summary>The ad wrapper calls this once its ad was watched to the end.</summary>
    public void RewardedAd4HourBoostCompletelyWatched() => AddFourHourBoost();

    /// <summary>The pay-with-gems button: ten gems for four hours of double income, while no boost runs.</summary>
    public void PayGemsForBoost()
    {
        if (data.gems < BoostGemPrice || data.adBoostTimer > 0) return;
        if (!SpendGems(BoostGemPrice, "the four-hour boost")) return;
        AddFourHourBoost();
        RefreshUI();
    }

    /// <summary>What the watch-ad button would meet now: refused while a boost runs.</summary>
    public Refusal BoostAdRefusal() => data.adBoostTimer > 0 ? Refusal.Refused : Refusal.None;

    /// <summary>What the gem button would meet now: refused while a boost runs, short while the gems are.</summary>
    public Refusal BoostGemRefusal() =>
        data.adBoostTimer > 0 ? Refusal.Refused : data.gems < BoostGemPrice ? Refusal.GemsShort : Refusal.None;

    /// <summary>Why a boost button would be refused now, or null.</summary>
    public string? BoostRefusalText(bool withGems) =>
        data.adBoostTimer > 0 ? "A boost runs: " + Notation.NotateHMTime(MathF.Floor(data.adBoostTimer)) + " left."
        : withGems && data.gems < BoostGemPrice ? HonestButton.GemsShortText(data.gems, BoostGemPrice) : null;

    // Both ways of paying for a boost: four more hours, the countdown started unless it runs, the panel closed.
    private void AddFourHourBoost()
    {
        Session.AddFourHourBoost(forHourBoostTime);
        if (!crRunning) StartTask(BoostTimerController());
        Navigator.HidePanel(boostWithAdPanel);
    }

    public void CloseBoostTab() => Navigator.HidePanel(boostWithAdPanel);

    /// <summary>The boost countdown: one second off per second of game time, then back to single income.</summary>
    public IEnumerator BoostTimerController()
    {
        crRunning = true;
        data.boostMultiplier = 2;
        while (data.adBoostTimer > 0)
        {
            data.adBoostTimer -= 1;
            yield return new WaitSeconds(1);
        }
        crRunning = false;
        data.boostMultiplier = 1;
    }
}
