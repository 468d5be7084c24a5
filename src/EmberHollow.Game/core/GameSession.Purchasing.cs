using EmberHollow.Engine;
using EmberHollow.Numerics;
using BuyMultiplier = EmberHollow.Game.InGameManager.BuyMultiplier;

namespace EmberHollow.Game;

public sealed partial class GameSession
{
    /// <summary>The current buy mode (not saved; every run starts at x1).</summary>
    public BuyMultiplier BuyMode { get; private set; } = BuyMultiplier.x1;

    /// <summary>x1 → x5 → x10 → Next → Max → x1.</summary>
    public BuyMultiplier NextBuyMode()
    {
        BuyMode = BuyMode switch
        {
            BuyMultiplier.x1 => BuyMultiplier.x5,
            BuyMultiplier.x5 => BuyMultiplier.x10,
            BuyMultiplier.x10 => BuyMultiplier.Next,
            BuyMultiplier.Next => BuyMultiplier.Max,
            _ => BuyMultiplier.x1,
        };
        Changed();
        return BuyMode;
    }

    /// <summary>The quantity code a mode shows as: 1, 5, 10, -2 (Next) or -1 (Max).</summary>
    public static int QuantityCode(BuyMultiplier mode) => mode switch
    {
        BuyMultiplier.x1 => 1,
        BuyMultiplier.x5 => 5,
        BuyMultiplier.x10 => 10,
        BuyMultiplier.Next => -2,
        _ => -1,
    };

    /// <summary>The price of one tap in the current mode.</summary>
    public LargeNumber PriceOfTap(ProductsData prod) => BuyMode switch
    {
        BuyMultiplier.x1 => CostOne(prod),
        BuyMultiplier.x5 => CostN(prod, 5),
        BuyMultiplier.x10 => CostN(prod, 10),
        BuyMultiplier.Next => NextQuantity(prod) is { } n ? CostN(prod, n) : LargeNumber.Zero,
        _ => CostN(prod, MaxQuantity(prod)),
    };

    /// <summary>The price of the next single level: c·r^L.</summary>
    public static LargeNumber CostOne(ProductsData product) =>
        product.initialCost * LargeNumber.Pow(product.rateOfGrowth, product.productLevel);

    /// <summary>The price of the next n levels, the geometric series c·(r^L − r^(L+n)) / (1 − r).</summary>
    public static LargeNumber CostN(ProductsData product, LargeNumber n)
    {
        var c = product.initialCost;
        var r = product.rateOfGrowth;
        var level = product.productLevel;
        return c * (LargeNumber.Pow(r, level) - LargeNumber.Pow(r, level + n)) / (1 - r);
    }

    /// <summary>As many levels as the coins cover, never fewer than one.</summary>
    public LargeNumber MaxQuantity(ProductsData product)
    {
        var c = product.initialCost;
        var r = product.rateOfGrowth;
        var x = data.coins * (r - 1) / (c * LargeNumber.Pow(r, product.productLevel)) + 1;
        double n = Math.Floor(LargeNumber.Log(x, r));
        if (n == 0) return 1;
        return new LargeNumber(n);
    }

    /// <summary>
    /// Levels up to the next milestone's threshold, or null once every milestone is collected: then
    /// Next mode offers nothing rather than a negative amount.
    /// </summary>
    public LargeNumber? NextQuantity(ProductsData product)
    {
        var next = UnlockObject.NextMilestone(LadderOf(product.productType), product.productLevel);
        if (next == null) return null;
        return (LargeNumber)next.Value.tresholdLevel - product.productLevel;
    }

    /// <summary>Every line's price of one tap in the current mode, as the buy buttons show it.</summary>
    public void RefreshPrices()
    {
        for (int i = 0; i < ProductsList.Count; i++)
        {
            var p = ProductsList[i];
            try { p.currentUpgradeCost = PriceOfTap(p); }
            catch (Exception e) when (!EngineWorld.Current.RethrowComponentErrors) { LineFailed(p, e); }
        }
    }

    /// <summary>What a level purchase did: whether it was paid, and the milestone it passed, if any.</summary>
    public readonly record struct LevelPurchase(bool Bought, UnlockObject.UnlockUpgrades? Milestone);

    /// <summary>
    /// Buys the current mode's quantity of levels of a line if the coins allow, then moves the line to its next
    /// milestone and recomputes its milestone factors. Refused when short of coins (or when Next has nothing to sell).
    /// </summary>
    public LevelPurchase BuyLevels(int ID)
    {
        var p = Product(ID);
        if (p == null) return default;
        var price = PriceOfTap(p);
        if (data.coins < price) return default;
        int remembered = p.unlockLevel;

        LargeNumber n;
        if (BuyMode == BuyMultiplier.Max) n = MaxQuantity(p);
        else if (BuyMode == BuyMultiplier.Next)
        {
            // Past the last milestone Next has nothing to sell.
            if (NextQuantity(p) is not { } toNext) return default;
            n = toNext;
        }
        else n = QuantityCode(BuyMode);

        p.productLevel = p.productLevel + n;
        p.totalProduction = p.productLevel * p.baseProduction;
        data.coins -= price;
        var milestone = UpdateUnlocks(p, remembered);
        Changed();
        LevelsBought?.Invoke(p);
        return new LevelPurchase(true, milestone);
    }

    // Moves the line to its next milestone and recomputes its factors; returns the milestone passed, if any.
    private UnlockObject.UnlockUpgrades? UpdateUnlocks(ProductsData p, int remembered)
    {
        var ladder = LadderOf(p.productType);
        int named = -1;
        if (p.unlockLevel < ladder.Count - 1)
        {
            var next = UnlockObject.NextMilestone(ladder, p.productLevel);
            if (next != null)
            {
                p.unlockLevel = next.Value.level;
                named = p.unlockLevel - 1;
            }
            else
            {
                // The purchase jumped past every remaining threshold: stay on the last position and
                // name the last milestone, the one actually passed.
                p.unlockLevel = ladder.Count - 1;
                named = ladder.Count - 1;
            }
        }
        MultiplierController.CalculateUnlockModifier(p);
        return p.unlockLevel != remembered && named >= 0 ? ladder[named] : null;
    }

    /// <summary>
    /// Buys upgrade <paramref name="index"/> of a list: the all-lines list adds its multiplier to the profit
    /// multiplier, a line's list multiplies that line's. Refused (with "Not enough gold!") when short of coins.
    /// </summary>
    public bool BuyUpgrade(ProductType list, int index, ProductsData? line)
    {
        var upgrades = UpgradesOf(list);
        if ((uint)index >= (uint)upgrades.Count) return false;
        var u = upgrades[index];
        if (data.coins < u.cost)
        {
            Log.Info("Not enough gold!");
            return false;
        }
        data.coins -= u.cost;
        if (list == ProductType.all)
        {
            data.profitMultiplier += u.mult;
            data.allProfitUpgradeLevel = index + 1;
        }
        else if (line != null)
        {
            line.productMultiplier *= u.mult;
            line.upgradeLevel = index + 1;
        }
        CalculateIncome();
        return true;
    }

    /// <summary>Hires a line's manager for <paramref name="cost"/>: its batches start at once and restart by themselves.</summary>
    public bool HireManager(ProductsData record, LargeNumber cost)
    {
        if (data.coins < cost || !record.unlocked)
        {
            Log.Info("Not enough gold! or not unlocked");
            return false;
        }
        data.coins -= cost;
        record.manager = true;
        record.loading = true;
        CalculateIncome();
        ManagerHired?.Invoke(record);
        return true;
    }

    /// <summary>Cumulative coins that make one raider.</summary>
    public static readonly LargeNumber RaiderDivisor = 400000000000d;
    /// <summary>A claim needs strictly more cumulative coins than this.</summary>
    public static readonly LargeNumber ClaimThreshold = 44444444445d;
    /// <summary>Each claim must bring at least this much more, in proportion to what was claimed before.</summary>
    public static readonly LargeNumber GrowthFactor = 0.5;

    /// <summary>Whether a raiders claim is allowed now; the raiders badge asks the same question.</summary>
    public static bool CanClaimRaiders(GameData data) =>
        data.cumulativeCoins > ClaimThreshold && data.raiders >= data.claimedRaiders + data.claimedRaiders * GrowthFactor;

    /// <summary>The pending raiders of the run's earnings: the square root of cumulative coins over the divisor.</summary>
    public void CalculatePendingRaiders()
    {
        var raiders = LargeNumber.Sqrt(data.cumulativeCoins / RaiderDivisor);
        if (raiders == data.raiders) return;
        data.raiders = raiders;
        Changed();
    }

    /// <summary>Banks the pending raiders as a permanent boost and starts a new run; refused when the claim rule does not hold.</summary>
    public bool ClaimRaiders()
    {
        if (!CanClaimRaiders(data)) return false;
        data.claimedRaiders += data.raiders;
        data.prestigeMultiplier = 1 + data.claimedRaiders * data.prestigeMultiplierPerRaider;
        data.raiders = 0;
        data.FullReset();
        foreach (var uo in UpgradeEntries) uo.upgradeLevel = 0;
        foreach (var uo in UnlockEntries) uo.unlockLevel = 0;
        CalculateIncome();
        RaidersClaimed?.Invoke();
        return true;
    }
}
