/*
 * Runs the game as a separate process and judges it by exit code, output and log file. One test
 * takes the scene names from the error for an unknown scene and holds the help to them; the other
 * checks where log lines go.
 */
using System.Text.RegularExpressions;

namespace EmberHollow.Desktop.Tests;

/// <summary>What the game says on the command line: its help, and its log lines only when asked.</summary>
[Collection("window")]
public sealed class CommandLineTests
{
    [Fact]
    public void Help_names_every_scene_the_game_can_open()
    {
        // The names the game refuses a wrong one with are the ones it registered.
        string[] registered;
        using (var wrong = GameProcess.Start("--scene", "Nowhere"))
        {
            Assert.Equal(2, wrong.WaitForExit());
            // The names run up to the first full stop or line end, so "Scenes: A, B." gives A and
            // B.
            var m = Regex.Match(wrong.Output, @"Scenes: (?<names>[^.\n]+)\.");
            Assert.True(m.Success, wrong.Output);
            registered = m.Groups["names"].Value.Split(", ");
        }
        using var help = GameProcess.Start("--help");
        Assert.Equal(0, help.WaitForExit());
        var listed = help.Output[help.Output.IndexOf("Scenes:", StringComparison.Ordinal)..];
        Assert.Contains("--verbose", help.Output);
        Assert.All(registered, name => Assert.Matches(@"\n\s+" + name + @"\s", listed));
        // Counting the entries indented by exactly two spaces catches a listed scene that is not
        // registered.
        Assert.Equal(registered.Length, Regex.Matches(listed, @"\n  \S").Count);
    }

    [WindowFact]
    public void The_log_lines_go_to_the_log_file_and_to_stdout_only_with_verbose()
    {
        using var quiet = GameProcess.Start(GameProcess.AsPlayed, "--scene", "Placeholder", "--frames", "5");
        Assert.Equal(0, quiet.WaitForExit());
        Assert.DoesNotContain("starting scene Placeholder", quiet.Output);
        // Finding the line in the file shows it was logged, so its absence from stdout means
        // something.
        Assert.Contains("starting scene Placeholder", File.ReadAllText(Path.Combine(quiet.DataDirectory, "logs", "game.log")));

        using var verbose = GameProcess.Start("--scene", "Placeholder", "--frames", "5");
        Assert.Equal(0, verbose.WaitForExit());
        Assert.Contains("starting scene Placeholder", verbose.Output);
    }
}
