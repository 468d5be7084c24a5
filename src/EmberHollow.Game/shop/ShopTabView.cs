using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One offer row of the shop tab, the content record it shows and its offer component.</summary>
public sealed record OfferParts(ShopOffer Offer, Item Item, SceneObject Root, Label Name, Label Quantity, Image Icon,
    SceneObject GemIcon, Label PriceText, Button Buy, Button Details, ShopItem ShopItem);

/// <summary>
/// The shop tab's coin and gem totals and its offers (the free offer's price is the free item's label), the
/// item details pop-up, and the sandbox store's dialog on the top layer.
/// </summary>
public sealed record ShopTabParts([property: Panel] SceneObject Panel, Label Coins, Label Gems, SceneObject List, IReadOnlyList<OfferParts> Offers,
    Template ItemDetails, TopLayer Top, StoreDialog StoreDialog) : IPanelParts
{
    public OfferParts Offer(string key) =>
        Offers.FirstOrDefault(o => o.Offer.key == key) ?? throw new KeyNotFoundException($"No shop offer '{key}'.");

    /// <summary>The daily free offer, whose button and price label the free item's timer drives.</summary>
    public OfferParts? FreeOffer => Offers.FirstOrDefault(o => o.Offer.priceType == PriceType.free);
}

/// <summary>The shop tab: the coin and gem totals, then one row per offer of content/Shop/Offers.json.</summary>
public static class ShopTabView
{
    /// <summary>
    /// Rows repeat every 190 + 14 = 204 units, so row 3 starts at 612.
    /// </summary>
    public const float RowHeight = 190, RowGap = 14;

    public static IPanelParts Build(PanelContext c)
    {
        var area = c.Frame.Content;
        var coins = Kit.CoinBar(area, "ShopCoin");
        Theme.Icon("GemsIcon", area, "icons/cut-diamond").SceneObject.Rect.Place(1, 0, 72, 72, -250, 4);
        var gems = Theme.Label("ShopGems", area, "", 48, Theme.Text, TextAlign.Left, Theme.TitleFont);
        gems.SceneObject.Rect.Place(1, 0, 230, 80, 0, 0);

        var catalogue = Catalogue();
        var offers = ShopOffers.Load().offers;
        var list = Kit.ScrollList(area, Kit.CoinBarHeight, offers.Count, RowHeight + RowGap);
        // The buying pop-up and the read-only details each have a template of their own, both on the top layer.
        var buyPopUp = ItemDetailView.Template(c.Top);
        var parts = new List<OfferParts>();
        foreach (var offer in offers)
        {
            var item = catalogue.FirstOrDefault(i => i.ID == offer.itemId);
            if (item == null)
            {
                Log.Warn($"Shop offer {offer.key} names item {offer.itemId}, which is not in the item catalogue; not shown");
                continue;
            }
            parts.Add(Row(list, parts.Count, offer, item, c.Top, buyPopUp));
        }
        list.Rect.TopStrip(0, parts.Count * (RowHeight + RowGap));
        return new ShopTabParts(c.Frame.Panel, coins, gems, list, parts, ItemDetailView.Template(c.Top), c.Top, StoreDialogView.Build(c.Top));
    }

    // The shipped item records, as the game manager's catalogue will hold them.
    private static List<Item> Catalogue()
    {
        var items = new ItemManager();
        items.LoadRecords();
        return items.CatalogueOrder();
    }

    private static OfferParts Row(SceneObject list, int index, ShopOffer offer, Item item, TopLayer top, Template buyPopUp)
    {
        var root = new SceneObject("Offer_" + offer.key, list);
        root.Rect.TopStrip(index * (RowHeight + RowGap), RowHeight);
        Theme.Picture(root, Theme.PanelDarkPicture);

        var well = Theme.Panel("Slot", root, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0, 0.5f, 150, 150, 20, 0);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(16, 16, 16, 16);
        var quantity = Theme.Label("Quantity", well, "", Theme.SmallSize, Theme.TextLight, TextAlign.Right, Theme.BoldFont);
        quantity.SceneObject.Rect.Stretch(8, 96, 14, 4);

        var name = Theme.Label("Name", root, "", 36, Theme.TextLight, TextAlign.Left, Theme.BodyFont, wrap: true);
        name.SceneObject.Rect.Stretch(192, 10, 300, 10);

        // Buy above, details below, in one column on the right: the name keeps the row's width to wrap in.
        var details = Theme.Button("Details", root, Theme.BlueButton, "Details", 30, out _);
        details.SceneObject.Rect.Place(1, 1, 260, 66, -22, -10, 1, 1);

        string picture = offer.IsMoney ? Theme.GreenButton : Theme.YellowButton;
        // The free offer reads "FREE" until its timer writes the time left or "CLAIM".
        string caption = offer.IsMoney ? offer.priceText : offer.priceType == PriceType.free ? ItemDetailObject.FreeText : "";
        var buy = Theme.Button("Buy", root, picture, caption, 40, out var price);
        buy.SceneObject.Rect.Place(1, 0, 260, 96, -22, 10, 1, 0);
        var gem = Theme.Icon("GemIcon", buy.SceneObject, "icons/cut-diamond").SceneObject;
        gem.Rect.Place(0, 0.5f, 52, 52, 20, -4);
        gem.SetActive(offer.priceType == PriceType.gem);

        var shopItem = root.AddComponent<ShopItem>();
        shopItem.priceType = offer.priceType;
        shopItem.targetTransform = top.SceneObject;
        shopItem.itemQuantity = offer.itemQuantity;
        shopItem.itemCost = offer.itemCost;
        shopItem.shopItem = item;
        shopItem.itemName = name;
        shopItem.itemCostText = price;
        shopItem.itemQuantityText = quantity;
        shopItem.itemIcon = icon;
        shopItem.gemIcon = gem;
        shopItem.buyButton = buy;
        shopItem.detailsButton = details;
        shopItem.shopItemBuyApprove = offer.buyPopUp && !offer.IsMoney ? buyPopUp : null;
        shopItem.productId = offer.productId;
        return new OfferParts(offer, item, root, name, quantity, icon, gem, price, buy, details, shopItem);
    }
}
