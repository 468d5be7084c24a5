/*
 * Checks level purchases made through the shop rows: the quantity, price and coins taken in each
 * buy mode, the milestones a purchase crosses, and the coin effect and income that follow. A test
 * sets the coins or the line's fields, picks a mode with SelectMode, clicks the row's buy button
 * and reads the line, the labels and the coins back. PotionCost supplies the expected prices
 * independently of the game's own calculation. Where a test writes the level itself, it does so
 * before picking the mode, so that the quote read afterwards is worked out from that level.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using Mode = EmberHollow.Game.InGameManager.BuyMultiplier;

namespace EmberHollow.Tests.Core;

public class LevelPurchaseTests : MainSceneTest
{
    // The price of levels L+1 … L+n of the potion line (c = 4, r = 1.07), summed term by term.
    private static double PotionCost(int level, int n)
    {
        // The exponent is the level already owned, so going from level 1 to 2 costs 4 * 1.07 =
        // 4.28. With n = 0 the loop is empty and the price is 0.
        double sum = 0;
        for (int k = level; k < level + n; k++) sum += 4 * Math.Pow(1.07, k);
        return sum;
    }

    [Theory]
    [InlineData(Mode.x1, "x1", 1)]
    [InlineData(Mode.x5, "x5", 5)]
    [InlineData(Mode.x10, "x10", 10)]
    public void Fixed_modes_buy_their_quantity_at_the_geometric_price(Mode mode, string label, int n)
    {
        // Ten levels from level 1 cost about 59.14, so 1000 coins cover the tap in all three
        // modes.
        SetCoins(1000);
        SelectMode(mode);
        var potion = Line(ProductType.potion);
        var row = Row(ProductType.potion);
        Assert.Equal(label, row.productButtonBuyMultiplierText.Text);
        Assert.Equal(label, M.buyMultiplierButtonText.Text);
        Near(PotionCost(1, n), potion.currentUpgradeCost, 1e-12);

        Assert.True(row.buyLevelButton.Click());
        Assert.Equal(1 + n, potion.productLevel.ToDouble());
        // Each level adds one to production. The highest level reached here is 11, below the first
        // threshold at 25, so no milestone interferes.
        Assert.Equal(1 + n, potion.totalProduction.ToDouble());
        Near(1000 - PotionCost(1, n), M.data.coins, 1e-12);
        Near(PotionCost(1 + n, n), potion.currentUpgradeCost, 1e-12); // the next tap's price
    }

    [Fact]
    public void Prices_of_the_first_potion_levels()
    {
        var potion = Line(ProductType.potion);
        Near(4.28, potion.currentUpgradeCost, 1e-14);
        SelectMode(Mode.x5);
        // 4 * (1.07 + 1.07^2 + ... + 1.07^5) is about 24.613, which rounds to 24.61.
        Assert.Equal(24.61, Math.Round(potion.currentUpgradeCost.ToDouble(), 2));
        Near(PotionCost(1, 5), potion.currentUpgradeCost, 1e-12);

        // One level short of a milestone, Next prices a single level with the series: the same as x1.
        potion.productLevel = 24;
        SelectMode(Mode.Next);
        Assert.Equal("x1", Row(ProductType.potion).productButtonBuyMultiplierText.Text);
        // currentUpgradeCost holds the quote of the current mode only, so the value is saved
        // before the switch to x1 overwrites it.
        var seriesOfOne = potion.currentUpgradeCost.ToDouble();
        SelectMode(Mode.x1);
        Near(seriesOfOne, potion.currentUpgradeCost, 1e-12);
        Near(PotionCost(24, 1), potion.currentUpgradeCost, 1e-12);
    }

    [Fact]
    public void Max_buys_as_many_levels_as_the_coins_cover()
    {
        // Seven levels cost about 37.04 and eight about 43.91. The midpoint, about 40.48, is far
        // enough from both that rounding cannot tip the count.
        double coins = (PotionCost(1, 7) + PotionCost(1, 8)) / 2;
        SetCoins(coins);
        SelectMode(Mode.Max);
        var row = Row(ProductType.potion);
        Assert.Equal("x7", row.productButtonBuyMultiplierText.Text);

        Assert.True(row.buyLevelButton.Click());
        Assert.Equal(8, Line(ProductType.potion).productLevel.ToDouble());
        Near(coins - PotionCost(1, 7), M.data.coins, 1e-12);
    }

    [Fact]
    public void Max_offers_one_level_when_even_one_is_too_dear_and_the_tap_buys_nothing()
    {
        // Four coins fall short of the 4.28 for the first level, so Max covers none and quotes one
        // level rather than zero.
        SetCoins(4);
        SelectMode(Mode.Max);
        var row = Row(ProductType.potion);
        Assert.Equal("x1", row.productButtonBuyMultiplierText.Text);
        Near(4.28, Line(ProductType.potion).currentUpgradeCost, 1e-12);
        Assert.Equal("ui/button_gray", row.collectButtonImage.Picture);

        row.buyLevelButton.Click();
        Assert.Equal(1, Line(ProductType.potion).productLevel.ToDouble());
        Assert.Equal(4, M.data.coins.ToDouble());
        Assert.DoesNotContain(row.productIconUnlocked.SceneObject.Children, c => c.Name == "CoinEffect");
    }

    [Fact]
    public void Next_buys_up_to_the_threshold_applies_it_and_aims_at_the_following_one()
    {
        var potion = Line(ProductType.potion);
        // Level and production are separate fields, so both are set to describe twenty owned
        // levels.
        potion.productLevel = 20;
        potion.totalProduction = 20;
        SetCoins(1e6);
        SelectMode(Mode.Next);
        var row = Row(ProductType.potion);
        Assert.Equal("x5", row.productButtonBuyMultiplierText.Text);
        Near(PotionCost(20, 5), potion.currentUpgradeCost, 1e-12);

        Assert.True(row.buyLevelButton.Click());
        // Five levels reach the threshold at 25, which doubles the speed and moves unlockLevel on
        // to 1. Next then aims at 50, hence the x25 below.
        Assert.Equal(25, potion.productLevel.ToDouble());
        Assert.Equal(2f, potion.unlockSpeedMultiplier);
        Assert.Equal(1, potion.unlockLevel);
        Assert.Equal("x25", row.productButtonBuyMultiplierText.Text);

        var note = M.notificationPanelTransform.GetComponentInChildren<NotificationObject>()!;
        Assert.Equal("Healing Potion", note.productNameText!.Text);
        Assert.Equal("2x speed", note.descriptionText!.Text);
        Assert.Equal("icons/health-potion", note.productIcon!.Picture);
    }

    [Fact]
    public void A_purchase_past_every_threshold_stays_in_the_ladder_and_names_the_last_milestone()
    {
        // This balance pays for roughly ten thousand levels in a single tap, so the purchase jumps
        // over the whole ladder at once.
        SetCoins(1e300);
        SelectMode(Mode.Max);
        var potion = Line(ProductType.potion);
        Assert.True(Row(ProductType.potion).buyLevelButton.Click());

        var ladder = M.LadderOf(ProductType.potion);
        Assert.True(potion.productLevel > ladder[^1].tresholdLevel);
        // unlockLevel stops at the last index of the ladder, so it can still be used to index it.
        // Many milestones are crossed, yet a single notification appears.
        Assert.Equal(ladder.Count - 1, potion.unlockLevel);
        Assert.Equal(64f, potion.unlockSpeedMultiplier);
        Assert.Equal(1, Notifications);
        Assert.Equal("5x profit", M.notificationPanelTransform.GetComponentInChildren<NotificationObject>()!.descriptionText!.Text);
        Assert.False(Row(ProductType.potion).unlockFillBar.Enabled);
        // At this magnitude a rounding error in the price could push the remainder below zero, so
        // the sign is checked.
        Assert.True(M.data.coins >= 0);
    }

    [Fact]
    public void Next_past_the_last_milestone_offers_nothing_and_changes_nothing()
    {
        var potion = Line(ProductType.potion);
        potion.productLevel = 5000;
        potion.totalProduction = 5000;
        // With unlockLevel on the last entry, Next has no threshold left to aim at, so both
        // quantity and price come out as 0.
        potion.unlockLevel = M.LadderOf(ProductType.potion).Count - 1;
        SetCoins(1e9);
        SelectMode(Mode.Next);
        var row = Row(ProductType.potion);
        Assert.Equal("x0", row.productButtonBuyMultiplierText.Text);
        Assert.Equal(0, potion.currentUpgradeCost.ToDouble());
        Assert.Equal("ui/button_gray", row.collectButtonImage.Picture);

        // Any balance covers a price of 0, so the refusal has to come from the quantity and not
        // from the coins.
        row.buyLevelButton.Click();
        Assert.Equal(5000, potion.productLevel.ToDouble());
        Assert.Equal(1e9, M.data.coins.ToDouble());
        Assert.DoesNotContain(row.productIconUnlocked.SceneObject.Children, c => c.Name == "CoinEffect");
    }

    [Fact]
    public void Five_presses_of_the_mode_button_cycle_back_to_x1()
    {
        // The Button component sits on the parent of the label's object. The cycle starts from x1,
        // the mode of a fresh scene.
        var button = M.buyMultiplierButtonText.SceneObject.Parent!.GetComponent<Button>()!;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            button.Click();
            seen.Add(M.buyMultiplierButtonText.Text);
        }
        Assert.Equal(["x5", "x10", "Next", "Max", "x1"], seen);
    }

    [Fact]
    public void A_purchase_spawns_a_coin_effect_that_removes_itself()
    {
        SetCoins(10);
        var row = Row(ProductType.potion);
        row.buyLevelButton.Click();
        Assert.Single(row.productIconUnlocked.SceneObject.Children, c => c.Name == "CoinEffect");

        // The cast drops any fraction of a frame, and the two extra frames make up for it.
        Frames((int)(MainTemplates.CoinEffectSeconds * 60) + 2);
        Assert.DoesNotContain(row.productIconUnlocked.SceneObject.Children, c => c.Name == "CoinEffect");
    }

    [Fact]
    public void A_purchase_recomputes_the_income()
    {
        var potion = Line(ProductType.potion);
        potion.manager = true;
        SetCoins(100);
        Row(ProductType.potion).buyLevelButton.Click();
        // Level 2 pays 2 coins every 0.6 s, about 3.33 per second. The cycle is a float, and 0.6f
        // widened differs from 0.6 by about 4e-8 relative, more than the tolerance, so the same
        // widening is done here.
        Near(2 / (double)0.6f, M.data.income, 1e-9);
    }
}
