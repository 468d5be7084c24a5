/*
 * Lays out the sandbox store's dialog on the top layer and hands its controls to a StoreDialog
 * component. That component fills in the product and price, and shows or hides the panel, as
 * purchases start and finish waiting.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The sandbox store's dialog on the top layer; the back key and the card's close button cancel.</summary>
public static class StoreDialogView
{
    public const string Title = "Sandbox Store";

    public static StoreDialog Build(TopLayer layer)
    {
        // Created before the overlay, which needs dialog.Cancel as its back action.
        var dialog = layer.SceneObject.AddComponent<StoreDialog>();
        var overlay = layer.Add("StoreDialog", dialog.Cancel);
        var card = Kit.Card(overlay, Title, 900, 900);
        var area = card.Content;
        var product = Theme.Label("Product", area, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        product.SceneObject.Rect.TopStrip(10, 80);
        var price = Theme.Label("Price", area, "", Theme.HeadingSize + 8, Theme.Colour("gold_dark"), TextAlign.Center, Theme.TitleFont);
        price.SceneObject.Rect.TopStrip(100, 90);
        var note = Theme.Label("NoMoney", area, StoreDialog.NoMoneyText, Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        note.SceneObject.Rect.TopStrip(220, 170, 20, 20);

        var buy = Theme.Button("Buy", area, Theme.GreenButton, "Buy", 46, out _);
        buy.SceneObject.Rect.Place(0, 1, 320, 124, 0, 0, 0, 1);
        var cancel = Theme.Button("Cancel", area, Theme.GrayButton, "Cancel", 46, out _);
        cancel.SceneObject.Rect.Place(1, 1, 320, 124, 0, 0, 1, 1);
        // StoreDialog wires only its own two buttons, so the card's close button is connected
        // here.
        card.CloseButton!.OnClick.AddListener(dialog.Cancel);

        // StoreDialog's OnCreate and OnFrame use these fields without null checks, so they must be
        // set before either runs.
        dialog.layer = layer;
        dialog.panel = overlay;
        dialog.productText = product;
        dialog.priceText = price;
        dialog.buyButton = buy;
        dialog.cancelButton = cancel;
        return dialog;
    }
}
