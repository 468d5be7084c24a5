namespace EmberHollow.Game;

/// <summary>
/// Turns the three worn item IDs into income factors. Caches nothing: a change of worn items counts
/// from the next call.
/// </summary>
public static class EquipmentBoostCalculator
{
    /// <summary>1 plus the amounts of the worn pieces that target <paramref name="pt"/>.</summary>
    public static float CalculateXProductGearBoost(ProductType pt)
    {
        var m = InGameManager.instance!;
        float boost = 1.0f;
        boost += Amount(Worn(m, m.data.headGearID), pt);
        boost += Amount(Worn(m, m.data.chestGearID), pt);
        boost += Amount(Worn(m, m.data.pantsGearID), pt);
        return boost;
    }

    /// <summary>1 plus the amounts of the worn pieces that target every line.</summary>
    public static float CalculateAllProfitGearBoost() => CalculateXProductGearBoost(ProductType.all);

    /// <summary>1 plus the set's bonus when head, chest and pants are one complete set; otherwise 1.</summary>
    public static float CalculateXProductSetBoost()
    {
        var m = InGameManager.instance!;
        var head = Worn(m, m.data.headGearID);
        var chest = Worn(m, m.data.chestGearID);
        var pants = Worn(m, m.data.pantsGearID);
        if (head == null || chest == null || pants == null) return 1.0f;
        var set = head.itemSet;
        if (chest.itemSet != set || set == ItemSet.noSet || pants.itemSet != set) return 1.0f;
        // A set without a bonus entry counts as no set.
        var bonus = FindSetBonus(m, set);
        return bonus == null ? 1.0f : 1.0f + bonus.setMultiplier;
    }

    /// <summary>
    /// The set factor as it applies to line <paramref name="pt"/>: the worn head piece's set decides
    /// whether the bonus reaches that line.
    /// </summary>
    public static float CalculateSetMultiplier(ProductType pt)
    {
        var m = InGameManager.instance!;
        if (m.data.headGearID == -1) return 1f;
        if (FindItem(m, m.data.headGearID) is not ApparelItem head) return 1f;
        var bonus = FindSetBonus(m, head.itemSet);
        if (bonus == null) return 1f;
        return bonus.productType == ProductType.all || bonus.productType == pt ? CalculateXProductSetBoost() : 1f;
    }

    /// <summary>The first catalogue item with that ID, or null.</summary>
    public static Item? FindItem(InGameManager m, int id)
    {
        var items = m.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].ID == id) return items[i];
        return null;
    }

    /// <summary>The first set bonus of that set, or null (no bonus exists for noSet or the blacksmith's set).</summary>
    public static SetBonus? FindSetBonus(InGameManager m, ItemSet set)
    {
        var list = m.SetBonusList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].itemSet == set) return list[i];
        return null;
    }

    // A slot wears a piece only if its ID finds an item and that item is wearable.
    private static ApparelItem? Worn(InGameManager m, int id) => FindItem(m, id) as ApparelItem;

    private static float Amount(ApparelItem? piece, ProductType pt) =>
        piece != null && piece.targetProductType == pt ? piece.productTypeMultiplier : 0f;
}
