using EmberHollow.Game;
using EmberHollow.Tests.Core;
using static EmberHollow.Game.UnlockObject;
using Mode = EmberHollow.Game.InGameManager.BuyMultiplier;

namespace EmberHollow.Tests.Progression;

public class UnlockMilestoneTests : MainSceneTest
{
    private void UseLadder(params (int Threshold, float Mult, UnlockType Kind)[] rungs)
    {
        var ladder = M.unlockObjects[0].unlocksList;
        ladder.Clear();
        for (int i = 0; i < rungs.Length; i++) ladder.Add(new UnlockUpgrades(i, rungs[i].Threshold, rungs[i].Mult, rungs[i].Kind));
    }

    [Theory]
    [InlineData(9, 1f, 1f)]
    [InlineData(10, 2f, 1f)]
    [InlineData(20, 6f, 1f)]
    [InlineData(30, 6f, 5f)]
    [InlineData(1000, 6f, 5f)]
    public void Factors_compound_over_the_milestones_the_level_has_reached(int level, float speed, float profit)
    {
        UseLadder((10, 2f, UnlockType.speed), (20, 3f, UnlockType.speed), (30, 5f, UnlockType.profit));
        var potion = Line(ProductType.potion);
        potion.unlockSpeedMultiplier = 99; // recomputed from scratch
        potion.productLevel = level;
        MultiplierController.CalculateUnlockModifier(potion);
        Assert.Equal(speed, potion.unlockSpeedMultiplier);
        Assert.Equal(profit, potion.unlockProfitMultiplier);
    }

    [Fact]
    public void Reaching_the_last_threshold_from_the_last_position_applies_the_factor_without_a_notification()
    {
        UseLadder((25, 2f, UnlockType.speed), (50, 3f, UnlockType.profit));
        var potion = Line(ProductType.potion);
        potion.productLevel = 30;
        potion.unlockLevel = 1;
        SetCoins(1e9);
        SelectMode(Mode.Next);
        Assert.True(Row(ProductType.potion).buyLevelButton.Click());

        Assert.Equal(50, potion.productLevel.ToDouble());
        Assert.Equal(3f, potion.unlockProfitMultiplier);
        Assert.Equal(1, potion.unlockLevel);
        Assert.Equal(0, Notifications);
    }

    [Fact]
    public void Passing_two_thresholds_at_once_names_the_later_one()
    {
        UseLadder((25, 2f, UnlockType.speed), (50, 3f, UnlockType.profit), (100, 2f, UnlockType.speed));
        var potion = Line(ProductType.potion);
        potion.productLevel = 20;
        SetCoins(1e9);
        SelectMode(Mode.Max);
        M.data.coins = Enumerable.Range(20, 40).Sum(k => 4 * Math.Pow(1.07, k)) + 1e-3; // 20 → 60
        M.RefreshUI();
        Assert.True(Row(ProductType.potion).buyLevelButton.Click());

        Assert.Equal(60, potion.productLevel.ToDouble());
        Assert.Equal(2, potion.unlockLevel);
        Assert.Equal(1, Notifications);
        Assert.Equal("3x profit", M.notificationPanelTransform.GetComponentInChildren<NotificationObject>()!.descriptionText!.Text);
    }

    [Fact]
    public void The_notification_removes_itself_after_playing()
    {
        var potion = Line(ProductType.potion);
        potion.productLevel = 24;
        SetCoins(100);
        Row(ProductType.potion).buyLevelButton.Click();
        Assert.Equal(1, Notifications);
        Frames((int)(MainTemplates.NotificationSeconds * 60) + 4); // its turn comes in the frame after it was made
        Assert.Equal(0, Notifications);
    }

    [Theory]
    [InlineData(30, 1, "30/50\n<size=26><color=#BEB5B6>2x speed</color></size>")]
    [InlineData(450, 6, "450/500\n<size=26><color=#BEB5B6>4x profit</color></size>")]
    [InlineData(5000, 29, "You have collected all the unlocks for Healing Potion!")]
    public void Unlocks_tab_entry_shows_the_next_milestone_when_opened(int level, int unlockLevel, string text)
    {
        var potion = Line(ProductType.potion);
        potion.productLevel = level;
        potion.unlockLevel = unlockLevel;
        Game.Find<Navigator>()!.OpenUnlocks(); // the entries live in the navigator's unlocks tab

        var entry = M.unlockObjects[0];
        Assert.Equal("Healing Potion Unlock", entry.Header);
        Assert.Same(potion, entry.productData);
        Assert.Equal(text, entry.DescriptionText!.Text);
        Assert.Equal(10, UnlockManager.UnlockObjects.Count(u => !u.IsDestroyed));

        entry.unlockLevel = 4;
        UnlockManager.RestartLevels();
        Assert.Equal(0, entry.unlockLevel);
    }

    [Fact]
    public void Shipped_ladders_keep_the_opening_speed_rungs_and_rise_strictly()
    {
        Assert.Equal(10, M.unlockObjects.Count);
        for (int i = 0; i < 10; i++)
        {
            var uo = M.unlockObjects[i];
            Assert.Equal((ProductType)i, uo.productType);
            var ladder = uo.unlocksList;
            Assert.Equal([25, 50, 100, 200, 300, 400], ladder.Take(6).Select(u => u.tresholdLevel));
            Assert.All(ladder.Take(6), u => Assert.Equal((2f, UnlockType.speed), (u.mult, u.ut)));
            for (int k = 0; k < ladder.Count; k++) Assert.Equal(k, ladder[k].level);
            for (int k = 1; k < ladder.Count; k++) Assert.True(ladder[k].tresholdLevel > ladder[k - 1].tresholdLevel);
            Assert.Equal((5000, 5f, UnlockType.profit), (ladder[^1].tresholdLevel, ladder[^1].mult, ladder[^1].ut));
            Assert.Equal((1000, 5f), (ladder[11].tresholdLevel, ladder[11].mult));
        }
    }
}
