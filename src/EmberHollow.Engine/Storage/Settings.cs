using System.Globalization;
using System.Text;
using System.Text.Json;

namespace EmberHollow.Engine;

/// <summary>
/// Named settings: the defaults shipped in content/settings.json, overridden by settings.json in the data
/// directory, overridden by an environment variable <c>EMBERHOLLOW_UPPER_SNAKE</c> (ntpHost → EMBERHOLLOW_NTP_HOST).
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "EMBERHOLLOW_";

    private static SettingsStore S => EngineWorld.Current.settings;

    public static string GetString(string name, string defaultValue = "") => S.GetString(name, defaultValue);
    public static int GetInt(string name, int defaultValue = 0) => S.GetInt(name, defaultValue);
    public static long GetLong(string name, long defaultValue = 0) => S.GetLong(name, defaultValue);
    public static double GetDouble(string name, double defaultValue = 0) => S.GetDouble(name, defaultValue);
    public static bool GetBool(string name, bool defaultValue = false) => S.GetBool(name, defaultValue);
    public static bool Has(string name) => S.Has(name);

    /// <summary>Sets a value above every other source for the current world (tests pointing a service at loopback); null removes it.</summary>
    public static void Override(string name, string? value) => S.Override(name, value);

    /// <summary>Drops overrides and what was read; the next lookup reads both files again (the data directory may have changed).</summary>
    public static void Reload() => S.Reload();

    /// <summary>"ntpHost" → "NTP_HOST", "probeURL" → "PROBE_URL".</summary>
    public static string EnvironmentName(string name)
    {
        var sb = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (!char.IsLetterOrDigit(c)) { sb.Append('_'); continue; }
            if (char.IsUpper(c) && i > 0)
            {
                char prev = name[i - 1];
                bool nextLower = i + 1 < name.Length && char.IsLower(name[i + 1]);
                if (char.IsLower(prev) || char.IsDigit(prev) || (char.IsUpper(prev) && nextLower)) sb.Append('_');
            }
            sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}

/// <summary>One world's settings: the shipped defaults, the data directory's file, the environment and overrides.</summary>
internal sealed class SettingsStore
{
    private readonly object gate = new();
    private readonly EngineWorld world;
    private Dictionary<string, string>? values;
    private readonly Dictionary<string, string?> overrides = new(StringComparer.Ordinal);

    public SettingsStore(EngineWorld world) => this.world = world;

    public string GetString(string name, string defaultValue = "") => Lookup(name) ?? defaultValue;

    public int GetInt(string name, int defaultValue = 0) =>
        int.TryParse(Lookup(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public long GetLong(string name, long defaultValue = 0) =>
        long.TryParse(Lookup(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : defaultValue;

    public double GetDouble(string name, double defaultValue = 0) =>
        double.TryParse(Lookup(name), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : defaultValue;

    public bool GetBool(string name, bool defaultValue = false) =>
        Lookup(name)?.Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => defaultValue,
        };

    public bool Has(string name) => Lookup(name) != null;

    /// <summary>Sets a value above every other source for this process (tests pointing a service at loopback); null removes it.</summary>
    public void Override(string name, string? value)
    {
        lock (gate)
        {
            if (value == null) overrides.Remove(name);
            else overrides[name] = value;
        }
    }

    /// <summary>Drops overrides and what was read; the next lookup reads both files again (the data directory may have changed).</summary>
    public void Reload()
    {
        lock (gate)
        {
            overrides.Clear();
            values = null;
        }
    }

    private string? Lookup(string name)
    {
        lock (gate)
        {
            if (overrides.TryGetValue(name, out var o)) return o;
            var env = Environment.GetEnvironmentVariable(Settings.EnvironmentName(name));
            if (env != null) return env;
            EnsureLoaded();
            return values!.TryGetValue(name, out var v) ? v : null;
        }
    }

    private void EnsureLoaded()
    {
        if (values != null) return;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        Merge(System.IO.Path.Combine(Content.Root, Settings.FileName), values);
        Merge(System.IO.Path.Combine(world.dataDirectory.PathWithoutCreating, Settings.FileName), values);
    }

    // A damaged or unreadable settings file is ignored with one log line: we never write settings, so nothing is lost.
    private void Merge(string path, Dictionary<string, string> into)
    {
        switch (AtomicFile.TryReadText(path, out string text, out string problem))
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.Damaged:
            case ReadOutcome.Unreadable:
                Log.Warn($"Settings file {path} could not be read ({problem}); ignored.");
                return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"Settings file {path} is not a JSON object; ignored.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: into[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: into[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: into[p.Name] = "true"; break;
                    case JsonValueKind.False: into[p.Name] = "false"; break;
                    case JsonValueKind.Null: into.Remove(p.Name); break;
                    default: into[p.Name] = p.Value.GetRawText(); break;
                }
            }
        }
        catch (JsonException e) { Log.Warn($"Settings file {path} is damaged ({e.Message}); ignored."); }
    }
}
