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

        Frames(6 * 60); // longer than any effect plays
        Assert.Equal(baseline, SceneSize());
        Assert.Empty(Cards());
    }

    [Fact]
    public void A_notification_stays_about_two_seconds_and_several_stack_without_overlapping()
    {
        SetCoins(1e300);
        var buy = Row(ProductType.potion).buyLevelButton;
        // Buy until three milestones have been passed, a frame apart.
        while (Cards().Count < 3)
        {
            Assert.True(buy.Click());
            Frames(1);
        }
        Frames(30);
        var cards = Cards().Select(n => n.SceneObject.Rect.CanvasRect).OrderBy(r => r.Y).ToList();
        Assert.Equal(3, cards.Count);
        for (int i = 1; i < cards.Count; i++)
            Assert.True(cards[i].Y >= cards[i - 1].Bottom, $"card {i} overlaps the card above it");

        Frames(60); // well inside its stay
        Assert.NotEmpty(Cards());
        Frames(3 * 60);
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
