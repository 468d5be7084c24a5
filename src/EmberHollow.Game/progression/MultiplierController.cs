namespace EmberHollow.Game;

/// <summary>Recomputes a line's milestone factors from its level alone.</summary>
public static class MultiplierController
{
    public static void CalculateUnlockModifier(ProductsData productData)
    {
        var ladder = GameSession.Current.LadderOf(productData.productType);
        float speed = 1f, profit = 1f;
        for (int i = 0; i < ladder.Count; i++)
        {
            var u = ladder[i];
            if (u.tresholdLevel > productData.productLevel) continue;
            if (u.ut == UnlockObject.UnlockType.speed) speed *= u.mult;
            else if (u.ut == UnlockObject.UnlockType.profit) profit *= u.mult;
        }
        productData.unlockSpeedMultiplier = speed;
        productData.unlockProfitMultiplier = profit;
    }
}
