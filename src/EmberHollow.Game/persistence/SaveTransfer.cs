using System.Globalization;
using System.Text;
using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Save export, import and deletion for the settings tab and a file dropped on the window. An export is one
/// JSON file holding the eleven save files' texts by name, and beside them the statistics and the player's
/// settings in members of their own that an import without them never reads. An import is checked whole
/// before anything changes and asks first, showing both games side by side; the current game is exported
/// first as a backup, and the imported records go through the ordinary save and load.
/// </summary>
public static class SaveTransfer
{
    public const string Format = "EmberHollowSave";
    public const int FormatVersion = 1;
    public const string ExportFolder = "exports";
    public const string ImportFileName = "import.json";

    public static string ExportDirectory => Path.Combine(DataDirectory.Path, ExportFolder);
    public static string ImportPath => Path.Combine(DataDirectory.Path, ImportFileName);

    /// <summary>The outcome of an operation: whether it worked and the message for the player.</summary>
    public readonly record struct Result(bool Ok, string Message);

    /// <summary>Writes the save as it is now to a new file in the export folder.</summary>
    public static Result Export(InGameManager m, string prefix = "ember-hollow-save")
    {
        var name = prefix + "-" + DeviceClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";
        var path = Path.Combine(ExportDirectory, name);
        try
        {
            AtomicFile.WriteAllText(path, Bundle(m));
            Log.Info("Save exported to " + path);
            return new Result(true, "Saved a copy to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Could not export the save: " + e.Message);
            return new Result(false, "Could not write the copy: " + e.Message);
        }
    }

    /// <summary>
    /// The export's text: the format, the game's version, when it was written, each record's one-line JSON under
    /// its file name, then the statistics and the player's settings.
    /// </summary>
    public static string Bundle(InGameManager m)
    {
        var names = SaveManager.FileNames(m.ProductsList);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("formatVersion", FormatVersion);
            w.WriteString("gameVersion", AppPlatform.Version);
            w.WriteString(ExportedAtMember, DeviceClock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteStartObject("files");
            w.WriteString(SaveManager.playerDataFileName, RecordJson.Serialize(m.data));
            for (int i = 0; i < m.ProductsList.Count; i++) w.WriteString(names[i], RecordJson.Serialize(m.ProductsList[i]));
            w.WriteEndObject();
            if (m.GetComponent<Statistics>() is { } statistics) SaveSections.WriteStatistics(w, statistics.Figures());
            SaveSections.WriteSettings(w);
            AchievementBundle.Write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public const string ExportedAtMember = "exportedAt";

    /// <summary>A bundle read and checked whole, nothing changed yet: where it came from, what an import would bring, and the game it is.</summary>
    public sealed record Offer(string Source, Dictionary<string, string> Files, SaveSections.Read Sections, GameSummary Game)
    {
        /// <summary>The achievements the bundle carries (null for an export from before them).</summary>
        public AchievementBundle? Achievements { get; init; }
    }

    /// <summary>
    /// Reads <paramref name="path"/> through the guarded read and checks all of it, changing nothing. The path
    /// chooses only what is read: nothing is ever written there or beside it.
    /// </summary>
    public static Result Read(InGameManager m, string path, out Offer? offer)
    {
        offer = null;
        // The guarded read: a pipe, a device or a huge file is refused instead of hanging or filling memory.
        switch (AtomicFile.TryReadText(path, out var text, out var unreadable))
        {
            case ReadOutcome.Missing: return new Result(false, "No save to import: put the file at " + path);
            case ReadOutcome.Damaged: return new Result(false, "That is not a save file (" + unreadable + "). Nothing was changed.");
            case ReadOutcome.Unreadable: return new Result(false, "Could not read " + path + ": " + unreadable + ". Nothing was changed.");
        }

        // An export from before the statistics went along says nothing of its time; its file's own date stands in.
        return ReadBundle(m, text, path, "That file is not an Ember Hollow save", LastWritten(path), out offer);
    }

    /// <summary>
    /// Checks a bundle's text (a file's, the cloud's) whole, changing nothing. <paramref name="source"/> names it
    /// in the log, <paramref name="refusal"/> starts the refusal, and <paramref name="savedAt"/> stands in for a
    /// bundle that does not say when it was exported.
    /// </summary>
    public static Result ReadBundle(InGameManager m, string text, string source, string refusal, DateTime? savedAt, out Offer? offer)
    {
        offer = null;
        if (!TryRead(m, text, out var files, out var problem) || !SaveSections.TryRead(text, out var sections, out problem)
            || !AchievementBundle.TryRead(text, out var achievements, out problem))
        {
            Log.Warn("Import refused: " + problem);
            return new Result(false, refusal + " (" + problem + "). Nothing was changed.");
        }

        var theirs = new GameData();
        RecordJson.Populate(theirs, files[SaveManager.playerDataFileName]);
        offer = new Offer(source, files, sections, GameSummary.Of(theirs, sections.Statistics?.TimePlayedSeconds, sections.ExportedAt ?? savedAt))
        {
            Achievements = achievements,
        };
        return new Result(true, "");
    }

    /// <summary>The game on screen, as the question shows it beside an import: its time played and its last save.</summary>
    public static GameSummary Current(InGameManager m) =>
        GameSummary.Of(m.data, m.GetComponent<Statistics>()?.TimePlayedSeconds,
            LastWritten(SaveManager.path + SaveManager.playerDataFileName));

    private static DateTime? LastWritten(string path)
    {
        try { return File.Exists(path) ? File.GetLastWriteTimeUtc(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Reads <paramref name="path"/> and, when it is a save, asks on the top layer whether to play it instead of
    /// the game on screen, both side by side. <paramref name="told"/> hears how it ended: refused, kept or imported.
    /// </summary>
    public static GameComparisonParts? AskToImport(InGameManager m, TopLayer layer, string path, Action<Result> told)
    {
        var read = Read(m, path, out var offer);
        if (offer == null)
        {
            told(read);
            return null;
        }
        return GameComparison.Ask(layer, ImportQuestionName, "Import this save?",
            ("This game", Current(m)), ("The file", offer.Game),
            "The file's game replaces this one. This game is kept first as an export, so you can go back to it.",
            new Answer("Import", Theme.YellowButton, () => told(Import(m, offer))),
            new Answer("Keep mine", Theme.GrayButton, () => told(new Result(true, KeptMessage))));
    }

    /// <summary>What the answer that keeps the game on screen says.</summary>
    public const string KeptMessage = "Nothing was imported; your game is as it was.";

    public const string ImportQuestionName = "ImportQuestion";

    /// <summary>Reads <see cref="ImportPath"/>, checks it, keeps the current game as an export, then plays the imported one, without asking.</summary>
    public static Result Import(InGameManager m) => Import(m, ImportPath);

    /// <summary>Reads, checks and imports <paramref name="path"/> without asking (the question's answer, tools).</summary>
    public static Result Import(InGameManager m, string path)
    {
        var read = Read(m, path, out var offer);
        return offer == null ? read : Import(m, offer);
    }

    /// <summary>
    /// Plays the game of a checked bundle: the current game exported first, then the records, the statistics and
    /// the settings it carries, then one save.
    /// </summary>
    public static Result Import(InGameManager m, Offer offer, string backupPrefix = "before-import")
    {
        // Only the game that holds the data directory writes its save, whichever way the bundle came.
        if (!DataFolderLock.IsHeldByThisGame(DataDirectory.Path))
            return new Result(false, DataFolderLock.AlreadyOpenMessage + " elsewhere: nothing was imported.");
        var backup = Export(m, backupPrefix);
        if (!backup.Ok) return new Result(false, "Nothing was changed: the current save could not be kept first. " + backup.Message);

        Replace(m, offer.Files);
        // A time away the old game kept for a check is no part of the new one.
        m.offline?.ForgetKeptTimeAway();
        var statistics = m.SceneObject.GetComponent<Statistics>();
        if (offer.Sections.Statistics is { } figures) statistics?.Restore(figures);
        // The imported levels were not bought here.
        else statistics?.Rebaseline();
        if (offer.Sections.Settings is { } settings) SaveSections.Apply(settings);
        // Added to the achievements here; the import's save below has them read back with the rest.
        offer.Achievements?.Apply();
        bool saved = m.Session.Save(SaveReason.Import);
        Log.Info("Save imported from " + offer.Source);
        return new Result(saved, saved ? "Save imported. Your previous game is kept in " + ExportDirectory
            : "Save imported, but it could not be written yet; it will be at the next save.");
    }

    /// <summary>
    /// Parses and checks a bundle without touching the game: the format, every file a known name, no key written
    /// twice, and every record one JSON object that fills a fresh record, carries at least one of its members and
    /// holds only what a save of this game could: whole gems of 0 or more, numbers the game can hold, each line's
    /// own record, milestones and upgrades inside their lists.
    /// </summary>
    public static bool TryRead(InGameManager m, string text, out Dictionary<string, string> files, out string problem)
    {
        files = new Dictionary<string, string>(StringComparer.Ordinal);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException) { problem = "it is not JSON"; return false; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            {
                problem = "it has no save format mark";
                return false;
            }
            // Which of two values a reader keeps is nobody's promise: a key written twice makes the file no save.
            if (KeyWrittenTwice(root) is { } twice) { problem = "it names " + twice + " twice"; return false; }
            if (!root.TryGetProperty("files", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                problem = "it holds no files";
                return false;
            }
            var known = new HashSet<string>(SaveManager.FileNames(m.ProductsList), StringComparer.Ordinal) { SaveManager.playerDataFileName };
            foreach (var file in list.EnumerateObject())
            {
                if (!known.Contains(file.Name)) { problem = "it names an unknown file, " + file.Name; return false; }
                if (file.Value.ValueKind != JsonValueKind.String) { problem = file.Name + " is not a record"; return false; }
                files[file.Name] = file.Value.GetString()!;
            }
        }
        if (!files.ContainsKey(SaveManager.playerDataFileName)) { problem = "it has no " + SaveManager.playerDataFileName; return false; }

        var names = SaveManager.FileNames(m.ProductsList);
        foreach (var (name, json) in files)
        {
            int line = Array.IndexOf(names, name);
            object scratch = line < 0 ? new GameData() : new ProductsData();
            if (CheckRecord(m, scratch, name, json, line) is { } damage) { problem = damage; return false; }
        }
        problem = "";
        return true;
    }

    /// <summary>What keeps one record of the bundle from being a save of this game, or null.</summary>
    private static string? CheckRecord(InGameManager m, object record, string name, string json, int line)
    {
        try
        {
            using (var doc = JsonDocument.Parse(json))
            {
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object) return name + " is damaged: it is no record";
                if (KeyWrittenTwice(root) is { } twice) return $"{name} names {twice} twice";
                var fields = RecordJson.SavedFields(record.GetType());
                if (!root.EnumerateObject().Any(p => fields.Any(f => f.Name == p.Name))) return name + " is damaged: it holds none of its members";
                foreach (var member in root.EnumerateObject())
                    if (member.Value.ValueKind == JsonValueKind.Null && fields.FirstOrDefault(f => f.Name == member.Name) is { FieldType.IsValueType: false })
                        return $"{name} holds nothing for {member.Name}";
                if (record is GameData && root.TryGetProperty("gems", out var gems)
                    && !(gems.ValueKind == JsonValueKind.Number && gems.TryGetInt32(out int count) && count >= 0))
                    return $"{name} has gems {Short(gems)}, not a whole number of 0 or more";
            }
            RecordJson.Populate(record, json);
        }
        catch (Exception e) when (e is JsonException or RecordJsonException or InvalidOperationException or FormatException)
        {
            return $"{name} is damaged: {e.Message}";
        }
        return record switch
        {
            GameData d => OutOfList(d.allProfitUpgradeLevel, m.AllUpgrades.Count, name, "allProfitUpgradeLevel"),
            ProductsData p => CheckLine(m, p, name, line),
            _ => null,
        };
    }

    // The line's record must be that line's, as its shipped definition names it, inside its ladder and list.
    private static string? CheckLine(InGameManager m, ProductsData imported, string name, int line)
    {
        var own = m.ProductsList[line];
        if (imported.productType != own.productType)
            return $"{name} has productType {(int)imported.productType}, another line's";
        if (imported.productName != own.productName)
            return $"{name} has productName '{imported.productName}', another line's";
        var definition = RecordJson.Serialize(imported);
        using (var doc = JsonDocument.Parse(definition))
        using (var ownDoc = JsonDocument.Parse(RecordJson.Serialize(own)))
            foreach (var member in new[] { "productType_def", "productName_def" })
                if (doc.RootElement.GetProperty(member).GetRawText() != ownDoc.RootElement.GetProperty(member).GetRawText())
                    return $"{name} has {member} {Short(doc.RootElement.GetProperty(member))}, another line's";
        int type = (int)own.productType;
        if (type >= 0 && type < m.Session.Content.Lines.Count
            && OutOfList(imported.unlockLevel, m.Session.LadderOf(own.productType).Count, name, "unlockLevel") is { } milestone)
            return milestone;
        if (type >= 0 && type < m.ProductUpgradesListList.Count
            && OutOfList(imported.upgradeLevel, m.ProductUpgradesListList[type].Count, name, "upgradeLevel") is { } upgrade)
            return upgrade;
        return null;
    }

    private static string? OutOfList(int index, int count, string name, string member) =>
        count > 0 && (index < 0 || index >= count)
            ? $"{name} has {member} {index.ToString(CultureInfo.InvariantCulture)}, outside 0 to {(count - 1).ToString(CultureInfo.InvariantCulture)}"
            : null;

    /// <summary>The first key an object (or one inside it) holds twice, or null.</summary>
    private static string? KeyWrittenTwice(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in element.EnumerateObject())
                {
                    if (!seen.Add(member.Name)) return member.Name;
                    if (KeyWrittenTwice(member.Value) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (KeyWrittenTwice(item) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    private static string Short(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    // A new game first, so a member the import lacks is a new game's, not the old game's.
    private static void Replace(InGameManager m, Dictionary<string, string> files)
    {
        ResetToNewGame(m);
        RecordJson.Populate(m.data, files[SaveManager.playerDataFileName]);
        var names = SaveManager.FileNames(m.ProductsList);
        for (int i = 0; i < m.ProductsList.Count; i++)
        {
            if (!files.TryGetValue(names[i], out var json)) continue;
            var p = m.ProductsList[i];
            string? shippedName = p.productName;
            RecordJson.Populate(p, json);
            p.productName = shippedName; // the shipped definition names the file, whatever the import says
        }
        m.ResolveWornItems();
        m.RefreshUI();
        m.CalculateIncome();
    }

    private static void ResetToNewGame(InGameManager m)
    {
        RecordJson.Populate(m.data, RecordJson.Serialize(MainScene.NewGame()));
        m.data.FullReset();
    }

    /// <summary>The settings a deletion keeps: the game's, the sound's and the window's.</summary>
    public static readonly string[] PlayerChoiceKeys =
    [
        GameSettings.ScientificKey, GameSettings.TextScaleKey, GameSettings.FrameMeterKey, GameSettings.ConfirmRaidersKey,
        Sound.VolumeKey, Sound.MutedKey, GameWindow.FullscreenKey, GameWindow.WidthKey, GameWindow.HeightKey, GameWindow.XKey, GameWindow.YKey,
    ];

    /// <summary>Deletes the save and the prefs and starts a new game on screen (the caller has asked the player first).</summary>
    public static Result DeleteAll(InGameManager m)
    {
        // The player's own choices (how numbers read, sound, the window) are no part of the save they delete.
        var kept = new Dictionary<string, (int Int, string Text, bool IsInt)>();
        foreach (var key in PlayerChoiceKeys)
            if (Prefs.HasKey(key)) kept[key] = (Prefs.GetInt(key, int.MinValue), Prefs.GetString(key), Prefs.GetInt(key, int.MinValue) != int.MinValue);
        m.DeleteSave();
        m.offline?.ForgetKeptTimeAway();
        foreach (var (key, v) in kept)
            if (v.IsInt) Prefs.SetInt(key, v.Int);
            else Prefs.SetString(key, v.Text);
        ResetToNewGame(m);
        m.ResolveWornItems();
        GameSettings.Apply();
        m.RefreshUI();
        m.CalculateIncome();
        bool saved = m.Session.Save(SaveReason.Delete);
        Log.Info("Save deleted by the player.");
        m.SceneObject.GetComponent<Statistics>()?.StartAgain();
        return new Result(saved, "Your save was deleted. A new game begins; the tutorial greets you at the next start.");
    }
}
