namespace EmberHollow.Game;

/// <summary>The online parts of the game manager's object: the online check, the ad service's initialiser and the four ad wrappers.</summary>
public static class OnlineSetup
{
    public static void AddComponents(InGameManager m)
    {
        var managerObject = m.SceneObject;
        managerObject.AddComponent<InternetCheck>();
        managerObject.AddComponent<AdsInitializer>();
        managerObject.AddComponent<RewardedAd1HourBoost>();
        m.rewardedAd4HourBoost = managerObject.AddComponent<RewardedAd4HourBoost>();
        managerObject.AddComponent<RewardedAdFreeGem>();
        m.offline.rewardedAdOfflineReward = managerObject.AddComponent<RewardedAdOfflineReward>();
        // The store link lives on the game manager's object, so a rebuilt screen keeps the one already started.
        managerObject.AddComponent<IAPShop>();
    }
}
