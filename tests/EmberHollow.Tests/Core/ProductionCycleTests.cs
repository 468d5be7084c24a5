/*
 * Checks how production lines turn time into coins, and how payout, income and unlocking are
 * worked out. A tap or a manager sets a line loading, frames advance its timer, and the first
 * frame that finds the timer past the cycle pays the batch and resets it. A managed line then
 * carries on loading, while an unmanaged one waits for the next tap. Coins are checked along with
 * cumulativeCoins, which counts what was earned.
 */
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Core;

public class ProductionCycleTests : MainSceneTest
{
    [Fact]
    public void Line_without_manager_pays_once_per_batch_and_waits_for_the_next_tap()
    {
        var potion = Line(ProductType.potion);
        Assert.True(Row(ProductType.potion).collectButton.Click());
        Assert.True(potion.loading);

        Frames(1, 0.25f);
        Assert.False(Row(ProductType.potion).collectButtonObject.ActiveSelf);
        M.CollectProductButton((int)ProductType.potion); // a tap mid-batch changes nothing
        Assert.Equal(0.25f, potion.timer);

        Frames(2, 0.25f); // 0.5, 0.75: past the 0.6 s cycle, not yet paid
        Assert.Equal(0, M.data.coins.ToDouble());
        // The timer already stood at 0.75 s, so this fourth frame finds the cycle passed and pays.
        // The surplus 0.15 s is not carried over, as the timer is back at 0.
        Frames(1, 0.25f);
        Assert.Equal(1, M.data.coins.ToDouble());
        Assert.Equal(1, M.data.cumulativeCoins.ToDouble());
        Assert.False(potion.loading);
        Assert.Equal(0f, potion.timer);

        // Five more seconds pass with the line idle, and no second payment may come.
        Frames(20, 0.25f);
        Assert.Equal(1, M.data.coins.ToDouble());
        Assert.True(Row(ProductType.potion).collectButtonObject.ActiveSelf);
    }

    [Fact]
    public void Pointer_taps_reach_the_rows_buttons()
    {
        // Tap goes through the pointer, so the button must be reachable on screen, whereas Click
        // in the other tests calls the button directly.
        Game.Tap(Row(ProductType.potion).collectButton);
        Assert.True(Line(ProductType.potion).loading);

        // Unlocking the shield takes 60 of the 200 coins, and the remaining 140 pay for the level
        // bought afterwards.
        SetCoins(200);
        Game.Tap(Row(ProductType.woodenShield).unlockButton);
        Assert.True(Line(ProductType.woodenShield).unlocked);
        Game.Frame(Frame60);
        Game.Tap(Row(ProductType.woodenShield).buyLevelButton);
        Assert.Equal(2, Line(ProductType.woodenShield).productLevel.ToDouble());
    }

    [Fact]
    public void Managed_line_with_a_cycle_shorter_than_a_frame_pays_every_second_frame()
    {
        var potion = Line(ProductType.potion);
        potion.manager = true;
        potion.loading = true;
        // The cycle of 0.01 s is shorter than a frame of about 0.0167 s. One frame takes the timer
        // past it and the next one pays, so the coins rise every second frame and not every frame.
        potion.timerCap = 0.01f;

        var seen = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            Game.Frame(Frame60);
            seen.Add(M.data.coins.ToDouble());
        }
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4], seen);
        Assert.True(potion.loading);
    }

    [Fact]
    public void Speed_factor_shortens_the_batch_but_income_divides_by_timerCap_alone()
    {
        var potion = Line(ProductType.potion);
        potion.productLevel = 10;
        potion.totalProduction = 10;
        potion.timerCap = 2;
        // A cap of 2 s at double speed makes a batch of 1 s. After four quarter-second frames the
        // timer stands at exactly 1 s with nothing paid, and the fifth frame pays 10.
        potion.unlockSpeedMultiplier = 2;
        potion.manager = true;
        potion.loading = true;

        Frames(4, 0.25f); // one second of batch time
        Assert.Equal(0, M.data.coins.ToDouble());
        Frames(1, 0.25f);
        Assert.Equal(10, M.data.coins.ToDouble());

        M.CalculateIncome();
        // Income is 10 / 2 = 5 per second, because the speed factor is not part of this figure.
        Assert.Equal(5, M.data.income.ToDouble());
    }

    [Fact]
    public void Income_counts_only_managed_lines()
    {
        M.CalculateIncome();
        Assert.Equal(0, M.data.income.ToDouble());

        var shield = Line(ProductType.woodenShield);
        shield.manager = true;
        M.CalculateIncome();
        // The shield pays 60 every 3 s, which is 20 per second. The potion has no manager, so it
        // adds nothing.
        Assert.Equal(60.0 / 3.0, M.data.income.ToDouble(), 9);
    }

    [Fact]
    public void Payout_multiplies_every_factor_in_order_with_floats_widened_first()
    {
        var potion = Line(ProductType.potion);
        potion.totalProduction = 7;
        potion.productMultiplier = 1.1f;
        potion.unlockProfitMultiplier = 1.3f;
        M.data.prestigeMultiplier = 1.5;
        M.data.profitMultiplier = 4;
        M.data.boostMultiplier = 2;

        // A float product (1.1f * 1.3f) would be off by about 1e-8; widened first it is exact to double rounding.
        double expected = 7 * 1.5 * 4 * (double)1.1f * (double)1.3f * 2;
        // The product is about 120.12. The tolerance of 1e-14 is tight enough to show a float
        // multiplication.
        Near(expected, M.Payout(potion), 1e-14);

        var before = M.data.cumulativeCoins;
        // One second is already past the 0.6 s cycle, so the single frame below pays the batch.
        potion.timer = 1;
        potion.loading = true;
        Frames(1);
        Near(expected, M.data.coins, 1e-14);
        Near(expected, M.data.cumulativeCoins - before, 1e-14);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void Unlocking_needs_the_whole_price(double coins, bool unlocks)
    {
        SetCoins(coins);
        var row = Row(ProductType.woodenShield);
        Assert.True(row.locked.ActiveSelf);
        // Click returns true even when the coins fall short, so it reports the press and not a
        // successful unlock.
        Assert.True(row.unlockButton.Click());

        var shield = Line(ProductType.woodenShield);
        Assert.Equal(unlocks, shield.unlocked);
        // The price is exactly 60, so a successful unlock leaves 0, while a refused one leaves the
        // 59 coins untouched.
        Assert.Equal(unlocks ? 0 : coins, M.data.coins.ToDouble());
        Assert.Equal(unlocks, row.unlocked.ActiveSelf);
        Assert.Equal(!unlocks, row.locked.ActiveSelf);
        Assert.False(shield.loading); // unlocking starts no batch
    }

    [Fact]
    public void Multiplying_coins_counts_the_gain_as_earned()
    {
        M.MultiplyCoins();
        Assert.Equal(0, M.data.coins.ToDouble());
        Assert.Equal(0, M.data.cumulativeCoins.ToDouble());

        M.data.coins = 3;
        M.MultiplyCoins();
        Assert.Equal(3000, M.data.coins.ToDouble());
        // Three coins become 3000, and only the gain of 2997 is added to the earned total, not the
        // whole new balance.
        Assert.Equal(2997, M.data.cumulativeCoins.ToDouble());
    }

    [Fact]
    public void First_start_opens_the_main_scene_and_the_login_calendar_and_clears_the_tutorial_flag()
    {
        Assert.Equal(GameBoot.DefaultScene, GameBoot.ChooseScene(null));
        Assert.Equal("Main", Scenes.ActiveScene);
        Assert.Equal(1, M.data.dailyLoginRewardDay);
        Assert.True(M.data.fistWeek);
        Assert.Equal(1, Prefs.GetInt("FirstTimeLogin"));
        // The fallback of -1 tells a stored 0 apart from a missing entry.
        Assert.Equal(0, Prefs.GetInt("TutorialCompleted", -1));
    }
}
