using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Platform;

namespace EmberHollow.SaveTool;

/// <summary>
/// A seeded mutation loop over save folders. Each case writes a played game's save folder, damages one to
/// three of its entries, starts the real game on it, closes it (which saves) and starts it once more. It counts:
/// crashes (an exception out of a start, a frame or a close, or a component error in the log), hangs (a step
/// over 20 s), and silent losses: a file the start took without a word whose values did not arrive, or a
/// state that did not come back the same after its own save. Every case is reproducible from its number.
/// </summary>
public static class Fuzzer
{
    private const int HangSeconds = 20;

    public static int Command(string[] args)
    {
        double minutes = 10;
        int seed = 1;
        long? onlyCase = null, cases = null;
        string? dir = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--case": onlyCase = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--cases": cases = long.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--dir": dir = Next(); break;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        // A folder the tool made itself goes when the run ends; one given with --dir stays for a look at the last case.
        bool own = dir is null;
        dir ??= Path.Combine(Path.GetTempPath(), "eh-fuzz-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"seed {seed}, {minutes} minutes, work in {dir}");
        try
        {
            var report = Run(dir, seed, TimeSpan.FromMinutes(minutes), onlyCase, Console.Out, cases);
            Console.WriteLine(report);
            return report.Crashes + report.Hangs + report.SilentLosses == 0 ? 0 : 1;
        }
        finally
        {
            if (own) try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    public sealed class Report
    {
        public long Cases, KeptAside, LoadedFromBackup, Crashes, Hangs, SilentLosses;
        public readonly Dictionary<string, long> Mutations = [];
        public readonly List<string> Findings = [];
        public TimeSpan Elapsed;

        public override string ToString() =>
            $"{Cases} cases in {Elapsed.TotalMinutes:F1} min: {Crashes} crashes, {Hangs} hangs, {SilentLosses} silent losses; " +
            $"{KeptAside} files kept aside, {LoadedFromBackup} loaded from a backup\nmutations: " +
            string.Join(", ", Mutations.OrderByDescending(m => m.Value).Select(m => $"{m.Key} {m.Value}")) +
            string.Concat(Findings.Take(30).Select(f => "\n  " + f));
    }

    /// <param name="cases">Stops after this many cases, or when <paramref name="duration"/> is up, whichever comes first.</param>
    public static Report Run(string workDir, int seed, TimeSpan duration, long? onlyCase = null, TextWriter? progress = null, long? cases = null)
    {
        var report = new Report();
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(workDir);
        World.RethrowComponentErrors = false;
        var baseFiles = PlayedSave(Path.Combine(workDir, "base"));
        // The files beside the save of the same game: its stored settings (so a case is not a first start, which
        // resets the login calendar), the sandbox store's ledger with a purchase credited but not acknowledged
        // (as a kill right after its save leaves it), and the store's key.
        var dataFiles = DataFiles.Where(n => File.Exists(Path.Combine(workDir, "base", n)))
            .ToDictionary(n => n, n => File.ReadAllBytes(Path.Combine(workDir, "base", n)));
        int baseGems = ReadGems(baseFiles[SaveManager.playerDataFileName]);
        var lines = new List<string>();
        Log.LineWritten += line => { lock (lines) lines.Add(line); };

        string step = "";
        long current = 0;
        var stepClock = Stopwatch.StartNew();
        var watchdog = new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(1000);
                if (stepClock.Elapsed.TotalSeconds <= HangSeconds) continue;
                Console.WriteLine($"HANG case {current} ({step}) after {stepClock.Elapsed.TotalSeconds:F0} s");
                report.Hangs++;
                report.Elapsed = clock.Elapsed;
                Console.WriteLine(report);
                Environment.Exit(3);
            }
        })
        { IsBackground = true };
        watchdog.Start();

        for (long n = onlyCase ?? 0; onlyCase != null ? n == onlyCase : clock.Elapsed < duration && (cases is null || n < cases); n++)
        {
            current = n;
            // Not HashCode.Combine: its seed changes with every process, and a case must replay from its number.
            var random = new Random(unchecked((int)(seed * 1_000_003L + n * 7_919L)));
            string data = Path.Combine(workDir, "case");
            string saveDir = Path.Combine(data, "SaveData1.2.1") + "/";
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            Directory.CreateDirectory(saveDir);
            foreach (var (name, bytes) in baseFiles) File.WriteAllBytes(saveDir + name, bytes);
            foreach (var (name, bytes) in dataFiles) File.WriteAllBytes(Path.Combine(data, name), bytes);
            step = "mutate";
            var mutated = new List<string>();
            int count = 1 + random.Next(3);
            for (int k = 0; k < count; k++)
            {
                var (file, what) = random.Next(10) < 7
                    ? Mutate(random, saveDir, baseFiles, workDir)
                    : MutateBeside(random, data, saveDir, dataFiles, workDir);
                mutated.Add(file);
                report.Mutations[what] = report.Mutations.GetValueOrDefault(what) + 1;
            }
            lock (lines) lines.Clear();
            report.Cases++;

            try
            {
                step = "first start";
                stepClock.Restart();
                using (var game = GameRun.Start(data))
                {
                    game.Frame(0);
                    game.Frame(0); // the store delivers what waits in its ledger
                    var m = GameRun.Manager(game);
                    CheckTaken(n, saveDir, mutated, m, lines, report);
                    CheckGems(n, mutated, m, baseGems, lines, report);
                    step = "close";
                    stepClock.Restart();
                }
                var saved = ReadSave(saveDir);
                step = "second start";
                stepClock.Restart();
                using (var game = GameRun.Start(data))
                {
                    game.Frame(0);
                    step = "second close";
                    stepClock.Restart();
                }
                CompareRoundTrip(n, saved, ReadSave(saveDir), report);
            }
            catch (Exception e)
            {
                report.Crashes++;
                report.Findings.Add($"case {n}: crash in {step}: {e.GetType().Name}: {e.Message}");
            }
            stepClock.Restart();
            step = "between cases";
            lock (lines)
            {
                foreach (var line in lines.Where(l => l.Contains("Exception", StringComparison.Ordinal)))
                {
                    report.Crashes++;
                    report.Findings.Add($"case {n}: {line[..Math.Min(line.Length, 300)]}");
                }
                report.KeptAside += lines.Count(l => l.Contains("kept aside", StringComparison.Ordinal));
                report.LoadedFromBackup += lines.Count(l => l.Contains("from its backup", StringComparison.Ordinal));
            }
            if (progress != null && report.Cases % 500 == 0) progress.WriteLine($"{report.Cases} cases, {clock.Elapsed.TotalMinutes:F1} min");
        }
        report.Elapsed = clock.Elapsed;
        return report;
    }

    // A game with something in every kind of field: levels bought, managers, items, far-beyond-double amounts,
    // and a purchase of a pack credited and saved whose acknowledgement never reached the store's ledger.
    private static Dictionary<string, byte[]> PlayedSave(string data)
    {
        var store = new LocalPurchaseService();
        using (var game = GameRun.Start(data, new UnacknowledgingStore(store)))
        {
            game.Frames(2, 1f / 60);
            var m = GameRun.Manager(game);
            game.Find<IAPShop>()!.Buy("com.vornhale.emberhollow.gem100");
            store.Confirm();
            m.data.coins = LargeNumber.FromParts(3.25, 420);
            m.data.gems = 777;
            m.data.InventoryID = [0, 3, 3, 9, 12];
            m.data.raiders = LargeNumber.FromParts(1.5, 30);
            foreach (var p in m.ProductsList)
            {
                p.unlocked = true;
                p.productLevel = 30 + (int)p.productType;
                p.manager = (int)p.productType % 2 == 0;
                p.upgradeLevel = 1;
            }
            game.Focus(false);
            game.Focus(true);
        }
        string dir = Path.Combine(data, "SaveData1.2.1");
        return Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    /// <summary>The files beside the save folder that a case writes afresh and may damage.</summary>
    private static readonly string[] DataFiles =
        [Prefs.FileName, Prefs.FileName + ".bak", LocalPurchaseService.LedgerFileName, LocalPurchaseService.KeyFileName];

    private static int ReadGems(byte[] playerData)
    {
        using var doc = JsonDocument.Parse(playerData);
        return doc.RootElement.GetProperty("gems").GetInt32();
    }

    private static Dictionary<string, string> ReadSave(string saveDir) =>
        Directory.GetFiles(saveDir, "*.txt").ToDictionary(f => Path.GetFileName(f), f => File.ReadAllText(f));

    // ---- mutations ----

    private static readonly string[] OddValues =
    [
        "true", "false", "null", "\"\"", "\"abc\"", "0", "-1", "1e309", "-2147483649", "2147483648", "9223372036854775808",
        "1.5", "{}", "[]", "[1,2,3]", "{\"mantissa\":1}", "{\"exponent\":1}", "{\"mantissa\":\"NaN\",\"exponent\":0}",
        "{\"mantissa\":5,\"exponent\":9000000000000000000}", "{\"mantissa\":5,\"exponent\":\"7\"}", "{\"mantissa\":1e300,\"exponent\":1e300}",
        "\"\\u0000\"", "\"../../x\"", "[" + string.Join(",", Enumerable.Repeat("[", 200)) + string.Join(",", Enumerable.Repeat("]", 200)) + "]",
    ];

    private static (string File, string What) Mutate(Random r, string saveDir, Dictionary<string, byte[]> baseFiles, string workDir)
    {
        var names = baseFiles.Keys.Order(StringComparer.Ordinal).ToArray();
        string name = names[r.Next(names.Length)];
        string file = saveDir + name;
        byte[] bytes = FileKind.Of(file) == FileKind.Kind.Regular && new FileInfo(file).LinkTarget == null ? File.ReadAllBytes(file) : [];
        string text = Encoding.UTF8.GetString(bytes);
        int kind = r.Next(17);
        switch (kind)
        {
            case 0:
                for (int i = 0, flips = 1 + r.Next(4); i < flips && bytes.Length > 0; i++) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                return Put(file, bytes, "flip bits");
            case 1:
                return Put(file, bytes.AsSpan(0, bytes.Length == 0 ? 0 : r.Next(bytes.Length)).ToArray(), "truncate");
            case 2:
                return Put(file, ReplaceValue(r, text, OddValues[r.Next(OddValues.Length)]), "odd value");
            case 3:
                return Put(file, RemoveMember(r, text), "remove member");
            case 4:
                return Put(file, RenameMember(r, text), "rename member");
            case 5:
                return Put(file, DuplicateMember(r, text), "duplicate member");
            case 6:
                return Put(file, r.Next(3) switch { 0 => "\uFEFF" + text, 1 => "  \n" + text + "\n", _ => text + "garbage" }, "wrap");
            case 7:
                return Put(file, r.Next(3) switch { 0 => "", 1 => "{}", _ => Encoding.UTF8.GetString(baseFiles[names[r.Next(names.Length)]]) }, "replace content");
            case 8:
                Remove(file);
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                return (name, "directory");
            case 9:
                Remove(file);
                Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!.WaitForExit();
                return (name, "pipe");
            case 10:
                Remove(file);
                File.CreateSymbolicLink(file, r.Next(2) == 0 ? "/dev/zero" : Path.Combine(workDir, "nowhere"));
                return (name, "link");
            case 11:
                Remove(file);
                return (name, "delete");
            case 12:
                return Put(file, ReplaceName(r, text), "product name");
            case 13:
                return Put(file, ReplaceValue(r, text, "[" + string.Join(",", Enumerable.Range(0, r.Next(1, 20000)).Select(_ => r.Next(-5, 40))) + "]"), "long array");
            case 14:
                // A crash left temporary files, with or without the mark that commits them.
                Put(file + ".tmp", baseFiles[names[r.Next(names.Length)]], "");
                if (r.Next(2) == 0) Put(saveDir + SaveManager.CommitMarkName, [], "");
                return (name, "interrupted save");
            case 15:
                return Put(file, ReplaceValue(r, text, r.Next(-40, 40).ToString(CultureInfo.InvariantCulture)), "small number");
            default:
                return Put(file + ".bak", ReplaceValue(r, text, OddValues[r.Next(OddValues.Length)]), "damaged backup");
        }
    }

    /// <summary>
    /// Damages what lies beside the save files: the prefs, the store's ledger and key (their content, or something
    /// else in their place), or plants a directory, a pipe or a link where the commit mark or the folder's lock goes.
    /// </summary>
    private static (string File, string What) MutateBeside(Random r, string data, string saveDir, Dictionary<string, byte[]> dataFiles, string workDir)
    {
        var names = dataFiles.Keys.Order(StringComparer.Ordinal).ToList();
        var marks = new[] { saveDir + SaveManager.CommitMarkName, Path.Combine(data, DataFolderLock.FileName) };
        int pick = r.Next(names.Count + marks.Length);
        string file = pick < names.Count ? Path.Combine(data, names[pick]) : marks[pick - names.Count];
        string label = "beside: " + Path.GetFileName(file);
        int kind = pick < names.Count ? r.Next(8) : 5 + r.Next(3);
        byte[] bytes = pick < names.Count ? dataFiles[names[pick]] : [];
        string text = Encoding.UTF8.GetString(bytes);
        switch (kind)
        {
            case 0:
                var flipped = (byte[])bytes.Clone();
                for (int i = 0, flips = 1 + r.Next(4); i < flips && flipped.Length > 0; i++) flipped[r.Next(flipped.Length)] ^= (byte)(1 << r.Next(8));
                Put(file, flipped, "");
                return (label, "beside: flip bits");
            case 1:
                Put(file, bytes.AsSpan(0, bytes.Length == 0 ? 0 : r.Next(bytes.Length)).ToArray(), "");
                return (label, "beside: truncate");
            case 2:
                Put(file, ReplaceValue(r, text, OddValues[r.Next(OddValues.Length)]), "");
                return (label, "beside: odd value");
            case 3:
                Put(file, DuplicateMember(r, text), "");
                return (label, "beside: duplicate member");
            case 4:
                Remove(file);
                return (label, "beside: delete");
            case 5:
                Remove(file);
                Directory.CreateDirectory(Path.Combine(file, "inside"));
                return (label, "beside: directory");
            case 6:
                Remove(file);
                Process.Start(new ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!.WaitForExit();
                return (label, "beside: pipe");
            default:
                Remove(file);
                File.CreateSymbolicLink(file, r.Next(2) == 0 ? "/dev/zero" : Path.Combine(workDir, "nowhere"));
                return (label, "beside: link");
        }
    }

    private static void Remove(string file)
    {
        if (Directory.Exists(file) && new FileInfo(file).LinkTarget == null) Directory.Delete(file, true);
        else if (File.Exists(file) || new FileInfo(file).LinkTarget != null) File.Delete(file);
    }

    private static (string, string) Put(string file, byte[] bytes, string what)
    {
        Remove(file);
        File.WriteAllBytes(file, bytes);
        return (Path.GetFileName(file), what);
    }

    private static (string, string) Put(string file, string text, string what) => Put(file, Encoding.UTF8.GetBytes(text), what);

    // Member spans found by a light scan of a one-line object: (start of name, end of value).
    private static List<(int Start, int ValueStart, int End)> Members(string text)
    {
        var found = new List<(int, int, int)>();
        int depth = 0;
        bool inString = false;
        int nameStart = -1, valueStart = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\') i++;
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    if (depth == 1 && valueStart < 0 && nameStart < 0) nameStart = i;
                    break;
                case ':' when depth == 1 && valueStart < 0: valueStart = i + 1; break;
                case '{' or '[': depth++; break;
                case '}' or ']':
                    if (depth == 1 && nameStart >= 0 && valueStart >= 0) { found.Add((nameStart, valueStart, i)); nameStart = valueStart = -1; }
                    depth--;
                    break;
                case ',' when depth == 1:
                    if (nameStart >= 0 && valueStart >= 0) found.Add((nameStart, valueStart, i));
                    nameStart = valueStart = -1;
                    break;
            }
        }
        return found;
    }

    private static string ReplaceValue(Random r, string text, string value)
    {
        var members = Members(text);
        if (members.Count == 0) return value;
        var (_, v, end) = members[r.Next(members.Count)];
        return text[..v] + value + text[end..];
    }

    private static string RemoveMember(Random r, string text)
    {
        var members = Members(text);
        if (members.Count == 0) return text;
        int i = r.Next(members.Count);
        var (start, _, end) = members[i];
        if (end < text.Length && text[end] == ',') end++;
        else if (start > 0 && text[start - 1] == ',') start--;
        return text[..start] + text[end..];
    }

    private static string RenameMember(Random r, string text)
    {
        var members = Members(text);
        if (members.Count == 0) return text;
        var (start, v, _) = members[r.Next(members.Count)];
        int at = start + 1 + r.Next(Math.Max(1, v - start - 3));
        var chars = text.ToCharArray();
        if (at < chars.Length && chars[at] != '"') chars[at] = (char)('a' + r.Next(26));
        return new string(chars);
    }

    private static string DuplicateMember(Random r, string text)
    {
        var members = Members(text);
        if (members.Count == 0) return text;
        var (start, v, end) = members[r.Next(members.Count)];
        string copy = text[start..v] + OddValues[r.Next(OddValues.Length)];
        return text[..end] + "," + copy + text[end..];
    }

    private static string ReplaceName(Random r, string text)
    {
        int at = text.IndexOf("\"productName\":\"", StringComparison.Ordinal);
        if (at < 0) return text;
        int start = at + 15;
        int end = text.IndexOf('"', start);
        string name = text[start..end];
        string changed = r.Next(3) switch
        {
            0 => "\uFEFF" + name,
            1 => name.Length > 1 ? name[..^1] + (char)('a' + r.Next(26)) : "x",
            _ => name.ToLowerInvariant(),
        };
        return text[..start] + JsonEncodedText.Encode(changed).ToString() + text[end..];
    }

    // ---- oracles ----

    // A file the start took (not kept aside, not named in the log) must have arrived whole.
    private static void CheckTaken(long n, string saveDir, List<string> mutated, InGameManager m, List<string> lines, Report report)
    {
        List<string> snapshot;
        lock (lines) snapshot = [.. lines];
        foreach (var name in mutated.Distinct())
        {
            if (!name.EndsWith(".txt", StringComparison.Ordinal)) continue;
            string file = saveDir + name;
            if (!File.Exists(file) || Directory.Exists(file) || new FileInfo(file).LinkTarget != null) continue;
            object? record = name == SaveManager.playerDataFileName ? m.data
                : m.ProductsList.FirstOrDefault(p => p.productName + ".txt" == name);
            if (record is null) continue;
            string owner = record is ProductsData pd ? pd.productName ?? "" : "playerData";
            if (snapshot.Any(l => l.Contains(name, StringComparison.Ordinal) || l.Contains(owner + ":", StringComparison.Ordinal) || l.Contains("interrupted", StringComparison.Ordinal))) continue;

            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(file)); }
            catch (JsonException) { continue; }   // an unreadable file that was neither kept aside nor logged shows as a loss below
            using (doc)
            using (var loaded = JsonDocument.Parse(RecordJson.Serialize(record)))
            {
                var fileMembers = new Dictionary<string, JsonElement>();
                foreach (var p in doc.RootElement.EnumerateObject()) fileMembers[p.Name] = p.Value;
                foreach (var p in loaded.RootElement.EnumerateObject())
                {
                    if (ChangedByTheRules(p.Name)) continue;
                    // The start turns a login day of 0 into the calendar's first day.
                    if (p.Name == "dailyLoginRewardDay" && fileMembers.TryGetValue(p.Name, out var day)
                        && day.ValueKind == JsonValueKind.Number && day.TryGetInt32(out int d) && d == 0 && p.Value.GetInt32() == 1) continue;
                    if (!fileMembers.TryGetValue(p.Name, out var want) || SameValue(want, p.Value)) continue;
                    report.SilentLosses++;
                    report.Findings.Add($"case {n}: {name} member {p.Name} was {Short(want)} in the file but loaded as {Short(p.Value)}, with no log line");
                }
            }
        }
    }

    // Gems change at a start only by the purchases it says it credited: one credited but not acknowledged waits in
    // the ledger, and the record beside the gems must keep it from being credited again, unless that record was
    // damaged (and so kept aside and named).
    private static void CheckGems(long n, List<string> mutated, InGameManager m, int baseGems, List<string> lines, Report report)
    {
        if (mutated.Any(f => f.StartsWith(SaveManager.playerDataFileName, StringComparison.Ordinal))) return;
        List<string> snapshot;
        lock (lines) snapshot = [.. lines];
        int credited = snapshot.Sum(l => l switch
        {
            "purchase compeleted 100" => 100,
            "purchase compeleted 300" => 300,
            "purchase compeleted 1000" => 1000,
            _ => 0,
        });
        if (m.data.gems == baseGems + credited) return;
        report.SilentLosses++;
        report.Findings.Add($"case {n}: gems {m.data.gems} after the start, {baseGems} saved and {credited} credited in the log");
    }

    // What a start loaded and its close saved must come back the same from the next start's close.
    private static void CompareRoundTrip(long n, Dictionary<string, string> first, Dictionary<string, string> second, Report report)
    {
        foreach (var (name, text) in first)
        {
            if (!second.TryGetValue(name, out var again)) { report.SilentLosses++; report.Findings.Add($"case {n}: {name} vanished after a save and a start"); continue; }
            using var a = JsonDocument.Parse(text);
            using var b = JsonDocument.Parse(again);
            foreach (var p in a.RootElement.EnumerateObject())
            {
                if (ChangedByTheRules(p.Name) || p.Name is "coins" or "cumulativeCoins" or "cumulativeLeaderboardCoins" or "timer" or "loading") continue;
                if (b.RootElement.TryGetProperty(p.Name, out var q) && SameValue(p.Value, q)) continue;
                report.SilentLosses++;
                report.Findings.Add($"case {n}: {name} member {p.Name} was saved as {Short(p.Value)} and came back as {(b.RootElement.TryGetProperty(p.Name, out var w) ? Short(w) : "nothing")}");
            }
        }
    }

    // Members the game itself changes between a load and the next save: the price worked out from the level at
    // every refresh, and the running boost, which counts down and sets its multiplier.
    private static bool ChangedByTheRules(string member) => member is "currentUpgradeCost" or "adBoostTimer" or "boostMultiplier";

    private static bool SameValue(JsonElement a, JsonElement b)
    {
        // A bare number where a number object is saved reads as that number.
        if ((a.ValueKind == JsonValueKind.Object || b.ValueKind == JsonValueKind.Object) &&
            LargeNumberJsonConverter.TryRead(a, out var x, out _) && LargeNumberJsonConverter.TryRead(b, out var y, out _))
            return x.Equals(y) || (x.IsNaN && y.IsNaN);
        if (a.ValueKind == JsonValueKind.Number && b.ValueKind == JsonValueKind.Number)
            return a.GetDouble().Equals(b.GetDouble()) || (float)a.GetDouble() == (float)b.GetDouble();
        if (a.ValueKind == JsonValueKind.Array && b.ValueKind == JsonValueKind.Array)
            return a.GetArrayLength() == b.GetArrayLength() && a.EnumerateArray().Zip(b.EnumerateArray()).All(t => SameValue(t.First, t.Second));
        return JsonElement.DeepEquals(a, b);
    }

    private static string Short(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 60 ? raw[..60] + "…" : raw;
    }
}
