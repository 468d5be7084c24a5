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

/// <summary>The item the shop gives away once a day, by ID.</summary>
public sealed class FreeShopOffer
{
    public const string RecordName = "Rewards/FreeShopItem";

    public int itemID;

    public static FreeShopOffer Load() => Content.Load<FreeShopOffer>(RecordName);
}

/// <summary>Finds shipped item records by ID once the item manager has loaded them.</summary>
public static class ShippedItems
{
    /// <summary>The record with that ID among the item manager's records; throws for an ID that names none.</summary>
    public static Item Find(ItemManager items, int id)
    {
        if (items.ShopkeeperHat is null) throw new InvalidOperationException("The item records are not loaded yet.");
        // Records are loaded once per name, so these are the item manager's own objects.
        foreach (var name in ItemManager.RecordNames)
        {
            var item = Content.Load<Item>(name);
            if (item.ID == id) return item;
        }
        throw new KeyNotFoundException($"No shipped item has the ID {id}.");
    }
}
