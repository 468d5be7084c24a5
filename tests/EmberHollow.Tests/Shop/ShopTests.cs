using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Items;

namespace EmberHollow.Tests.Shop;

public class ShopTests : ItemsSceneTest
{
    [Theory]
    [InlineData(50, 50, 0, true)]
    [InlineData(49, 50, 49, false)]
    [InlineData(120, 50, 70, true)]
    [InlineData(0, 0, 0, true)]
    public void A_gem_offer_sells_one_copy_when_the_gems_cover_its_price(int gems, int cost, int gemsAfter, bool bought)
    {
        M.data.gems = gems;
        var shop = OpenShop();
        var offer = Offer(shop, 100, PriceType.gem);
        offer.itemCost = cost;
        // Short of gems, the offer's button leads to the gem packs; the buying pop-up it would open still refuses.
        if (bought) Assert.True(offer.buyButton.Click());
        else offer.SetBuyPopUp();
        var popUp = Assert.Single(PopUps());
        Frames(1); // the pop-up's own start fills it again; its button still buys once
        Assert.Equal(cost == 0 ? "FREE" : cost.ToString(System.Globalization.CultureInfo.InvariantCulture), popUp.approveText.Text);
        Assert.Equal(cost != 0, popUp.gemIcon.SceneObject.ActiveSelf);

        popUp.approveButton.Click();
        Assert.Equal(gemsAfter, M.data.gems);
        Assert.Equal(bought ? [100] : [], M.data.InventoryID);
        // Bought, it closes; short of gems, its press leads to the gem packs, which closes it too.
        Assert.True(popUp.IsClosed);
        if (bought) Assert.Equal(gemsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), M.inGameGemText.Text);
    }

    [Fact]
    public void Offers_show_their_content_and_details_open_read_only_pop_ups_that_close_one_by_one()
    {
        var shop = OpenShop();
        var hat = Offer(shop, 106, PriceType.gem);
        Assert.Equal(("Alchemist's Hood", "250", "", true), (hat.itemName.Text, hat.itemCostText.Text, hat.itemQuantityText.Text, hat.gemIcon.ActiveSelf));
        var free = shop.shopItems.Single(o => o.priceType == PriceType.free);
        Assert.False(free.gemIcon.ActiveSelf);
        // The offer adds no buy listener of its own: the free item's claim opens no pop-up.
        Assert.True(free.buyButton.Click());
        Assert.Empty(PopUps());

        hat.detailsButton.Click();
        hat.detailsButton.Click();
        var popUps = PopUps();
        Assert.Equal(2, popUps.Count);
        Assert.All(popUps, p =>
        {
            Assert.False(p.approveButton.SceneObject.ActiveSelf);
            Assert.Equal(("appereal", "Close"), (p.itemTypeText.Text, p.cancelText.Text));
            Assert.EndsWith("Alchemist's Set: Adds 1x bonus profit to potion products</size></color>", p.itemDescriptionText.Text);
        });
        popUps[1].closeButton.Click();
        Assert.Equal([popUps[0]], PopUps());
        popUps[0].closeButton.Click();
        Assert.Empty(PopUps());
    }

    [Fact]
    public void The_quantity_shows_only_above_one()
    {
        var shop = OpenShop();
        // The shipped offers all show one copy; rows of other quantities are made here the way the tab makes them.
        var offer = Offer(shop, 110, PriceType.gem);
        foreach (var (quantity, text) in new[] { (0, ""), (1, ""), (5, "5") })
        {
            var row = new SceneObject("Row", M.SceneObject);
            var item = row.AddComponent(new ShopItem
            {
                priceType = PriceType.gem, itemQuantity = quantity, itemCost = 3, shopItem = offer.shopItem,
                itemName = row.AddComponent<Label>(), itemCostText = new SceneObject("c", row).AddComponent<Label>(),
                itemQuantityText = new SceneObject("q", row).AddComponent<Label>(), itemIcon = row.AddComponent<Image>(),
                gemIcon = new SceneObject("g", row), buyButton = row.AddComponent<Button>(),
                detailsButton = new SceneObject("d", row).AddComponent<Button>(), targetTransform = row,
            });
            Frames(1);
            Assert.Equal(text, item.itemQuantityText.Text);
        }
    }

    [Fact]
    public void A_money_offer_asks_the_store_and_never_opens_the_gem_pop_up()
    {
        var shop = OpenShop();
        var pack = shop.shopItems.Single(o => o.productId == "com.vornhale.emberhollow.gem100");
        Assert.Equal(PriceType.dollars, pack.priceType);
        // Even with a buying pop-up configured, a money offer does not sell for its gem cost.
        pack.shopItemBuyApprove = ItemDetailView.Template(null);
        Assert.Null(pack.SetBuyPopUp());

        Frames(2); // the store has started
        pack.buyButton.Click();
        Assert.Empty(PopUps());
        var store = (LocalPurchaseService)Services.Purchases;
        Assert.Equal("com.vornhale.emberhollow.gem100", store.Pending?.Id);
        Assert.Equal(0, M.data.gems);
    }

    [Fact]
    public void Gems_are_credited_through_one_step_that_saturates_and_no_price_adds_gems()
    {
        M.data.gems = int.MaxValue - 50;
        Assert.True(M.AddGems(100));
        Assert.Equal(int.MaxValue, M.data.gems);
        M.data.gems = 10;
        Assert.False(M.AddGems(-5));
        Assert.False(M.AddGems(0));
        Assert.False(M.SpendGems(-40));
        Assert.Equal(10, M.data.gems);

        var shop = OpenShop();
        var offer = Offer(shop, 101, PriceType.gem);
        offer.itemCost = -40;
        offer.buyButton.Click();
        PopUps().Single().approveButton.Click();
        Assert.Equal(10, M.data.gems);
        Assert.Empty(M.data.InventoryID);
    }
}
