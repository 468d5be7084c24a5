using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>How items look and read: icons of their own, their own effect beside the set bonus, and a gem pack's buy button.</summary>
public class ItemLooksTests : MainSceneTest
{
    private Item ItemOf(int id) => M.Session.FindItem(id)!;

    [Fact]
    public void The_sandglasses_and_the_tricorn_have_pictures_of_their_own()
    {
        var icons = new[] { 110, 111, 112 }.Select(id => ItemOf(id).ItemIcon).ToList();
        Assert.Equal(["icons/sandglass-3", "icons/sandglass-8", "icons/sandglass-12"], icons);
        Assert.Equal("icons/tricorn", ItemOf(103).ItemIcon);
        foreach (var icon in icons.Append(ItemOf(103).ItemIcon))
            Assert.True(File.Exists(Content.PicturePath(icon!)), icon + " has no picture");
    }

    [Theory]
    [InlineData(103, "Worn: adds 0.5x profit to Wooden Shield", "Merchant's Set: ")]
    [InlineData(100, "Worn: adds 0.1x profit to every line", "Shopkeeper's Set: ")]
    [InlineData(110, "Use: pays 3 hours of your income at once (", null)]
    [InlineData(121, "Use: adds 300 gems", null)]
    public void Details_show_the_items_own_effect_before_its_set_bonus(int id, string effect, string? set)
    {
        M.data.income = 5;
        string text = ItemDetailObject.Description(M, ItemOf(id));
        Assert.StartsWith(ItemOf(id).ItemDescription + "\n\n", text);
        int at = text.IndexOf(effect, StringComparison.Ordinal);
        Assert.True(at > 0, text);
        if (id == 110) Assert.Contains(EmberHollow.Game.Notation.NotateNumberAndText(54000, 0) + " coins now)", text);
        if (set != null)
        {
            Assert.True(text.IndexOf(set, StringComparison.Ordinal) > at, "the set bonus comes after the item's own effect");
            Assert.EndsWith("</size></color>", text);
        }
    }

    [Fact]
    public void A_gem_packs_details_carry_its_buy_button_which_asks_the_store()
    {
        Game.Find<Navigator>()!.Open("shop");
        Frames(1);
        var shop = Game.Find<ShopManager>()!;
        var pack = shop.shopItems.First(o => o.productId.EndsWith("gem300", StringComparison.Ordinal));
        PurchasePrompt? asked = null;
        var store = (LocalPurchaseService)Services.Purchases;
        store.PromptShown += p => asked = p;

        var details = shop.ShowDetails(pack);
        Frames(1); // the pop-up's own start fills it again
        Assert.True(details.approveButton.SceneObject.ActiveSelf);
        Assert.Equal(pack.itemCostText.Text, details.approveText.Text);
        Assert.False(details.gemIcon.SceneObject.ActiveSelf);
        Assert.True(details.approveButton.Click());
        Assert.True(details.IsClosed);
        Assert.Equal(pack.productId, asked?.Product.Id);

        // Any other offer's details stay read-only.
        var hat = shop.ShowDetails(shop.shopItems.First(o => o.priceType == PriceType.gem));
        Assert.False(hat.approveButton.SceneObject.ActiveSelf);
    }
}
