using System.Globalization;
using System.Text;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The inventory tab: a grid entry per owned copy, the three worn slots and the summary of what the worn
/// pieces add. Every change ends with <see cref="RefreshUI"/>, so the screen always matches the game record.
/// </summary>
public sealed class InventoryManager : Component, IPanelController
{
    public const int HeadSlotNumber = 1;
    public const int ChestSlotNumber = 2;
    public const int PantsSlotNumber = 3;

    public SceneObject contents = null!;
    public Template itemTemplate = null!;
    public Template itemDetailTemplate = null!;
    public Image headSlot = null!;
    public Image chestSlot = null!;
    public Image pantsSlot = null!;
    public string emptySprite = "";
    public Label currentBoostsText = null!;
    public SceneObject targetRectTransform = null!;
    /// <summary>Places the grid entry at that index (the grid's layout).</summary>
    public Action<SceneObject, int>? placeEntry;

    /// <summary>The tab's grid, slots, summary and templates, and the slots' unequip buttons.</summary>
    public void Hand(IPanelParts parts, ScreenBinding binding)
    {
        var tab = (InventoryTabParts)parts;
        contents = tab.Grid;
        itemTemplate = tab.ItemEntry;
        itemDetailTemplate = tab.ItemDetails;
        targetRectTransform = tab.Top.SceneObject;
        headSlot = tab.HeadSlot;
        chestSlot = tab.ChestSlot;
        pantsSlot = tab.PantsSlot;
        emptySprite = InventoryTabView.EmptySlotPicture;
        currentBoostsText = tab.CurrentBoostsText;
        placeEntry = tab.PlaceEntry;
        tab.HeadUnequip.OnClick.AddListener(() => UnequipItem(HeadSlotNumber));
        tab.ChestUnequip.OnClick.AddListener(() => UnequipItem(ChestSlotNumber));
        tab.PantsUnequip.OnClick.AddListener(() => UnequipItem(PantsSlotNumber));
    }

    // Shown each time the tab opens, the first time included (a tab in a scene that handed it nothing is only a frame).
    protected override void OnEnabled()
    {
        if (contents != null) RefreshUI();
    }

    private static InGameManager M => InGameManager.instance!;

    /// <summary>Rebuilds the grid: one entry per owned copy, in the order received.</summary>
    public void ListItems()
    {
        foreach (var child in contents.Children) child.Destroy();
        int index = 0;
        foreach (var id in M.data.InventoryID)
        {
            var item = ItemLookup.Find(M, id, "inventory");
            if (item == null) continue;
            var entry = itemTemplate.Instantiate(contents);
            placeEntry?.Invoke(entry, index++);
            var itemObject = entry.GetComponent<ItemObject>()!;
            itemObject.itemIcon.Picture = item.ItemIcon;
            itemObject.itemID = item.ID;
            itemObject.itemButton.OnClick.AddListener(() => ClickOnItem(entry));
        }
    }

    /// <summary>Opens the details pop-up of a grid entry: Equip for a wearable, Use for a consumable.</summary>
    public ItemDetailObject? ClickOnItem(SceneObject itemObject)
    {
        var entry = itemObject.GetComponent<ItemObject>();
        var item = entry == null ? null : EquipmentBoostCalculator.FindItem(M, entry.itemID);
        if (item == null) return null;

        var detail = ItemDetailObject.Open(itemDetailTemplate, targetRectTransform, item);
        var popUp = detail.SceneObject;
        if (item.itemType == ItemType.appereal) detail.approveButton.OnClick.AddListener(() => EquipItem(item, popUp));
        else if (item.itemType == ItemType.consumable) detail.approveButton.OnClick.AddListener(() => UseItem(item, popUp));
        RefreshUI();
        return detail;
    }

    /// <summary>Wears an owned piece in its slot; the piece worn there before goes back to the end of the inventory.</summary>
    public void EquipItem(Item itemData, SceneObject? itemDetail)
    {
        // A pop-up left open for a copy that is no longer owned equips nothing.
        if (itemData is ApparelItem piece && M.data.InventoryID.Contains(piece.ID))
        {
            int slot = SlotNumber(piece.itemSlot);
            UnequipItem(slot);
            M.Session.Equip(piece);
            SlotImage(slot).Picture = piece.ItemIcon;
            itemDetail?.Destroy();
        }
        RefreshUI();
    }

    /// <summary>
    /// Takes off the piece in slot 1 (head), 2 (chest) or 3 (pants); any other number only refreshes. A worn ID
    /// the catalogue lacks goes back to the inventory as well, so it stays in the save.
    /// </summary>
    public void UnequipItem(int itemType)
    {
        if (M.Session.Unequip(itemType)) SlotImage(itemType).Picture = emptySprite;
        RefreshUI();
    }

    /// <summary>
    /// Uses one owned copy: a sandglass pays 3, 8 or 12 hours of income, a gem item credits its gems. Pays only
    /// when a copy was there to use, so two pop-ups for one copy cannot use it twice.
    /// </summary>
    public void UseItem(Item itemData, SceneObject? itemDetail)
    {
        if (M.Session.UseItem(itemData)) M.RefreshGemsText();
        itemDetail?.Destroy();
        RefreshUI();
    }

    public void RefreshCurrentBoostsText() => currentBoostsText.Text = BoostsText(M, CultureInfo.CurrentCulture);

    /// <summary>The summary of what the worn pieces add; factors use the given culture's decimal separator.</summary>
    public static string BoostsText(InGameManager m, CultureInfo culture)
    {
        var text = new StringBuilder();
        foreach (var p in m.ProductsList)
        {
            float gear = EquipmentBoostCalculator.CalculateXProductGearBoost(p.productType);
            if (gear != 1f) text.Append(Factor(gear, culture)).Append("x more profit for ").Append(p.productName).Append("! \n");
        }
        float all = EquipmentBoostCalculator.CalculateAllProfitGearBoost();
        if (all != 1f) text.Append(Factor(all, culture)).Append("x more profit for all products!\n");
        float set = EquipmentBoostCalculator.CalculateXProductSetBoost();
        if (set != 1f && m.EquippedHeadGear is ApparelItem head && EquipmentBoostCalculator.FindSetBonus(m, head.itemSet) is { } bonus)
        {
            text.Append("Set Bonus: ").Append(Factor(set, culture)).Append("x more profit for ")
                .Append(bonus.productType.ToString()).Append(" from ").Append(bonus.name);
        }
        return text.ToString();
    }

    // A float's general form: at most seven significant digits, so 1 + 0.1 + 0.2 reads 1.3.
    private static string Factor(float f, CultureInfo culture) => f.ToString("G7", culture);

    /// <summary>Shows the worn pieces' icons; an empty slot keeps the picture it has.</summary>
    public void ShowEquippedItems()
    {
        if (M.EquippedHeadGear != null) headSlot.Picture = M.EquippedHeadGear.ItemIcon;
        if (M.EquippedChestGaer != null) chestSlot.Picture = M.EquippedChestGaer.ItemIcon;
        if (M.EquippendPantsGear != null) pantsSlot.Picture = M.EquippendPantsGear.ItemIcon;
    }

    public void RefreshUI()
    {
        ListItems();
        ShowEquippedItems();
        RefreshCurrentBoostsText();
    }

    public static int SlotNumber(ItemSlot slot) => (int)slot + 1;

    private Image SlotImage(int slot) => slot switch
    {
        HeadSlotNumber => headSlot,
        ChestSlotNumber => chestSlot,
        _ => pantsSlot,
    };
}
