/*
 * Starts a first game process, then a second one on the same data folder, and checks that the
 * second exits with the already-open code, having printed and drawn the reason, while the first
 * keeps running and closes normally. A plain test ties that exit code to the help text.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

[Collection("window")]
public sealed class AlreadyOpenWindowTests
{
    [WindowFact]
    public void A_second_window_on_the_same_folder_says_the_game_is_open_and_leaves_the_first_alone()
    {
        using var first = GameProcess.Start("--scene", "Main");
        // The first process must be past its startup before the second one is started on its
        // folder.
        first.WaitForLine("First frame drawn");

        string shot = Path.Combine(first.DataDirectory, "refused.png");
        using (var second = GameProcess.StartIn(first.DataDirectory, "--frames", "10", "--screenshot", shot))
        {
            Assert.Equal(DataFolderLock.AlreadyOpenExitCode, second.WaitForExit());
            Assert.Contains("Ember Hollow is already open with this save", second.Output);
            Assert.Contains(first.DataDirectory, second.Output);
            // The refusal is drawn: a dark card with text on it, not an empty window.
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.True(image.Width > 0, "no picture of the refusal. Output:\n" + second.Output);
                var pixels = Pixels.Of(image);
                // The commonest colour counts as the background, so the test needs no knowledge of
                // the card's colours. An empty picture has no groups, which is why the width is
                // checked first.
                int background = pixels.GroupBy(p => p).MaxBy(g => g.Count())!.Key;
                Assert.True(pixels.Count(p => p != background) > 2000, "the refusal window shows no text");
            }
            finally { Raylib.UnloadImage(image); }
        }

        Assert.False(first.HasExited);
        first.SendTerminate();
        Assert.Equal(0, first.WaitForExit());
        // The refused start wrote nothing into the folder's log: the first game's is whole, and its save is there.
        string log = File.ReadAllText(Path.Combine(first.DataDirectory, "logs", GameBoot.LogFileName));
        // A refused start that logged its own scene line would make this two.
        Assert.Single(log.Split('\n'), l => l.Contains(" starting scene ", StringComparison.Ordinal));
        Assert.Contains("Ember Hollow closed.", log);
        Assert.True(File.Exists(Path.Combine(first.DataDirectory, "SaveData1.2.1", SaveManager.playerDataFileName)));
    }

    [Fact]
    public void The_help_names_the_exit_code_of_a_folder_already_open()
    {
        Assert.Equal(3, DataFolderLock.AlreadyOpenExitCode);
        // Line breaks become spaces, so the sentence is found even when the help wraps inside it.
        Assert.Contains("3 Ember Hollow is already open with this save", DesktopOptions.Usage.ReplaceLineEndings(" "));
    }
}
