using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Core;

/// <summary>The main scene started fresh for each test, driven by its buttons and ticked frames.</summary>
public abstract class MainSceneTest : EngineTest
{
    protected const float Frame60 = 1f / 60f;

    protected InGameManager M { get; }

    protected MainSceneTest()
    {
        MainScene.Register();
        Scenes.Load(MainScene.Name);
        World.Frame(Frame60); // creation and start
        M = World.Find<InGameManager>() ?? throw new InvalidOperationException("No game manager in the main scene.");
    }

    protected ProductsData Line(ProductType type) => M.ProductsList[(int)type];
    protected Products Row(ProductType type) => M.DataToObject(Line(type));

    protected static void Frames(int count, float dt = Frame60)
    {
        for (int i = 0; i < count; i++) World.Frame(dt);
    }

    protected void SetCoins(double coins)
    {
        M.data.coins = coins;
        M.RefreshUI();
    }

    /// <summary>Presses the mode button until the mode is <paramref name="mode"/>.</summary>
    protected void SelectMode(InGameManager.BuyMultiplier mode)
    {
        var button = M.buyMultiplierButtonText.SceneObject.Parent!.GetComponent<Button>()!;
        for (int i = 0; i < 5 && M.CurrentBuyMultiplier != mode; i++) Assert.True(button.Click());
        Assert.Equal(mode, M.CurrentBuyMultiplier);
    }

    protected static void Near(double expected, LargeNumber actual, double relative = 1e-9) =>
        Assert.True(Math.Abs(actual.ToDouble() - expected) <= Math.Abs(expected) * relative,
            $"expected {expected}, got {actual.ToDouble()}");

    protected int Notifications => M.notificationPanelTransform.Children.Count(c => !c.IsDestroyed);
}
