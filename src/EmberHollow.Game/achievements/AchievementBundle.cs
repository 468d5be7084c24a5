using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The achievements' section of a save export: the unlocked ids, the counts they keep and the last daily claim
/// the streak counted. An import adds it to what is here (achievements are never taken away; counts keep the
/// larger; the streak goes with the later claim). An export without the section leaves the achievements as they are.
/// </summary>
public sealed record AchievementBundle(IReadOnlyList<string> Unlocked, IReadOnlyDictionary<AchievementKind, int> Counts, string? LastLoginClaim)
{
    public const string Member = "achievements";

    /// <summary>Writes the section from the prefs as they are now.</summary>
    public static void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject(Member);
        w.WriteStartArray("unlocked");
        foreach (var id in AchievementRecord.Load().Unlocked) w.WriteStringValue(id);
        w.WriteEndArray();
        w.WriteStartObject("counts");
        foreach (var kind in AchievementRecord.CounterKeys.Keys) w.WriteNumber(kind.ToString(), AchievementRecord.Counter(kind));
        w.WriteEndObject();
        if (Prefs.HasKey(PrefKeys.AchievementLastLoginClaim)) w.WriteString("lastLoginClaim", Prefs.GetString(PrefKeys.AchievementLastLoginClaim));
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads the section of an export's text: true with a null section when it has none (an older export), false
    /// with the problem when it is there but damaged. Counts of kinds this version does not keep are skipped.
    /// </summary>
    public static bool TryRead(string bundle, out AchievementBundle? section, out string problem)
    {
        section = null;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bundle);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(Member, out var e)) return true;
            problem = "its achievements are damaged";
            if (e.ValueKind != JsonValueKind.Object) return false;

            var unlocked = new List<string>();
            if (e.TryGetProperty("unlocked", out var ids))
            {
                if (ids.ValueKind != JsonValueKind.Array) return false;
                foreach (var id in ids.EnumerateArray())
                {
                    if (id.ValueKind != JsonValueKind.String || !AchievementRecord.IsWellFormed(id.GetString()!)) return false;
                    unlocked.Add(id.GetString()!);
                }
            }

            var counts = new Dictionary<AchievementKind, int>();
            if (e.TryGetProperty("counts", out var list))
            {
                if (list.ValueKind != JsonValueKind.Object) return false;
                foreach (var count in list.EnumerateObject())
                {
                    if (count.Value.ValueKind != JsonValueKind.Number || !count.Value.TryGetInt32(out int n) || n < 0) return false;
                    if (Enum.TryParse(count.Name, out AchievementKind kind) && Enum.IsDefined(kind) && AchievementRecord.CounterKeys.ContainsKey(kind)
                        && Enum.GetName(kind) == count.Name)
                        counts[kind] = n;
                }
            }

            string? last = null;
            if (e.TryGetProperty("lastLoginClaim", out var stamp))
            {
                if (stamp.ValueKind != JsonValueKind.String || !TryUnpack(stamp.GetString()!, out _)) return false;
                last = stamp.GetString();
            }
            section = new AchievementBundle(unlocked, counts, last);
            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "it is not JSON";
            return false;
        }
    }

    /// <summary>Adds the section to the achievements in the prefs.</summary>
    public void Apply()
    {
        var record = AchievementRecord.Load();
        foreach (var id in Unlocked) record.Unlock(id);

        bool laterClaim = LastLoginClaim != null && TryUnpack(LastLoginClaim, out var theirs)
            && (!PrefKeys.TryGetDateTime(PrefKeys.AchievementLastLoginClaim, out var ours) || theirs.ToUniversalTime() > ours.ToUniversalTime());
        foreach (var (kind, count) in Counts)
        {
            // The streak belongs to its last claim: it comes along only with a later one.
            if (kind == AchievementKind.loginStreak)
            {
                if (laterClaim) AchievementRecord.SetCounter(kind, count);
            }
            else if (count > AchievementRecord.Counter(kind)) AchievementRecord.SetCounter(kind, count);
        }
        if (laterClaim) Prefs.SetString(PrefKeys.AchievementLastLoginClaim, LastLoginClaim!);
    }

    private static bool TryUnpack(string packed, out DateTime value)
    {
        value = default;
        if (!long.TryParse(packed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var bits))
            return false;
        try
        {
            value = DateTime.FromBinary(bits);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
