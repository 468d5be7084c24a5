using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The inventory tab's parts: the grid, the three worn slots with their unequip buttons, the summary, the
/// grid's entry and the item details pop-up (on the top layer).
/// </summary>
public sealed record InventoryTabParts([property: Panel] SceneObject Panel, SceneObject Grid, Image HeadSlot, Image ChestSlot, Image PantsSlot,
    Button HeadUnequip, Button ChestUnequip, Button PantsUnequip, Label CurrentBoostsText, Template ItemEntry, Template ItemDetails,
    TopLayer Top) : IPanelParts
{
    /// <summary>Places grid entry <paramref name="i"/> and makes the grid tall enough to hold it.</summary>
    public void PlaceEntry(SceneObject entry, int i)
    {
        entry.Rect.At(i % InventoryTabView.Columns * InventoryTabView.Pitch, i / InventoryTabView.Columns * InventoryTabView.Pitch,
            InventoryTabView.CellSize, InventoryTabView.CellSize);
        Grid.Rect.TopStrip(0, (i / InventoryTabView.Columns + 1) * InventoryTabView.Pitch);
    }
}

/// <summary>The inventory tab: what is worn, what it adds, and a grid of every owned copy.</summary>
public static class InventoryTabView
{
    public const string EmptySlotPicture = "ui/slot";
    public const float CellSize = 168, CellGap = 18, Pitch = CellSize + CellGap;
    public const int Columns = 5;

    public static IPanelParts Build(PanelContext c)
    {
        var area = c.Frame.Content;
        Heading(area, "WornTitle", "Worn", 0);
        var (head, headOff) = Slot(area, "HeadSlot", "Head", 0);
        var (chest, chestOff) = Slot(area, "ChestSlot", "Chest", 1);
        var (pants, pantsOff) = Slot(area, "PantsSlot", "Pants", 2);

        var summaryBack = Theme.Panel("BoostsBack", area, Theme.PanelDarkPicture).SceneObject;
        summaryBack.Rect.TopStrip(470, 200);
        var summary = Theme.Label("CurrentBoosts", summaryBack, "", Theme.SmallSize, Theme.TextLight, TextAlign.Left, Theme.BodyFont, wrap: true);
        summary.VerticalAlignment = VerticalAlign.Middle;
        summary.SceneObject.Rect.Stretch(30, 16, 30, 16);

        Heading(area, "OwnedTitle", "Owned", 700);
        var view = new SceneObject("GridScroll", area);
        view.Rect.Stretch((944 - (Columns * Pitch - CellGap)) / 2, 780, 0, 0);
        var grid = new SceneObject("Grid", view);
        grid.Rect.TopStrip(0, 0);
        view.AddComponent<ScrollView>().Content = grid;

        return new InventoryTabParts(c.Frame.Panel, grid, head, chest, pants, headOff, chestOff, pantsOff, summary,
            ItemEntry(), ItemDetailView.Template(c.Top), c.Top);
    }

    private static void Heading(SceneObject area, string name, string text, float top)
    {
        var label = Theme.Label(name, area, text, 40, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        label.SceneObject.Rect.TopStrip(top, 66, 8, 8);
        Theme.Box(name + "Rule", area, Theme.Colour("parchment_edge")).SceneObject.Rect.TopStrip(top + 66, 3, 8, 8);
    }

    private static (Image Slot, Button Unequip) Slot(SceneObject area, string name, string caption, int index)
    {
        const float width = 250, gap = 46;
        var box = new SceneObject(name, area);
        box.Rect.Place(0.5f, 0, width, 380, (index - 1) * (width + gap), 84, 0.5f, 0);
        var well = Theme.Panel("Well", box, Theme.SlotPicture).SceneObject;
        well.Rect.TopStrip(0, width);
        var icon = Theme.Icon("Icon", well, EmptySlotPicture);
        icon.SceneObject.Rect.Stretch(26, 26, 26, 26);
        var label = Theme.Label("Caption", well, caption, Theme.TinySize, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        label.SceneObject.Rect.Place(0.5f, 1, width, 50, 0, -6, 0.5f, 1);
        var off = Theme.Button("Unequip", box, Theme.GrayButton, "Unequip", Theme.SmallSize, out _);
        off.SceneObject.Rect.TopStrip(width + 20, 100, 10, 10);
        return (icon, off);
    }

    /// <summary>One grid entry: the item's icon in a slot, the whole cell a button.</summary>
    public static Template ItemEntry() => new("ItemEntry", parent =>
    {
        var obj = new SceneObject("Item", parent);
        var button = Theme.MakeButton(obj, Theme.SlotPicture);
        var icon = Theme.Icon("Icon", obj, null);
        icon.SceneObject.Rect.Stretch(20, 20, 20, 20);
        var entry = obj.AddComponent<ItemObject>();
        entry.itemButton = button;
        entry.itemIcon = icon;
        return obj;
    });
}
