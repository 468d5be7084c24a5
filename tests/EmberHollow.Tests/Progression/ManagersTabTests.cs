using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Progression;

public class ManagersTabTests : ProgressionTest
{
    private static string ForSale(ManagerObject m) =>
        m.Header + "\n<size=26><color=#BEB5B6>Buy manager for  " + Notate(m.cost, 0) + "</color></size>";

    [Fact]
    public void Every_line_has_a_named_manager_for_sale_at_its_price()
    {
        OpenTab("Managers");

        var entries = Game.FindAll<ManagerObject>();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (ProductType)i), entries.Select(e => e.productType));
        Assert.Equal(10, entries.Select(e => e.Header).Where(h => h.Length > 0).Distinct().Count());
        foreach (var m in entries)
        {
            Assert.Equal(Line(m.productType).managerCost, m.cost);
            Assert.Equal(ForSale(m), m.DescriptionText.Text);
            Assert.Equal(m.prod!.productIconSprite, m.icon!.Picture);
        }
    }

    [Fact]
    public void Each_manager_has_a_portrait_of_their_own_that_ships_with_the_game()
    {
        OpenTab("Managers");
        var portraits = Game.FindAll<ManagerObject>()
            .Select(m => m.SceneObject.FindChild("Slot")!.FindChild("Icon")!.GetComponent<Image>()!.Picture!)
            .ToList();
        Assert.Equal(10, portraits.Distinct().Count());
        Assert.All(portraits, p => Assert.True(File.Exists(Content.PicturePath(p)), $"no picture {p}"));
    }

    [Fact]
    public void Hiring_on_a_locked_line_does_nothing_even_with_the_coins()
    {
        OpenTab("Managers");
        var line = Line(ProductType.ironSword);
        Assert.False(line.unlocked);
        var entry = ManagerEntry(ProductType.ironSword);
        SetCoins(entry.cost * 10);
        Frames(1);
        Assert.Equal("ui/button_gray", PictureOf(entry.ClaimButton));

        entry.ClaimButton.Click();
        Frames(1);

        Assert.Equal(entry.cost * 10, Data.coins);
        Assert.False(line.manager);
        Assert.Contains("Not enough gold! or not unlocked", Log.Recent);
        Assert.Equal(ForSale(entry), entry.DescriptionText.Text);
    }

    [Fact]
    public void A_hired_manager_costs_exactly_its_price_and_runs_the_line_by_itself()
    {
        OpenTab("Managers");
        var line = Line(ProductType.potion);
        Assert.True(line.unlocked);
        var entry = ManagerEntry(ProductType.potion);
        SetCoins(entry.cost);
        Frames(1);
        Assert.Equal("ui/button_green", PictureOf(entry.ClaimButton));

        entry.ClaimButton.Click();
        Assert.Equal(LargeNumber.Zero, Data.coins);
        Assert.True(line.manager);
        Assert.True(line.loading);
        Frames(1);
        Assert.False(entry.ClaimButton.SceneObject.ActiveSelf);
        Assert.Equal(entry.Header + "\n<size=26><color=#BEB5B6>You bought this manager.</color></size>", entry.DescriptionText.Text);
        Assert.True(Data.income > 0, "hiring recomputes the income");

        // Two batches' worth of frames, no tap: the line pays and starts again.
        int frames = (int)MathF.Ceiling(line.timerCap / line.unlockSpeedMultiplier / Dt) * 2 + 4;
        Frames(frames);
        Assert.True(Data.coins >= Gm.Payout(line) * 2, $"coins {Data.coins} after {frames} frames");
        Assert.True(line.loading);
    }

    [Fact]
    public void A_loaded_save_with_a_hired_manager_hides_its_entry_until_a_claim_lets_him_go()
    {
        OpenTab("Managers");
        SetCoins(ManagerEntry(ProductType.potion).cost);
        ManagerEntry(ProductType.potion).ClaimButton.Click();
        Restart();
        Assert.True(Line(ProductType.potion).manager);

        OpenTab("Managers");
        Frames(1);
        Assert.False(ManagerEntry(ProductType.potion).SceneObject.ActiveSelf);
        Assert.True(ManagerEntry(ProductType.woodenShield).SceneObject.ActiveSelf);
        // The hidden entry leaves no gap: the next manager for hire heads the list.
        Assert.Equal(0, ManagerEntry(ProductType.woodenShield).SceneObject.Rect.Position.Y);

        // A raiders claim lets the manager go; the entry comes back so the new run can hire again.
        Data.cumulativeCoins = 1e12;
        OpenTab("Raiders");
        Game.Find<PrestigeManager>()!.claimPrestigeButton.Click();
        Assert.False(Line(ProductType.potion).manager);
        OpenTab("Managers");
        Frames(1);
        var entry = ManagerEntry(ProductType.potion);
        Assert.True(entry.SceneObject.ActiveSelf);
        Assert.True(entry.ClaimButton.SceneObject.ActiveSelf);
        Assert.Equal(ForSale(entry), entry.DescriptionText.Text);
    }
}
