using System.Text;
using System.Text.Json;

namespace EmberHollow.Engine;

/// <summary>
/// The key-value preference store: integers and strings in one JSON file (prefs.json) in the data directory.
/// Changes are kept in memory and written atomically on <see cref="Save"/>, on focus loss and close, and a
/// moment after the last change, so a crash loses at most a few seconds and a busy frame never writes.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    /// <summary>Real-time delay after a change before the store writes itself.</summary>
    public const long SaveDelayMilliseconds = 2000;

    private static readonly object gate = new();
    private static Dictionary<string, object>? values;
    private static string? filePath;
    private static bool dirty;
    private static long dirtySince;

    /// <summary>The file the store reads and writes (in the data directory chosen when it was loaded).</summary>
    public static string FilePath { get { lock (gate) { EnsureLoaded(); return filePath!; } } }

    public static bool HasKey(string key)
    {
        lock (gate) return Store.ContainsKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Store.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Store.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Store.TryGetValue(key, out var old) && old is int i && i == value) return;
            Store[key] = value;
            MarkDirty();
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (Store.TryGetValue(key, out var old) && old is string s && s == value) return;
            Store[key] = value;
            MarkDirty();
        }
    }

    public static void DeleteKey(string key)
    {
        lock (gate)
            if (Store.Remove(key)) MarkDirty();
    }

    public static void DeleteAll()
    {
        lock (gate)
        {
            if (Store.Count == 0) return;
            Store.Clear();
            MarkDirty();
        }
    }

    /// <summary>Writes pending changes now. An unwritable disk is logged and the changes stay pending.</summary>
    public static void Save()
    {
        lock (gate)
        {
            if (values == null || !dirty) return;
            try
            {
                AtomicFile.WriteAllText(filePath!, Serialize(values));
                dirty = false;
            }
            catch (IOException e) { Log.Error($"Could not save preferences to {filePath}: {e.Message}"); }
            catch (UnauthorizedAccessException e) { Log.Error($"Could not save preferences to {filePath}: {e.Message}"); }
        }
    }

    /// <summary>Called once per frame: writes the store once changes have settled for a moment.</summary>
    public static void SaveIfDue()
    {
        if (!dirty) return;
        if (Environment.TickCount64 - dirtySince < SaveDelayMilliseconds) return;
        Save();
    }

    /// <summary>Drops what is in memory (unsaved changes included); the next use reads the file in the current data directory.</summary>
    public static void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
        }
    }

    private static Dictionary<string, object> Store
    {
        get { EnsureLoaded(); return values!; }
    }

    private static void MarkDirty()
    {
        if (!dirty) dirtySince = Environment.TickCount64;
        dirty = true;
    }

    private static void EnsureLoaded()
    {
        if (values != null) return;
        filePath = System.IO.Path.Combine(DataDirectory.Path, FileName);
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(filePath)) return;
        string text;
        try { text = File.ReadAllText(filePath, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Starting empty is fine; writing that empty store over the unread file later is not.
            var moved = AtomicFile.MoveAside(filePath);
            Log.Error($"Could not read preferences {filePath}: {e.Message}; kept as {moved ?? "(could not move)"} and starting empty.");
            return;
        }
        if (!TryParse(text, values, out var problem))
        {
            values.Clear();
            var aside = AtomicFile.MoveAside(filePath);
            Log.Warn($"Preferences file {filePath} is damaged ({problem}); kept as {aside ?? "(could not move)"} and starting empty.");
        }
    }

    private static bool TryParse(string text, Dictionary<string, object> into, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: into[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i): into[p.Name] = i; break;
                    default: problem = $"'{p.Name}' is neither an integer nor a string"; return false;
                }
            }
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string Serialize(Dictionary<string, object> map)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in map)
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
