using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The items of the login calendar, by ID: seven for the first week, then seven that repeat.</summary>
public sealed class LoginCalendar
{
    public const string RecordName = "Rewards/LoginCalendar";
    public const int Days = 7;

    public List<int> week1 = new();
    public List<int> loop = new();

    public static LoginCalendar Load() => Content.Load<LoginCalendar>(RecordName);
}

/// <summary>Finds shipped item records by ID once the item manager has loaded them.</summary>
public static class ShippedItems
{
    /// <summary>The record with that ID in the item manager's catalogue; throws for an ID that names none (the content lint catches it first).</summary>
    public static Item Find(ItemManager items, int id) =>
        items.CatalogueOrder().FirstOrDefault(i => i.ID == id)
        ?? throw new KeyNotFoundException($"No shipped item has the ID {id}.");
}
