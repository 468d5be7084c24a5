using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

public partial class InGameManager
{
    /// <summary>How many levels one tap on a buy button buys.</summary>
    public enum BuyMultiplier
    {
        x1 = 0,
        x5 = 1,
        x10 = 2,
        Next = 3,
        Max = 4,
    }

    /// <summary>The current buy mode (not saved; every run starts at x1).</summary>
    public BuyMultiplier CurrentBuyMultiplier => myBuyMultiplier;

    /// <summary>The mode button: x1 → x5 → x10 → Next → Max → x1.</summary>
    public void ChangeBuyMultiplier()
    {
        NextMultiplier(myBuyMultiplier);
        RefreshUI();
    }

    private BuyMultiplier NextMultiplier(BuyMultiplier multiplier)
    {
        myBuyMultiplier = multiplier switch
        {
            BuyMultiplier.x1 => BuyMultiplier.x5,
            BuyMultiplier.x5 => BuyMultiplier.x10,
            BuyMultiplier.x10 => BuyMultiplier.Next,
            BuyMultiplier.Next => BuyMultiplier.Max,
            _ => BuyMultiplier.x1,
        };
        return myBuyMultiplier;
    }

    private static int QuantityCode(BuyMultiplier mode) => mode switch
    {
        BuyMultiplier.x1 => 1,
        BuyMultiplier.x5 => 5,
        BuyMultiplier.x10 => 10,
        BuyMultiplier.Next => -2,
        _ => -1,
    };

    /// <summary>The price of one tap in the current mode.</summary>
    private LargeNumber CalculateUpgradeCostbyProduct(ProductsData prod) => myBuyMultiplier switch
    {
        BuyMultiplier.x1 => CostOne(prod),
        BuyMultiplier.x5 => CostN(prod, 5),
        BuyMultiplier.x10 => CostN(prod, 10),
        BuyMultiplier.Next => NextQuantity(prod) is { } n ? CostN(prod, n) : LargeNumber.Zero,
        _ => CostN(prod, MaxQuantity(prod)),
    };

    /// <summary>The price of the next single level: c·r^L.</summary>
    private LargeNumber CostOne(ProductsData product) =>
        product.initialCost * LargeNumber.Pow(product.rateOfGrowth, product.productLevel);

    /// <summary>The price of the next n levels, the geometric series c·(r^L − r^(L+n)) / (1 − r).</summary>
    private LargeNumber CostN(ProductsData product, LargeNumber n)
    {
        var c = product.initialCost;
        var r = product.rateOfGrowth;
        var level = product.productLevel;
        return c * (LargeNumber.Pow(r, level) - LargeNumber.Pow(r, level + n)) / (1 - r);
    }

    /// <summary>As many levels as the coins cover, never fewer than one.</summary>
    private LargeNumber MaxQuantity(ProductsData product)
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

    /// <summary>The row's buy button: buys the current mode's quantity of levels if the coins allow.</summary>
    public void BuyLevel(int ID)
    {
        RefreshUI();
        var p = Product(ID);
        if (p == null) return;
        var price = CalculateUpgradeCostbyProduct(p);
        if (data.coins < price) { Sound.Play(Sound.Refused); return; }
        int remembered = p.unlockLevel;

        LargeNumber n;
        if (buyMultiplierCounter == -1) n = MaxQuantity(p);
        else if (buyMultiplierCounter == -2)
        {
            // Past the last milestone Next has nothing to sell.
            if (NextQuantity(p) is not { } toNext) return;
            n = toNext;
        }
        else n = buyMultiplierCounter;

        p.productLevel = p.productLevel + n;
        p.totalProduction = p.productLevel * p.baseProduction;
        data.coins -= price;
        Sound.Play(Sound.Buy);

        var row = DataToObject(p);
        coinParticle.Instantiate(row.productIconUnlocked.SceneObject);

        UpdateUnlocks(p, remembered);
        RefreshUI();
        CalculateIncome();
    }

    // Moves the line to its next milestone, recomputes its factors and announces a milestone passed.
    private void UpdateUnlocks(ProductsData p, int remembered)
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
        if (p.unlockLevel != remembered && named >= 0) ShowNotification(p, ladder[named]);
    }

    private void ShowNotification(ProductsData p, UnlockObject.UnlockUpgrades milestone)
    {
        Sound.Play(Sound.Milestone);
        var copy = notificationTemplate.Instantiate(notificationPanelTransform);
        var note = copy.GetComponent<NotificationObject>() ?? copy.GetComponentInChildren<NotificationObject>(true);
        if (note == null) return;
        if (note.productNameText != null) note.productNameText.Text = p.productName ?? "";
        if (note.productIcon != null) note.productIcon.Picture = DataToObject(p).productIconSprite;
        if (note.descriptionText != null)
            note.descriptionText.Text = milestone.mult.ToString(CultureInfo.InvariantCulture) + "x " + milestone.ut;
    }
}
