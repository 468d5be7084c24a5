using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Progression;

/// <summary>The main scene running headless, with the player's way into the progression tabs.</summary>
public abstract class ProgressionTest : EngineTest
{
    protected const float Dt = 1f / 60;
    protected HeadlessGame Game { get; private set; } = null!;
    protected InGameManager Gm => InGameManager.instance!;
    protected GameData Data => Gm.data;

    /// <summary>Gives the player coins and says the game changed, as the game's own operations do.</summary>
    protected void SetCoins(LargeNumber coins)
    {
        Data.coins = coins;
        Gm.Session.Changed();
    }

    protected ProgressionTest() => Start();

    private void Start()
    {
        Game = HeadlessGame.Start(DataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                MainScene.Register();
                // Quitting asks the clock; nothing answers here, so it falls back at once without the network.
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                // The claim button claims at once here; the question it can ask first has tests of its own.
                GameSettings.ConfirmRaiders = false;
            },
        });
        World.RethrowComponentErrors = true;
        Game.Frame(Dt);
    }

    /// <summary>Quits the way the window does (which saves) and starts again on the same data.</summary>
    protected void Restart()
    {
        Game.Dispose();
        Start();
    }

    protected ProductsData Line(ProductType type) => Gm.ProductsList[(int)type];

    /// <summary>Opens a tab from the dropdown menu, as a player does, and lets its entries start.</summary>
    protected void OpenTab(string title)
    {
        // The header's menu button opens the dropdown; its entries are the player's way in.
        Game.Find<Navigator>()!.OpenDropdownMenu();
        var entry = Game.FindObject("DropdownMenu")!.FindChild(title + "Button")!.GetComponent<Button>()!;
        Assert.True(entry.Click(), $"the {title} entry of the menu could not be clicked");
        Game.Frame(Dt);
    }

    protected void Frames(int count) => Game.Frames(count, Dt);

    protected UpgradeObject UpgradeEntry(ProductType type) => Game.FindAll<UpgradeObject>().Single(u => u.productType == type);
    protected ManagerObject ManagerEntry(ProductType type) => Game.FindAll<ManagerObject>().Single(m => m.productType == type);

    // The tests' own namespace has a Notation too.
    protected static string Notate(LargeNumber amount, int digits) => global::EmberHollow.Game.Notation.NotateNumberAndText(amount, digits);

    protected static string? PictureOf(Button button) => (button.TargetImage ?? button.GetComponent<Image>())!.Picture;

    protected static void AssertClose(double expected, LargeNumber actual, double relative = 1e-9) =>
        Assert.True(Math.Abs(actual.ToDouble() - expected) <= Math.Abs(expected) * relative, $"expected {expected}, got {actual}");

    public override void Dispose()
    {
        Game?.Dispose();
        base.Dispose();
    }
}
