using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// One product line: its definition (the <c>_def</c> fields, from the game's data) and its live state.
/// Both halves are saved, so loading a save also brings back the definition it was played with.
/// </summary>
public class ProductsData
{
    /// <summary>Every product record of the current game loaded so far, in load order; never saved.</summary>
    public static List<ProductsData> Singletons => GameSession.Current.Singletons;

    [Saved] private ProductType productType_def = ProductType.potion;
    [Saved] private string? productName_def = null;
    [Saved] private double productLevel_def = 1;
    [Saved] private bool manager_def = false;
    [Saved] private LargeNumber managerCost_def = 0;
    [Saved] private LargeNumber initialCost_def = 1;
    [Saved] private LargeNumber rateOfGrowth_def = 1;
    [Saved] private LargeNumber baseProduction_def = 0;
    [Saved] private float timer_def = 0;
    [Saved] private float timerCap_def = 1;
    [Saved] private float timerMultiplier_def = 1;
    [Saved] private float productMultiplier_def = 1;
    [Saved] private bool loading_def = false;
    [Saved] private bool unlocked_def = false;
    [Saved] private int upgradeLevel_def = 0;
    [Saved] private int unlockLevel_def = 0;
    [Saved] private float unlockSpeedMultiplier_def = 1;
    [Saved] private float unlockProfitMultiplier_def = 1;

    public ProductType productType = ProductType.potion;
    public string? productName;
    public LargeNumber productLevel = 1;
    public bool manager;
    public LargeNumber managerCost = 0;
    public LargeNumber initialCost = 1;
    public LargeNumber rateOfGrowth = 1;
    public LargeNumber totalProduction = 0;
    public LargeNumber baseProduction = 0;
    public float timer;
    public float timerCap = 1;
    public float timerMultiplier = 1;
    public float productMultiplier = 1;
    public bool loading;
    public bool unlocked;
    public LargeNumber currentUpgradeCost = 0;
    public int upgradeLevel;
    public int unlockLevel;
    public float unlockSpeedMultiplier = 1;
    public float unlockProfitMultiplier = 1;

    /// <summary>
    /// The record of that shipped name ("Products/HealingPotion") in the current game; the same object on every
    /// call, so whoever holds a record keeps holding the live one across resets.
    /// </summary>
    public static ProductsData Load(string name) => GameSession.Current.Record(name);

    /// <summary>Registers the record as loaded (once, however often it is loaded by name).</summary>
    public void OnLoaded()
    {
        if (!Singletons.Contains(this)) Singletons.Add(this);
    }

    /// <summary>Forgets the record when it is unloaded.</summary>
    public void OnUnloaded() => Singletons.Remove(this);

    /// <summary>Starts the line afresh from its definition.</summary>
    public void FullReset()
    {
        productType = productType_def;
        productName = productName_def;
        manager = manager_def;
        managerCost = managerCost_def;
        initialCost = initialCost_def;
        rateOfGrowth = rateOfGrowth_def;
        baseProduction = baseProduction_def;
        timer = timer_def;
        timerCap = timerCap_def;
        timerMultiplier = timerMultiplier_def;
        productMultiplier = productMultiplier_def;
        loading = loading_def;
        unlocked = unlocked_def;
        upgradeLevel = upgradeLevel_def;
        unlockLevel = unlockLevel_def;
        unlockSpeedMultiplier = unlockSpeedMultiplier_def;
        unlockProfitMultiplier = unlockProfitMultiplier_def;

        productLevel = new LargeNumber(productLevel_def);
        currentUpgradeCost = initialCost_def * LargeNumber.Pow(rateOfGrowth_def, productLevel_def);
        totalProduction = new LargeNumber(productLevel_def) * baseProduction_def;
    }
}
