/*
 * Saves raised upgrade levels from a game in a tall window, then starts a second game in a wide
 * one and checks that its upgrade entries hold those levels. Only the data directory links the two
 * starts, so the first game is disposed before the second begins. Start switches on the rethrowing
 * of component errors, and Dispose switches it off again, because that flag is static and would
 * outlive the test.
 */
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Screens;

/// <summary>A game started in a wide window, where the upgrades tab is docked and shown before the game has loaded.</summary>
public class WideStartTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-wide-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        World.RethrowComponentErrors = false;
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    private HeadlessGame Start(int width, int height)
    {
        World.RethrowComponentErrors = true;
        var game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                // Fitted before the scene loads, so the layout is already wide when the docked tab
                // first fills its entries.
                RectTransform.FitCanvas(width, height);
            },
        });
        game.Frames(2, 1 / 60f);
        return game;
    }

    [Fact]
    public void The_docked_upgrades_tab_shows_the_saved_upgrade_levels()
    {
        using (var first = Start(540, 960))
        {
            var m = first.Find<InGameManager>()!;
            m.data.allProfitUpgradeLevel = 2;
            m.ProductsList[(int)ProductType.potion].upgradeLevel = 3;
            Assert.True(m.Session.Save(SaveReason.Autosave));
        }

        using var game = Start(1280, 800);
        Assert.True(game.Find<ScreenLayout>()!.IsWide);
        var entries = game.FindAll<UpgradeObject>();
        Assert.Equal(2, entries.Single(e => e.productType == ProductType.all).upgradeLevel);
        Assert.Equal(3, entries.Single(e => e.productType == ProductType.potion).upgradeLevel);
    }
}
