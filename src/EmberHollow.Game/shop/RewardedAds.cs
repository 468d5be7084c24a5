using EmberHollow.Engine;
using EmberHollow.Numerics;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The shape the four rewarded-ad wrappers share: each loads and shows ads of its unit, listens to its own
/// requests only, and applies its reward when the service reports an ad watched to the end. A reward is
/// granted at most once per show: a completion report with no show of ours open grants nothing.
/// </summary>
public abstract class RewardedAdWrapper : Component, IAdLoadListener, IAdShowListener
{
    public string _androidAdUnitId = "Rewarded_Android";
    public string _iOSAdUnitId = "Rewarded_iOS";
    public string _adUnitId = "";

    // Shows asked for and not yet ended; a completion takes one, so a repeated report finds none.
    private int openShows;

    /// <summary>Shows asked for that have not ended yet.</summary>
    public int OpenShows => openShows;

    /// <summary>One of our shows ended: true when it was watched to the end and its reward granted.</summary>
    public event Action<bool>? ShowEnded;

    protected override void OnCreate() => _adUnitId = _androidAdUnitId;

    protected override void OnStart() => LoadAd();

    public void LoadAd() => Services.Ads.Load(_adUnitId, this);

    /// <summary>Shows an ad of this unit without checking that one has loaded, and requests the next one at once.</summary>
    public void ShowAd()
    {
        openShows++;
        Services.Ads.Show(_adUnitId, this);
        AfterShowRequest();
        LoadAd();
    }

    /// <summary>Runs between the show request and the next load request.</summary>
    protected virtual void AfterShowRequest() { }

    /// <summary>The reward of one ad watched to the end.</summary>
    protected abstract void Grant();

    /// <summary>One of our shows ended without a reward: skipped, an unknown outcome, or it failed to show.</summary>
    protected virtual void EndedUnrewarded() { }

    // Nothing is kept about a loaded ad: a show that finds none fails and is logged.
    public void OnAdLoaded(string adUnitId) { }

    public void OnAdFailedToLoad(string adUnitId, AdLoadError error, string message) =>
        Log.Info($"Error loading Ad Unit {adUnitId}: {error} - {message}");

    public void OnAdShowFailure(string adUnitId, AdShowError error, string message)
    {
        Log.Info($"Error showing Ad Unit {adUnitId}: {error} - {message}");
        if (adUnitId != _adUnitId || openShows == 0) return;
        openShows--;
        EndedUnrewarded();
        ShowEnded?.Invoke(false);
    }

    public void OnAdShowStart(string adUnitId) { }

    public void OnAdShowClick(string adUnitId) { }

    public void OnAdShowComplete(string adUnitId, AdShowCompletionState showCompletionState)
    {
        if (adUnitId != _adUnitId || openShows == 0) return;
        openShows--;
        if (showCompletionState != AdShowCompletionState.Completed)
        {
            EndedUnrewarded();
            ShowEnded?.Invoke(false);
            return;
        }
        Log.Info(Services.Ads.Name + " Rewarded Ad Completed");
        Grant();
        ShowEnded?.Invoke(true);
        LoadAd();
    }

    protected static InGameManager? Manager => InGameManager.instance;
}

/// <summary>One hour of income for an ad.</summary>
public class RewardedAd1HourBoost : RewardedAdWrapper
{
    public int oneHourToSec = 3600;

    protected override void Grant()
    {
        var m = Manager;
        if (m == null) return;
        m.Session.TimedRewardClaimed(PrefKeys.LastOneHourClaimTime);
        m.Session.GrantCoins(m.Session.OneHourOfIncome(oneHourToSec), CoinSource.OneHourGrant);
        m.RefreshUI();
    }
}

/// <summary>Four hours of double income for an ad.</summary>
public class RewardedAd4HourBoost : RewardedAdWrapper
{
    protected override void Grant() => Manager?.RewardedAd4HourBoostCompletelyWatched();
}

/// <summary>Three gems for an ad.</summary>
public class RewardedAdFreeGem : RewardedAdWrapper
{
    public const int GemsPerAd = 3;

    protected override void Grant()
    {
        var m = Manager;
        if (m == null) return;
        m.Session.TimedRewardClaimed(PrefKeys.LastGemClaimTime);
        m.AddGems(GemsPerAd, "free gems");
        m.RefreshUI();
    }
}

/// <summary>
/// The ad that doubles the offline earnings. While it is on screen the game does not recompute offline time
/// on regaining focus; the doubled share is paid by the offline check when the ad is watched to the end.
/// </summary>
public class RewardedAdOfflineReward : RewardedAdWrapper
{
    /// <summary>Paid once when the ad of the current show is watched to the end; set by the offline pop-up.</summary>
    public Action? onRewarded;

    protected override void AfterShowRequest()
    {
        if (Manager is { } m) m.watchingOfflineAd = true;
    }

    protected override void Grant()
    {
        var reward = onRewarded;
        onRewarded = null;
        if (OpenShows == 0 && Manager is { } m) m.watchingOfflineAd = false;
        reward?.Invoke();
    }

    // A skipped or failed ad must let go of the flag, or the game never checks offline time again this run.
    protected override void EndedUnrewarded()
    {
        if (OpenShows > 0) return;
        onRewarded = null;
        if (Manager is { } m) m.watchingOfflineAd = false;
    }
}
