using System.Text;
using System.Text.Json;

namespace EmberHollow.Engine;

/// <summary>
/// The key-value preference store: integers and strings in one JSON file (prefs.json) in the data directory.
/// Changes are kept in memory and written atomically on <see cref="Save"/>, on focus loss and close, and a
/// moment after the last change, so a crash loses at most a few seconds and a busy frame never writes.
/// The file written before stays as prefs.json.bak and is read when prefs.json is damaged.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    /// <summary>Real-time delay after a change before the store writes itself.</summary>
    public const long SaveDelayMilliseconds = 2000;

    private static PrefsStore S => EngineWorld.Current.prefs;

    /// <summary>The file the store reads and writes (in the data directory chosen when it was loaded).</summary>
    public static string FilePath => S.FilePath;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>
    /// Writes pending changes now. An unwritable disk is logged once (until a write succeeds again), the
    /// changes stay pending and the next try waits for the usual delay.
    /// </summary>
    public static void Save() => S.Save();

    /// <summary>Called once per frame: writes the store once changes have settled for a moment.</summary>
    public static void SaveIfDue() => S.SaveIfDue();

    /// <summary>Drops what is in memory (unsaved changes included); the next use reads the file in the current data directory.</summary>
    public static void Reload() => S.Reload();

    /// <summary>Changes with every change of a value (and every reload): a reader may keep what it read until then.</summary>
    public static int Version => S.Version;
}

/// <summary>One world's preference store.</summary>
internal sealed class PrefsStore
{
    private readonly object gate = new();
    private readonly EngineWorld world;

    public PrefsStore(EngineWorld world) => this.world = world;

    private Dictionary<string, object>? values;
    private string? filePath;
    private bool dirty;
    private long dirtySince;
    private bool failing;

    /// <summary>The file the store reads and writes (in the data directory chosen when it was loaded).</summary>
    public string FilePath { get { lock (gate) { EnsureLoaded(); return filePath!; } } }

    public bool HasKey(string key)
    {
        lock (gate) return Store.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return Store.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return Store.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Store.TryGetValue(key, out var old) && old is int i && i == value) return;
            Store[key] = value;
            MarkDirty();
        }
    }

    public void SetString(string key, string value)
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

    public void DeleteKey(string key)
    {
        lock (gate)
            if (Store.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (Store.Count == 0) return;
            Store.Clear();
            MarkDirty();
        }
    }

    /// <summary>
    /// Writes pending changes now. An unwritable disk is logged once (until a write succeeds again), the
    /// changes stay pending and the next try waits for the usual delay.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            if (values == null || !dirty) return;
            try
            {
                AtomicFile.Write(filePath!, Serialize(values), AtomicWrite.KeepBackup | AtomicWrite.ForceToDisk);
                dirty = false;
                if (failing) Log.Info($"Preferences saved to {filePath} again.");
                failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                dirtySince = Environment.TickCount64;
                if (!failing) Log.Error($"Could not save preferences to {filePath}: {e.Message}");
                failing = true;
            }
        }
    }

    /// <summary>Called once per frame: writes the store once changes have settled for a moment.</summary>
    public void SaveIfDue()
    {
        if (!dirty) return;
        if (Environment.TickCount64 - dirtySince < Prefs.SaveDelayMilliseconds) return;
        Save();
    }

    /// <summary>Drops what is in memory (unsaved changes included); the next use reads the file in the current data directory.</summary>
    public void Reload()
    {
        lock (gate)
        {
            values = null;
            dirty = false;
            version++;
        }
    }

    /// <summary>Changes with every change of a value (and every reload): a reader may keep what it read until then.</summary>
    public int Version => Volatile.Read(ref version);
    private int version;

    private Dictionary<string, object> Store
    {
        get { EnsureLoaded(); return values!; }
    }

    private void MarkDirty()
    {
        version++;
        if (!dirty) dirtySince = Environment.TickCount64;
        dirty = true;
    }

    private void EnsureLoaded()
    {
        if (values != null) return;
        filePath = System.IO.Path.Combine(world.dataDirectory.Path, Prefs.FileName);
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        // The store holds every reward's claim time: a damaged file falls back to the one before it.
        if (TryLoad(filePath, values) || TryLoad(filePath + AtomicFile.BackupSuffix, values)) return;
        values.Clear();
    }

    // Starting empty is fine; writing that empty store over an unread file later is not, so a file that
    // cannot be used is moved aside first.
    private bool TryLoad(string path, Dictionary<string, object> into)
    {
        bool backup = path.EndsWith(AtomicFile.BackupSuffix, StringComparison.Ordinal);
        switch (AtomicFile.TryReadText(path, out string text, out string problem))
        {
            case ReadOutcome.Missing:
                return false;
            case ReadOutcome.Read when TryParse(text, into, out problem):
                if (backup) Log.Warn($"Preferences loaded from the backup {path}.");
                return true;
        }
        into.Clear();
        var aside = AtomicFile.MoveAside(path);
        Log.Warn($"Preferences file {path} is damaged ({problem}); kept as {aside ?? "(could not move)"}{(backup ? " and starting empty" : "; trying its backup")}.");
        return false;
    }

    private bool TryParse(string text, Dictionary<string, object> into, out string problem)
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

    private string Serialize(Dictionary<string, object> map)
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
