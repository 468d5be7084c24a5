/*
 * Feeds altered exports to the importer and checks that one bad value rejects the whole bundle.
 * Each case takes a real export of the running game, changes a single record or repeats a key, and
 * writes the result to the import path. The refusal must name the culprit and leave the game's
 * data as it was. An unaltered export is imported as well, to show that the refusals come from the
 * changes.
 */
using System.Text.Json.Nodes;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Numerics;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Persistence;

/// <summary>An import that holds what no save of the game could: refused whole, the reason on screen, the game kept.</summary>
public class ImportRefusalTests : MainSceneTest
{
    // The game's own export with one record's text changed.
    private string Tampered(string file, Func<string, string> change)
    {
        // Each record is JSON text stored as a string inside the bundle, so the change works on
        // the unescaped record and the result is escaped again on output.
        var bundle = JsonNode.Parse(SaveTransfer.Bundle(M))!.AsObject();
        var files = bundle["files"]!.AsObject();
        files[file] = change(files[file]!.GetValue<string>());
        return bundle.ToJsonString();
    }

    private static string Set(string json, string member, string value)
    {
        var node = JsonNode.Parse(json)!.AsObject();
        // The value is parsed as JSON, so "-5" goes in as a number and not as a quoted string.
        node[member] = JsonNode.Parse(value);
        return node.ToJsonString();
    }

    /// <summary>
    /// Each row holds a label, the record's file, the member to replace and its new value as raw
    /// JSON. For example, 3000000000 is a valid JSON number but lies above 2147483647, the top of a
    /// signed 32-bit integer.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "negative gems", "playerData.txt", "gems", "-5" },
        { "gems that are no whole number", "playerData.txt", "gems", "1.5" },
        { "gems past the largest count", "playerData.txt", "gems", "3000000000" },
        { "coins beyond any number", "playerData.txt", "coins", """{"mantissa":50,"exponent":1000000000000000000}""" },
        { "a milestone past the ladder", "Iron Sword.txt", "unlockLevel", "999" },
        { "an upgrade before the first", "Iron Sword.txt", "upgradeLevel", "-3" },
        { "another line's record", "Iron Sword.txt", "productType", "4" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_no_save_could_hold_refuses_the_whole_import(string what, string file, string member, string value)
    {
        // The export carries 40 gems and the game moves on to 41, so a bundle applied even in part
        // could show up as 40.
        M.data.gems = 40;
        M.data.coins = 500;
        string bundle = Tampered(file, json => Set(json, member, value));
        M.data.gems = 41; // the game goes on after the export; the refusal keeps this one
        AssertRefused(bundle, member);
        // The label only makes the test's name readable; the discard marks it as used.
        _ = what;
    }

    [Fact]
    public void A_key_written_twice_refuses_the_import()
    {
        M.data.gems = 41;
        // Which of the two a reader keeps is nobody's promise: the file is ambiguous, so it is no save.
        AssertRefused(Tampered("playerData.txt", json => json.Replace("\"gems\":", "\"gems\":99999,\"gems\":")), "gems");
        // Repeats a file name at the bundle level instead of a key inside a record. The match
        // depends on the exact spacing of the export; without a match the bundle would stay valid
        // and the refusal check would fail.
        string twice = SaveTransfer.Bundle(M).Replace("\"files\": {", "\"files\": {\"playerData.txt\": \"{\\\"gems\\\":7}\",");
        AssertRefused(twice, "playerData.txt");
    }

    /// <summary>
    /// Callers must leave the game at 41 gems, since that number is checked here. Comparing the
    /// whole serialized data also catches a change to any other serialized member.
    /// </summary>
    private void AssertRefused(string bundle, string named)
    {
        File.WriteAllText(SaveTransfer.ImportPath, bundle);
        var before = RecordJson.Serialize(M.data);
        var result = SaveTransfer.Import(M);
        Assert.False(result.Ok);
        Assert.Contains("Nothing was changed", result.Message);
        Assert.Contains(named, result.Message);
        Assert.Equal(before, RecordJson.Serialize(M.data));
        Assert.Equal(41, M.data.gems);
        // The export folder may be missing or empty, but a refused import must leave no file in
        // it.
        Assert.False(Directory.Exists(SaveTransfer.ExportDirectory) && Directory.GetFiles(SaveTransfer.ExportDirectory).Length > 0);
    }

    [Fact]
    public void The_untouched_export_still_imports()
    {
        M.data.gems = 40;
        File.WriteAllText(SaveTransfer.ImportPath, SaveTransfer.Bundle(M));
        // Differs from the exported 40, so the final count can only come from the import.
        M.data.gems = 3;
        Assert.True(SaveTransfer.Import(M).Ok);
        Assert.Equal(40, M.data.gems);
        Assert.Equal(new LargeNumber(0), M.data.coins);
    }
}
