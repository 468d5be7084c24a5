using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Creates the timed rewards' components in the main scene and hands them their screen parts.</summary>
public static class RewardsSetup
{
    public static void Build(SceneObject root, TabPanels tabs, ItemManager items)
    {
        var login = tabs.LoginRewards;
        login.ClearPlaceholder();
        var parts = LoginRewardsView.Build(login.Content);
        var calendar = LoginCalendar.Load();
        var manager = login.Content.AddComponent<LoginRewardsManager>();
        Bind(manager, parts, calendar, items);
        manager.headerText = login.Title;
        manager.panelTransform = root;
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
