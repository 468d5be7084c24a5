using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Finds owned and worn items in the catalogue. A save is outside input: an ID the catalogue lacks (an item
/// from another version, a hand-edited file) is kept in the save, shown nowhere, and logged once per run.
/// </summary>
public static class ItemLookup
{
    private sealed class Reported { public readonly HashSet<int> Ids = new(); public GameSession? For; }

    /// <summary>The catalogue item with that ID, or null after one log line naming where the ID was found.</summary>
    public static Item? Find(InGameManager m, int id, string where) => Find(m.Session, id, where);

    /// <summary>The catalogue item with that ID, or null after one log line naming where the ID was found.</summary>
    public static Item? Find(GameSession m, int id, string where)
    {
        var item = m.FindItem(id);
        if (item != null || id == -1) return item;
        var reported = EngineWorld.Current.Local<Reported>();
        if (reported.For != m)
        {
            reported.Ids.Clear();
            reported.For = m;
        }
        if (reported.Ids.Add(id)) Log.Warn($"Item {id} in the {where} is not in the item catalogue; it stays in the save and is not shown");
        return null;
    }
}
