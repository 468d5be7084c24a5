/*
 * Builds the shop tab in two stages. ShopTabView.Build draws the totals and one row for each offer
 * whose item is in the catalogue, and returns the controls as ShopTabParts. Bind then hands the
 * totals to the game manager, gives the store component its money offers and attaches a ShopItem
 * to each row. ShopItem's start fills in names, icons, quantities and gem prices, which is why Row
 * leaves those blank.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One offer row of the shop tab and the content record it shows.</summary>
public sealed record OfferParts(ShopOffer Offer, Item Item, SceneObject Root, Label Name, Label Quantity, Image Icon,
    SceneObject GemIcon, Label PriceText, Button Buy, Button Details);

/// <summary>The shop tab's coin and gem totals and its offers; the free offer's price is the free item's label.</summary>
public sealed record ShopTabParts(SceneObject Panel, Label Coins, Label Gems, SceneObject List, IReadOnlyList<OfferParts> Offers) : IPanelParts
{
    /// <summary>
    /// Throws for an offer that Build skipped as well as for an unknown key, since only drawn rows
    /// are searched.
    /// </summary>
    public OfferParts Offer(string key) =>
        Offers.FirstOrDefault(o => o.Offer.key == key) ?? throw new KeyNotFoundException($"No shop offer '{key}'.");

    /// <summary>The daily free offer, whose button and price label the free item's timer drives.</summary>
    public OfferParts? FreeOffer => Offers.FirstOrDefault(o => o.Offer.priceType == PriceType.free);

    public void Bind(ScreenBinding binding)
    {
        var m = binding.Manager;
        m.shopCoinText = Coins;
        m.shopGemsText = Gems;
        if (FreeOffer is { } free)
        {
            m.freeShopItemText = free.PriceText;
            RewardViews.BindFreeOffer(binding, free);
        }

        // The store link lives on the game manager's object, so a rebuilt screen keeps the one already started.
        var iap = m.SceneObject.GetComponent<IAPShop>() ?? m.SceneObject.AddComponent<IAPShop>();
        // Replaced on each bind with the money offers that have a row; one dropped for a missing
        // item is not listed here either.
        iap.offers = Offers.Select(o => o.Offer).Where(o => o.IsMoney).ToList();

        var top = binding.Top;
        var buyPopUp = ItemDetailView.Template(top);
        var shop = Panel.AddComponent<ShopManager>();
        shop.itemDetailTemplate = ItemDetailView.Template(top);
        shop.targetTransform = top.SceneObject;
        shop.contents = List;
        foreach (var o in Offers)
        {
            var item = o.Root.AddComponent<ShopItem>();
            item.priceType = o.Offer.priceType;
            item.targetTransform = top.SceneObject;
            item.itemQuantity = o.Offer.itemQuantity;
            item.itemCost = o.Offer.itemCost;
            item.shopItem = o.Item;
            item.itemName = o.Name;
            // This is the buy button's own caption. ShopItem overwrites it for gem offers only, so
            // a money price or the free caption set in Row survives its start.
            item.itemCostText = o.PriceText;
            item.itemQuantityText = o.Quantity;
            item.itemIcon = o.Icon;
            item.gemIcon = o.GemIcon;
            item.buyButton = o.Buy;
            item.detailsButton = o.Details;
            // A null template means ShopItem adds no gem pop-up listener. Money offers get null
            // even when their record sets buyPopUp, and go through iap with their productId
            // instead.
            item.shopItemBuyApprove = o.Offer.buyPopUp && !o.Offer.IsMoney ? buyPopUp : null;
            item.productId = o.Offer.productId;
            item.iapShop = iap;
            // ShopManager walks this list once, in its start, to wire the details buttons; an item
            // added after that would have a dead one.
            shop.shopItems.Add(item);
        }
        // The dialog polls the purchase service each frame for a waiting purchase, so it needs no
        // link to the rows or to iap.
        StoreDialogView.Build(top);
    }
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
        // Laid out for the full offer count, because the skipped offers are not known until the
        // loop has run.
        var list = Kit.ScrollList(area, Kit.CoinBarHeight, offers.Count, RowHeight + RowGap);
        var parts = new List<OfferParts>();
        foreach (var offer in offers)
        {
            var item = catalogue.FirstOrDefault(i => i.ID == offer.itemId);
            if (item == null)
            {
                Log.Warn($"Shop offer {offer.key} names item {offer.itemId}, which is not in the item catalogue; not shown");
                continue;
            }
            // The index is the number of rows drawn so far, not the offer's place in the file, so
            // a skipped offer leaves no gap.
            parts.Add(Row(list, parts.Count, offer, item));
        }
        // Shrinks the list to the rows really drawn: six offers with one skipped give 5 * 204 =
        // 1020 instead of 1224.
        list.Rect.TopStrip(0, parts.Count * (RowHeight + RowGap));
        return new ShopTabParts(c.Frame.Panel, coins, gems, list, parts);
    }

    // The shipped item records, as the game manager's catalogue will hold them.
    private static List<Item> Catalogue()
    {
        var items = new ItemManager();
        items.LoadRecords();
        return items.CatalogueOrder();
    }

    /// <summary>
    /// Draws one row without behaviour; Bind attaches that later through the returned parts.
    /// </summary>
    private static OfferParts Row(SceneObject list, int index, ShopOffer offer, Item item)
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

        var name = Theme.Label("Name", root, "", 42, Theme.TextLight, TextAlign.Left, Theme.BodyFont, wrap: true);
        // The insets keep a long name clear of its neighbours: the slot ends at 20 + 150 = 170 on
        // the left, and the details button reaches 284 + 180 = 464 in from the right. Widening
        // either means changing these too.
        name.SceneObject.Rect.Stretch(192, 12, 470, 12);

        var details = Theme.Button("Details", root, Theme.BlueButton, "Details", Theme.SmallSize, out _);
        details.SceneObject.Rect.Place(1, 0.5f, 180, 110, -284, 0);

        string picture = offer.IsMoney ? Theme.GreenButton : Theme.YellowButton;
        // The free offer reads "FREE" until its timer writes the time left or "CLAIM".
        string caption = offer.IsMoney ? offer.priceText : offer.priceType == PriceType.free ? ItemDetailObject.FreeText : "";
        var buy = Theme.Button("Buy", root, picture, caption, 44, out var price);
        buy.SceneObject.Rect.Place(1, 0.5f, 250, 120, -22, 0);
        var gem = Theme.Icon("GemIcon", buy.SceneObject, "icons/cut-diamond").SceneObject;
        gem.Rect.Place(0, 0.5f, 56, 56, 24, -4);
        // ShopItem's start sets this again for gem and free offers but leaves money offers alone,
        // so for those this call is what hides the gem.
        gem.SetActive(offer.priceType == PriceType.gem);
        return new OfferParts(offer, item, root, name, quantity, icon, gem, price, buy, details);
    }
}
