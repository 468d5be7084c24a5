/*
 * Checks the paid boost, the badges on the menu and the look of the boost panel in the real main
 * scene. The tests set up a case by writing to M.data, a product line or Prefs, then run frames,
 * because the badges and the panel's buttons are brought up to date by a frame and not by the
 * write itself. The menu badge sums up the others, so a test that reads it has to know which of
 * those are lit.
 */
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Core;

public class BoostAndBadgeTests : MainSceneTest
{
    [Fact]
    public void Ten_gems_buy_four_hours_of_double_payouts()
    {
        M.data.gems = 10;
        Navigator.ShowPanel(M.boostWithAdPanel);
        M.PayGemsForBoost();

        Assert.Equal(0, M.data.gems);
        Assert.True(M.crRunning);
        Assert.Equal(2f, M.data.boostMultiplier);
        // Four hours are 4 × 3600 = 14400 seconds, less the one already taken.
        Assert.Equal(14399f, M.data.adBoostTimer); // the countdown takes its first second at once
        Assert.False(M.boostWithAdPanel!.ActiveSelf);

        Line(ProductType.potion).loading = true;
        Line(ProductType.potion).timer = 1;
        Frames(1);
        Assert.Equal(2, M.data.coins.ToDouble());

        // Gems staying at 0 instead of falling to -10 show that the purchase was refused.
        M.PayGemsForBoost(); // no gems and a boost already running
        Assert.Equal(0, M.data.gems);
    }

    [Fact]
    public void The_countdown_ends_the_boost_and_restores_the_invitation()
    {
        M.RewardedAd4HourBoostCompletelyWatched();
        Assert.True(M.crRunning);
        M.data.adBoostTimer = 1.5f;
        Frames(240); // 1.5 → 0.5 → -0.5, a second apart, then the task ends
        Assert.False(M.crRunning);
        Assert.Equal(1f, M.data.boostMultiplier);
        // Whole seconds are taken off, so a timer that starts at 1.5 ends at -0.5 and does not
        // stop at 0.
        Assert.True(M.data.adBoostTimer <= 0);
        Assert.Equal("Get 2x profit!", M.watchAdForBoostText.Text);
    }

    [Fact]
    public void A_fresh_install_lights_the_login_and_shop_badges_and_the_menu()
    {
        Frames(1);
        Assert.False(M.upgradesNotify!.ActiveSelf);
        Assert.False(M.managersNotify!.ActiveSelf);
        Assert.False(M.raidersNotify!.ActiveSelf);
        Assert.True(M.shopNotify!.ActiveSelf); // the day's free item is ready
        Assert.True(M.loginRewardsNotify!.ActiveSelf);
        Assert.True(M.menuPanelNotify!.ActiveSelf);

        Prefs.SetString("LastDailyRewardTime", DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Frames(1);
        Assert.False(M.loginRewardsNotify.ActiveSelf);
        // The shop's badge is still lit, and one lit badge is enough to keep the menu's.
        Assert.True(M.menuPanelNotify.ActiveSelf);

        Game.Find<FreeShopItem>()!.ClaimFreeItem();
        // The claim shows a frame late: the item's label starts its countdown in the first frame
        // and the badges read it in the second.
        Frames(2);
        Assert.False(M.shopNotify.ActiveSelf);
        Assert.False(M.menuPanelNotify.ActiveSelf);
    }

    [Theory]
    [InlineData(ProductType.potion, 1000, true)]
    [InlineData(ProductType.potion, 999, false)]
    [InlineData(ProductType.woodenShield, 1e9, false)]
    public void Managers_badge_needs_an_unlocked_line_without_a_manager_it_can_afford(ProductType type, double coins, bool lit)
    {
        Prefs.SetString("LastDailyRewardTime", DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        // In the wooden shield case potion already has its manager, so the lines still without one
        // are locked and 1e9 coins light nothing.
        Line(ProductType.potion).manager = type != ProductType.potion;
        M.data.coins = coins;
        Frames(1);
        Assert.Equal(lit, M.managersNotify!.ActiveSelf);
        // Checked only when lit, since the shop's free item can light the menu badge too.
        if (lit) Assert.True(M.menuPanelNotify!.ActiveSelf);
    }

    [Theory]
    [InlineData(250000, true)]
    [InlineData(249999, false)]
    public void Upgrades_badge_lights_for_an_affordable_next_upgrade_even_on_a_locked_line(double coins, bool lit)
    {
        Prefs.SetString("LastDailyRewardTime", DateTime.Now.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(71, M.AllUpgrades.Count);
        Assert.Equal(10, M.ProductUpgradesListList.Count);
        Assert.Same(M.WoodenShieldUpgrades, M.ProductUpgradesListList[1]);
        // At level 0 its next upgrade would cost 250000, which the coins below cover, and potion
        // would light the badge instead of the locked line.
        Line(ProductType.potion).upgradeLevel = 1; // potion's next upgrade now costs 2e13
        Line(ProductType.potion).manager = true;
        // The two cases give 500000 coins, exactly the price, and 499998, just short of it.
        M.data.coins = coins * 2; // wooden shield's first upgrade costs 500000
        Frames(1);
        Assert.Equal(lit, M.upgradesNotify!.ActiveSelf);
        Assert.False(Line(ProductType.woodenShield).unlocked);
    }

    [Fact]
    public void While_a_boost_runs_the_panel_draws_its_two_buttons_disabled_and_they_change_nothing()
    {
        M.data.gems = 50;
        Game.Find<Navigator>()!.Open("boostWithAd");
        Frames(1);
        var look = Game.Find<BoostPanelLook>()!;
        (Button ad, Button gems) = (look.watchAd!.button, look.payGems!.button);
        Assert.Equal((Theme.GreenButton, Theme.YellowButton), (ad.TargetImage!.Picture, gems.TargetImage!.Picture));

        // The timer alone decides the look here; no boost is bought.
        M.data.adBoostTimer = 600;
        Frames(1);
        Assert.False(ad.Interactable || gems.Interactable); // drawn in the disabled look
        Assert.False(gems.Click());
        // 50 gems would cover the price of ten, so the click was not refused for want of gems.
        Assert.Equal(50, M.data.gems);

        M.data.adBoostTimer = 0;
        Frames(1);
        Assert.True(ad.Interactable && gems.Interactable);
        Assert.Equal((Theme.GreenButton, Theme.YellowButton), (ad.TargetImage!.Picture, gems.TargetImage!.Picture));
    }
}
