using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.SaveTool;

/// <summary>The real game, headless, with the time server and the online probe pointed at a closed loopback port.</summary>
public static class GameRun
{
    public static HeadlessGame Start(string dataDirectory, IPurchaseService? purchases = null) =>
        HeadlessGame.Start(dataDirectory, MainScene.Name, new GameOptions
        {
            Purchases = purchases,
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                // The online probe too: a name look-up with no network holds a pool thread for seconds, and a
                // long run of starts would starve the pool the saves write with.
                Settings.Override(HttpConnectivityProbe.UrlSetting, "http://127.0.0.1:9/");
            },
        });

    public static InGameManager Manager(HeadlessGame game) =>
        game.Find<InGameManager>() ?? throw new InvalidOperationException("The main scene has no game manager.");
}
