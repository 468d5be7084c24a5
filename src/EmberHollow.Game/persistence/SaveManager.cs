using System.Buffers;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Json;
using EmberHollow.Engine;

[assembly: InternalsVisibleTo("EmberHollow.Tests")]

namespace EmberHollow.Game;

/// <summary>
/// The save files: "playerData.txt" for the game state and one file per product, named by the
/// product's live name, each one JSON line in the save directory under the data directory.
/// </summary>
/// <remarks>
/// Every file is written to a temporary file, flushed and renamed over the old one, whose content
/// stays beside it as "*.bak"; a crash or a full disk therefore leaves the previous save readable,
/// and a load whose file is missing or damaged takes the backup.
/// A file that cannot be read is moved aside as "*.corrupt-&lt;time&gt;" (never overwritten), its
/// backup is tried, and otherwise the defaults stay. Names read from a file never choose a path.
/// </remarks>
public static class SaveManager
{
    public static readonly string directory = "/SaveData1.2.1/";
    public static readonly string playerDataFileName = "playerData.txt";

    public const string FileExtension = ".txt";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string CorruptInfix = ".corrupt-";

    // Longest product name used as a file name; leaves room for the suffixes under common limits.
    private const int MaxNameLength = 100;

    private static readonly char[] ForbiddenNameChars =
        ['/', '\\', ':', '*', '?', '"', '<', '>', '|', '\0'];

    private static readonly HashSet<string> ReservedDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>The save directory: the data directory followed by <see cref="directory"/>.</summary>
    // Read from the data directory each time, so a headless game started on another directory saves there.
    public static string path => DataDirectory.Path.TrimEnd('/', '\\') + directory;

    /// <summary>
    /// Whether each temporary file is also forced to the disk before the rename. Off: the rename already
    /// protects against a crash of the game or a full disk, and after a power cut a file left empty is
    /// found damaged and its backup, written a save earlier, loads. On costs about 0.8 ms per file here.
    /// </summary>
    public static bool FlushToDisk { get; set; }

    /// <summary>Runs after a file's temporary copy is written and flushed, before it replaces the file.</summary>
    internal static Action<string>? BeforeReplace;

    /// <summary>
    /// Writes the game state to "playerData.txt" and every product of the manager's list to its own file.
    /// Returns false when a file could not be written (logged; that file's previous save stays).
    /// </summary>
    public static bool Save(GameData data)
    {
        if (!readOver.TryGetValue(data, out _))
        {
            Log.Warn("Not saving: the save has not been read yet, and writing now would replace it with a new game");
            return false;
        }
        return Save(data, ManagerProducts());
    }

    // Game states the save has been read over this run. Only those are written back, so a game closed
    // before its start step (no display, say) cannot replace the player's save with a fresh one.
    private static readonly ConditionalWeakTable<GameData, object> readOver = new();
    private static readonly object ReadMark = new();

    /// <summary>
    /// Reads "playerData.txt" over <paramref name="data"/>, then each product whose file exists over that
    /// product, in place. With no save at all: "Save file does not exists!" and nothing changes.
    /// </summary>
    public static bool Load(ref GameData data) => Load(data, ManagerProducts());

    /// <summary>Deletes "playerData.txt" and each product's file, with their backups; the directory stays.</summary>
    public static void DeleteSave(GameData data) => DeleteSave(ManagerProducts());

    public static bool Save(GameData data, IReadOnlyList<ProductsData> products)
    {
        string dir = path;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the save directory {dir}: {e.Message}");
            return false;
        }

        // The records are read here, on the caller's thread; only the finished texts go to the disk in parallel.
        var files = new string[products.Count + 1];
        var texts = new string?[products.Count + 1];
        files[0] = dir + playerDataFileName;
        texts[0] = SerializeOrLog(data, playerDataFileName);
        var names = FileNames(products);
        for (int i = 0; i < products.Count; i++)
        {
            files[i + 1] = dir + names[i];
            texts[i + 1] = SerializeOrLog(products[i], names[i]);
        }

        // Each file waits on the file system for most of its time, so the eleven overlap.
        int failed = 0;
        try
        {
            Parallel.For(0, files.Length, i =>
            {
                if (texts[i] is not { } text || !WriteAtomically(files[i], text)) Interlocked.Increment(ref failed);
            });
        }
        catch (AggregateException e)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return failed == 0;
    }

    public static bool Load(GameData data, IReadOnlyList<ProductsData> products)
    {
        readOver.AddOrUpdate(data, ReadMark);
        string dir = path;
        string player = dir + playerDataFileName;
        if (!File.Exists(player) && !File.Exists(player + BackupSuffix))
        {
            Log.Info("Save file does not exists!");
            return false;
        }

        bool ok = ReadRecord(data, player, null);
        var names = FileNames(products);
        for (int i = 0; i < products.Count; i++)
        {
            string file = dir + names[i];
            if (File.Exists(file) || File.Exists(file + BackupSuffix))
                ok &= ReadRecord(products[i], file, (json, name) => GuardProduct(json, name, products, i));
        }
        return ok;
    }

    public static void DeleteSave(IReadOnlyList<ProductsData> products)
    {
        string dir = path;
        DeleteWithCompanions(dir + playerDataFileName);
        foreach (var name in FileNames(products))
            DeleteWithCompanions(dir + name);
    }

    /// <summary>The file name (without directory) each product is saved under, in list order.</summary>
    public static string[] FileNames(IReadOnlyList<ProductsData> products)
    {
        var names = new string[products.Count];
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { playerDataFileName };
        for (int i = 0; i < products.Count; i++)
        {
            var product = products[i];
            string? name = product.productName;
            string file = IsSafeFileName(name) ? name + FileExtension : "";
            if (file.Length == 0 || !taken.Add(file))
            {
                // Live names are checked when they are loaded; this only catches a record changed in code.
                string fallback = product.productType.ToString() + FileExtension;
                Log.Warn($"Product name '{name}' cannot name a save file; saving it as {fallback}");
                taken.Add(fallback);
                file = fallback;
            }
            names[i] = file;
        }
        return names;
    }

    /// <summary>
    /// Whether <paramref name="name"/> can name a file in the save directory and nothing else: not empty,
    /// no path separator, no "..", no character or device name a file system refuses.
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > MaxNameLength) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(ForbiddenNameChars) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        if (name != name.Trim() || name.EndsWith('.')) return false;
        int dot = name.IndexOf('.');
        return !ReservedDeviceNames.Contains(dot < 0 ? name : name[..dot]);
    }

    private static IReadOnlyList<ProductsData> ManagerProducts() =>
        (IReadOnlyList<ProductsData>?)InGameManager.instance?.ProductsList ?? [];

    // ---- writing --------------------------------------------------------------------------------

    private static string? SerializeOrLog(object record, string fileName)
    {
        try
        {
            return RecordJson.Serialize(record);
        }
        catch (Exception e) when (e is RecordJsonException or JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error($"Could not write {fileName}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes <paramref name="text"/> to a flushed temporary file, then renames it over <paramref name="file"/>.</summary>
    internal static bool WriteAtomically(string file, string text)
    {
        string temp = file + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: FlushToDisk);
            }
            BeforeReplace?.Invoke(file);
            if (File.Exists(file))
                File.Replace(temp, file, file + BackupSuffix, ignoreMetadataErrors: true);
            else
                File.Move(temp, file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {Path.GetFileName(file)}: {e.Message}");
            TryDelete(temp);
            return false;
        }
    }

    // ---- reading --------------------------------------------------------------------------------

    // Checks a file's members before they are applied; returns the members to leave out, if any.
    private delegate List<string>? Guard(JsonElement json, string fileName);

    /// <summary>Reads <paramref name="file"/> over <paramref name="record"/>, falling back to its backup.</summary>
    private static bool ReadRecord(object record, string file, Guard? guard)
    {
        if (File.Exists(file) && TryPopulate(record, file, guard)) return true;
        string backup = file + BackupSuffix;
        if (File.Exists(backup) && TryPopulate(record, backup, guard))
        {
            Log.Warn($"Loaded {Path.GetFileName(file)} from its backup {Path.GetFileName(backup)}");
            return true;
        }
        return false;
    }

    private static bool TryPopulate(object record, string file, Guard? guard)
    {
        string name = Path.GetFileName(file);
        string text;
        try
        {
            text = File.ReadAllText(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside(file, e.Message);
            return false;
        }

        string toApply;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                MoveAside(file, "it does not hold a JSON object");
                return false;
            }
            var root = document.RootElement;
            var dropped = NullsTheRecordCannotHold(record.GetType(), root, name);
            if (guard?.Invoke(root, name) is { } refused) (dropped ??= []).AddRange(refused);
            toApply = dropped is null ? text : Without(root, dropped);
        }
        catch (JsonException e)
        {
            MoveAside(file, e.Message);
            return false;
        }

        try
        {
            // All or nothing: a member of the wrong kind leaves the record as it was.
            RecordJson.Populate(record, toApply);
            return true;
        }
        catch (RecordJsonException e)
        {
            MoveAside(file, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Keeps a product's name and line from its file only if they are safe: a name that could point
    /// outside the save directory or onto another file, or a line that is another product's, is dropped
    /// so the shipped definition's value stays.
    /// </summary>
    private static List<string>? GuardProduct(JsonElement json, string fileName, IReadOnlyList<ProductsData> products, int index)
    {
        var self = products[index];
        List<string>? dropped = null;
        foreach (var member in json.EnumerateObject())
        {
            bool bad;
            if (member.Name.Equals("productName", StringComparison.OrdinalIgnoreCase) ||
                member.Name.Equals("productName_def", StringComparison.OrdinalIgnoreCase))
                bad = !IsAcceptableName(member.Value, products, index);
            else if (member.Name.Equals("productType", StringComparison.OrdinalIgnoreCase) ||
                     member.Name.Equals("productType_def", StringComparison.OrdinalIgnoreCase))
                bad = !IsOwnType(member.Value, self);
            else
                continue;
            if (bad) (dropped ??= []).Add(member.Name);
        }
        if (dropped is null) return null;

        var report = json.EnumerateObject().Where(m => dropped.Contains(m.Name)).Select(m => $"{m.Name} {m.Value.GetRawText()}");
        Log.Warn($"Ignoring {string.Join(", ", report)} in {fileName}; '{self.productName}' keeps its shipped definition's values");
        return dropped;
    }

    /// <summary>
    /// Members that are null where the record's field may not hold null (a list, say): left out, so the
    /// field keeps its value as for a missing member, instead of failing wherever the field is next used.
    /// </summary>
    private static List<string>? NullsTheRecordCannotHold(Type type, JsonElement json, string fileName)
    {
        List<string>? found = null;
        foreach (var member in json.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Null) continue;
            var field = RecordJson.SavedFields(type).FirstOrDefault(f => f.Name == member.Name);
            if (field is null || field.FieldType.IsValueType) continue;
            if (new NullabilityInfoContext().Create(field).WriteState == NullabilityState.NotNull) (found ??= []).Add(member.Name);
        }
        if (found is not null) Log.Warn($"Ignoring null {string.Join(", ", found)} in {fileName}; kept as before the load");
        return found;
    }

    private static string Without(JsonElement json, List<string> names)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var member in json.EnumerateObject())
                if (!names.Contains(member.Name)) member.WriteTo(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static bool IsAcceptableName(JsonElement value, IReadOnlyList<ProductsData> products, int index)
    {
        if (value.ValueKind != JsonValueKind.String) return false;
        string? name = value.GetString();
        if (!IsSafeFileName(name)) return false;
        if (string.Equals(name + FileExtension, playerDataFileName, StringComparison.OrdinalIgnoreCase)) return false;
        for (int i = 0; i < products.Count; i++)
            if (i != index && string.Equals(products[i].productName, name, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    private static bool IsOwnType(JsonElement value, ProductsData self) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int type) && type == (int)self.productType;

    /// <summary>Moves a damaged file out of the way under a name no save uses, so nothing overwrites it.</summary>
    private static void MoveAside(string file, string reason)
    {
        string? aside = AtomicFile.MoveAside(file);
        if (aside is not null)
            Log.Error($"Save file {Path.GetFileName(file)} is damaged ({reason}); kept aside as {Path.GetFileName(aside)}");
        else
            Log.Error($"Save file {Path.GetFileName(file)} is damaged ({reason})");
    }

    // ---- deleting -------------------------------------------------------------------------------

    private static void DeleteWithCompanions(string file)
    {
        TryDelete(file);
        TryDelete(file + BackupSuffix);
        TryDelete(file + TempSuffix);
    }

    private static void TryDelete(string file)
    {
        try
        {
            if (File.Exists(file)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not delete {Path.GetFileName(file)}: {e.Message}");
        }
    }
}
