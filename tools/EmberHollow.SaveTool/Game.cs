using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.SaveTool;

/// <summary>The real game, headless, with the time server pointed at a closed loopback port.</summary>
public static class GameRun
{
    public static HeadlessGame Start(string dataDirectory) =>
        HeadlessGame.Start(dataDirectory, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
            },
        });

    public static InGameManager Manager(HeadlessGame game) =>
        game.Find<InGameManager>() ?? throw new InvalidOperationException("The main scene has no game manager.");
}
