using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The main scene's one-shot effects and its keys, driven through the real scene.</summary>
public class MainScreenEffectsTests : MainSceneTest
{
    private static int CountObjects(SceneObject o)
    {
        int n = 1;
        foreach (var c in o.Children) n += CountObjects(c);
        return n;
    }

    private int SceneSize() => World.Roots.Sum(CountObjects);

    private List<NotificationObject> Cards() => Game.FindAll<NotificationObject>();

    [Fact]
    public void Coin_effects_and_notifications_are_gone_after_they_played_over_a_thousand_purchases()
    {
        int baseline = SceneSize();
        SetCoins(1e300);
        var buy = Row(ProductType.potion).buyLevelButton;
        int peak = 0, peakNotes = 0;
        for (int i = 0; i < 1000; i++)
        {
            Assert.True(buy.Click());
            Frames(1);
            peak = Math.Max(peak, SceneSize());
            peakNotes = Math.Max(peakNotes, Cards().Count);
        }
        Assert.Equal(1001, Line(ProductType.potion).productLevel.ToDouble());
        Assert.True(peak > baseline, "no coin effect was ever shown");
        Assert.True(peakNotes > 0, "no milestone notification was ever shown");

        Frames(12 * 60); // longer than the effects and the few cards left waiting their turn play
        Assert.Equal(baseline, SceneSize());
        Assert.Empty(Cards());
    }

    [Fact]
    public void Milestone_cards_come_one_at_a_time_each_staying_about_two_seconds()
    {
        SetCoins(1e300);
        var buy = Row(ProductType.potion).buyLevelButton;
        var potion = Line(ProductType.potion);
        // Three milestones passed, a frame apart.
        for (int i = 0; i < 3; i++)
        {
            potion.productLevel = M.LadderOf(potion.productType)[i].tresholdLevel - 1;
            Assert.True(buy.Click());
            Frames(1);
        }
        Frames(30);
        var queue = M.notificationPanelTransform.GetComponent<CardQueue>()!;
        var first = queue.Shown!;
        Assert.Single(Cards(), c => c.productNameText!.SceneObject.ActiveInHierarchy);
        Assert.Equal(3, queue.Count);

        Frames(60); // well inside its stay: still the first
        Assert.Same(first, queue.Shown);
        Frames(2 * 60); // the first has gone; the next one has its whole stay ahead
        Assert.True(first.IsDestroyed);
        var second = queue.Shown!;
        Frames(60);
        Assert.Same(second, queue.Shown);
        Frames(6 * 60);
        Assert.Empty(Cards());
    }

    [Fact]
    public void The_first_number_key_starts_the_potion_batch_and_B_changes_the_buy_mode()
    {
        var potion = Line(ProductType.potion);
        Assert.False(potion.loading);
        GameBoot.Frame(Frame60, pressedKeys: ['1']);
        Assert.True(potion.loading);

        var mode = M.CurrentBuyMultiplier;
        GameBoot.Frame(Frame60, pressedKeys: ['B']);
        Assert.NotEqual(mode, M.CurrentBuyMultiplier);
    }
}
