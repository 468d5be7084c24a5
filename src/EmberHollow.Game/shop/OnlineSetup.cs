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

    public static Parts Build(SceneObject managerObject, InGameManager m, TopLayerParts top)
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

        FillOfflinePopUp(top.OfflineCard, m.offline);
        FillNetworkErrorPanel(top, parts.InternetCheck);
        return parts;
    }

    private static void FillOfflinePopUp(PanelFrame card, OfflineManager offline)
    {
        var c = card.Content;
        // The card's close control claims like the plain button: the gain was paid when the pop-up opened.
        card.CloseButton!.OnClick.AddListener(offline.CloseOfflinePopUp);
        Theme.Label("OfflineTitle", c, "While you were away", 48, Theme.Text, TextAlign.Center, Theme.BoldFont)
            .SceneObject.Rect.TopStrip(10, 70);
        offline.timeAwayText = Theme.Label("TimeAway", c, "", 40, Theme.TextSoft, TextAlign.Center);
        offline.timeAwayText.SceneObject.Rect.TopStrip(90, 60);
        offline.gainsText = Theme.Label("Gains", c, "", 56, Theme.TextGold, TextAlign.Center, Theme.BoldFont);
        offline.gainsText.SceneObject.Rect.TopStrip(170, 80);
        offline.claimOfflineButton = Theme.Button("ClaimOfflineButton", c, Theme.GrayButton, "Claim", 40, out _);
        offline.claimOfflineButton.SceneObject.Rect.Place(0.5f, 0, 320, 120, -170, 330, 0.5f, 0);
        offline.claimOffline2XButton = Theme.Button("ClaimOffline2XButton", c, Theme.YellowButton, "", 36, out var doubled);
        offline.claimOffline2XButton.SceneObject.Rect.Place(0.5f, 0, 320, 120, 170, 330, 0.5f, 0);
        offline.gains2xText = doubled;
    }

    private static void FillNetworkErrorPanel(TopLayerParts top, InternetCheck check)
    {
        var c = top.NetworkErrorCard.Content;
        Theme.Label("NetworkErrorText", c, "No connection. Check your network and try again.", 40, Theme.Text, TextAlign.Center, wrap: true)
            .SceneObject.Rect.TopStrip(10, 130, 10, 10);
        var retry = Theme.Button("RetryButton", c, Theme.YellowButton, "Retry", 40, out _);
        retry.SceneObject.Rect.Place(0.5f, 0, 280, 110, -160, 170, 0.5f, 0);
        retry.OnClick.AddListener(check.RetryNetworkConnection);
        var close = Theme.Button("CloseButton", c, Theme.GrayButton, "Close", 40, out _);
        close.SceneObject.Rect.Place(0.5f, 0, 280, 110, 160, 170, 0.5f, 0);
        close.OnClick.AddListener(() => top.Layer.Hide(top.NetworkErrorPanel));
    }
}
