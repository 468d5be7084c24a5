using System.Globalization;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The members of an export beside its save files: when it was written, the statistics and the player's
/// settings. An import without them (an older export) reads as none; one with them is checked as strictly as the
/// files, and a member this game does not know (a newer game's setting) is passed over.
/// </summary>
public static class SaveSections
{
    public const string StatisticsMember = "statistics";
    public const string SettingsMember = "settings";

    /// <summary>The most seconds of play a figure may claim: far beyond any real game, short of absurd.</summary>
    public const double MaxTimePlayedSeconds = 1e11;

    /// <summary>What a bundle carries beside its files; each part null when it does not carry it.</summary>
    public sealed record Read(DateTime? ExportedAt, StatisticsFigures? Statistics, IReadOnlyDictionary<string, int>? Settings);

    public static void WriteStatistics(Utf8JsonWriter w, StatisticsFigures f)
    {
        w.WriteStartObject(StatisticsMember);
        w.WriteNumber("timePlayedSeconds", f.TimePlayedSeconds);
        w.WriteString("coinsTotal", f.CoinsTotal.ToString());
        w.WriteString("coinsThisRun", f.CoinsThisRun.ToString());
        w.WriteString("bestIncome", f.BestIncome.ToString());
        w.WriteString("levelsBought", f.LevelsBought.ToString());
        WriteList(w, "production", f.Production);
        WriteList(w, "windfalls", f.Windfalls);
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, string name, IReadOnlyList<LargeNumber> list)
    {
        w.WriteStartArray(name);
        foreach (var n in list) w.WriteStringValue(n.ToString());
        w.WriteEndArray();
    }

    /// <summary>The player's settings by their keys: what the game plays with now, and the window's where it has one.</summary>
    public static void WriteSettings(Utf8JsonWriter w)
    {
        w.WriteStartObject(SettingsMember);
        foreach (var key in SaveTransfer.PlayerChoiceKeys)
            if (Current(key) is { } value) w.WriteNumber(key, value);
        w.WriteEndObject();
    }

    // A setting the player never changed still goes along as its default, so the other game plays the same.
    private static int? Current(string key)
    {
        switch (key)
        {
            case GameSettings.ScientificKey: return GameSettings.ScientificNotation ? 1 : 0;
            case GameSettings.TextScaleKey: return GameSettings.TextScalePercent;
            case GameSettings.FrameMeterKey: return GameSettings.ShowFrameMeter ? 1 : 0;
            case GameSettings.ConfirmRaidersKey: return GameSettings.ConfirmRaiders ? 1 : 0;
            case Sound.VolumeKey: return (int)MathF.Round(Sound.Volume * 100);
            case Sound.MutedKey: return Sound.Muted ? 1 : 0;
        }
        // The window's size and place exist once it has been closed; only a whole number answers the same to both defaults.
        if (!Prefs.HasKey(key)) return null;
        int value = Prefs.GetInt(key, 0);
        return value == Prefs.GetInt(key, 1) ? value : null;
    }

    /// <summary>Reads the sections of a bundle whose files were already checked; false (with the reason) for a damaged one.</summary>
    public static bool TryRead(string text, out Read sections, out string problem)
    {
        sections = new Read(null, null, null);
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "it is not one JSON object"; return false; }
            DateTime? exportedAt = null;
            // Only shown in the question: a date that does not read is left out, not refused.
            if (root.TryGetProperty(SaveTransfer.ExportedAtMember, out var at) && at.ValueKind == JsonValueKind.String
                && DateTime.TryParse(at.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed))
                exportedAt = parsed;
            StatisticsFigures? statistics = null;
            if (root.TryGetProperty(StatisticsMember, out var stats) && !TryReadStatistics(stats, out statistics, out problem)) return false;
            Dictionary<string, int>? settings = null;
            if (root.TryGetProperty(SettingsMember, out var set) && !TryReadSettings(set, out settings, out problem)) return false;
            sections = new Read(exportedAt, statistics, settings);
            return true;
        }
        catch (JsonException)
        {
            problem = "it is not JSON";
            return false;
        }
    }

    private static bool TryReadStatistics(JsonElement e, out StatisticsFigures? figures, out string problem)
    {
        figures = null;
        if (e.ValueKind != JsonValueKind.Object) { problem = "its statistics are not a record"; return false; }
        double played = 0;
        if (e.TryGetProperty("timePlayedSeconds", out var t)
            && (t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out played) || !double.IsFinite(played) || played < 0 || played > MaxTimePlayedSeconds))
        {
            problem = "its time played is not a number of seconds";
            return false;
        }
        if (!Figure(e, "coinsTotal", out var total, out problem) || !Figure(e, "coinsThisRun", out var run, out problem)
            || !Figure(e, "bestIncome", out var best, out problem) || !Figure(e, "levelsBought", out var levels, out problem)
            || !Figures(e, "production", out var production, out problem) || !Figures(e, "windfalls", out var windfalls, out problem))
            return false;
        figures = new StatisticsFigures(played, total, run, best, levels, production, windfalls);
        return true;
    }

    private static bool Figure(JsonElement e, string name, out LargeNumber value, out string problem)
    {
        value = 0;
        problem = "";
        if (!e.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind == JsonValueKind.String && Statistics.IsFigure(v.GetString(), out value)) return true;
        problem = "its statistics' " + name + " is not an amount";
        return false;
    }

    private static bool Figures(JsonElement e, string name, out List<LargeNumber> list, out string problem)
    {
        list = new List<LargeNumber>();
        problem = "";
        if (!e.TryGetProperty(name, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > Statistics.SampleCount)
        {
            problem = "its statistics' " + name + " are not an hour of samples";
            return false;
        }
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !Statistics.IsFigure(item.GetString(), out var n))
            {
                problem = "its statistics' " + name + " hold something that is not an amount";
                return false;
            }
            list.Add(n);
        }
        return true;
    }

    private static bool TryReadSettings(JsonElement e, out Dictionary<string, int>? settings, out string problem)
    {
        settings = null;
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "its settings are not a record"; return false; }
        var known = new HashSet<string>(SaveTransfer.PlayerChoiceKeys, StringComparer.Ordinal);
        var read = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!known.Contains(p.Name)) continue;
            if (read.ContainsKey(p.Name)) { problem = "its settings name " + p.Name + " twice"; return false; }
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value))
            {
                problem = "its setting " + p.Name + " is not a whole number";
                return false;
            }
            read[p.Name] = value;
        }
        settings = read;
        return true;
    }

    /// <summary>Puts the imported settings into effect through each one's own setter, which keeps it in its range.</summary>
    public static void Apply(IReadOnlyDictionary<string, int> settings)
    {
        foreach (var (key, value) in settings)
        {
            switch (key)
            {
                case GameSettings.ScientificKey: GameSettings.ScientificNotation = value != 0; break;
                case GameSettings.TextScaleKey: GameSettings.TextScalePercent = value; break;
                case GameSettings.FrameMeterKey: GameSettings.ShowFrameMeter = value != 0; break;
                case GameSettings.ConfirmRaidersKey: GameSettings.ConfirmRaiders = value != 0; break;
                case Sound.VolumeKey: Sound.Volume = Math.Clamp(value, 0, 100) / 100f; break;
                case Sound.MutedKey: Sound.Muted = value != 0; break;
                // The window takes its place and fullscreen from these at its next start.
                case GameWindow.FullscreenKey: Prefs.SetInt(key, value != 0 ? 1 : 0); break;
                default: Prefs.SetInt(key, value); break;
            }
        }
        if (settings.Count > 0) Log.Info("Settings imported: " + string.Join(", ", settings.Keys.Order(StringComparer.Ordinal)));
    }
}
