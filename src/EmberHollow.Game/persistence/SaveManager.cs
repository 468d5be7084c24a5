using System.Globalization;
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
/// product's shipped name, each one JSON line in the save directory under the data directory.
/// </summary>
/// <remarks>
/// A save becomes visible as a whole: all its files (the eleven, and "purchases.txt", the transactions whose
/// gems "playerData.txt" holds) are first written to "*.tmp" files, then a commit
/// mark is created, then each temporary file is renamed over its file (whose content stays beside it as
/// "*.bak"), then the mark goes. A load first finishes a save whose mark is there and drops the temporary
/// files of one whose mark is not, so after a crash at any moment the files that load are all of one save.
/// A file that cannot be read is moved aside as "*.corrupt-&lt;time&gt;" (never overwritten), its backup is
/// tried, and otherwise the defaults stay; a file the start could use only in part is copied aside before
/// the next save writes its name. Names read from a file never choose a path.
/// </remarks>
public static class SaveManager
{
    public static readonly string directory = "/SaveData1.2.1/";
    public static readonly string playerDataFileName = "playerData.txt";

    public const string FileExtension = ".txt";
    public const string BackupSuffix = AtomicFile.BackupSuffix;
    public const string TempSuffix = AtomicFile.TempSuffix;
    public const string CorruptInfix = AtomicFile.CorruptInfix;
    /// <summary>Present while the temporary files of a complete save are being renamed into place.</summary>
    public const string CommitMarkName = "save.commit";

    /// <summary>The notice the player sees while saves fail because the disk is full.</summary>
    public const string DiskFullNotice = "Could not save: the disk is full";
    /// <summary>The notice the player sees while saves fail for another reason.</summary>
    public const string FailedNotice = "Could not save the game";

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
    public static bool FlushToDisk { get => S.FlushToDisk; set => S.FlushToDisk = value; }

    /// <summary>Runs after a file's temporary copy is written and flushed, before the save is committed.</summary>
    internal static Action<string>? BeforeReplace { get => S.BeforeReplace; set => S.BeforeReplace = value; }

    /// <summary>What the player is told while saves fail ("Could not save: the disk is full"); null once a save succeeds.</summary>
    public static string? Notice => S.Notice;

    /// <summary>Raised on the saving thread when <see cref="Notice"/> changes.</summary>
    public static event Action? NoticeChanged
    {
        add => S.NoticeChanged += value;
        remove => S.NoticeChanged -= value;
    }

    // Each game's own: its notice, its disk policy and the tests' hook.
    private sealed class State
    {
        public bool FlushToDisk;
        public Action<string>? BeforeReplace;
        public string? Notice;
        public Action? NoticeChanged;
    }

    private static State S => EngineWorld.Current.Local<State>();

    /// <summary>
    /// Writes the game state to "playerData.txt" and every product of the manager's list to its own file.
    /// Returns false when the save could not be written (logged once while it keeps failing; the whole
    /// previous save stays, and <see cref="Notice"/> tells the player).
    /// </summary>
    public static bool Save(GameData data)
    {
        if (!readOver.TryGetValue(data, out _))
        {
            Log.Warn("Not saving: the save has not been read yet, and writing now would replace it with a new game");
            return false;
        }
        return Save(data, ManagerProducts(), ManagerPurchases());
    }

    // Game states the save has been read over this run. Only those are written back, so a game closed
    // before its start step (no display, say) cannot replace the player's save with a fresh one.
    private static readonly ConditionalWeakTable<GameData, object> readOver = new();
    private static readonly object ReadMark = new();

    /// <summary>
    /// Reads "playerData.txt" over <paramref name="data"/>, then each product whose file exists over that
    /// product, in place. With no save at all: "Save file does not exists!" and nothing changes; with the game
    /// record and its backup gone but line files there, the lines load and the log names what was missing.
    /// </summary>
    public static bool Load(ref GameData data)
    {
        bool ok = Load(data, ManagerProducts(), ManagerPurchases());
        if (InGameManager.instance is { } manager) BringIntoRange(manager);
        return ok;
    }

    /// <summary>
    /// Brings saved indexes and levels that point outside what ships with the game (a milestone beyond the
    /// ladder, an upgrade before the first) into range, with a log line for each, so no screen indexes past them.
    /// </summary>
    internal static void BringIntoRange(InGameManager manager)
    {
        for (int i = 0; i < manager.ProductsList.Count; i++)
        {
            var p = manager.ProductsList[i];
            var ladder = (int)p.productType >= 0 && (int)p.productType < manager.Session.Content.Lines.Count ? manager.Session.LadderOf(p.productType) : null;
            if (ladder is { Count: > 0 }) p.unlockLevel = InRange(p.unlockLevel, ladder.Count - 1, p.productName, "unlockLevel");
            int line = (int)p.productType;
            if (line >= 0 && line < manager.ProductUpgradesListList.Count && manager.ProductUpgradesListList[line] is { Count: > 0 } upgrades)
                p.upgradeLevel = InRange(p.upgradeLevel, upgrades.Count - 1, p.productName, "upgradeLevel");
        }
        if (manager.AllUpgrades is { Count: > 0 } all)
            manager.data.allProfitUpgradeLevel = InRange(manager.data.allProfitUpgradeLevel, all.Count - 1, "playerData", "allProfitUpgradeLevel");
    }

    private static int InRange(int value, int max, string? owner, string member)
    {
        int clamped = Math.Clamp(value, 0, max);
        if (clamped != value)
            Log.Warn($"{owner}: saved {member} {value.ToString(CultureInfo.InvariantCulture)} is outside 0 to {max.ToString(CultureInfo.InvariantCulture)}; loaded as {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }

    /// <summary>Deletes "playerData.txt" and each product's file, with their backups; the directory stays.</summary>
    public static void DeleteSave(GameData data) => DeleteSave(ManagerProducts());

    /// <param name="purchases">The credited transactions, written in the same commit as the gems; null leaves "purchases.txt" as it is.</param>
    public static bool Save(GameData data, IReadOnlyList<ProductsData> products, CreditedPurchases? purchases = null)
    {
        string dir = path;
        // A game that holds the folder is the only one that may write it; one that holds none checks nobody does.
        if (!DataFolderLock.IsHeldByThisGame(DataDirectory.Path) && DataFolderLock.IsTakenElsewhere(DataDirectory.Path))
        {
            Log.Error($"Not saving: {DataFolderLock.AlreadyOpenMessage} in another game, which would lose what this one writes");
            return false;
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(e, $"Could not create the save directory {dir}: {e.Message}");
        }

        // The records are read here, on the caller's thread; only the finished texts go to the disk in parallel.
        var all = AllFiles(dir, products);
        var files = purchases is null ? all[..^1] : all;
        var texts = new byte[files.Length][];
        for (int i = 0; i < files.Length; i++)
        {
            object record = i == 0 ? data : i <= products.Count ? products[i - 1] : purchases!;
            string? text = SerializeOrLog(record, Path.GetFileName(files[i]));
            if (text is null) return false;
            texts[i] = Encoding.UTF8.GetBytes(text);
        }

        // A save whose renames were cut short is finished before this one starts.
        if (EntryAt(dir + CommitMarkName))
        {
            try { Recover(dir, all); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Failed(e, $"Could not finish an interrupted save: {e.Message}");
            }
        }

        // Each file waits on the file system for most of its time, so the eleven overlap.
        var state = S;
        bool flush = state.FlushToDisk;
        var beforeReplace = state.BeforeReplace;
        var (failure, failed) = RunEach(files.Length, i =>
        {
            AtomicFile.WriteTemp(files[i], texts[i], flush);
            beforeReplace?.Invoke(files[i]);
        });
        string failedName = failure is null ? "" : Path.GetFileName(files[failed]);
        if (failure is null)
        {
            try { CreateCommitMark(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { (failure, failedName) = (e, CommitMarkName); }
        }
        if (failure is not null)
        {
            foreach (var f in files) AtomicFile.DeleteEntry(f + TempSuffix);
            return Failed(failure, $"Could not write {failedName}: {failure.Message}; the previous save stays");
        }

        // Committed: from here on the new save is what a load sees, however the renames end.
        (failure, failed) = RunEach(files.Length, i => AtomicFile.Commit(files[i], keepBackup: true));
        if (failure is not null)
            return Failed(failure, $"Could not put {Path.GetFileName(files[failed])} in place: {failure.Message}; the next load finishes it");
        AtomicFile.DeleteEntry(dir + CommitMarkName);
        Succeeded();
        return true;
    }

    // Runs the eleven writes in parallel; returns the first I/O failure and the index it came from.
    private static (Exception? Failure, int Index) RunEach(int count, Action<int> write)
    {
        Exception? first = null;
        int index = -1;
        try
        {
            Parallel.For(0, count, i =>
            {
                try { write(i); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    if (Interlocked.CompareExchange(ref first, e, null) is null) index = i;
                }
            });
        }
        catch (AggregateException e)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return (first, index);
    }

    private static void CreateCommitMark(string dir)
    {
        string mark = dir + CommitMarkName;
        AtomicFile.DeleteEntry(mark);
        using var stream = new FileStream(mark, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        if (FlushToDisk) stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Finishes or undoes a save that a crash interrupted: with the commit mark there, every temporary file
    /// still waiting is renamed into place; without it, the temporary files are dropped.
    /// </summary>
    private static void Recover(string dir, string[] files)
    {
        string mark = dir + CommitMarkName;
        SetOddMarkAside(mark);
        bool committed = File.Exists(mark);
        bool found = false;
        foreach (var file in files)
        {
            string temp = file + TempSuffix;
            bool isLink = new FileInfo(temp).LinkTarget != null;
            if (!isLink && !File.Exists(temp)) continue;
            found = true;
            if (committed && !isLink && FileKind.Of(temp) == FileKind.Kind.Regular) AtomicFile.Commit(file, keepBackup: true);
            else AtomicFile.DeleteEntry(temp);
        }
        if (committed)
        {
            AtomicFile.DeleteEntry(mark);
            Log.Warn("Finished putting in place a save that was interrupted");
        }
        else if (found)
        {
            Log.Warn("Dropped the unfinished files of a save that was interrupted; the save before it stays");
        }
    }

    /// <summary>
    /// Only the empty file a save creates is its commit mark. A directory, a pipe or a link there was put by
    /// someone else: it commits nothing, and as damage it is moved aside, so it neither stops every later save
    /// nor puts in place temporary files no save of ours finished.
    /// </summary>
    private static void SetOddMarkAside(string mark)
    {
        if (!EntryAt(mark)) return;
        bool link = new FileInfo(mark).LinkTarget != null;
        var kind = FileKind.Of(mark);
        if (!link && kind == FileKind.Kind.Regular) return;
        string what = link ? "link" : FileKind.Describe(kind);
        if (AtomicFile.MoveAside(mark) is { } aside)
            Log.Error($"{CommitMarkName} was a {what}, not a save's mark; kept aside as {Path.GetFileName(aside)}");
        else
            Log.Error($"{CommitMarkName} is a {what}, not a save's mark, and could not be moved aside");
    }

    // Anything at all at the path, a link to nowhere included.
    private static bool EntryAt(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    // "playerData.txt", the products' files in list order, then "purchases.txt".
    private static string[] AllFiles(string dir, IReadOnlyList<ProductsData> products)
    {
        var names = FileNames(products);
        var files = new string[names.Length + 2];
        files[0] = dir + playerDataFileName;
        for (int i = 0; i < names.Length; i++) files[i + 1] = dir + names[i];
        files[^1] = dir + CreditedPurchases.FileName;
        return files;
    }

    // A failing disk is said once, not at every autosave, and the player sees it until a save succeeds.
    private static bool Failed(Exception e, string message)
    {
        string notice = AtomicFile.IsDiskFull(e) ? DiskFullNotice : FailedNotice;
        if (Notice != notice) Log.Error(message);
        SetNotice(notice);
        return false;
    }

    private static void Succeeded()
    {
        if (Notice is null) return;
        Log.Info("Saved again.");
        SetNotice(null);
    }

    /// <summary>Forgets an earlier failure (a new start in the same process begins with no notice).</summary>
    public static void ForgetNotice() => SetNotice(null);

    private static void SetNotice(string? notice)
    {
        var state = S;
        if (state.Notice == notice) return;
        state.Notice = notice;
        state.NoticeChanged?.Invoke();
    }

    /// <param name="purchases">Read over from "purchases.txt" when given; a game saved before it existed has none.</param>
    public static bool Load(GameData data, IReadOnlyList<ProductsData> products, CreditedPurchases? purchases = null)
    {
        string dir = path;
        var files = AllFiles(dir, products);
        try { if (Directory.Exists(dir)) Recover(dir, files); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not finish an interrupted save: {e.Message}");
        }

        string player = files[0];
        bool noPlayer = !EntryAt(player) && !EntryAt(player + BackupSuffix);
        bool noLines = !files[1..^1].Any(f => EntryAt(f) || EntryAt(f + BackupSuffix));
        bool stuck = false;
        // The record of credited purchases outlives a deleted game, so a purchase is never credited twice.
        if (purchases != null && (EntryAt(files[^1]) || EntryAt(files[^1] + BackupSuffix)))
            ReadRecord(purchases, files[^1], null, ref stuck);
        if (noPlayer && noLines)
        {
            if (stuck) Log.Error("Some save files could not be read or moved aside; this run will not save over them");
            else readOver.AddOrUpdate(data, ReadMark);
            Log.Info("Save file does not exists!");
            return false;
        }

        // A file that could neither be read nor moved aside must never be written over.
        bool ok;
        if (noPlayer)
        {
            // The lines are the player's progress: a lost game record must not turn them into a new game.
            Log.Warn($"{playerDataFileName} and {playerDataFileName}{BackupSuffix} are missing: the game record starts fresh, and the lines load from their own files");
            ok = false;
        }
        else
        {
            ok = ReadRecord(data, player, null, ref stuck);
        }
        for (int i = 0; i < products.Count; i++)
        {
            string file = files[i + 1];
            int index = i;
            if (Path.Exists(file) || Path.Exists(file + BackupSuffix))
                ok &= ReadRecord(products[i], file, (json, name) => GuardProduct(json, name, products, index), ref stuck);
        }
        if (stuck) Log.Error("Some save files could not be read or moved aside; this run will not save over them");
        else readOver.AddOrUpdate(data, ReadMark);
        return ok;
    }

    public static void DeleteSave(IReadOnlyList<ProductsData> products)
    {
        string dir = path;
        TryDelete(dir + CommitMarkName);
        DeleteWithCompanions(dir + playerDataFileName);
        foreach (var name in FileNames(products))
            DeleteWithCompanions(dir + name);
    }

    /// <summary>The file name (without directory) each product is saved under, in list order.</summary>
    public static string[] FileNames(IReadOnlyList<ProductsData> products)
    {
        var names = new string[products.Count];
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { playerDataFileName, CreditedPurchases.FileName };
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

    private static CreditedPurchases? ManagerPurchases() => InGameManager.instance?.Session.Purchases;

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

    // ---- reading --------------------------------------------------------------------------------

    // Checks a file's members before they are applied; returns the members to leave out, if any.
    private delegate List<string>? Guard(JsonElement json, string fileName);

    /// <summary>Reads <paramref name="file"/> over <paramref name="record"/>, falling back to its backup.</summary>
    private static bool ReadRecord(object record, string file, Guard? guard, ref bool stuck)
    {
        if (TryPopulate(record, file, guard, ref stuck)) return true;
        string backup = file + BackupSuffix;
        if (Path.Exists(backup) && TryPopulate(record, backup, guard, ref stuck))
        {
            Log.Warn($"Loaded {Path.GetFileName(file)} from its backup {Path.GetFileName(backup)}");
            return true;
        }
        return false;
    }

    private static bool TryPopulate(object record, string file, Guard? guard, ref bool stuck)
    {
        string name = Path.GetFileName(file);
        switch (AtomicFile.TryReadText(file, out string text, out string problem))
        {
            case ReadOutcome.Missing:
                return false;
            case ReadOutcome.Damaged:
            case ReadOutcome.Unreadable:
                stuck |= !MoveAside(file, problem);
                return false;
        }

        try
        {
            using var document = JsonDocument.Parse(text, RecordJson.DocumentOptions);
            var root = document.RootElement;
            string? damage = root.ValueKind != JsonValueKind.Object ? "it does not hold a JSON object"
                : RecordJson.KnownMembers(record.GetType(), root) == 0 ? $"it holds none of the members of {record.GetType().Name}"
                : null;
            if (damage != null)
            {
                stuck |= !MoveAside(file, damage);
                return false;
            }
            var dropped = NullsTheRecordCannotHold(record.GetType(), root, name);
            if (guard?.Invoke(root, name) is { } refused) (dropped ??= []).AddRange(refused);
            // All or nothing: a member of the wrong kind leaves the record as it was.
            RecordJson.Populate(record, root, dropped);
            // The next save writes this name: what the start left out of it is kept first.
            if (dropped is { Count: > 0 }) stuck |= !CopyAside(file);
            return true;
        }
        catch (Exception e) when (e is JsonException or RecordJsonException)
        {
            stuck |= !MoveAside(file, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Keeps a product's name and line from its file only if they are the shipped definition's: the name
    /// chooses the file the product is saved to, so a different one (a letter changed, a byte-order mark, a
    /// path) would split the save; it is dropped, with a log line, and the definition's value stays.
    /// </summary>
    private static List<string>? GuardProduct(JsonElement json, string fileName, IReadOnlyList<ProductsData> products, int index)
    {
        var self = products[index];
        List<string>? dropped = null;
        foreach (var member in json.EnumerateObject())
        {
            bool bad;
            if (member.NameEquals("productName"))
                bad = !IsSameText(member.Value, self.productName);
            else if (member.NameEquals("productName_def"))
                bad = !IsSameText(member.Value, DefinitionName(self));
            else if (member.NameEquals("productType") || member.NameEquals("productType_def"))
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

    private static readonly System.Reflection.FieldInfo? definitionNameField =
        RecordJson.SavedFields(typeof(ProductsData)).FirstOrDefault(f => f.Name == "productName_def");

    private static string? DefinitionName(ProductsData p) => definitionNameField?.GetValue(p) as string;

    private static bool IsSameText(JsonElement value, string? expected) =>
        value.ValueKind == JsonValueKind.String && value.ValueEquals(expected);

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

    private static bool IsOwnType(JsonElement value, ProductsData self) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int type) && type == (int)self.productType;

    /// <summary>Moves a damaged file out of the way under a name no save uses, so nothing overwrites it.</summary>
    private static bool MoveAside(string file, string reason)
    {
        string? aside = AtomicFile.MoveAside(file);
        if (aside is not null)
            Log.Error($"Save file {Path.GetFileName(file)} is damaged ({reason}); kept aside as {Path.GetFileName(aside)}");
        else
            Log.Error($"Save file {Path.GetFileName(file)} is damaged ({reason})");
        return aside is not null;
    }

    private static bool CopyAside(string file)
    {
        string? aside = AtomicFile.CopyAside(file);
        if (aside is not null) Log.Warn($"Save file {Path.GetFileName(file)} was read only in part; kept aside as {Path.GetFileName(aside)}");
        return aside is not null;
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
