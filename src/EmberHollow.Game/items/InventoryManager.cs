using System.Globalization;
using System.Text;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The inventory tab: a grid entry per owned copy, the three worn slots and the summary of what the worn
/// pieces add. Every change ends with <see cref="RefreshUI"/>, so the screen always matches the game record.
/// </summary>
public sealed class InventoryManager : Component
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

    // Shown each time the tab opens, the first time included.
    protected override void OnEnabled() => RefreshUI();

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
            SetWorn(slot, piece);
            SlotImage(slot).Picture = piece.ItemIcon;
            M.data.InventoryID.Remove(piece.ID);
            itemDetail?.Destroy();
            M.CalculateIncome();
        }
        RefreshUI();
    }

    /// <summary>
    /// Takes off the piece in slot 1 (head), 2 (chest) or 3 (pants); any other number only refreshes. A worn ID
    /// the catalogue lacks goes back to the inventory as well, so it stays in the save.
    /// </summary>
    public void UnequipItem(int itemType)
    {
        if (itemType is >= HeadSlotNumber and <= PantsSlotNumber && WornID(itemType) != -1)
        {
            M.data.InventoryID.Add(WornID(itemType));
            SetWorn(itemType, null);
            SlotImage(itemType).Picture = emptySprite;
            M.CalculateIncome();
        }
        RefreshUI();
    }

    /// <summary>
    /// Uses one owned copy: a sandglass pays 3, 8 or 12 hours of income, a gem item credits its gems. Pays only
    /// when a copy was there to use, so two pop-ups for one copy cannot use it twice.
    /// </summary>
    public void UseItem(Item itemData, SceneObject? itemDetail)
    {
        if (M.data.InventoryID.Remove(itemData.ID))
        {
            int hours = itemData.ID switch { 110 => 3, 111 => 8, 112 => 12, _ => 0 };
            if (hours != 0) M.data.coins += M.data.income * 3600 * hours;
            int gems = itemData.ID switch { 120 => 100, 121 => 300, 122 => 1000, _ => 0 };
            if (gems != 0) M.AddGems(gems);
        }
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

    private static int WornID(int slot) => slot switch
    {
        HeadSlotNumber => M.data.headGearID,
        ChestSlotNumber => M.data.chestGearID,
        _ => M.data.pantsGearID,
    };

    private static void SetWorn(int slot, ApparelItem? piece)
    {
        var m = M;
        int id = piece?.ID ?? -1;
        switch (slot)
        {
            case HeadSlotNumber: m.EquippedHeadGear = piece; m.data.headGearID = id; break;
            case ChestSlotNumber: m.EquippedChestGaer = piece; m.data.chestGearID = id; break;
            default: m.EquippendPantsGear = piece; m.data.pantsGearID = id; break;
        }
    }
}
