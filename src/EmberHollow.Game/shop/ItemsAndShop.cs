using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>What the inventory and shop add to the main scene.</summary>
public sealed record ItemsAndShopParts(InventoryParts Inventory, ShopParts Shop, IAPShop Iap, StoreDialog StoreDialog, SceneObject TopLayer);

/// <summary>Creates the inventory tab, the shop tab, the gem packs' store link and the sandbox store dialog.</summary>
public static class ItemsAndShop
{
    public static ItemsAndShopParts Build(SceneObject root, TabPanels tabs, InGameManager m, ItemManager items)
    {
        // Pop-ups and the store dialog sit above every tab and take the pointer while shown.
        var top = new SceneObject("ItemsTopLayer", root);
        top.Rect.Stretch();

        var iap = m.SceneObject.AddComponent<IAPShop>();
        var offers = ShopOffers.Load().offers;
        iap.offers = offers.Where(o => o.IsMoney).ToList();

        tabs.Inventory.ClearPlaceholder();
        var inventory = ItemViews.BuildInventory(tabs.Inventory.Content, top, tabs.Inventory.Content.AddComponent<InventoryManager>());

        tabs.Shop.ClearPlaceholder();
        var catalogue = items.CatalogueOrder();
        var shop = ShopViews.BuildShop(tabs.Shop.Content, top, tabs.Shop.Content.AddComponent<ShopManager>(), iap, offers,
            id => catalogue.FirstOrDefault(i => i.ID == id), ItemViews.DetailPopUp());

        var dialog = BuildStoreDialog(top);
        return new ItemsAndShopParts(inventory, shop, iap, dialog, top);
    }

    private static StoreDialog BuildStoreDialog(SceneObject top)
    {
        var holder = new SceneObject("StoreDialog", top);
        holder.Rect.Stretch();
        var panel = new SceneObject("Panel", holder);
        panel.Rect.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = Theme.Overlay;
        dim.BlocksPointer = true;

        var card = Theme.Panel("Card", panel, Theme.PanelPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0.5f, 900, 820);
        var title = Theme.Label("Title", card, "Sandbox Store", Theme.TitleSize, Theme.Text, TextAlign.Center, Theme.TitleFont);
        title.SceneObject.Rect.TopStrip(40, 100, 40, 40);
        var product = Theme.Label("Product", card, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        product.SceneObject.Rect.TopStrip(170, 80, 40, 40);
        var price = Theme.Label("Price", card, "", Theme.HeadingSize, Theme.Colour("gold_dark"), TextAlign.Center, Theme.BoldFont);
        price.SceneObject.Rect.TopStrip(260, 80, 40, 40);
        var note = Theme.Label("NoMoney", card, StoreDialog.NoMoneyText, Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        note.SceneObject.Rect.TopStrip(370, 170, 60, 60);

        var buy = Theme.Button("Buy", card, Theme.GreenButton, "Buy", Theme.BodySize, out _);
        buy.SceneObject.Rect.Place(0, 1, 320, 130, 90, -60, 0, 1);
        var cancel = Theme.Button("Cancel", card, Theme.GrayButton, "Cancel", Theme.BodySize, out _);
        cancel.SceneObject.Rect.Place(1, 1, 320, 130, -90, -60, 1, 1);

        var dialog = holder.AddComponent<StoreDialog>();
        dialog.panel = panel;
        dialog.productText = product;
        dialog.priceText = price;
        dialog.buyButton = buy;
        dialog.cancelButton = cancel;
        return dialog;
    }
}
