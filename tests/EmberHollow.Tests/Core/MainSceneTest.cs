/*
 * Gives main-scene tests a freshly started headless game and helpers to drive it. The constructor
 * starts the game in its own data directory, runs one frame, and only then looks up the game
 * manager as M, through which the helpers reach lines, rows and buttons. Dispose shuts the game
 * down before it resets the static error flag and settings and deletes the directory.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Core;

/// <summary>The main scene started fresh for each test, driven by its buttons and ticked frames.</summary>
public abstract class MainSceneTest : IDisposable
{
    protected const float Frame60 = 1f / 60f;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "eh-main-" + Guid.NewGuid().ToString("N"));

    protected HeadlessGame Game { get; }
    protected InGameManager M { get; }

    protected MainSceneTest()
    {
        World.RethrowComponentErrors = true;
        Game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            // Closing asks the clock; keep it on this machine, where nothing answers and it falls back at once.
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
            },
        });
        Game.Frame(Frame60); // creation and start
        M = Game.Find<InGameManager>() ?? throw new InvalidOperationException("No game manager in the main scene.");
    }

    public void Dispose()
    {
        Game.Dispose();
        World.RethrowComponentErrors = false;
        Settings.Reload();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The enum's numeric value is the index, so ProductsList must stay in ProductType order.
    /// </summary>
    protected ProductsData Line(ProductType type) => M.ProductsList[(int)type];
    protected Products Row(ProductType type) => M.DataToObject(Line(type));

    protected void Frames(int count, float dt = Frame60) => Game.Frames(count, dt);

    protected void SetCoins(double coins)
    {
        M.data.coins = coins;
        M.RefreshUI();
    }

    /// <summary>Presses the mode button until the mode is <paramref name="mode"/>.</summary>
    protected void SelectMode(InGameManager.BuyMultiplier mode)
    {
        var button = M.buyMultiplierButtonText.SceneObject.Parent!.GetComponent<Button>()!;
        // There are five modes, so five presses reach any of them; the assertion below catches one
        // that was never reached.
        for (int i = 0; i < 5 && M.CurrentBuyMultiplier != mode; i++) Assert.True(button.Click());
        Assert.Equal(mode, M.CurrentBuyMultiplier);
    }

    /// <summary>
    /// The tolerance scales with the expected value, so an expected 0 accepts nothing but an exact
    /// 0.
    /// </summary>
    protected static void Near(double expected, LargeNumber actual, double relative = 1e-9) =>
        Assert.True(Math.Abs(actual.ToDouble() - expected) <= Math.Abs(expected) * relative,
            $"expected {expected}, got {actual.ToDouble()}");

    /// <summary>
    /// Destroyed notifications can still be listed as children, so they are left out of the count.
    /// </summary>
    protected int Notifications => M.notificationPanelTransform.Children.Count(c => !c.IsDestroyed);
}
