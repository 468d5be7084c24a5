/*
 * Keeps one field per item record and fills them from content when LoadRecords runs. RecordNames
 * is matched to the fields by position alone, so that list and the indexes in LoadRecords must
 * change together. CatalogueOrder then puts the loaded records into a new list, with an order of
 * its own for the gem items. LoadRecords has to run first, because the fields start as null and
 * CatalogueOrder passes them on unchecked.
 */
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Holds the fifteen shipped item records; the game manager copies them into its catalogue.</summary>
public class ItemManager : Component
{
    public ApparelItem? ShopkeeperHat;
    public ApparelItem? ShopkeeperChest;
    public ApparelItem? ShopkeeperPants;
    public ApparelItem? MerchantHat;
    public ApparelItem? MerchantChest;
    public ApparelItem? MerchantPants;
    public ApparelItem? AlchemistHat;
    public ApparelItem? AlchemistChest;
    public ApparelItem? AlchemistPants;
    public ConsumableItem? _3HoursBoost;
    public ConsumableItem? _8HoursBoost;
    public ConsumableItem? _12HoursBoost;
    public ConsumableItem? _100Gems;
    public ConsumableItem? _300Gems;
    public ConsumableItem? _1000Gems;

    /// <summary>The record names under content/, one per field above.</summary>
    public static readonly IReadOnlyList<string> RecordNames =
    [
        "Items/ShopkeeperHat", "Items/ShopkeeperChest", "Items/ShopkeeperPants",
        "Items/MerchantHat", "Items/MerchantChest", "Items/MerchantPants",
        "Items/AlchemistHat", "Items/AlchemistChest", "Items/AlchemistPants",
        "Items/3HoursBoost", "Items/8HoursBoost", "Items/12HoursBoost",
        "Items/100Gems", "Items/300Gems", "Items/1000Gems",
    ];

    /// <summary>The records in catalogue order (the gem items 1000, 100, 300), as the game manager lists them.</summary>
    public List<Item> CatalogueOrder() =>
    [
        ShopkeeperHat!, ShopkeeperChest!, ShopkeeperPants!, MerchantHat!, MerchantChest!, MerchantPants!,
        AlchemistHat!, AlchemistChest!, AlchemistPants!, _3HoursBoost!, _8HoursBoost!, _12HoursBoost!,
        _1000Gems!, _100Gems!, _300Gems!,
    ];

    /// <summary>Points every field at its shipped record.</summary>
    public void LoadRecords()
    {
        // Each index is the record's place in RecordNames: 0 to 8 load as ApparelItem, 9 to 14 as
        // ConsumableItem. A name inserted in the middle shifts every later index, so a new record
        // also needs its field, its line here and its entry in CatalogueOrder.
        ShopkeeperHat = Content.Load<ApparelItem>(RecordNames[0]);
        ShopkeeperChest = Content.Load<ApparelItem>(RecordNames[1]);
        ShopkeeperPants = Content.Load<ApparelItem>(RecordNames[2]);
        MerchantHat = Content.Load<ApparelItem>(RecordNames[3]);
        MerchantChest = Content.Load<ApparelItem>(RecordNames[4]);
        MerchantPants = Content.Load<ApparelItem>(RecordNames[5]);
        AlchemistHat = Content.Load<ApparelItem>(RecordNames[6]);
        AlchemistChest = Content.Load<ApparelItem>(RecordNames[7]);
        AlchemistPants = Content.Load<ApparelItem>(RecordNames[8]);
        _3HoursBoost = Content.Load<ConsumableItem>(RecordNames[9]);
        _8HoursBoost = Content.Load<ConsumableItem>(RecordNames[10]);
        _12HoursBoost = Content.Load<ConsumableItem>(RecordNames[11]);
        // The gem records load in name order, 100, 300, 1000, while CatalogueOrder puts 1000
        // first; do not copy one order into the other.
        _100Gems = Content.Load<ConsumableItem>(RecordNames[12]);
        _300Gems = Content.Load<ConsumableItem>(RecordNames[13]);
        _1000Gems = Content.Load<ConsumableItem>(RecordNames[14]);
    }
}
