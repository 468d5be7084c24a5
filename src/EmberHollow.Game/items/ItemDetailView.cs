using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The item details pop-up, built on the top layer: a card titled with the item's name that shows its kind,
/// icon and description, the action button and Close. The card's close button and the back key close it.
/// </summary>
public static class ItemDetailView
{
    public const float Width = 900, Height = 1180;

    public static Template Template(TopLayer? layer) => new("ItemDetail", parent =>
    {
        var obj = new SceneObject("ItemDetail", parent);
        obj.Rect.Stretch();
        Kit.Dim(obj);
        var card = Kit.Card(obj, "", Width, Height);
        var area = card.Content;

        var type = Theme.Label("ItemType", area, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont);
        type.SceneObject.Rect.TopStrip(0, 50);
        var well = Theme.Panel("Well", area, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0.5f, 0, 280, 280, 0, 64, 0.5f, 0);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(30, 30, 30, 30);
        var description = Theme.Label("Description", area, "", Theme.BodySize - 2, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        description.VerticalAlignment = VerticalAlign.Top;
        description.SceneObject.Rect.Stretch(10, 372, 10, 170);

        var approve = Theme.Button("Approve", area, Theme.YellowButton, "", 46, out var approveText);
        approve.SceneObject.Rect.Place(0, 1, 340, 124, 0, 0, 0, 1);
        var gem = Theme.Icon("GemIcon", approve.SceneObject, "icons/cut-diamond");
        gem.SceneObject.Rect.Place(0, 0.5f, 60, 60, 34, -4);
        // Only a shop offer's price shows the gem.
        gem.SceneObject.SetActive(false);
        var close = Theme.Button("Close", area, Theme.GrayButton, "", 46, out var cancelText);
        close.SceneObject.Rect.Place(1, 1, 340, 124, 0, 0, 1, 1);

        var detail = obj.AddComponent<ItemDetailObject>();
        detail.itemTypeText = type;
        detail.itemNameText = card.Title!;
        detail.itemDescriptionText = description;
        detail.itemIcon = icon;
        detail.gemIcon = gem;
        detail.approveButton = approve;
        detail.approveText = approveText;
        detail.closeButton = close;
        detail.cancelText = cancelText;
        card.CloseButton!.OnClick.AddListener(detail.ClosePanel);
        layer?.SetBackAction(obj, detail.ClosePanel);
        return obj;
    });
}
