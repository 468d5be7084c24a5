/*
 * Builds the shop tab's rows and wires them in a single pass. BuildShop looks up each offer's item
 * through the caller's findItem, and Row draws the row and attaches a filled-in ShopItem to it.
 * The finished items then go to the caller's ShopManager, which opens the details pop-ups on the
 * same layer the buying pop-ups use. Name, icon, quantity and gem price stay blank until ShopItem
 * starts.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One offer row of the shop tab with the content record it shows.</summary>
public sealed record OfferParts(ShopOffer Offer, ShopItem Item, Label PriceText);

/// <summary>The parts of the shop tab.</summary>
public sealed record ShopParts(ShopManager Manager, IReadOnlyList<OfferParts> Offers)
{
    /// <summary>
    /// Searches drawn rows only, so an offer skipped for a missing item throws just like an unknown
    /// key.
    /// </summary>
    public OfferParts Offer(string key) =>
        Offers.FirstOrDefault(o => o.Offer.key == key) ?? throw new KeyNotFoundException($"No shop offer '{key}'.");
}

/// <summary>Builds the shop tab: one row per offer of content/Shop/Offers.json.</summary>
public static class ShopViews
{
    public const float RowHeight = 180, RowGap = 14;

    /// <summary>
    /// The caller owns the manager, the store component and the buying template; the manager's
    /// earlier item list is replaced, not extended.
    /// </summary>
    public static ShopParts BuildShop(SceneObject content, SceneObject popUpLayer, ShopManager manager, IAPShop iap,
        IReadOnlyList<ShopOffer> offers, Func<int, Item?> findItem, Template buyPopUp)
    {
        var scroll = new SceneObject("Offers", content);
        scroll.Rect.Stretch();
        var rows = new SceneObject("Rows", scroll);
        scroll.AddComponent<ScrollView>().Content = rows;

        var parts = new List<OfferParts>();
        foreach (var offer in offers)
        {
            var item = findItem(offer.itemId);
            if (item == null)
            {
                Log.Warn($"Shop offer {offer.key} names item {offer.itemId}, which is not in the item catalogue; not shown");
                continue;
            }
            // Counting drawn rows rather than offers closes the gap a skipped offer would leave.
            parts.Add(Row(rows, parts.Count, offer, item, popUpLayer, iap, buyPopUp));
        }
        // Set after the loop, when the row count is known: four rows give 4 * (180 + 14) = 776,
        // and none gives 0.
        rows.Rect.TopStrip(0, parts.Count * (RowHeight + RowGap));

        // Has to be in place before the manager starts, because its start reads this list once to
        // wire the details buttons.
        manager.shopItems = parts.Select(p => p.Item).ToList();
        manager.itemDetailTemplate = ItemViews.DetailPopUp();
        manager.targetTransform = popUpLayer;
        manager.contents = rows;
        return new ShopParts(manager, parts);
    }

    private static OfferParts Row(SceneObject rows, int index, ShopOffer offer, Item item, SceneObject popUpLayer, IAPShop iap, Template buyPopUp)
    {
        var row = new SceneObject("Offer_" + offer.key, rows);
        row.Rect.TopStrip(index * (RowHeight + RowGap), RowHeight);
        Theme.Picture(row, Theme.PanelDarkPicture);

        var well = Theme.Panel("Slot", row, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0, 0.5f, 140, 140, 20, 0);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(14, 14, 14, 14);
        var quantity = Theme.Label("Quantity", well, "", Theme.TinySize, Theme.TextLight, TextAlign.Right, Theme.BoldFont);
        quantity.SceneObject.Rect.Stretch(8, 90, 12, 4);

        var name = Theme.Label("Name", row, "", Theme.BodySize, Theme.TextLight, TextAlign.Left, Theme.BoldFont, wrap: true);
        // Leaves room for the slot, which ends at 20 + 140 = 160, and for the details button,
        // which reaches 290 + 170 = 460 in from the right.
        name.SceneObject.Rect.Stretch(180, 12, 460, 12);

        var details = Theme.Button("Details", row, Theme.BlueButton, "Details", Theme.SmallSize, out _);
        details.SceneObject.Rect.Place(1, 0.5f, 170, 110, -290, 0);

        string picture = offer.IsMoney ? Theme.GreenButton : Theme.YellowButton;
        // A money price is written here because ShopItem fills the caption for gem offers only.
        var buy = Theme.Button("Buy", row, picture, offer.IsMoney ? offer.priceText : "", Theme.BodySize, out var price);
        buy.SceneObject.Rect.Place(1, 0.5f, 250, 120, -22, 0);
        var gem = Theme.Icon("Gem", buy.SceneObject, "icons/cut-diamond").SceneObject;
        gem.Rect.Place(0, 0.5f, 56, 56, 22, -4);
        gem.SetActive(offer.priceType == PriceType.gem);
        // Moves the number clear of the gem at the button's left; captions without a gem keep the
        // button's own layout.
        if (offer.priceType == PriceType.gem) price.SceneObject.Rect.Stretch(70, 4, 16, 12);

        // ShopItem's start uses the item, labels, icon and gem without null checks, so all of them
        // must be set before it runs.
        var shopItem = row.AddComponent<ShopItem>();
        shopItem.priceType = offer.priceType;
        shopItem.targetTransform = popUpLayer;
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
        // Null keeps the gem pop-up off this button; a money offer gets null whatever its buyPopUp
        // says, and buys through iapShop.
        shopItem.shopItemBuyApprove = offer.buyPopUp && !offer.IsMoney ? buyPopUp : null;
        shopItem.productId = offer.productId;
        shopItem.iapShop = iap;
        return new OfferParts(offer, shopItem, price);
    }
}
