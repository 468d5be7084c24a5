/*
 * Starts the real game as a child process and judges its loading screen by the log lines it
 * writes. Two tests use a fixed frame count, so the game exits by itself and its whole output can
 * be searched. The offline choice takes two runs: one reports where the button lies, the next
 * receives X11 input there.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace EmberHollow.Desktop.Tests;

/// <summary>The window opens on the loading screen and moves on to the game by itself, or, offline, when the player chooses.</summary>
[Collection("window")]
public sealed class LoadingWindowTests
{
    /// <summary>
    /// Replaces the "local" that GameProcess sets by default, because the caller's variables are
    /// applied after its own.
    /// </summary>
    private static readonly Dictionary<string, string?> Offline = new() { ["EMBERHOLLOW_NETWORK_REACHABILITY"] = "none" };
    private static readonly Regex ButtonLine = new(@"Widget button '(?<name>[^']*)' at (?<x>-?\d+),(?<y>-?\d+) interactable True");

    [WindowFact]
    public void The_window_opens_on_the_loading_screen_and_switches_to_the_main_scene()
    {
        using var game = GameProcess.Start("--frames", "240");
        Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
        var lines = game.Lines.ToList();
        int start = lines.FindIndex(l => l.Contains("starting scene Loading", StringComparison.Ordinal));
        int first = lines.FindIndex(l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
        int shown = lines.FindIndex(l => l.StartsWith("Scene Main shown", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so this chain fails on an absent line as well as
        // on a wrong order.
        Assert.True(start >= 0 && first > start && shown > first, "no switch from the loading screen. Output:\n" + game.Output);
    }

    [WindowFact]
    public void Offline_it_stays_on_the_loading_screen_until_the_player_chooses()
    {
        using var game = GameProcess.StartWith(Offline, "--frames", "180");
        Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
        Assert.Contains("Error. Check internet connection!", game.Lines);
        // Absence proves something only because WaitForExit has drained the output of a finished
        // run.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Scene Main shown", StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("click")]
    [InlineData("escape")]
    public void Offline_a_click_on_play_offline_or_the_escape_key_opens_the_shop(string how)
    {
        // Where the card's button is drawn, as the game itself reports it.
        (int X, int Y) button;
        using (var look = GameProcess.StartWith(Offline, "--frames", "60", "--dump-widgets"))
        {
            Assert.Equal(0, look.WaitForExit());
            var m = look.Lines.Select(l => ButtonLine.Match(l)).First(x => x.Success && x.Groups["name"].Value == "PlayOfflineButton");
            // The widget line is in canvas units; at 540x960 the scale is 0.5 with no offset, so
            // 540,1200 becomes window pixel 270,600.
            var (scale, offset) = Renderer.Fit(540, 960);
            button = ((int)(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture) * scale + offset.X),
                (int)(float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture) * scale + offset.Y));
        }

        using var game = GameProcess.StartWith(Offline);
        // Input sent before the offline message could arrive before the choice is on screen.
        game.WaitForLine("Error. Check internet connection!");
        using var x = X11.Open();
        var window = x.FindWindow("Ember Hollow");
        x.MoveTo(window, button.X, button.Y); // with no window manager, keys go to the window under the pointer
        Thread.Sleep(300);
        if (how == "click") x.Click();
        else x.Tap(X11.KeyEscape);
        game.WaitForLine("Playing offline.", 20);
        game.WaitForLine("Scene Main shown", 20);
        // Escape must answer the card without also closing the game.
        Assert.False(game.HasExited, "the game left. Output:\n" + game.Output);
        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit());
    }
}
