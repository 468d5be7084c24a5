/*
 * Checks that a save folder keeps working when its commit mark is a directory, a pipe or a link. A
 * good save comes first, then the odd entry is planted next to a leftover temporary file. A load
 * must return the committed gems, and two more saves must succeed.
 */
using System.Diagnostics;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Persistence;

/// <summary>Something other than the empty file a save leaves at its commit mark.</summary>
public class CommitMarkTests : SaveTest
{
    [Theory]
    [InlineData("a directory")]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a link to a file")]
    public void Something_else_at_the_commit_mark_is_kept_aside_and_saves_go_on(string what)
    {
        // mkfifo and /dev/zero exist only on Unix-like systems; on Windows each case returns here
        // and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var products = Records.Products();
        var data = Records.NewGame();
        data.gems = 5;
        Assert.True(SaveManager.Save(data, products));
        string mark = SaveDir + SaveManager.CommitMarkName;
        // A save's unfinished files beside it: they were never committed, whatever stands at the mark.
        File.WriteAllText(SaveDir + "playerData.txt.tmp", """{"gems":999}""");
        switch (what)
        {
            // The inner directory makes the mark non-empty, so a plain non-recursive delete of it
            // would fail.
            case "a directory": Directory.CreateDirectory(Path.Combine(mark, "inside")); break;
            case "a pipe": Process.Start(new ProcessStartInfo("mkfifo", [mark]) { UseShellExecute = false })!.WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(mark, "/dev/zero"); break;
            // The link's target is an empty file, so its content alone looks like a real mark.
            default: File.WriteAllText(Root + "/elsewhere", ""); File.CreateSymbolicLink(mark, Root + "/elsewhere"); break;
        }

        var loaded = Records.NewGame();
        SaveManager.Load(loaded, Records.Products());
        Assert.Equal(5, loaded.gems);
        data.gems = 6;
        Assert.True(SaveManager.Save(data, products));
        Assert.True(SaveManager.Save(data, products));

        Assert.Null(SaveManager.Notice);
        Assert.Contains("\"gems\":6", Read("playerData.txt"));
        // Exactly one entry set aside: the later saves found nothing further to move.
        Assert.Single(Directory.GetFileSystemEntries(SaveDir, SaveManager.CommitMarkName + AtomicFile.CorruptInfix + "*"));
        Assert.False(Path.Exists(mark));
        Assert.Contains(NewLog(), l => l.Contains(SaveManager.CommitMarkName) && l.Contains("kept aside"));
    }
}
