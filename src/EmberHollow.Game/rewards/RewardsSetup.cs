using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Puts the timed rewards' components on the game manager's object.</summary>
public static class RewardsSetup
{
    /// <summary>
    /// The timers and their tasks must run while every panel is closed, and the shop badge reads the free offer's
    /// label every frame: the components sit on the game manager's object, which is always shown and outlives a
    /// rebuilt screen. The bind step hands them their labels and buttons, and the free item the shop's free offer.
    /// </summary>
    public static void AddComponents(SceneObject managerObject)
    {
        managerObject.AddComponent<FreeGems>();
        managerObject.AddComponent<OneHourBoostManager>();
        managerObject.AddComponent<FreeShopItem>();
    }

    internal static T Component<T>(ScreenBinding binding) where T : Component =>
        binding.Manager.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on the game manager's object.");
}
