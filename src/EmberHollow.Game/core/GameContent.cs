using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;
using static System.FormattableString;

namespace EmberHollow.Game;

/// <summary>One product line: its type, the name and icon its row shows, and the records that define it.</summary>
public sealed record ProductLine(ProductType Type, string Name, string Icon, string ProductRecord, string LadderRecord, string UpgradeListName);

/// <summary>One ordered list of production upgrades and the line it belongs to (<see cref="ProductType.all"/> for every line).</summary>
public sealed record UpgradeList(string Name, ProductType TargetType, IReadOnlyList<ProductionUpgrades> Upgrades);

/// <summary>The bonus for a complete set, as content defines it.</summary>
public sealed record SetBonusDefinition(ProductType ProductType, float SetMultiplier, ItemSet ItemSet, string Name, string Description)
{
    /// <summary>A new live bonus for the game manager's list; each game holds its own.</summary>
    public SetBonus Create() => new(ProductType, SetMultiplier, ItemSet, Name, Description);
}

/// <summary>
/// The balance tables that ship under content/: the ten lines, the eleven upgrade lists, the set bonuses and
/// the lines' milestone ladders. Read once per process and never changed; rules read them from here.
/// </summary>
public sealed class GameContent
{
    public const string LinesRecord = "Lines";
    public const string UpgradesRecord = "Upgrades";
    public const string SetBonusesRecord = "SetBonuses";

    private static readonly Lazy<GameContent> shipped = new(LoadShipped, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>What ships with the game, loaded on first use.</summary>
    public static GameContent Shipped => shipped.Value;

    /// <summary>The ten lines in <see cref="ProductType"/> order: entry i is the line whose value is i.</summary>
    public IReadOnlyList<ProductLine> Lines { get; }

    /// <summary>The eleven upgrade lists in the order they are filled: the all-lines list, then one per line.</summary>
    public IReadOnlyList<UpgradeList> UpgradeLists { get; }

    /// <summary>The set bonuses in the order the game manager lists them.</summary>
    public IReadOnlyList<SetBonusDefinition> SetBonuses { get; }

    private readonly IReadOnlyList<IReadOnlyList<UnlockObject.UnlockUpgrades>> ladders;

    private GameContent(IReadOnlyList<ProductLine> lines, IReadOnlyList<UpgradeList> upgradeLists,
        IReadOnlyList<SetBonusDefinition> setBonuses, IReadOnlyList<IReadOnlyList<UnlockObject.UnlockUpgrades>> ladders)
    {
        Lines = lines;
        UpgradeLists = upgradeLists;
        SetBonuses = setBonuses;
        this.ladders = ladders;
    }

    public ProductLine Line(ProductType type) => Lines[LineIndex(type)];

    /// <summary>The upgrade list of a line, or the all-lines list for <see cref="ProductType.all"/>.</summary>
    public UpgradeList UpgradesOf(ProductType type) => UpgradeLists[type == ProductType.all ? 0 : 1 + LineIndex(type)];

    /// <summary>A line's milestone ladder, in threshold order.</summary>
    public IReadOnlyList<UnlockObject.UnlockUpgrades> Ladder(ProductType type) => ladders[LineIndex(type)];

    /// <summary>A list of the line's milestones the caller owns.</summary>
    public List<UnlockObject.UnlockUpgrades> LadderCopy(ProductType type) => [.. Ladder(type)];

    /// <summary>A list of the milestones of the line whose ladder record has that name ("Unlocks/HealingPotion").</summary>
    public List<UnlockObject.UnlockUpgrades> LadderCopy(string ladderRecord)
    {
        foreach (var line in Lines)
            if (line.LadderRecord == ladderRecord) return LadderCopy(line.Type);
        throw new ArgumentException($"No line has the milestone ladder '{ladderRecord}'.", nameof(ladderRecord));
    }

    private int LineIndex(ProductType type)
    {
        int i = (int)type;
        if (i < 0 || i >= Lines.Count) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a product line.");
        return i;
    }

    private static GameContent LoadShipped() => Build(
        Content.Load<LinesFile>(LinesRecord),
        Content.Load<UpgradesFile>(UpgradesRecord),
        Content.Load<SetBonusesFile>(SetBonusesRecord),
        name => Content.Exists(name) ? Content.Load<UnlockLadder>(name) : null);

    /// <summary>
    /// Turns the files into the tables, or throws <see cref="InvalidDataException"/> listing every problem, each
    /// naming its file and entry. A ladder the look-up does not find (null) is a problem too.
    /// </summary>
    internal static GameContent Build(LinesFile linesFile, UpgradesFile upgradesFile, SetBonusesFile bonusesFile,
        Func<string, UnlockLadder?> ladderRecord)
    {
        var problems = new List<string>();
        var lines = ReadLines(linesFile, problems);
        var upgradeLists = ReadUpgrades(upgradesFile, problems);
        var bonuses = ReadSetBonuses(bonusesFile, problems);
        if (problems.Count == 0)
        {
            Report(LinesRecord, ContentLint.CheckLines(lines), problems);
            Report(UpgradesRecord, ContentLint.CheckUpgradeLists(upgradeLists, lines), problems);
            Report(SetBonusesRecord, ContentLint.CheckSetBonuses(bonuses), problems);
        }

        var ladders = new List<IReadOnlyList<UnlockObject.UnlockUpgrades>>(lines.Count);
        foreach (var line in lines)
        {
            var record = ladderRecord(line.LadderRecord);
            if (record is null)
            {
                problems.Add($"content/{LinesRecord}.json: line {line.Type}: no ladder record '{line.LadderRecord}'");
                continue;
            }
            var ladder = record.unlocksList.ToArray();
            Report(line.LadderRecord, ContentLint.CheckLadder(line.LadderRecord, ladder), problems);
            ladders.Add(Array.AsReadOnly(ladder));
        }

        if (problems.Count > 0)
            throw new InvalidDataException("The game's content is damaged:\n" + string.Join("\n", problems));
        return new GameContent(lines.AsReadOnly(), upgradeLists.AsReadOnly(), bonuses.AsReadOnly(), ladders.AsReadOnly());
    }

    private static void Report(string record, List<string> found, List<string> problems)
    {
        foreach (var p in found) problems.Add($"content/{record}.json: {p}");
    }

    // Reads each entry of a file's list; an entry with a problem is reported and left out.
    private static List<T> ReadEach<TEntry, T>(List<TEntry>? entries, string record, string member,
        Func<TEntry, int, string> entryName, Func<TEntry, string, List<string>, T> read, List<string> problems)
    {
        var result = new List<T>();
        string file = $"content/{record}.json";
        if (entries is null) { problems.Add($"{file}: no \"{member}\""); return result; }
        for (int i = 0; i < entries.Count; i++)
        {
            int before = problems.Count;
            var item = read(entries[i], $"{file}: {entryName(entries[i], i)}", problems);
            if (problems.Count == before) result.Add(item);
        }
        return result;
    }

    private static List<ProductLine> ReadLines(LinesFile file, List<string> problems) =>
        ReadEach(file.lines, LinesRecord, "lines", (_, i) => Invariant($"line {i}"), ReadLine, problems);

    private static ProductLine ReadLine(LineEntry e, string where, List<string> problems)
    {
        if (!TryName(e.productType, out ProductType type) || type == ProductType.all)
            problems.Add($"{where}: productType '{e.productType}' is not a product line's ProductType");
        else if (e.value != (int)type)
            problems.Add(Invariant($"{where}: value {e.value?.ToString(CultureInfo.InvariantCulture) ?? "(none)"} disagrees with ProductType.{type} = {(int)type}"));
        return new ProductLine(type, Required(e.name, "name", where, problems), Required(e.icon, "icon", where, problems),
            Required(e.product, "product", where, problems), Required(e.ladder, "ladder", where, problems),
            Required(e.upgrades, "upgrades", where, problems));
    }

    private static List<UpgradeList> ReadUpgrades(UpgradesFile file, List<string> problems) =>
        ReadEach(file.lists, UpgradesRecord, "lists", (e, i) => "list " + (e.name ?? i.ToString(CultureInfo.InvariantCulture)), ReadUpgradeList, problems);

    private static UpgradeList ReadUpgradeList(UpgradeListEntry e, string where, List<string> problems)
    {
        string name = Required(e.name, "name", where, problems);
        if (!TryName(e.targetType, out ProductType target)) problems.Add($"{where}: targetType '{e.targetType}' is not a ProductType");
        if (e.upgrades is null) problems.Add($"{where}: no \"upgrades\"");
        var upgrades = new ProductionUpgrades[e.upgrades?.Count ?? 0];
        for (int j = 0; j < upgrades.Length; j++)
        {
            var u = e.upgrades![j];
            if (u.cost is { } cost && u.mult is { } mult) upgrades[j] = new ProductionUpgrades(cost, mult, target);
            else problems.Add(Invariant($"{where}[{j}]: needs a cost and a mult"));
        }
        return new UpgradeList(name, target, Array.AsReadOnly(upgrades));
    }

    private static List<SetBonusDefinition> ReadSetBonuses(SetBonusesFile file, List<string> problems) =>
        ReadEach(file.setBonuses, SetBonusesRecord, "setBonuses", (_, i) => Invariant($"set bonus {i}"), ReadSetBonus, problems);

    private static SetBonusDefinition ReadSetBonus(SetBonusEntry e, string where, List<string> problems)
    {
        if (!TryName(e.productType, out ProductType type)) problems.Add($"{where}: productType '{e.productType}' is not a ProductType");
        if (!TryName(e.itemSet, out ItemSet set)) problems.Add($"{where}: itemSet '{e.itemSet}' is not an ItemSet");
        if (e.setMultiplier is null) problems.Add($"{where}: no setMultiplier");
        return new SetBonusDefinition(type, e.setMultiplier ?? 0, set, Required(e.name, "name", where, problems),
            Required(e.description, "description", where, problems));
    }

    // Enumerators are written by name in content; a number or another spelling is a mistake.
    private static bool TryName<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        return text != null && Enum.GetNames<T>().Contains(text, StringComparer.Ordinal) && Enum.TryParse(text, out value);
    }

    private static string Required(string? text, string member, string where, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text)) problems.Add($"{where}: no {member}");
        return text ?? "";
    }

}

/// <summary>The shape of content/Lines.json.</summary>
public sealed class LinesFile
{
    public List<LineEntry>? lines;
}

/// <summary>One line as content/Lines.json writes it; <c>value</c> repeats the enumerator's number as a check.</summary>
public sealed class LineEntry
{
    public string? productType;
    public int? value;
    public string? name;
    public string? icon;
    public string? product;
    public string? ladder;
    public string? upgrades;
}

/// <summary>The shape of content/Upgrades.json: the lists in the order the game fills them.</summary>
public sealed class UpgradesFile
{
    public List<UpgradeListEntry>? lists;
}

public sealed class UpgradeListEntry
{
    public string? name;
    public string? targetType;
    public List<UpgradeEntry>? upgrades;
}

public sealed class UpgradeEntry
{
    public LargeNumber? cost;
    public float? mult;
}

/// <summary>The shape of content/SetBonuses.json.</summary>
public sealed class SetBonusesFile
{
    public List<SetBonusEntry>? setBonuses;
}

public sealed class SetBonusEntry
{
    public string? productType;
    public float? setMultiplier;
    public string? itemSet;
    public string? name;
    public string? description;
}
