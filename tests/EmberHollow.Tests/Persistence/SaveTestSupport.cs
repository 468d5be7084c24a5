using System.Text.Json;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Persistence;

/// <summary>A fresh data directory for each test, with the store and the world emptied around it.</summary>
public abstract class SaveTest : IDisposable
{
    protected readonly string Root = Path.Combine(Path.GetTempPath(), "eh-saves-" + Guid.NewGuid().ToString("N"));
    protected readonly string DataDir;
    // Collected as written: the engine's recent-lines list is capped, so counting into it fails once it is full.
    private readonly List<string> log = [];

    protected SaveTest()
    {
        DataDir = Path.Combine(Root, "data");
        World.Reset();
        DataDirectory.Set(DataDir);
        Prefs.Reload();
        Log.LineWritten += Collect;
    }

    public virtual void Dispose()
    {
        Log.LineWritten -= Collect;
        SaveManager.BeforeReplace = null;
        World.Reset();
        Prefs.Reload();
        DataDirectory.Clear();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static string SaveDir => SaveManager.path;

    /// <summary>Log lines written since the test began.</summary>
    protected List<string> NewLog() { lock (log) return [.. log]; }

    private void Collect(string line) { lock (log) log.Add(line); }

    protected static string Read(string fileName) => File.ReadAllText(SaveDir + fileName);

    protected static void Write(string fileName, string text)
    {
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(SaveDir + fileName, text);
    }

    /// <summary>Every file under the test's root, relative to it, sorted.</summary>
    protected List<string> AllFiles() =>
        Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
}

/// <summary>Ten product records and a game state as a new run has them, built fresh for each test.</summary>
public static class Records
{
    public static readonly string[] Names =
    [
        "Healing Potion", "Wooden Shield", "Iron Sword", "Quarterstaff", "Medium Armor",
        "Long Bow", "Magic Necklace", "Enchanting Stone", "Heavy Armor", "Eternal Sword",
    ];

    public static List<ProductsData> Products()
    {
        var list = new List<ProductsData>();
        for (int i = 0; i < Names.Length; i++)
        {
            var p = new ProductsData();
            // The definition fields are private; a definition is data, so it goes in the way content does.
            RecordJson.Populate(p, $$"""
                {"productType_def":{{i}},"productName_def":"{{Names[i]}}","productLevel_def":{{(i == 0 ? 1 : 0)}},
                 "initialCost_def":{"mantissa":4,"exponent":{{i}}},"rateOfGrowth_def":{"mantissa":1.07,"exponent":0},
                 "baseProduction_def":{"mantissa":1.5,"exponent":{{i}}},"timerCap_def":{{i + 1}},"unlocked_def":{{(i == 0 ? "true" : "false")}}}
                """);
            p.FullReset();
            list.Add(p);
        }
        return list;
    }

    public static GameData NewGame() => new()
    {
        prestigeMultiplier = 1,
        profitMultiplier = 1,
        headGearID = -1,
        chestGearID = -1,
        pantsGearID = -1,
        boostMultiplier = 1,
    };

    /// <summary>The JSON members of a record in order, each with its kind (and a LargeNumber's inner members).</summary>
    public static List<string> Shape(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(m => m.Name + ":" + Kind(m.Value)).ToList();
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{" + string.Join(",", e.EnumerateObject().Select(m => m.Name + ":" + Kind(m.Value))) + "}",
        JsonValueKind.Array => "[" + string.Join(",", e.EnumerateArray().Select(Kind).Distinct()) + "]",
        JsonValueKind.True or JsonValueKind.False => "bool",
        _ => e.ValueKind.ToString(),
    };

    public static void AssertExact(LargeNumber expected, LargeNumber actual)
    {
        Assert.Equal(expected.Mantissa, actual.Mantissa);
        Assert.Equal(expected.Exponent, actual.Exponent);
    }
}
