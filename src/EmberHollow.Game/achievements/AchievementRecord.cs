using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// What the player has of the achievements: the ids unlocked (in order), the ones not yet seen in the panel,
/// and the counts the game's records do not hold. Every change is written to the prefs at once, so the prefs
/// are always the whole story and a reload (after an import or a deletion) reads it back.
/// </summary>
public sealed class AchievementRecord
{
    /// <summary>The kinds that count for themselves, and the key each count lives under.</summary>
    public static readonly IReadOnlyDictionary<AchievementKind, string> CounterKeys = new Dictionary<AchievementKind, string>
    {
        [AchievementKind.batchesStarted] = PrefKeys.AchievementBatches,
        [AchievementKind.raidersClaims] = PrefKeys.AchievementRaidersClaims,
        [AchievementKind.purchases] = PrefKeys.AchievementPurchases,
        [AchievementKind.boostsStarted] = PrefKeys.AchievementBoosts,
        [AchievementKind.timeAway] = PrefKeys.AchievementSecondsAway,
        [AchievementKind.loginStreak] = PrefKeys.AchievementLoginStreak,
    };

    private readonly List<string> unlocked = new();
    private readonly HashSet<string> unlockedSet = new(StringComparer.Ordinal);
    private readonly List<string> unseen = new();

    /// <summary>The unlocked ids in the order they were unlocked (ids this version does not know included, so none is lost).</summary>
    public IReadOnlyList<string> Unlocked => unlocked;

    /// <summary>The unlocked ids the panel has not shown yet.</summary>
    public IReadOnlyList<string> Unseen => unseen;

    public bool IsUnlocked(string id) => unlockedSet.Contains(id);

    /// <summary>Reads the record from the prefs; a value that does not read starts that part empty, with a log line.</summary>
    public static AchievementRecord Load()
    {
        var record = new AchievementRecord();
        foreach (var id in ReadIds(PrefKeys.AchievementsUnlocked))
            if (record.unlockedSet.Add(id)) record.unlocked.Add(id);
        foreach (var id in ReadIds(PrefKeys.AchievementsUnseen))
            if (record.unlockedSet.Contains(id) && !record.unseen.Contains(id)) record.unseen.Add(id);
        return record;
    }

    /// <summary>A count of its own (0 when missing or damaged).</summary>
    public static int Counter(AchievementKind kind) =>
        CounterKeys.TryGetValue(kind, out var key) ? Math.Max(0, Prefs.GetInt(key, 0)) : 0;

    public static void SetCounter(AchievementKind kind, int value) => Prefs.SetInt(CounterKeys[kind], Math.Max(0, value));

    /// <summary>Unlocks an id (also unseen until the panel shows it); false when it was unlocked already.</summary>
    public bool Unlock(string id)
    {
        if (!unlockedSet.Add(id)) return false;
        unlocked.Add(id);
        unseen.Add(id);
        Write();
        return true;
    }

    /// <summary>The panel has shown everything unlocked.</summary>
    public void MarkAllSeen()
    {
        if (unseen.Count == 0) return;
        unseen.Clear();
        Write();
    }

    private void Write()
    {
        Prefs.SetString(PrefKeys.AchievementsUnlocked, string.Join(',', unlocked));
        Prefs.SetString(PrefKeys.AchievementsUnseen, string.Join(',', unseen));
    }

    // Ids are lowercase letters, digits and hyphens (the content lint holds them to it); anything else in the
    // stored text was not written by the game and is dropped.
    private static IEnumerable<string> ReadIds(string key)
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return [];
        var ids = new List<string>();
        bool dropped = false;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (IsWellFormed(part)) ids.Add(part);
            else dropped = true;
        }
        if (dropped) Log.Warn($"Ignoring part of the stored {key}: only achievement ids belong there");
        return ids;
    }

    /// <summary>Whether text could be an achievement id: 1 to 40 lowercase letters, digits and hyphens.</summary>
    public static bool IsWellFormed(string id)
    {
        if (id.Length is 0 or > 40) return false;
        foreach (char ch in id)
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '-')) return false;
        return true;
    }
}
