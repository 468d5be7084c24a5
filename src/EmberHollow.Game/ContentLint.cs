using EmberHollow.Engine;
using static System.FormattableString;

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
    public List<ProductLine> Lines = new();
    /// <summary>The upgrade lists in the order the game fills them.</summary>
    public List<UpgradeList> UpgradeLists = new();
    public List<SetBonusDefinition> SetBonuses = new();
    /// <summary>Milestone ladders by record name, as their files write them.</summary>
    public Dictionary<string, List<UnlockObject.UnlockUpgrades>> Ladders = new(StringComparer.Ordinal);
    /// <summary>The line and name each product record defines, by record name.</summary>
    public Dictionary<string, (ProductType Type, string? Name)> Products = new(StringComparer.Ordinal);
    public List<Achievement> Achievements = new();

    /// <summary>What ships with the game.</summary>
    public static ContentRecords Shipped()
    {
        var im = new ItemManager();
        im.LoadRecords();
        var content = GameContent.Shipped;
        var records = new ContentRecords
        {
            Items = im.CatalogueOrder(),
            Offers = ShopOffers.Load().offers,
            GrantedProductIds = [.. new IAPShop().ProductIds],
            Calendar = LoginCalendar.Load(),
            Lines = [.. content.Lines],
            UpgradeLists = [.. content.UpgradeLists],
            SetBonuses = [.. content.SetBonuses],
            Achievements = [.. AchievementCatalogue.Shipped.All],
        };
        foreach (var line in content.Lines)
        {
            records.Ladders[line.LadderRecord] = content.LadderCopy(line.Type);
            if (Content.Exists(line.ProductRecord)) records.Products[line.ProductRecord] = ProductIdentity(line.ProductRecord);
        }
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

    // Read afresh rather than through the loaded record: that one is live, and loading a save rewrites its definition.
    private static (ProductType Type, string? Name) ProductIdentity(string record)
    {
        var fresh = new ProductsData();
        RecordJson.Populate(fresh, Content.ReadText(record + ".json") ?? throw new FileNotFoundException($"No content named '{record}'."));
        var fields = RecordJson.SavedFields(typeof(ProductsData));
        object? Field(string name) => fields.Single(f => f.Name == name).GetValue(fresh);
        return ((ProductType)Field("productType_def")!, (string?)Field("productName_def"));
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

        problems.AddRange(CheckLines(c.Lines));
        problems.AddRange(CheckUpgradeLists(c.UpgradeLists, c.Lines));
        problems.AddRange(CheckSetBonuses(c.SetBonuses));
        foreach (var line in c.Lines)
        {
            string where = $"line {line.Type}";
            CheckPicture(where, line.Icon, problems);
            if (!c.Products.TryGetValue(line.ProductRecord, out var product))
                problems.Add($"{where}: product record {line.ProductRecord} is not in content");
            else if (product.Type != line.Type)
                problems.Add($"{where}: product record {line.ProductRecord} defines line {product.Type}");
            else if (!string.Equals(product.Name, line.Name, StringComparison.Ordinal))
                problems.Add($"{where}: product record {line.ProductRecord} is named '{product.Name}', not '{line.Name}'");
            if (!c.Ladders.TryGetValue(line.LadderRecord, out var ladder)) problems.Add($"{where}: ladder record {line.LadderRecord} is not in content");
            else problems.AddRange(CheckLadder(line.LadderRecord, ladder));
        }

        foreach (var item in c.Items) CheckPicture($"item {item.ID}", item.ItemIcon, problems);
        var bonusSets = c.SetBonuses.Select(b => b.ItemSet).ToHashSet();
        foreach (var piece in c.Items.OfType<ApparelItem>())
        {
            if (piece.itemSet is not (ItemSet.noSet or ItemSet.blacksmistsSet) && !bonusSets.Contains(piece.itemSet))
                problems.Add($"item {piece.ID}: its set {piece.itemSet} has no set bonus");
        }

        problems.AddRange(CheckAchievements(c.Achievements, c.Lines.Count));
        foreach (var a in c.Achievements) CheckPicture($"achievement {a.Id}", a.Icon, problems);

        return problems;
    }

    /// <summary>
    /// Achievements: ids unique and of lowercase letters, digits and single hyphens (the prefs list them joined by
    /// commas), titles unique, and each target in its kind's range (whole where the kind counts).
    /// </summary>
    public static List<string> CheckAchievements(IReadOnlyList<Achievement> achievements, int lineCount)
    {
        var problems = new List<string>();
        Unique(achievements, a => a.Id, StringComparer.Ordinal, "achievement id", problems);
        Unique(achievements, a => a.Title, StringComparer.OrdinalIgnoreCase, "achievement title", problems);
        foreach (var a in achievements)
        {
            string where = $"achievement {a.Id}";
            if (!IsAchievementId(a.Id)) problems.Add($"{where}: the id is not lowercase letters, digits and single hyphens");
            if (!Enum.IsDefined(a.Kind)) { problems.Add(Invariant($"{where}: kind {(int)a.Kind} is unknown")); continue; }
            var (least, most, whole) = AchievementCatalogue.TargetRange(a.Kind, lineCount);
            if (!(a.Target >= least && a.Target <= most))
                problems.Add(Invariant($"{where}: target {a.Target} is outside {least} to {most} for {a.Kind}"));
            else if (whole && a.Target != Math.Floor(a.Target))
                problems.Add(Invariant($"{where}: target {a.Target} is not a whole number"));
        }
        return problems;
    }

    private static bool IsAchievementId(string id)
    {
        if (id.Length is 0 or > 40 || id[0] == '-' || id[^1] == '-' || id.Contains("--", StringComparison.Ordinal)) return false;
        foreach (char ch in id)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }

    /// <summary>
    /// One line per product type, in <see cref="ProductType"/> order; names and ladders used once (product
    /// records are told apart by the line each defines).
    /// </summary>
    public static List<string> CheckLines(IReadOnlyList<ProductLine> lines)
    {
        var problems = new List<string>();
        int types = Enum.GetValues<ProductType>().Count(t => t != ProductType.all);
        if (lines.Count != types) problems.Add(Invariant($"lines: {lines.Count} lines, not one for each of the {types} product types"));
        for (int i = 0; i < lines.Count; i++)
        {
            if ((int)lines[i].Type != i)
                problems.Add(Invariant($"line {lines[i].Type}: listed at {i}, but ProductType.{lines[i].Type} is {(int)lines[i].Type}"));
        }
        // The name also names the line's save file, and some file systems ignore case.
        Unique(lines, l => l.Name, StringComparer.OrdinalIgnoreCase, "line name", problems);
        Unique(lines, l => l.LadderRecord, StringComparer.Ordinal, "ladder record", problems);
        return problems;
    }

    /// <summary>
    /// The all-lines list first, then each line's own list in line order; within a list every upgrade targets
    /// the list's line, costs are positive, finite and strictly rising, multipliers positive and finite.
    /// </summary>
    public static List<string> CheckUpgradeLists(IReadOnlyList<UpgradeList> lists, IReadOnlyList<ProductLine> lines)
    {
        var problems = new List<string>();
        if (lists.Count != lines.Count + 1)
        {
            problems.Add(Invariant($"upgrade lists: {lists.Count} lists, not {lines.Count + 1} (the all-lines list, then one per line)"));
        }
        else
        {
            if (lists[0].TargetType != ProductType.all)
                problems.Add($"upgrade list {lists[0].Name}: comes first, the all-lines list's place, but targets {lists[0].TargetType}");
            for (int i = 0; i < lines.Count; i++)
            {
                var list = lists[i + 1];
                if (list.Name != lines[i].UpgradeListName)
                    problems.Add(Invariant($"line {lines[i].Type}: names upgrade list {lines[i].UpgradeListName}, but list {i + 1} is {list.Name}"));
                else if (list.TargetType != lines[i].Type)
                    problems.Add($"upgrade list {list.Name}: targets {list.TargetType}, but is the list of line {lines[i].Type}");
            }
        }
        Unique(lists, l => l.Name, StringComparer.Ordinal, "upgrade list", problems);

        foreach (var list in lists)
        {
            if (list.Upgrades.Count == 0) problems.Add($"upgrade list {list.Name}: has no upgrades");
            for (int j = 0; j < list.Upgrades.Count; j++)
            {
                var u = list.Upgrades[j];
                string where = Invariant($"upgrade list {list.Name}[{j}]");
                if (u.TargetType != list.TargetType) problems.Add($"{where}: targets {u.TargetType}, not its list's {list.TargetType}");
                if (!(u.cost.IsFinite && u.cost > 0)) problems.Add(Invariant($"{where}: cost {u.cost} is not positive and finite"));
                else if (j > 0 && !(u.cost > list.Upgrades[j - 1].cost))
                    problems.Add(Invariant($"{where}: cost {u.cost} does not rise above the one before ({list.Upgrades[j - 1].cost})"));
                if (!PositiveFinite(u.mult)) problems.Add(Invariant($"{where}: multiplier {u.mult} is not positive and finite"));
            }
        }
        return problems;
    }

    /// <summary>A ladder: not empty, thresholds strictly rising, each level its position, factors positive and finite.</summary>
    public static List<string> CheckLadder(string name, IReadOnlyList<UnlockObject.UnlockUpgrades> ladder)
    {
        var problems = new List<string>();
        if (ladder.Count == 0) problems.Add($"ladder {name}: has no milestones");
        for (int j = 0; j < ladder.Count; j++)
        {
            var u = ladder[j];
            string where = Invariant($"ladder {name}[{j}]");
            if (u.level != j) problems.Add(Invariant($"{where}: level {u.level}, not its position {j}"));
            if (j > 0 && u.tresholdLevel <= ladder[j - 1].tresholdLevel)
                problems.Add(Invariant($"{where}: threshold {u.tresholdLevel} does not rise above {ladder[j - 1].tresholdLevel}"));
            if (!PositiveFinite(u.mult)) problems.Add(Invariant($"{where}: factor {u.mult} is not positive and finite"));
            if (!Enum.IsDefined(u.ut)) problems.Add(Invariant($"{where}: kind {(int)u.ut} is neither speed nor profit"));
        }
        return problems;
    }

    /// <summary>Set bonuses: defined sets and product types, one bonus a set, multipliers finite and at least 0.</summary>
    public static List<string> CheckSetBonuses(IReadOnlyList<SetBonusDefinition> bonuses)
    {
        var problems = new List<string>();
        foreach (var b in bonuses)
        {
            string where = $"set bonus {b.ItemSet}";
            if (!Enum.IsDefined(b.ItemSet)) problems.Add($"{where}: no such ItemSet");
            if (!Enum.IsDefined(b.ProductType)) problems.Add(Invariant($"{where}: product type {(int)b.ProductType} is not a ProductType"));
            if (!(float.IsFinite(b.SetMultiplier) && b.SetMultiplier >= 0))
                problems.Add(Invariant($"{where}: multiplier {b.SetMultiplier} is not finite and at least 0"));
        }
        foreach (var g in bonuses.GroupBy(b => b.ItemSet).Where(g => g.Count() > 1))
            problems.Add(Invariant($"set bonus {g.Key}: {g.Count()} bonuses for this set"));
        return problems;
    }

    private static bool PositiveFinite(float f) => float.IsFinite(f) && f > 0;

    private static void CheckPicture(string where, string? picture, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(picture)) { problems.Add($"{where}: has no icon"); return; }
        try
        {
            if (!File.Exists(Content.PicturePath(picture))) problems.Add($"{where}: icon {picture} is no picture under content");
        }
        catch (ArgumentException) { problems.Add($"{where}: icon '{picture}' is not a content name"); }
    }

    private static void Unique<T>(IEnumerable<T> records, Func<T, string> key, StringComparer comparer, string what, List<string> problems)
    {
        foreach (var g in records.GroupBy(key, comparer).Where(g => g.Count() > 1))
            problems.Add(Invariant($"{what} {g.Key}: used {g.Count()} times"));
    }
}
