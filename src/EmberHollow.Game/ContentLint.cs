namespace EmberHollow.Game;

/// <summary>
/// The records that ship under content/, gathered so they can be checked against each other. Every place that
/// hands out an item by ID (offers, rewards, calendars) adds its IDs to <see cref="ItemReferences"/>.
/// </summary>
public sealed class ContentRecords
{
    public List<Item> Items = new();
    public List<ShopOffer> Offers = new();
    /// <summary>Item IDs handed out, each with where it comes from ("offer gems100", "calendar day 3").</summary>
    public List<(string Where, int ItemId)> ItemReferences = new();
    /// <summary>The store product identifiers the game credits.</summary>
    public List<string> GrantedProductIds = new();
    /// <summary>The login calendar's two rows of reward items.</summary>
    public LoginCalendar? Calendar;

    /// <summary>What ships with the game.</summary>
    public static ContentRecords Shipped()
    {
        var im = new ItemManager();
        im.LoadRecords();
        var records = new ContentRecords
        {
            Items = im.CatalogueOrder(),
            Offers = ShopOffers.Load().offers,
            GrantedProductIds = [.. new IAPShop().ProductIds],
            Calendar = LoginCalendar.Load(),
        };
        records.AddOfferReferences();
        records.AddCalendarReferences();
        return records;
    }

    public void AddCalendarReferences()
    {
        if (Calendar is null) return;
        for (int i = 0; i < Calendar.week1.Count; i++) ItemReferences.Add(($"calendar week 1 day {i + 1}", Calendar.week1[i]));
        for (int i = 0; i < Calendar.loop.Count; i++) ItemReferences.Add(($"calendar loop day {i + 1}", Calendar.loop[i]));
    }

    public void AddOfferReferences()
    {
        foreach (var o in Offers) ItemReferences.Add(("offer " + o.key, o.itemId));
    }
}

/// <summary>Checks the shipped records against each other; each problem is one line naming the record.</summary>
public static class ContentLint
{
    public static List<string> Check(ContentRecords c)
    {
        var problems = new List<string>();

        foreach (var g in c.Items.GroupBy(i => i.ID).Where(g => g.Count() > 1))
            problems.Add($"item {g.Key}: {g.Count()} records share this ID");

        var ids = c.Items.Select(i => i.ID).ToHashSet();
        foreach (var (where, id) in c.ItemReferences)
            if (!ids.Contains(id)) problems.Add($"{where}: item {id} is not in the item catalogue");

        if (c.Calendar is { } calendar)
        {
            // The calendar shows seven slots a row and indexes them by day.
            if (calendar.week1.Count != LoginCalendar.Days) problems.Add($"calendar week 1: {calendar.week1.Count} days, not {LoginCalendar.Days}");
            if (calendar.loop.Count != LoginCalendar.Days) problems.Add($"calendar loop: {calendar.loop.Count} days, not {LoginCalendar.Days}");
        }

        foreach (var g in c.Offers.GroupBy(o => o.key).Where(g => g.Count() > 1))
            problems.Add($"offer {g.Key}: {g.Count()} offers share this key");

        foreach (var o in c.Offers)
        {
            if (o.itemCost < 0) problems.Add($"offer {o.key}: cost {o.itemCost} is below 0");
            if (!Enum.IsDefined(o.priceType)) problems.Add($"offer {o.key}: price kind {(int)o.priceType} is unknown");
            if (!o.IsMoney) continue;
            if (o.buyPopUp) problems.Add($"offer {o.key}: sold for money, so it has no gem buying pop-up");
            if (string.IsNullOrEmpty(o.productId)) problems.Add($"offer {o.key}: sold for money without a store product id");
            else if (!c.GrantedProductIds.Contains(o.productId, StringComparer.Ordinal))
                problems.Add($"offer {o.key}: store product {o.productId} grants nothing");
        }

        foreach (var g in c.Offers.Where(o => o.IsMoney && !string.IsNullOrEmpty(o.productId)).GroupBy(o => o.productId, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"store product {g.Key}: sold by {g.Count()} offers ({string.Join(", ", g.Select(o => o.key))})");
        foreach (var g in c.GrantedProductIds.GroupBy(id => id, StringComparer.Ordinal).Where(g => g.Count() > 1))
            problems.Add($"store product {g.Key}: granted {g.Count()} times");

        return problems;
    }
}
