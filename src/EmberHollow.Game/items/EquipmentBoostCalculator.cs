namespace EmberHollow.Game;

/// <summary>
/// Turns the three worn item IDs into income factors. Caches nothing: a change of worn items counts
/// from the next call.
/// </summary>
public static class EquipmentBoostCalculator
{
    /// <summary>1 plus the amounts of the worn pieces that target <paramref name="pt"/>.</summary>
    public static float CalculateXProductGearBoost(ProductType pt) => GearBoost(GameSession.Current, pt);

    /// <summary>1 plus the amounts of the worn pieces that target every line.</summary>
    public static float CalculateAllProfitGearBoost() => GearBoost(GameSession.Current, ProductType.all);

    /// <summary>1 plus the set's bonus when head, chest and pants are one complete set; otherwise 1.</summary>
    public static float CalculateXProductSetBoost() => SetBoost(GameSession.Current);

    /// <summary>
    /// The set factor as it applies to line <paramref name="pt"/>: the worn head piece's set decides
    /// whether the bonus reaches that line.
    /// </summary>
    public static float CalculateSetMultiplier(ProductType pt) => SetMultiplier(GameSession.Current, pt);

    /// <summary>The first catalogue item with that ID, or null.</summary>
    public static Item? FindItem(InGameManager m, int id) => m.Session.FindItem(id);

    /// <summary>The first set bonus of that set, or null (no bonus exists for noSet or the blacksmith's set).</summary>
    public static SetBonus? FindSetBonus(InGameManager m, ItemSet set) => m.Session.FindSetBonus(set);

    internal static float GearBoost(GameSession s, ProductType pt)
    {
        var data = s.data;
        float boost = 1.0f;
        boost += Amount(Worn(s, data.headGearID), pt);
        boost += Amount(Worn(s, data.chestGearID), pt);
        boost += Amount(Worn(s, data.pantsGearID), pt);
        return boost;
    }

    internal static float SetBoost(GameSession s)
    {
        var data = s.data;
        var head = Worn(s, data.headGearID);
        var chest = Worn(s, data.chestGearID);
        var pants = Worn(s, data.pantsGearID);
        if (head == null || chest == null || pants == null) return 1.0f;
        var set = head.itemSet;
        if (chest.itemSet != set || set == ItemSet.noSet || pants.itemSet != set) return 1.0f;
        // A set without a bonus entry counts as no set.
        var bonus = s.FindSetBonus(set);
        return bonus == null ? 1.0f : 1.0f + bonus.setMultiplier;
    }

    internal static float SetMultiplier(GameSession s, ProductType pt)
    {
        if (s.data.headGearID == -1) return 1f;
        if (s.FindItem(s.data.headGearID) is not ApparelItem head) return 1f;
        var bonus = s.FindSetBonus(head.itemSet);
        if (bonus == null) return 1f;
        return bonus.productType == ProductType.all || bonus.productType == pt ? SetBoost(s) : 1f;
    }

    // A slot wears a piece only if its ID finds an item and that item is wearable.
    private static ApparelItem? Worn(GameSession s, int id) => s.FindItem(id) as ApparelItem;

    private static float Amount(ApparelItem? piece, ProductType pt) =>
        piece != null && piece.targetProductType == pt ? piece.productTypeMultiplier : 0f;
}
