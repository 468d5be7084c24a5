using EmberHollow.Engine;

namespace EmberHollow.Platform;

/// <summary>The outside services the current game is talking to; the host installs them, tests put doubles here.</summary>
public static class Services
{
    private sealed class Installed
    {
        public IRewardedAdService Ads = new LocalRewardedAdService();
        public IPurchaseService Purchases = new LocalPurchaseService();
        public IGameServices GameServices = new LocalGameServices();
        public IAppServices AppServices = new LocalAppServices();
        public INetworkReachability Network = new LocalNetworkReachability();
    }

    private static Installed S => EngineWorld.Current.Local<Installed>();

    public static IRewardedAdService Ads { get => S.Ads; set => S.Ads = value; }
    public static IPurchaseService Purchases { get => S.Purchases; set => S.Purchases = value; }
    public static IGameServices GameServices { get => S.GameServices; set => S.GameServices = value; }
    public static IAppServices AppServices { get => S.AppServices; set => S.AppServices = value; }
    public static INetworkReachability Network { get => S.Network; set => S.Network = value; }

    /// <summary>Fresh local stand-ins behind every seam (a new game, as far as the services can tell).</summary>
    public static void UseLocal() => EngineWorld.Current.ResetLocal<Installed>();

    public static bool IsNetworkReachable => Network.Reachability != NetworkReachability.NotReachable;
}
