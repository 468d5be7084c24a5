namespace EmberHollow.Game;

/// <summary>What kind of item a record is; the detail pop-up prints the name ("appereal").</summary>
public enum ItemType
{
    appereal = 0,
    consumable = 1,
    lingering = 2,
}

public enum ItemSlot
{
    head = 0,
    chest = 1,
    pants = 2,
}

public enum ItemSet
{
    noSet = 0,
    testSetAll = 1,
    testSetPotion = 2,
    ShopkeeperSet = 3,
    merchantSet = 4,
    alchemistSet = 5,
    blacksmistsSet = 6,
}

/// <summary>
/// An item the player can own. Records are content shipped with the game; everything else refers to an
/// item by its <see cref="ID"/>.
/// </summary>
public class Item
{
    public int ID;
    public string? ItemName;
    public string? ItemDescription;
    /// <summary>Picture name of the item's icon.</summary>
    public string? ItemIcon;
    public ItemType itemType;
}

/// <summary>A wearable piece: raises the gear factor of its target line (or of every line).</summary>
public class ApparelItem : Item
{
    public ItemSlot itemSlot;
    public ProductType targetProductType;
    public float productTypeMultiplier;
    public ItemSet itemSet;

    public ApparelItem() { }

    public ApparelItem(int ID, string ItemName, string ItemDescription, ItemSlot itemSlot, ItemSet itemSet)
    {
        this.ID = ID;
        this.ItemName = ItemName;
        this.ItemDescription = ItemDescription;
        this.itemSlot = itemSlot;
        this.itemSet = itemSet;
    }
}

/// <summary>A one-use item; what using it does is decided by its ID.</summary>
public class ConsumableItem : Item
{
    public float instantBoostTime;
    public ProductType targetProductType;

    public ConsumableItem() { }

    public ConsumableItem(int ID, string ItemName, string ItemDescription, float InstantBoostTime, ProductType TargetProductType)
    {
        this.ID = ID;
        this.ItemName = ItemName;
        this.ItemDescription = ItemDescription;
        instantBoostTime = InstantBoostTime;
        targetProductType = TargetProductType;
    }
}

/// <summary>A timed item: it can be owned and looked at, and does nothing yet.</summary>
public class LingeringItem : Item
{
    public float itemBoostDuration;
    public ProductType targetProduct;

    public LingeringItem() { }

    public LingeringItem(int ID, string ItemName, string ItemDescription, float ItemBoostDuration, ProductType TargetProduct)
    {
        this.ID = ID;
        this.ItemName = ItemName;
        this.ItemDescription = ItemDescription;
        itemBoostDuration = ItemBoostDuration;
        targetProduct = TargetProduct;
    }
}
