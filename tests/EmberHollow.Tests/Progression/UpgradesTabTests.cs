using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Progression;

public class UpgradesTabTests : ProgressionTest
{
    private const string Grey = "<size=26><color=#BEB5B6>";

    [Fact]
    public void The_tab_lists_the_all_lines_entry_then_the_ten_lines_with_their_first_offer()
    {
        OpenTab("Upgrades");

        var entries = Game.FindAll<UpgradeObject>();
        Assert.Equal([ProductType.all, .. Enumerable.Range(0, 10).Select(i => (ProductType)i)], entries.Select(e => e.productType));
        Assert.Equal(entries, UpgradeManager.UpgradeObjects);
        Assert.Equal("All\n" + Grey + "3x profit " + Notate(1e12, 0) + "</color></size>", entries[0].DescriptionText.Text);
        var potion = entries[1];
        Assert.Equal(potion.prod!.productName + " Upgrade", potion.Header);
        Assert.Equal(potion.Header + "\n" + Grey + "3x profit " + Notate(250000, 0) + "</color></size>",
            potion.DescriptionText.Text);
        Assert.Equal(potion.prod.productIconSprite, potion.icon!.Picture);

        // The grey tail is drawn as a smaller second line.
        var runs = Markup.Parse(potion.DescriptionText.Text, potion.DescriptionText.FontSize, potion.DescriptionText.Color);
        Assert.Equal(2, runs.Count);
        Assert.Equal(26f, runs[1].Size);
        Assert.True(runs[1].Size < runs[0].Size);
        Assert.Equal(Color.Hex("#BEB5B6"), runs[1].Color);
    }

    // Coins are set to the first cost plus the offset; a purchase takes exactly the cost.
    public static TheoryData<ProductType, double, bool, double> FirstPurchases => new()
    {
        { ProductType.potion, 0, true, 3 },
        { ProductType.potion, -1, false, 1 },
        { ProductType.all, 0, true, 4 },
        { ProductType.all, -1, false, 1 },
    };

    [Theory]
    [MemberData(nameof(FirstPurchases))]
    public void The_first_upgrade_costs_exactly_its_price_and_raises_its_multiplier(
        ProductType type, double offset, bool bought, double multiplier)
    {
        OpenTab("Upgrades");
        var entry = UpgradeEntry(type);
        var cost = entry.upgradesList[0].cost;
        SetCoins(cost + offset);
        Frames(1);
        Assert.Equal(bought ? "ui/button_green" : "ui/button_gray", PictureOf(entry.ClaimButton));

        Assert.True(entry.ClaimButton.Click());
        Frames(1);

        Assert.Equal(bought ? LargeNumber.Zero : cost + offset, Data.coins);
        Assert.Equal(bought ? 1 : 0, entry.upgradeLevel);
        if (type == ProductType.all)
        {
            Assert.Equal(new LargeNumber(multiplier), Data.profitMultiplier);
            Assert.Equal(entry.upgradeLevel, Data.allProfitUpgradeLevel);
        }
        else
        {
            Assert.Equal((float)multiplier, Line(type).productMultiplier);
            Assert.Equal(entry.upgradeLevel, Line(type).upgradeLevel);
        }
        if (!bought) Assert.Contains("Not enough gold!", Log.Recent);
        else Assert.Contains(Notate(entry.upgradesList[1].cost, 0), entry.DescriptionText.Text);
    }

    [Fact]
    public void A_list_of_37_offers_36_then_shows_the_completion_text_without_a_button()
    {
        OpenTab("Upgrades");
        var entry = UpgradeEntry(ProductType.potion);
        Assert.Equal(37, entry.upgradesList.Count);
        SetCoins(1e300);

        float expected = 1;
        for (int i = 0; i < 36; i++)
        {
            Assert.Contains(Notate(entry.upgradesList[i].cost, 0), entry.DescriptionText.Text);
            Assert.True(entry.ClaimButton.Click(), $"purchase {i + 1} was not offered");
            expected *= entry.upgradesList[i].mult;
            Frames(1);
        }

        Assert.Equal("You bought all the upgrades!", entry.DescriptionText.Text);
        Assert.False(entry.ClaimButton.SceneObject.ActiveSelf);
        Assert.Equal(36, Line(ProductType.potion).upgradeLevel);
        Assert.Equal(expected, Line(ProductType.potion).productMultiplier);
        Frames(3);
        Assert.Equal("You bought all the upgrades!", entry.DescriptionText.Text);
    }

    [Theory]
    [InlineData(ProductType.potion, 36)]
    [InlineData(ProductType.all, 70)]
    [InlineData(ProductType.quarterstaff, 39)]
    public void A_saved_level_at_the_last_offer_shows_the_completed_state_at_start(ProductType type, int level)
    {
        if (type == ProductType.all) Data.allProfitUpgradeLevel = level;
        else Line(type).upgradeLevel = level;
        Restart();

        OpenTab("Upgrades");
        var entry = UpgradeEntry(type);
        Assert.Equal(level, entry.upgradeLevel);
        Assert.Equal("You bought all the upgrades!", entry.DescriptionText.Text);
        Assert.False(entry.ClaimButton.SceneObject.ActiveSelf);
        // One short of the end still offers the last purchase.
        var other = UpgradeEntry(type == ProductType.potion ? ProductType.woodenShield : ProductType.potion);
        Assert.True(other.ClaimButton.SceneObject.ActiveSelf);
    }

    // Saved all-lines level, the multiplier text and cost it offers: fractions print in their shortest form.
    [Theory]
    [InlineData(14, "3.14", 3e87)]
    [InlineData(24, "6.66", 6.66e122)]
    [InlineData(43, "1.8", 1e177)]
    [InlineData(69, "7.77", 1e286)]
    public void A_fractional_multiplier_is_offered_in_its_shortest_decimal_form(int level, string mult, double cost)
    {
        Data.allProfitUpgradeLevel = level;
        Restart();

        OpenTab("Upgrades");
        Assert.Equal("All\n" + Grey + mult + "x profit " + Notate(cost, 0) + "</color></size>",
            UpgradeEntry(ProductType.all).DescriptionText.Text);
    }

    [Fact]
    public void An_entry_scrolled_out_of_view_waits_and_is_fresh_on_the_frame_it_scrolls_back()
    {
        OpenTab("Upgrades");
        var entries = Game.FindAll<UpgradeObject>();
        var scroll = entries[0].SceneObject.Parent!.Parent!.GetComponent<ScrollView>()!;
        var top = entries[0];
        var bottom = entries[^1];
        Assert.True(scroll.Shows(top.SceneObject));
        Assert.False(scroll.Shows(bottom.SceneObject), "the list no longer runs past its view");
        Assert.Equal("ui/button_gray", PictureOf(bottom.ClaimButton));

        SetCoins(1e300);                        // everything affordable
        bottom.upgradeLevel = 1;                   // and a different offer to show
        Frames(1);
        Assert.Equal("ui/button_green", PictureOf(top.ClaimButton));
        Assert.Equal("ui/button_gray", PictureOf(bottom.ClaimButton)); // out of view: its refresh waits

        // The player wheels down to the end of the list; the entry is refreshed in the frame that shows it.
        var view = scroll.SceneObject.Rect.CanvasRect;
        Pointer.Wheel(new System.Numerics.Vector2(view.X + view.Width / 2, view.Y + view.Height / 2), -50);
        Frames(1);
        Assert.True(scroll.Shows(bottom.SceneObject));
        Assert.Equal("ui/button_green", PictureOf(bottom.ClaimButton));
        var offer = Gm.EternalSwordUpgrades[1];
        Assert.Equal(bottom.Header + "\n" + Grey + offer.mult.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x profit "
            + Notate(offer.cost, 0) + "</color></size>", bottom.DescriptionText.Text);
    }

    [Theory]
    [InlineData("Upgrades")]
    [InlineData("Managers")]
    [InlineData("Shop")]
    public void The_coin_total_shows_on_its_tab(string title)
    {
        SetCoins(1234567);
        OpenTab(title);
        var nav = Game.Find<Navigator>()!;
        var (label, panel) = title switch
        {
            "Upgrades" => (Gm.productUpgradesCoinText, nav.UpgradesTab!),
            "Managers" => (Gm.managerUpgradesCoinText, nav.ManagersTab!),
            _ => (Gm.shopCoinText, nav.ShopTab!),
        };

        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Same(panel, Ancestors(label.SceneObject).Single(o => o == panel));
        Assert.Equal(Notate(1234567, 0), label.Text);
    }

    private static IEnumerable<SceneObject> Ancestors(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent) yield return p;
    }
}
