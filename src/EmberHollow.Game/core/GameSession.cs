using EmberHollow.Engine;
using EmberHollow.Numerics;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// One game: the game record, this game's own copies of the product records, the rules' tables (upgrade
/// lists, milestone ladders, items and set bonuses) and the flags the game keeps while it runs. Its operations
/// are the ways the state changes, and <see cref="Version"/> changes with every one of them, so a screen reads
/// the game again only when there is something new to show. The game's components are faces over it.
/// </summary>
public sealed partial class GameSession
{
    private sealed class Holder { public GameSession? Session; }

    /// <summary>The current world's game; a world that has none yet gets a new one.</summary>
    public static GameSession Current
    {
        get
        {
            var holder = EngineWorld.Current.Local<Holder>();
            return holder.Session ??= new GameSession();
        }
    }

    /// <summary>Starts a new game in the current world (a start): every record, table and flag begins afresh.</summary>
    public static GameSession Begin()
    {
        var session = new GameSession();
        EngineWorld.Current.Local<Holder>().Session = session;
        return session;
    }

    /// <summary>What ships with the game: the lines, upgrade lists, set bonuses and ladders.</summary>
    public GameContent Content { get; } = GameContent.Shipped;

    /// <summary>The game record; loads write over it in place.</summary>
    public GameData data = new();

    /// <summary>The ten product records in <see cref="ProductType"/> order (filled by <see cref="GameData.FullReset"/>).</summary>
    public readonly List<ProductsData> ProductsList = new();

    /// <summary>Every product record of this game loaded so far, in load order.</summary>
    public readonly List<ProductsData> Singletons = new();
    private readonly Dictionary<string, ProductsData> recordsByName = new(StringComparer.Ordinal);

    // The upgrade lists: created empty, filled at creation by the upgrades controller from content.
    public readonly List<ProductionUpgrades> AllUpgrades = new();
    public readonly List<ProductionUpgrades> PotionUpgrades = new();
    public readonly List<ProductionUpgrades> WoodenShieldUpgrades = new();
    public readonly List<ProductionUpgrades> IronSwordUpgrades = new();
    public readonly List<ProductionUpgrades> QuarterStaffUpgrades = new();
    public readonly List<ProductionUpgrades> MediumArmorUpgrades = new();
    public readonly List<ProductionUpgrades> LongBowUpgrades = new();
    public readonly List<ProductionUpgrades> MagicNecklaceUpgrades = new();
    public readonly List<ProductionUpgrades> EnchantingStoneUpgrades = new();
    public readonly List<ProductionUpgrades> HeavyArmorUpgrades = new();
    public readonly List<ProductionUpgrades> EternalSwordUpgrades = new();
    /// <summary>The ten per-line lists in line order, joined at the game manager's start.</summary>
    public readonly List<List<ProductionUpgrades>> ProductUpgradesListList = new();

    private readonly List<UnlockObject.UnlockUpgrades>[] ladders;

    /// <summary>Every item the game knows, in catalogue order, and the set bonuses (both filled when the game manager is created).</summary>
    public readonly List<Item> Items = new();
    public readonly List<SetBonus> SetBonusList = new();
    public Item? EquippedHeadGear;
    public Item? EquippedChestGaer;
    public Item? EquippendPantsGear;

    /// <summary>The upgrade and unlock entries that have started, for the raiders reset to rewind.</summary>
    public readonly List<UpgradeObject> UpgradeEntries = new();
    public readonly List<UnlockObject> UnlockEntries = new();

    public bool watchingOfflineAd;
    public bool hasInternetConnection;

    private GameSession()
    {
        ladders = new List<UnlockObject.UnlockUpgrades>[Content.Lines.Count];
        for (int i = 0; i < ladders.Length; i++) ladders[i] = Content.LadderCopy(Content.Lines[i].Type);
    }

    /// <summary>Changes whenever the game's state does: a screen that saw this number has nothing new to show.</summary>
    public int Version { get; private set; }

    /// <summary>Marks the state changed (an operation did, or a caller changed a record and says so).</summary>
    public void Changed() => Version++;

    /// <summary>The product record of that shipped name: this game's own copy, the same object on every call.</summary>
    public ProductsData Record(string name)
    {
        if (!recordsByName.TryGetValue(name, out var record))
        {
            // The shipped definition stays as it shipped; each game plays on a copy of its own.
            var shipped = Engine.Content.Load<ProductsData>(name);
            record = new ProductsData();
            RecordJson.Populate(record, RecordJson.Serialize(shipped));
            recordsByName[name] = record;
        }
        if (!Singletons.Contains(record)) Singletons.Add(record);
        return record;
    }

    /// <summary>The first record of the line with that <see cref="ProductType"/> value.</summary>
    public ProductsData? Product(int ID)
    {
        for (int i = 0; i < ProductsList.Count; i++)
            if ((int)ProductsList[i].productType == ID) return ProductsList[i];
        return null;
    }

    /// <summary>The first loaded record of that line, or null before the records are loaded.</summary>
    public ProductsData? LoadedRecord(ProductType type)
    {
        for (int i = 0; i < Singletons.Count; i++)
            if (Singletons[i].productType == type) return Singletons[i];
        return null;
    }

    /// <summary>The milestone ladder of a line: this game's copy, which the unlocks tab's entry shows too.</summary>
    public List<UnlockObject.UnlockUpgrades> LadderOf(ProductType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)ladders.Length) throw new InvalidOperationException($"No unlock ladder for {type}.");
        return ladders[i];
    }

    /// <summary>The upgrade list an entry sells: the all-lines list, or a line's own.</summary>
    public List<ProductionUpgrades> UpgradesOf(ProductType type) => type switch
    {
        ProductType.all => AllUpgrades,
        ProductType.potion => PotionUpgrades,
        ProductType.woodenShield => WoodenShieldUpgrades,
        ProductType.ironSword => IronSwordUpgrades,
        ProductType.quarterstaff => QuarterStaffUpgrades,
        ProductType.mediumArmor => MediumArmorUpgrades,
        ProductType.longBow => LongBowUpgrades,
        ProductType.magicNecklace => MagicNecklaceUpgrades,
        ProductType.enchantingStone => EnchantingStoneUpgrades,
        ProductType.heavyArmor => HeavyArmorUpgrades,
        ProductType.eternalSword => EternalSwordUpgrades,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "No upgrade list for this line."),
    };

    /// <summary>Joins the ten per-line lists in line order (once; the game manager's start asks).</summary>
    public void JoinProductUpgradeLists()
    {
        if (ProductUpgradesListList.Count != 0) return;
        for (int i = 0; i < Content.Lines.Count; i++) ProductUpgradesListList.Add(UpgradesOf(Content.Lines[i].Type));
    }

    /// <summary>The catalogue item with that ID (the first), or null.</summary>
    public Item? FindItem(int id)
    {
        if (id == -1) return null;
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].ID == id) return Items[i];
        return null;
    }

    /// <summary>The set bonus of a set (the first), or null for a set without one.</summary>
    public SetBonus? FindSetBonus(ItemSet set)
    {
        for (int i = 0; i < SetBonusList.Count; i++)
            if (SetBonusList[i].itemSet == set) return SetBonusList[i];
        return null;
    }

    /// <summary>Fills the item catalogue and the set bonuses (once, when the game manager is created).</summary>
    public void SetItems(ItemManager im)
    {
        if (Items.Count == 0) Items.AddRange(im.CatalogueOrder());
        if (SetBonusList.Count == 0)
            foreach (var bonus in Content.SetBonuses) SetBonusList.Add(bonus.Create());
    }

    /// <summary>The worn items of the records' three slot ids (none for an empty slot or an id the catalogue lacks).</summary>
    public void ResolveWornItems()
    {
        EquippedHeadGear = data.headGearID != -1 ? ItemLookup.Find(this, data.headGearID, "head slot") : null;
        EquippedChestGaer = data.chestGearID != -1 ? ItemLookup.Find(this, data.chestGearID, "chest slot") : null;
        EquippendPantsGear = data.pantsGearID != -1 ? ItemLookup.Find(this, data.pantsGearID, "pants slot") : null;
        Changed();
        GearChanged?.Invoke();
    }

    /// <summary>The services this game talks to (the host's, or a test's doubles).</summary>
    public static IRewardedAdService Ads => Services.Ads;
    public static IPurchaseService Store => Services.Purchases;
    public static IGameServices GameServices => Services.GameServices;

    /// <summary>Trusted seconds now, shared by everything that stamps in this frame.</summary>
    public static double NowSeconds() => FrameClock.NowSeconds();

    /// <summary>One hour of the current income: what the one-hour grant pays and offers.</summary>
    public LargeNumber OneHourOfIncome(int seconds = OneHourSeconds) => data.income * (LargeNumber)seconds;

    public const int OneHourSeconds = 3600;
}
