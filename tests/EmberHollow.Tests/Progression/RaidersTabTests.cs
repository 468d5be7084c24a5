using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Progression;

public class RaidersTabTests : ProgressionTest
{
    private PrestigeManager Screen => Game.Find<PrestigeManager>()!;

    [Fact]
    public void The_screen_explains_the_boost_and_shows_the_counts()
    {
        Data.claimedRaiders = 2;
        Data.cumulativeCoins = 1.6e12;
        OpenTab("Raiders");
        Frames(1);

        Assert.Equal("Reset your progress to collect some raiders...\nYou will gain 0.01 multiplier per raider!\nDon't worry, it really worth...",
            Screen.descriptionText.Text);
        Assert.Equal("Claimed Raiders: " + Notate(2, 3), Screen.totalClaimedRaidersText.Text);
        Assert.Equal("Raiders: " + Notate(2, 3), Screen.raidersText.Text);
        Assert.Equal("Current Raider Boost: " + Notate(Data.prestigeMultiplier, 3) + " x profit!",
            Screen.totalMultiplierText.Text);
    }

    // Claimed raiders so far, cumulative coins of the run, whether a claim is allowed.
    public static TheoryData<double, double, bool> ClaimRule => new()
    {
        { 0, 44444444445, false },
        { 0, 44444444446, true },
        { 10, 8.99e13, false },
        { 10, 9e13, true },
    };

    [Theory]
    [MemberData(nameof(ClaimRule))]
    public void A_claim_needs_more_than_the_threshold_and_half_again_the_raiders_claimed(double claimed, double cumulative, bool allowed)
    {
        Data.claimedRaiders = claimed;
        Data.cumulativeCoins = cumulative;
        OpenTab("Raiders");
        Frames(1);
        AssertClose(Math.Sqrt(cumulative / 4e11), Data.raiders);
        Assert.Equal(allowed ? "ui/button_green" : "ui/button_gray", PictureOf(Screen.claimPrestigeButton));

        Assert.True(Screen.claimPrestigeButton.Click(), "the button stays tappable");

        if (allowed) AssertClose(claimed + Math.Sqrt(cumulative / 4e11), Data.claimedRaiders);
        else
        {
            Assert.Equal(new LargeNumber(claimed), Data.claimedRaiders);
            Assert.Equal(new LargeNumber(cumulative), Data.cumulativeCoins);
        }
    }

    [Fact]
    public void A_claim_banks_the_raiders_and_starts_the_run_again()
    {
        var fresh = Gm.ProductsList.Select(Snapshot).ToList();
        // A run with an upgrade of each kind, a completed list, a hired manager and some levels.
        var potion = Line(ProductType.potion);
        Line(ProductType.woodenShield).upgradeLevel = 38;
        OpenTab("Upgrades");
        Assert.False(UpgradeEntry(ProductType.woodenShield).ClaimButton.SceneObject.ActiveSelf);
        SetCoins(1e13);
        UpgradeEntry(ProductType.potion).ClaimButton.Click();
        UpgradeEntry(ProductType.all).ClaimButton.Click();
        OpenTab("Managers");
        SetCoins(1e13);
        ManagerEntry(ProductType.potion).ClaimButton.Click();
        Gm.potionProduct.buyLevelButton.Click();
        Gm.potionProduct.buyLevelButton.Click();
        Assert.True(potion.productLevel > 1 && potion.manager && potion.upgradeLevel == 1 && Data.allProfitUpgradeLevel == 1);

        Data.cumulativeCoins = 44444444446;
        Data.gems = 7;
        OpenTab("Raiders");
        Screen.claimPrestigeButton.Click();
        Frames(1);

        AssertClose(Math.Sqrt(44444444446 / 4e11), Data.claimedRaiders);
        AssertClose(1 + Data.claimedRaiders.ToDouble() * 0.01f, Data.prestigeMultiplier);
        Assert.Equal("Current Raider Boost: 1.003 x profit!", Screen.totalMultiplierText.Text);
        Assert.Equal(LargeNumber.Zero, Data.raiders);
        Assert.Equal(LargeNumber.Zero, Data.coins);
        Assert.Equal(LargeNumber.Zero, Data.cumulativeCoins);
        Assert.Equal(LargeNumber.One, Data.profitMultiplier);
        Assert.Equal(0, Data.allProfitUpgradeLevel);
        Assert.Equal(7, Data.gems);
        Assert.Equal(fresh, Gm.ProductsList.Select(Snapshot));

        // The entries offer their first step again, completed or not before.
        OpenTab("Upgrades");
        foreach (var entry in Game.FindAll<UpgradeObject>())
        {
            Assert.Equal(0, entry.upgradeLevel);
            Assert.True(entry.ClaimButton.SceneObject.ActiveSelf);
            Assert.Contains(Notate(entry.upgradesList[0].cost, 0), entry.DescriptionText.Text);
        }
        Assert.All(UnlockManager.UnlockObjects, u => Assert.Equal(0, u.unlockLevel));
    }

    private static string Snapshot(ProductsData p) => string.Join(" ", p.productType, p.productLevel, p.manager, p.unlocked,
        p.loading, p.timer, p.productMultiplier, p.upgradeLevel, p.unlockLevel, p.unlockSpeedMultiplier, p.unlockProfitMultiplier,
        p.totalProduction, p.currentUpgradeCost);

    [Fact]
    public void With_the_question_on_a_claim_waits_for_the_answer_and_previews_the_new_boost()
    {
        GameSettings.ConfirmRaiders = true;
        Data.cumulativeCoins = 1.6e12; // two raiders pending
        OpenTab("Raiders");
        Frames(1);
        var layer = Game.Find<TopLayer>()!;

        Screen.claimPrestigeButton.Click();
        Frames(1);
        var question = layer.Topmost!;
        Assert.Equal("RaidersConfirmation", question.Name);
        Assert.Equal(LargeNumber.Zero, Data.claimedRaiders);     // nothing claimed yet
        var texts = All<Label>(question).Select(l => l.Text).ToList();
        Assert.Contains("Raider boost: " + Notate(1, 3) + " x profit  to  " + Notate(RaidersConfirmation.BoostAfterClaim(Data), 3) + " x profit", texts);
        Assert.Contains(RaidersConfirmation.Kept, texts);
        Assert.Contains(RaidersConfirmation.Reset, texts);

        // Cancel (and the back key) leave the run as it is.
        All<Button>(question).Single(b => b.SceneObject.Name == "NoButton").Click();
        Frames(1);
        Assert.False(layer.AnyShown);
        Assert.Equal(LargeNumber.Zero, Data.claimedRaiders);
        Screen.claimPrestigeButton.Click();
        Frames(1);
        layer.Back();
        Frames(1);
        Assert.False(layer.AnyShown);
        Assert.Equal(LargeNumber.Zero, Data.claimedRaiders);

        Screen.claimPrestigeButton.Click();
        Frames(1);
        All<Button>(layer.Topmost!).Single(b => b.SceneObject.Name == "YesButton").Click();
        Frames(1);
        Assert.False(layer.AnyShown);
        AssertClose(2, Data.claimedRaiders);
        Assert.Equal(LargeNumber.Zero, Data.cumulativeCoins);
    }

    [Fact]
    public void A_claim_that_is_not_allowed_asks_nothing()
    {
        GameSettings.ConfirmRaiders = true;
        Data.cumulativeCoins = 100;
        OpenTab("Raiders");
        Screen.claimPrestigeButton.Click();
        Frames(1);
        Assert.False(Game.Find<TopLayer>()!.AnyShown);
        Assert.Equal(LargeNumber.Zero, Data.claimedRaiders);
    }

    private static IEnumerable<T> All<T>(SceneObject root) where T : class
    {
        if (root.GetComponent<T>() is { } own) yield return own;
        foreach (var child in root.Children)
            foreach (var found in All<T>(child)) yield return found;
    }
}
