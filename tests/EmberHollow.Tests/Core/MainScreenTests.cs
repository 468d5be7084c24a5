/*
 * Checks what the main screen displays for a given state: timers, progress bars, button pictures,
 * boost labels, the header and the product rows. The tests write the fields of a line or of M.data
 * directly, then call RefreshUI, run a frame or both, and compare texts, pictures and visibility.
 * Nothing is bought or collected here; the mode button is the only one pressed, through
 * SelectMode.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using Mode = EmberHollow.Game.InGameManager.BuyMultiplier;

namespace EmberHollow.Tests.Core;

public class MainScreenTests : MainSceneTest
{
    [Fact]
    public void A_cycle_under_a_fifth_of_a_second_shows_infinity_and_a_full_bar_once_managed()
    {
        var potion = Line(ProductType.potion);
        var row = Row(ProductType.potion);
        // A cycle of 0.1 s is under the 0.2 s limit, so the text turns to infinity even without a
        // manager, while the bar stays empty until the line is managed and loading.
        potion.timerCap = 0.1f;
        Frames(1);
        Assert.Equal("<size=50>∞</size>", row.productTimerText.Text);
        Assert.Equal(0f, row.fillBar.FillAmount);

        potion.manager = true;
        potion.loading = true;
        Frames(3);
        Assert.Equal(1f, row.fillBar.FillAmount);
        Assert.True(row.collectButtonObjectBlue.ActiveSelf);
        Assert.False(row.collectButtonObject.ActiveSelf);
    }

    [Fact]
    public void Timer_text_counts_down_and_reads_zero_once_the_cycle_has_passed()
    {
        var potion = Line(ProductType.potion);
        var row = Row(ProductType.potion);
        potion.loading = true;
        // The expected text is notated from 0.6 - 0.25 = 0.35 s left, using the timer as set here
        // and not counting the 0.01 s of the frame.
        potion.timer = 0.25f;
        Frames(1, 0.01f);
        Assert.Equal(EmberHollow.Game.Notation.NotateProductTime(0.6f - 0.25f), row.productTimerText.Text);

        // The timer is past the 0.6 s cycle, so the plain difference would be -0.1 s; the text
        // must read 0 and not a negative time.
        potion.timer = 0.7f;
        Frames(1);
        Assert.Equal("0", row.productTimerText.Text);
    }

    [Fact]
    public void Every_row_shows_the_mode_quantity()
    {
        SelectMode(Mode.x5);
        Assert.All(M.ProductsList, p => Assert.Equal("x5", M.DataToObject(p).productButtonBuyMultiplierText.Text));
        // A fresh game has no coins, so Max covers no level and each row falls back to x1.
        SelectMode(Mode.Max);
        Assert.All(M.ProductsList, p => Assert.Equal("x1", M.DataToObject(p).productButtonBuyMultiplierText.Text));
    }

    /// <summary>
    /// The fill is the share of the current stretch already covered. Level 30 lies between 25 and
    /// 50, giving (30 - 25) / 25 = 0.2, and level 20 lies between 0 and 25, giving 20 / 25 = 0.8.
    /// Level 5000 has no next threshold, so the bar is hidden.
    /// </summary>
    [Theory]
    [InlineData(30, 1, true, 0.2f)]
    [InlineData(20, 0, true, 0.8f)]
    [InlineData(5000, 29, false, 0f)]
    public void Milestone_bar_fills_from_the_previous_threshold_to_the_next(int level, int unlockLevel, bool shown, float fill)
    {
        var potion = Line(ProductType.potion);
        potion.productLevel = level;
        potion.unlockLevel = unlockLevel;
        M.RefreshUI();
        var row = Row(ProductType.potion);
        Assert.Equal(level.ToString(), row.productLevelText.Text);
        Assert.Equal(shown, row.unlockFillBar.Enabled);
        if (shown) Assert.Equal(fill, row.unlockFillBar.FillAmount, 5);
    }

    /// <summary>
    /// The limit is inclusive: exactly 60 coins are enough and 59 are not.
    /// </summary>
    [Theory]
    [InlineData(0, "ui/unlock_gray")]
    [InlineData(59, "ui/unlock_gray")]
    [InlineData(60, "ui/unlock_yellow")]
    public void Unlock_picture_follows_whether_the_unlock_is_affordable(double coins, string picture)
    {
        SetCoins(coins);
        var row = Row(ProductType.woodenShield);
        Assert.Equal(picture, row.unlockProductButtonImage.Picture);
        // The price text ends in a space, which the comparison includes.
        Assert.Equal("60 ", row.unlockPriceText.Text);
    }

    /// <summary>
    /// One tap in x1 mode costs 4 * 1.07 = 4.28, and holding exactly that much counts as
    /// affordable.
    /// </summary>
    [Theory]
    [InlineData(4.27, "ui/button_gray")]
    [InlineData(4.28, "ui/button_yellow")]
    public void Buy_picture_follows_whether_one_tap_is_affordable(double coins, string picture)
    {
        SetCoins(coins);
        Assert.Equal(picture, Row(ProductType.potion).collectButtonImage.Picture);
    }

    [Fact]
    public void Boost_labels_show_the_time_left_or_the_invitation()
    {
        // 3725.6 s is 1 h, 2 min and 5.6 s; the label drops the seconds.
        M.data.adBoostTimer = 3725.6f;
        Frames(1);
        Assert.Equal("1h 2m", M.watchAdForBoostText.Text);
        Assert.Equal("1h 2m", M.popUpWatchAdforBoostText.Text);
        Assert.False(M.Get2xOuterImage.Enabled);

        // Without time left the two labels differ: the main one invites, while the one in the
        // pop-up goes empty.
        M.data.adBoostTimer = 0;
        Frames(1);
        Assert.Equal("Get 2x profit!", M.watchAdForBoostText.Text);
        Assert.Equal("", M.popUpWatchAdforBoostText.Text);
        Assert.True(M.Get2xOuterImage.Enabled);
    }

    [Fact]
    public void Header_shows_coins_and_income()
    {
        M.data.coins = 42;
        // The income is written directly although no line has a manager, so the check also shows
        // that neither RefreshUI nor a frame recalculates it to 0.
        M.data.income = 12.5;
        M.data.gems = 7;
        M.RefreshUI();
        Frames(1);
        Assert.Equal("42 Coins", M.totalCoinNumberText.Text);
        Assert.Equal("", M.totalCoinStringText.Text);
        Assert.Equal("42", M.shopCoinText.Text);
        Assert.Equal("12.50/s", M.incomeText.Text);
        Assert.Equal("7", M.inGameGemText.Text);
        Assert.Equal("7", M.shopGemsText.Text);

        // RefreshUI is not called this time, so the frame alone has to update the header. Large
        // amounts are split into a short number and a separate text for the magnitude, which is
        // empty for 42.
        M.data.coins = 2.5e15;
        Frames(1);
        Assert.Equal("2.500 Coins", M.totalCoinNumberText.Text);
        Assert.NotEqual("", M.totalCoinStringText.Text);
    }

    [Fact]
    public void Rows_show_name_icon_payout_and_price()
    {
        var row = Row(ProductType.ironSword);
        Assert.Equal("Iron Sword", row.productNameText.Text);
        Assert.Equal("icons/broadsword", row.productIconLocked.Picture);
        Assert.Equal("icons/broadsword", row.productIconUnlocked.Picture);
        Assert.Equal("540", row.productPowerText.Text);
        // The row shows the price of going from level 1 to 2, 720 * 1.14 = 820.8, passed through
        // the game's own notation.
        Assert.Equal(EmberHollow.Game.Notation.NotateNumber(720 * 1.14, 0), row.productUpgradeCostNumberText.Text);
        Assert.True(row.locked.ActiveSelf);
        Assert.False(row.unlocked.ActiveSelf);
        Assert.True(Row(ProductType.potion).unlocked.ActiveSelf);
    }
}
