using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Creates the timed rewards' components in the main scene and hands them their screen parts.</summary>
public static class RewardsSetup
{
    /// <summary>The reward components, for the scene's other builders and for tests.</summary>
    public sealed record Parts(FreeGems FreeGems, OneHourBoostManager OneHour, FreeShopItem FreeShopItem, LoginRewardsManager Calendar);

    /// <summary>Needs the ad wrappers on the game manager's object, so it runs after the online parts are built.</summary>
    public static Parts Build(SceneObject root, SceneObject screen, TabPanels tabs, InGameManager m, ItemManager items)
    {
        // The timers and their tasks must run while every panel is closed, and the shop badge reads the
        // free offer's label every frame: the components sit on an object that is always shown.
        var rewards = new SceneObject("Rewards", root);
        // Ahead of the game manager, so its badges read the labels this frame's timers wrote.
        if (m.SceneObject.Parent == root) rewards.SetSiblingIndex(m.SceneObject.SiblingIndex);
        var buttons = RewardButtonsView.Build(screen);

        var freeGems = rewards.AddComponent<FreeGems>();
        freeGems.rewardedAdFreeGem = m.GetComponent<RewardedAdFreeGem>()
            ?? throw new InvalidOperationException("The free-gem ad wrapper must be built before the rewards.");
        freeGems.freeGemTimerText = buttons.FreeGemsTimer;
        freeGems.popUp = tabs.FreeGemsAd.Panel;
        var gemsPopUp = RewardButtonsView.FillFreeGemsPopUp(tabs.FreeGemsAd);
        freeGems.popUpTimerText = gemsPopUp.Timer;
        buttons.FreeGems.OnClick.AddListener(freeGems.OpenPopUP);
        gemsPopUp.Claim.OnClick.AddListener(freeGems.ClaimGem);

        var oneHour = rewards.AddComponent<OneHourBoostManager>();
        oneHour.rewardedAd1HourBoost = m.GetComponent<RewardedAd1HourBoost>()
            ?? throw new InvalidOperationException("The one-hour ad wrapper must be built before the rewards.");
        oneHour.freeOneHourBoostTimerText = buttons.OneHourTimer;
        oneHour.oneHourPopUp = tabs.OneHourBoostAd.Panel;
        var hourPopUp = RewardButtonsView.FillOneHourPopUp(tabs.OneHourBoostAd);
        oneHour.popUpTimerText = hourPopUp.Timer;
        oneHour.popUpCoinText = hourPopUp.Coins;
        buttons.OneHour.OnClick.AddListener(oneHour.OpenPopUP);
        hourPopUp.WatchAd.OnClick.AddListener(oneHour.ClaimBoost);
        hourPopUp.PayGems.OnClick.AddListener(oneHour.ClaimBoostWithGems);

        var freeItem = rewards.AddComponent<FreeShopItem>();
        freeItem.freeItem = ShippedItems.Find(items, FreeShopOffer.Load().itemID);
        var offer = RewardButtonsView.BuildFreeOffer(tabs.Shop.Content, freeItem.freeItem,
            m.freeShopItemText ?? throw new InvalidOperationException("The shop's free-item label must be wired before the rewards."));
        freeItem.claimTimerText = offer.Timer;
        freeItem.claimButton = offer.Claim;

        var login = tabs.LoginRewards;
        login.ClearPlaceholder();
        var calendarParts = LoginRewardsView.Build(login.Content);
        var calendar = login.Content.AddComponent<LoginRewardsManager>();
        Bind(calendar, calendarParts, LoginCalendar.Load(), items);
        calendar.headerText = login.Title;
        calendar.panelTransform = root;

        return new Parts(freeGems, oneHour, freeItem, calendar);
    }

    /// <summary>Gives the calendar its slots, the reward items of its content and its controls.</summary>
    public static void Bind(LoginRewardsManager manager, LoginRewardsParts parts, LoginCalendar calendar, ItemManager items)
    {
        for (int i = 0; i < LoginCalendar.Days; i++)
        {
            parts.UnclaimedWeek1[i].GetComponent<RewardObject>()!.RewardItem = ShippedItems.Find(items, calendar.week1[i]);
            parts.UnclaimedLoop[i].GetComponent<RewardObject>()!.RewardItem = ShippedItems.Find(items, calendar.loop[i]);
        }
        manager.unclaimedObjectsWeek1 = [.. parts.UnclaimedWeek1];
        manager.claimedObjectsWeek1 = [.. parts.ClaimedWeek1];
        manager.unclaimedObjectsLoop = [.. parts.UnclaimedLoop];
        manager.claimedObjectsLoop = [.. parts.ClaimedLoop];
        manager.focusObj = parts.Focus;
        manager.timerText = parts.Timer;
        manager.claimButton = parts.ClaimButton;
    }
}
