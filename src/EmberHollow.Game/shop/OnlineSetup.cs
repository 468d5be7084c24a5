using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Puts the online parts on the game manager's object: the online check, the ad service's initialiser, the
/// four ad wrappers, and the offline pop-up's and the network error panel's contents.
/// </summary>
public static class OnlineSetup
{
    public sealed record Parts(
        InternetCheck InternetCheck,
        AdsInitializer AdsInitializer,
        RewardedAd1HourBoost OneHourAd,
        RewardedAd4HourBoost FourHourAd,
        RewardedAdFreeGem FreeGemAd,
        RewardedAdOfflineReward OfflineAd);

    public static Parts Build(SceneObject managerObject, InGameManager m)
    {
        var parts = new Parts(
            managerObject.AddComponent<InternetCheck>(),
            managerObject.AddComponent<AdsInitializer>(),
            managerObject.AddComponent<RewardedAd1HourBoost>(),
            managerObject.AddComponent<RewardedAd4HourBoost>(),
            managerObject.AddComponent<RewardedAdFreeGem>(),
            managerObject.AddComponent<RewardedAdOfflineReward>());

        m.rewardedAd4HourBoost = parts.FourHourAd;
        m.offline.rewardedAdOfflineReward = parts.OfflineAd;

        if (m.offlinePopUp is { } popUp) FillOfflinePopUp(popUp, m.offline);
        if (m.NetworkErrorPanel is { } panel) FillNetworkErrorPanel(panel, parts.InternetCheck);
        return parts;
    }

    private static void FillOfflinePopUp(SceneObject popUp, OfflineManager offline)
    {
        Theme.Panel("OfflineBack", popUp, blocksPointer: true).SceneObject.Rect.Stretch();
        Theme.Label("OfflineTitle", popUp, "While you were away", 48, Theme.Text, TextAlign.Center, Theme.BoldFont)
            .SceneObject.Rect.TopStrip(30, 70);
        offline.timeAwayText = Theme.Label("TimeAway", popUp, "", 40, Theme.TextSoft, TextAlign.Center);
        offline.timeAwayText.SceneObject.Rect.TopStrip(110, 60);
        offline.gainsText = Theme.Label("Gains", popUp, "", 56, Theme.TextGold, TextAlign.Center, Theme.BoldFont);
        offline.gainsText.SceneObject.Rect.TopStrip(190, 80);
        offline.claimOfflineButton = Theme.Button("ClaimOfflineButton", popUp, Theme.GrayButton, "Claim", 40, out _);
        offline.claimOfflineButton.SceneObject.Rect.Place(0.5f, 0, 340, 120, -180, 440, 0.5f, 0);
        offline.claimOffline2XButton = Theme.Button("ClaimOffline2XButton", popUp, Theme.YellowButton, "", 36, out var doubled);
        offline.claimOffline2XButton.SceneObject.Rect.Place(0.5f, 0, 340, 120, 180, 440, 0.5f, 0);
        offline.gains2xText = doubled;
    }

    private static void FillNetworkErrorPanel(SceneObject panel, InternetCheck check)
    {
        Theme.Panel("NetworkErrorBack", panel, blocksPointer: true).SceneObject.Rect.Stretch();
        Theme.Label("NetworkErrorText", panel, "No connection. Check your network and try again.", 40, Theme.Text, TextAlign.Center, wrap: true)
            .SceneObject.Rect.TopStrip(40, 160, 40, 40);
        var retry = Theme.Button("RetryButton", panel, Theme.YellowButton, "Retry", 40, out _);
        retry.SceneObject.Rect.Place(0.5f, 0, 300, 110, -170, 250, 0.5f, 0);
        retry.OnClick.AddListener(check.RetryNetworkConnection);
        var close = Theme.Button("CloseButton", panel, Theme.GrayButton, "Close", 40, out _);
        close.SceneObject.Rect.Place(0.5f, 0, 300, 110, 170, 250, 0.5f, 0);
        close.OnClick.AddListener(() => panel.SetActive(false));
    }
}
