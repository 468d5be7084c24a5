using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>Everything the player owns apart from the product lines: one per game manager.</summary>
public class GameData
{
    // Product Data: the ten shipped records; their state lives in their own files.
    [NotSaved] public ProductsData? Potion;
    [NotSaved] public ProductsData? WoodenShield;
    [NotSaved] public ProductsData? IronSword;
    [NotSaved] public ProductsData? QuarterStaff;
    [NotSaved] public ProductsData? MediumArmor;
    [NotSaved] public ProductsData? LongBow;
    [NotSaved] public ProductsData? MagicNecklace;
    [NotSaved] public ProductsData? EnchantingStone;
    [NotSaved] public ProductsData? HeavyArmor;
    [NotSaved] public ProductsData? EternalSword;

    // Global
    public LargeNumber coins;
    public LargeNumber cumulativeCoins;
    public LargeNumber cumulativeLeaderboardCoins;
    public int gems;
    public LargeNumber income;
    public LargeNumber profitMultiplier;
    public int allProfitUpgradeLevel;
    public bool offlineProgressCheck;

    // Prestige
    public LargeNumber claimedRaiders;
    public LargeNumber raiders;
    public LargeNumber prestigeMultiplier;
    public float prestigeMultiplierPerRaider;

    // Item
    public List<int> InventoryID = new();

    // Equipment
    public int headGearID;
    public int chestGearID;
    public int pantsGearID;

    // UnlockMult
    public LargeNumber unlockSpeedMult;
    public LargeNumber unlockProfitMult;

    // Boosts
    public float adBoostTimer;
    public float boostMultiplier;

    // DailyLoginRewards
    public int dailyLoginRewardDay;
    public bool fistWeek;

    public GameData()
    {
        prestigeMultiplierPerRaider = 0.01f;
    }

    /// <summary>The product record names in <see cref="ProductType"/> order.</summary>
    public static readonly IReadOnlyList<string> ProductNames = [.. GameContent.Shipped.Lines.Select(l => l.ProductRecord)];

    /// <summary>
    /// Starts a new run: reloads the ten records into the manager's list and resets them; keeps gems,
    /// raiders, the prestige multiplier, items, the boost and the login calendar.
    /// </summary>
    public void FullReset()
    {
        var list = GameSession.Current.ProductsList;
        if (list.Count != 0) list.Clear();

        Potion = Add(list, 0);
        WoodenShield = Add(list, 1);
        IronSword = Add(list, 2);
        QuarterStaff = Add(list, 3);
        MediumArmor = Add(list, 4);
        LongBow = Add(list, 5);
        MagicNecklace = Add(list, 6);
        EnchantingStone = Add(list, 7);
        HeavyArmor = Add(list, 8);
        EternalSword = Add(list, 9);

        coins = 0;
        if (prestigeMultiplier == 0) prestigeMultiplier = 1;
        cumulativeCoins = 0;
        income = 0;
        offlineProgressCheck = false;
        allProfitUpgradeLevel = 0;
        profitMultiplier = 1;

        foreach (var product in list) product.FullReset();
    }

    private static ProductsData Add(List<ProductsData> list, int index)
    {
        var record = ProductsData.Load(ProductNames[index]);
        list.Add(record);
        return record;
    }
}
