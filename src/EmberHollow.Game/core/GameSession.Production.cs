using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

public sealed partial class GameSession
{
    // One line that fails (a damaged record, say) is logged once and never stops the other lines.
    private readonly HashSet<ProductType> failedLines = new();

    /// <summary>Logs a line's failure once a run; the other lines go on.</summary>
    public void LineFailed(ProductsData p, Exception e)
    {
        if (failedLines.Add(p.productType)) Log.Error($"Line {p.productName} failed and is skipped this frame: {e}");
    }

    /// <summary>One frame of every line's batch timer: a finished batch is paid at once.</summary>
    public void RunLines(float deltaTime, bool rethrow)
    {
        for (int i = 0; i < ProductsList.Count; i++)
        {
            try { RunProduct(ProductsList[i], deltaTime); }
            catch (Exception e) when (!rethrow) { LineFailed(ProductsList[i], e); }
        }
    }

    // A frame either advances the timer or pays: time beyond the cycle is dropped.
    private void RunProduct(ProductsData product, float deltaTime)
    {
        if (!product.loading) return;
        float cycle = product.timerCap / product.unlockSpeedMultiplier;
        if (product.timer < cycle)
        {
            product.timer += deltaTime;
            return;
        }
        if (product.manager)
        {
            CollectProduct(product);
            return;
        }
        product.loading = false;
        Pay(product);
        product.timer = 0;
    }

    /// <summary>A managed line's finished batch: paid, and the next one starts at once.</summary>
    public void CollectProduct(ProductsData product)
    {
        if (product.timer >= product.timerCap / product.unlockSpeedMultiplier)
        {
            Pay(product);
            product.timer = 0;
        }
    }

    private void Pay(ProductsData product)
    {
        var amount = Payout(product);
        data.coins += amount;
        data.cumulativeCoins += amount;
        Changed();
        CoinsEarned?.Invoke(new CoinGain(amount, CoinSource.Production));
    }

    /// <summary>Coins one batch of the line pays now, every multiplier applied left to right.</summary>
    public LargeNumber Payout(ProductsData p) =>
        p.totalProduction
        * data.prestigeMultiplier
        * data.profitMultiplier
        * (LargeNumber)p.productMultiplier
        * (LargeNumber)p.unlockProfitMultiplier
        * (LargeNumber)EquipmentBoostCalculator.GearBoost(this, p.productType)
        * (LargeNumber)EquipmentBoostCalculator.GearBoost(this, ProductType.all)
        * (LargeNumber)EquipmentBoostCalculator.SetMultiplier(this, p.productType)
        * (LargeNumber)data.boostMultiplier;

    /// <summary>Coins per second of the managed lines; divides by the batch time before milestone speed-ups.</summary>
    public void CalculateIncome()
    {
        LargeNumber income = 0;
        foreach (var p in ProductsList)
        {
            if (!p.manager) continue;
            income += Payout(p) / (LargeNumber)p.timerCap;
        }
        data.income = income;
        Changed();
    }

    /// <summary>Starts a batch of the line when none is under way; true when one started.</summary>
    public bool StartBatch(int ID)
    {
        var p = Product(ID);
        if (p == null || p.timer != 0) return false;
        p.loading = true;
        Changed();
        BatchStarted?.Invoke(p);
        return true;
    }

    /// <summary>Buys the line when the coins cover its unlock price; true when it was bought.</summary>
    public bool UnlockLine(int ID)
    {
        var p = Product(ID);
        if (p == null || !(data.coins >= p.initialCost)) return false;
        data.coins -= p.initialCost;
        p.unlocked = true;
        Changed();
        LineUnlocked?.Invoke(p);
        return true;
    }

    /// <summary>A thousand times the coins, counted as earned.</summary>
    public void MultiplyCoins()
    {
        var old = data.coins;
        data.coins = data.coins * 1000;
        data.cumulativeCoins += data.coins - old;
        Changed();
        if (data.coins > old) CoinsEarned?.Invoke(new CoinGain(data.coins - old, CoinSource.Multiplied));
    }
}
