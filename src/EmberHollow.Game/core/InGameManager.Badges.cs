using EmberHollow.Engine;

namespace EmberHollow.Game;

public partial class InGameManager
{
    /// <summary>The achievements kept with this game; unseen ones light the menu button's badge.</summary>
    public AchievementTracker? achievements;

    /// <summary>Shows each menu badge exactly while there is something to buy or claim behind it.</summary>
    public void CheckNotify()
    {
        bool upgrades = false;
        for (int i = 0; i < ProductUpgradesListList.Count && i < ProductsList.Count; i++)
        {
            var list = ProductUpgradesListList[i];
            int level = ProductsList[i].upgradeLevel;
            if (level >= 0 && level < list.Count && data.coins >= list[level].cost) { upgrades = true; break; }
        }

        bool managers = false;
        foreach (var p in ProductsList)
        {
            if (p.unlocked && !p.manager && p.managerCost <= data.coins) { managers = true; break; }
        }

        bool raiders = PrestigeManager.CanClaim(data);

        bool login = LoginRewardReady();
        bool shop = freeShopItemText != null && freeShopItemText.Text == "CLAIM";
        // Its own entry's badge follows the unlocks as they happen (the achievements panel keeps it).
        bool unseen = achievements is { HasUnseen: true };

        upgradesNotify?.SetActive(upgrades);
        managersNotify?.SetActive(managers);
        raidersNotify?.SetActive(raiders);
        loginRewardsNotify?.SetActive(login);
        shopNotify?.SetActive(shop);
        menuPanelNotify?.SetActive(upgrades || managers || raiders || login || shop || unseen);
    }

    // The same wait the calendar's claim tests, on the device clock; an unreadable stamp counts as absent,
    // so the reward is offered rather than lost.
    private static bool LoginRewardReady() => LoginRewardsManager.RewardReady();
}
