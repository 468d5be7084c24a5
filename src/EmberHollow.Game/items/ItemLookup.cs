using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Finds owned and worn items in the catalogue. A save is outside input: an ID the catalogue lacks (an item
/// from another version, a hand-edited file) is kept in the save, shown nowhere, and logged once per run.
/// </summary>
public static class ItemLookup
{
    private static readonly HashSet<int> reported = new();
    private static InGameManager? reportedFor;

    /// <summary>The catalogue item with that ID, or null after one log line naming where the ID was found.</summary>
    public static Item? Find(InGameManager m, int id, string where)
    {
        var item = EquipmentBoostCalculator.FindItem(m, id);
        if (item != null || id == -1) return item;
        if (reportedFor != m)
        {
            reported.Clear();
            reportedFor = m;
        }
        if (reported.Add(id)) Log.Warn($"Item {id} in the {where} is not in the item catalogue; it stays in the save and is not shown");
        return null;
    }
}
