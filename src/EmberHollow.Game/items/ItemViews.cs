/*
 * Builds the inventory tab in code and connects it to an InventoryManager, which receives the
 * slots, the grid, two templates and a placement callback. BuildInventory lays the tab out from
 * top to bottom, using Slot for each worn piece, and returns the parts it made. The grid entries
 * and the details pop-up are not built with the tab: ItemEntry and DetailPopUp return templates
 * that make a fresh object under a given parent each time they are instantiated. Both leave texts
 * and item icons blank, to be filled through the component on the object's root.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The parts of the inventory tab, for the inventory component and tests.</summary>
public sealed record InventoryParts(InventoryManager Manager, SceneObject Contents, Image HeadSlot, Image ChestSlot,
    Image PantsSlot, Button HeadUnequip, Button ChestUnequip, Button PantsUnequip, Label CurrentBoostsText);

/// <summary>Builds the inventory tab, its grid entries and the item details pop-up.</summary>
public static class ItemViews
{
    /// <summary>
    /// Slot shows this picture at first and the manager gets the same one as emptySprite, so both
    /// agree on how an empty slot looks.
    /// </summary>
    public const string EmptySlotPicture = "ui/slot";
    public const float CellSize = 168, CellGap = 16;
    public const int Columns = 5;

    public static InventoryParts BuildInventory(SceneObject content, SceneObject popUpLayer, InventoryManager manager)
    {
        var worn = Theme.Label("WornTitle", content, "Worn", Theme.HeadingSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        worn.SceneObject.Rect.TopStrip(0, 70, 12, 12);

        var (head, headOff) = Slot(content, "HeadSlot", "Head", 0);
        var (chest, chestOff) = Slot(content, "ChestSlot", "Chest", 1);
        var (pants, pantsOff) = Slot(content, "PantsSlot", "Pants", 2);

        var summary = Theme.Label("CurrentBoosts", content, "", Theme.SmallSize, Theme.Text, TextAlign.Left, Theme.BodyFont, wrap: true);
        summary.VerticalAlignment = VerticalAlign.Top;
        summary.SceneObject.Rect.TopStrip(470, 210, 12, 12);

        var owned = Theme.Label("OwnedTitle", content, "Owned", Theme.HeadingSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        owned.SceneObject.Rect.TopStrip(690, 70, 12, 12);
        var scroll = new SceneObject("Grid", content);
        // The grid takes what is left below the fixed rows: slots from 80, boosts text 470 to 680,
        // heading 690 to 760. Moving one row means moving those under it.
        scroll.Rect.Stretch(0, 770, 0, 0);
        var cells = new SceneObject("Entries", scroll);
        cells.Rect.TopStrip(0, 0);
        scroll.AddComponent<ScrollView>().Content = cells;

        manager.contents = cells;
        manager.itemTemplate = ItemEntry();
        manager.itemDetailTemplate = DetailPopUp();
        manager.headSlot = head;
        manager.chestSlot = chest;
        manager.pantsSlot = pants;
        manager.emptySprite = EmptySlotPicture;
        manager.currentBoostsText = summary;
        manager.targetRectTransform = popUpLayer;
        // Entry 7 lands in column 2, row 1: x = 12 + 2 * 184 = 380, y = 184. Five columns end at
        // 12 + 4 * 184 + 168 = 916.
        manager.placeEntry = (entry, i) =>
        {
            entry.Rect.At(12 + i % Columns * (CellSize + CellGap), i / Columns * (CellSize + CellGap), CellSize, CellSize);
            // The content height follows the entry placed last, so entries must be placed in
            // ascending order; index 7 gives 2 rows and a height of 368. With nothing placed, the
            // height stays as it was.
            int rows = i / Columns + 1;
            cells.Rect.TopStrip(0, rows * (CellSize + CellGap));
        };

        headOff.OnClick.AddListener(() => manager.UnequipItem(InventoryManager.HeadSlotNumber));
        chestOff.OnClick.AddListener(() => manager.UnequipItem(InventoryManager.ChestSlotNumber));
        pantsOff.OnClick.AddListener(() => manager.UnequipItem(InventoryManager.PantsSlotNumber));
        return new InventoryParts(manager, cells, head, chest, pants, headOff, chestOff, pantsOff, summary);
    }

    private static (Image Slot, Button Unequip) Slot(SceneObject content, string name, string caption, int index)
    {
        const float width = 260, gap = 40;
        // Centres three boxes in a width of 944: (944 - 780 - 80) / 2 leaves 42 on each side, so
        // the boxes start at 42, 342 and 642.
        float x = (944 - 3 * width - 2 * gap) / 2 + index * (width + gap);
        var box = new SceneObject(name, content);
        box.Rect.At(x, 80, width, 380);
        var well = Theme.Panel("Well", box, Theme.SlotPicture).SceneObject;
        // The box's width serves as the well's height too, which keeps the well square; the
        // caption and button are placed down from it.
        well.Rect.TopStrip(0, width);
        var icon = Theme.Icon("Icon", well, EmptySlotPicture);
        icon.SceneObject.Rect.Stretch(24, 24, 24, 24);
        var label = Theme.Label("Caption", box, caption, Theme.SmallSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        label.SceneObject.Rect.TopStrip(width, 50);
        var off = Theme.Button("Unequip", box, Theme.GrayButton, "Unequip", Theme.TinySize, out _);
        off.SceneObject.Rect.TopStrip(width + 52, 74, 30, 30);
        return (icon, off);
    }

    /// <summary>One grid entry: a slot with the item's icon, the whole cell a button.</summary>
    public static Template ItemEntry() => new("ItemEntry", parent =>
    {
        var obj = new SceneObject("Item", parent);
        var button = Theme.MakeButton(obj, Theme.SlotPicture);
        var icon = Theme.Icon("Icon", obj, null);
        icon.SceneObject.Rect.Stretch(18, 18, 18, 18);
        // The entry's itemID is not set here; whoever instantiates the template must set it along
        // with the icon and the click listener.
        var entry = obj.AddComponent<ItemObject>();
        entry.itemButton = button;
        entry.itemIcon = icon;
        return obj;
    });

    /// <summary>The item details pop-up: kind, name, icon, description, the action and Close.</summary>
    public static Template DetailPopUp() => new("ItemDetail", parent =>
    {
        var obj = new SceneObject("ItemDetail", parent);
        obj.Rect.Stretch();
        // The dim layer fills the parent and blocks the pointer, so clicks beside the card do not
        // reach what lies beneath.
        var dim = obj.AddComponent<Image>();
        dim.Color = Theme.Overlay;
        dim.BlocksPointer = true;

        var card = Theme.Panel("Card", obj, Theme.PanelPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0.5f, 900, 1160);
        var type = Theme.Label("Type", card, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Center);
        type.SceneObject.Rect.TopStrip(40, 50, 40, 40);
        var name = Theme.Label("Name", card, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.TitleFont);
        name.SceneObject.Rect.TopStrip(96, 80, 40, 40);
        var well = Theme.Panel("Well", card, Theme.SlotPicture).SceneObject;
        well.Rect.Place(0.5f, 0, 280, 280, 0, 196);
        var icon = Theme.Icon("Icon", well, null);
        icon.SceneObject.Rect.Stretch(28, 28, 28, 28);
        var description = Theme.Label("Description", card, "", Theme.BodySize - 4, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        description.VerticalAlignment = VerticalAlign.Top;
        description.SceneObject.Rect.TopStrip(500, 420, 60, 60);

        // The two buttons hang from opposite bottom corners, 80 in and 60 up, which leaves 900 -
        // 160 - 680 = 60 between them.
        var approve = Theme.Button("Approve", card, Theme.YellowButton, "", Theme.BodySize, out var approveText);
        approve.SceneObject.Rect.Place(0, 1, 340, 130, 80, -60, 0, 1);
        var gem = Theme.Icon("Gem", approve.SceneObject, "icons/cut-diamond");
        gem.SceneObject.Rect.Place(0, 0.5f, 64, 64, 40, -4);
        // SetUI touches the gem only for a shop offer, so it must start hidden or it would show
        // beside "Equip" and "Use".
        gem.SceneObject.SetActive(false);
        var close = Theme.Button("Close", card, Theme.GrayButton, "", Theme.BodySize, out var closeText);
        close.SceneObject.Rect.Place(1, 1, 340, 130, -80, -60, 1, 1);

        // ItemDetailObject.Open looks for this component on the returned root, and SetUI writes
        // through these references without null checks, so each must be set here. SetUI returns
        // early while no item is set. It binds the approve button only for a shop offer; equipping
        // or using an item needs a listener added by the opener.
        var detail = obj.AddComponent<ItemDetailObject>();
        detail.itemTypeText = type;
        detail.itemNameText = name;
        detail.itemDescriptionText = description;
        detail.itemIcon = icon;
        detail.gemIcon = gem;
        detail.approveButton = approve;
        detail.approveText = approveText;
        detail.closeButton = close;
        detail.cancelText = closeText;
        return obj;
    });
}
