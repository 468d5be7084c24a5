namespace EmberHollow.Platform;

/// <summary>The outside services the game is talking to now; the host installs them, tests put doubles here.</summary>
public static class Services
{
    public static IRewardedAdService Ads { get; set; } = new LocalRewardedAdService();
    public static IPurchaseService Purchases { get; set; } = new LocalPurchaseService();
    public static IGameServices GameServices { get; set; } = new LocalGameServices();
    public static IAppServices AppServices { get; set; } = new LocalAppServices();
    public static INetworkReachability Network { get; set; } = new LocalNetworkReachability();

    /// <summary>Fresh local stand-ins behind every seam (a new game, as far as the services can tell).</summary>
    public static void UseLocal()
    {
        Ads = new LocalRewardedAdService();
        Purchases = new LocalPurchaseService();
        GameServices = new LocalGameServices();
        AppServices = new LocalAppServices();
        Network = new LocalNetworkReachability();
    }

    public static bool IsNetworkReachable => Network.Reachability != NetworkReachability.NotReachable;
}
