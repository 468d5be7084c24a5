using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>What an achievement watches; content writes these by name.</summary>
public enum AchievementKind
{
    /// <summary>Batches started by hand, in all.</summary>
    batchesStarted,
    /// <summary>Product lines bought in this run.</summary>
    linesUnlocked,
    /// <summary>The level of the highest line.</summary>
    lineLevel,
    /// <summary>Lines with a manager in this run.</summary>
    managersHired,
    /// <summary>The run's production: coins paid by batches since the last raiders claim (the run's cumulative coins).</summary>
    coinsEarned,
    /// <summary>Raiders claims made, in all.</summary>
    raidersClaims,
    /// <summary>1 while a complete item set with a set bonus is worn.</summary>
    fullSetWorn,
    /// <summary>Daily rewards claimed in a row, each within two days of the one before.</summary>
    loginStreak,
    /// <summary>Seconds of time away paid for, in all.</summary>
    timeAway,
    /// <summary>Store purchases credited, in all.</summary>
    purchases,
    /// <summary>1 once the tutorial is finished.</summary>
    tutorialFinished,
    /// <summary>Gems held at once.</summary>
    gemsHeld,
    /// <summary>Double-income boosts started, in all.</summary>
    boostsStarted,
}

/// <summary>One achievement as it ships: what it is called, what it asks and how it looks. It grants nothing.</summary>
public sealed record Achievement(string Id, string Title, string Description, AchievementKind Kind, double Target, string Icon, bool Hidden)
{
    /// <summary>The target as the game's number.</summary>
    public LargeNumber TargetNumber => Target;
}

/// <summary>
/// The achievements that ship in content/Achievements.json, read once per process and checked by the content
/// lint as they load; the tracker and the panel read them from here.
/// </summary>
public sealed class AchievementCatalogue
{
    public const string Record = "Achievements";

    private static readonly Lazy<AchievementCatalogue> shipped = new(
        () => Build(Content.Load<AchievementsFile>(Record), GameContent.Shipped.Lines.Count), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>What ships with the game, loaded on first use.</summary>
    public static AchievementCatalogue Shipped => shipped.Value;

    /// <summary>Every achievement, in the order the panel lists them.</summary>
    public IReadOnlyList<Achievement> All { get; }

    private readonly Dictionary<string, Achievement> byId;

    private AchievementCatalogue(IReadOnlyList<Achievement> all)
    {
        All = all;
        byId = all.ToDictionary(a => a.Id, StringComparer.Ordinal);
    }

    /// <summary>The achievement with that id, or null.</summary>
    public Achievement? Find(string id) => byId.GetValueOrDefault(id);

    /// <summary>A catalogue of these achievements as they stand (tests; the shipped one is checked as it loads).</summary>
    public static AchievementCatalogue Of(IReadOnlyList<Achievement> all) => new(all);

    /// <summary>Turns the file into the catalogue, or throws <see cref="InvalidDataException"/> listing every problem.</summary>
    internal static AchievementCatalogue Build(AchievementsFile file, int lineCount)
    {
        var problems = new List<string>();
        var all = new List<Achievement>();
        string where = $"content/{Record}.json";
        if (file.achievements is null) problems.Add($"{where}: no \"achievements\"");
        else
        {
            for (int i = 0; i < file.achievements.Count; i++)
            {
                var e = file.achievements[i];
                string entry = $"{where}: achievement {e.id ?? i.ToString(CultureInfo.InvariantCulture)}";
                int before = problems.Count;
                if (!Enum.GetNames<AchievementKind>().Contains(e.condition, StringComparer.Ordinal)
                    || !Enum.TryParse(e.condition, out AchievementKind kind))
                {
                    problems.Add($"{entry}: condition '{e.condition}' is not a kind of achievement");
                    kind = default;
                }
                if (e.target is null) problems.Add($"{entry}: no target");
                var a = new Achievement(Required(e.id, "id", entry, problems), Required(e.title, "title", entry, problems),
                    Required(e.description, "description", entry, problems), kind, e.target ?? 0,
                    Required(e.icon, "icon", entry, problems), e.hidden ?? false);
                if (problems.Count == before) all.Add(a);
            }
        }
        if (problems.Count == 0)
            foreach (var p in ContentLint.CheckAchievements(all, lineCount)) problems.Add($"{where}: {p}");
        if (problems.Count > 0) throw new InvalidDataException("The game's achievements are damaged:\n" + string.Join("\n", problems));
        return new AchievementCatalogue(all.AsReadOnly());
    }

    private static string Required(string? text, string member, string where, List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(text)) problems.Add($"{where}: no {member}");
        return text ?? "";
    }

    /// <summary>The targets a kind allows: whole numbers from its least to its most, or any finite amount for coins.</summary>
    public static (double Least, double Most, bool Whole) TargetRange(AchievementKind kind, int lineCount) => kind switch
    {
        AchievementKind.linesUnlocked or AchievementKind.managersHired => (1, lineCount, true),
        AchievementKind.fullSetWorn or AchievementKind.tutorialFinished => (1, 1, true),
        // A week of days shown in a row; the calendar itself has seven slots.
        AchievementKind.loginStreak => (1, 365, true),
        // Ten years away, in seconds: more than the counter is ever asked to hold.
        AchievementKind.timeAway => (1, 315_360_000, true),
        AchievementKind.gemsHeld => (1, int.MaxValue, true),
        AchievementKind.coinsEarned => (1, 1e300, false),
        _ => (1, 1_000_000, true),
    };

    /// <summary>The counted thing in a progress line ("412 / 500 levels"); null where there is nothing to count.</summary>
    public static string? Unit(AchievementKind kind) => kind switch
    {
        AchievementKind.batchesStarted => "batches",
        AchievementKind.linesUnlocked => "lines",
        AchievementKind.lineLevel => "levels",
        AchievementKind.managersHired => "managers",
        AchievementKind.coinsEarned => "coins",
        AchievementKind.raidersClaims => "claims",
        AchievementKind.loginStreak => "days in a row",
        AchievementKind.timeAway => "hours away",
        AchievementKind.purchases => "purchases",
        AchievementKind.gemsHeld => "gems",
        AchievementKind.boostsStarted => "boosts",
        _ => null,
    };

    /// <summary>"412 / 500 levels": how far a locked achievement has come; null for a yes-or-no one or a target of one.</summary>
    public static string? ProgressText(Achievement a, LargeNumber value)
    {
        if (Unit(a.Kind) is not { } unit || a.Target <= 1) return null;
        LargeNumber target = a.TargetNumber;
        if (a.Kind == AchievementKind.timeAway)
        {
            // Counted in seconds, read in whole hours.
            value = LargeNumber.Floor(value / 3600);
            target = LargeNumber.Floor(target / 3600);
        }
        else value = LargeNumber.Floor(value);
        if (value > target) value = target;
        if (value < 0) value = 0;
        return Notation.NotateNumberAndText(value, 0) + " / " + Notation.NotateNumberAndText(target, 0) + " " + unit;
    }
}

/// <summary>The shape of content/Achievements.json.</summary>
public sealed class AchievementsFile
{
    public List<AchievementEntry>? achievements;
}

/// <summary>One achievement as content writes it.</summary>
public sealed class AchievementEntry
{
    public string? id;
    public string? title;
    public string? description;
    public string? condition;
    public double? target;
    public string? icon;
    public bool? hidden;
}
