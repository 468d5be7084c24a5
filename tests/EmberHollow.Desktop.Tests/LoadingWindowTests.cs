/*
 * Runs the game as its own process for a set number of frames, waits for exit code 0, and then
 * judges the run by its output lines alone. The online case checks the order of three lines. The
 * offline case sets network reachability to none through the environment and expects the
 * connection error and no switch to the main scene.
 */
namespace EmberHollow.Desktop.Tests;

/// <summary>The window opens on the loading screen and moves on to the game by itself.</summary>
[Collection("window")]
public sealed class LoadingWindowTests
{
    [WindowFact]
    public void The_window_opens_on_the_loading_screen_and_switches_to_the_main_scene()
    {
        using var game = GameProcess.Start("--frames", "240");
        Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
        var lines = game.Lines.ToList();
        int start = lines.FindIndex(l => l.Contains("starting scene Loading", StringComparison.Ordinal));
        int first = lines.FindIndex(l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
        int shown = lines.FindIndex(l => l.StartsWith("Scene Main shown", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. Only start needs the test against 0: the strict
        // order then rules out a missing first or shown too.
        Assert.True(start >= 0 && first > start && shown > first, "no switch from the loading screen. Output:\n" + game.Output);
    }

    [WindowFact]
    public void Offline_it_stays_on_the_loading_screen()
    {
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["EMBERHOLLOW_NETWORK_REACHABILITY"] = "none" }, "--frames", "180");
        Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
        Assert.Contains("Error. Check internet connection!", game.Lines);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Scene Main shown", StringComparison.Ordinal));
    }
}
