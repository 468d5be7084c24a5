/*
 * Runs the built game as a separate process on the X display and acts as a player would, then
 * judges it by window geometry, log lines and the files it leaves. One test runs the game twice
 * over one data directory, to show that size, fullscreen and mute survive a restart. The other
 * starts a window manager first, since minimising needs one, and follows focus and saving through
 * minimise, restore and close. Input and resizing take effect asynchronously, so steps wait for a
 * log line or a size before going on.
 */
using System.Diagnostics;
using System.Text.Json;

namespace EmberHollow.Desktop.Tests;

/// <summary>Tests that need a window manager on the display (openbox; .ci/run installs it).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so the test body never starts. The display
    /// is checked first, so its reason wins when both are missing.
    /// </summary>
    public WindowManagerFactAttribute()
    {
        if (Display.SkipReason is { } reason) Skip = reason;
        else if (!WindowManager.IsInstalled) Skip = "No window manager to test with: apt-get install openbox.";
    }
}

/// <summary>A small window manager on the test display for one test, ended by its process id afterwards.</summary>
public sealed class WindowManager : IDisposable
{
    private readonly Process process;

    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "openbox")));

    private WindowManager(Process process) => this.process = process;

    /// <summary>
    /// Returns only once the root window announces a window manager, because a minimise request
    /// needs one to act on it. Polling ends early if openbox exits or ten seconds pass, and the
    /// assertion then fails the test.
    /// </summary>
    public static WindowManager Start(X11 x)
    {
        var info = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add("--sm-disable");
        var process = Process.Start(info)!;
        // Both redirected streams are drained in the background; a full pipe would otherwise block
        // openbox.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var wm = new WindowManager(process);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!x.HasWindowManager() && DateTime.UtcNow < deadline && !process.HasExited) Thread.Sleep(50);
        Assert.True(x.HasWindowManager(), "openbox did not start");
        return wm;
    }

    /// <summary>
    /// Disposing a Process only releases the handle and leaves the program running, so it is killed
    /// first and given up to five seconds to leave the display.
    /// </summary>
    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}

[Collection("window")]
public sealed class WindowHabitTests
{
    [WindowFact]
    public void The_window_fits_the_screen_F11_and_Alt_Enter_toggle_fullscreen_and_the_next_run_comes_back_as_left()
    {
        // Both runs share this directory, so the second starts from the prefs.json the first
        // wrote.
        var data = GameProcess.NewDataDirectory();
        try
        {
            using var x = X11.Open();
            var screen = x.ScreenSize;
            (int W, int H) chosen;
            using (var game = GameProcess.StartIn(data, GameProcess.ChosenSize, "--probe"))
            {
                game.WaitForLine("First frame drawn");
                var window = x.FindWindow("Ember Hollow");
                chosen = x.SizeOf(window);
                Assert.True(x.PropertyItems(window, "_NET_WM_ICON") > 2, "the window has no icon");
                // Portrait like the canvas, and no more than about nine tenths of the screen.
                Assert.True(chosen.H <= screen.Height * 0.9 + 1 && chosen.W <= screen.Width * 0.9 + 1, $"{chosen} does not fit {screen}");
                // Width times 16 over height is 9 for an exact 9:16 window; the margin allows for
                // whole pixels, as 368x655 gives about 8.99.
                Assert.InRange(chosen.W * 16.0 / chosen.H, 8.8, 9.2);

                // Without a window manager keys go to the window under the pointer, so it must be
                // inside before any tap. Point 50,50 stays inside at every size used here.
                x.MoveTo(window, 50, 50);
                x.Tap(X11.KeyF11);
                game.WaitForLine("Window fullscreen.");
                WaitForSize(x, window, screen);
                x.Chord(X11.KeyAltLeft, X11.KeyReturn);
                game.WaitForLine("Window back to");
                WaitForSize(x, window, chosen);

                // Resized by the player, then fullscreen again when the game closes.
                x.Resize(window, 400, 700);
                WaitForSize(x, window, (400, 700));
                x.Tap(X11.KeyF11);
                // The close must come while fullscreen is really in effect, or the saved flag
                // would not be tested.
                WaitForSize(x, window, screen);
                x.Tap('m'); // mutes
                // Leaves the game a few frames to handle the key before the close request.
                Thread.Sleep(100);
                x.RequestClose(window);
                Assert.Equal(0, game.WaitForExit());
            }
            var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;
            // The saved size is the windowed 400x700, not the screen's size, although the game
            // closed in fullscreen.
            Assert.Equal((400, 700, 1), (prefs.GetProperty("windowWidth").GetInt32(), prefs.GetProperty("windowHeight").GetInt32(), prefs.GetProperty("windowFullscreen").GetInt32()));
            Assert.Equal(1, prefs.GetProperty("soundMuted").GetInt32());

            using (var game = GameProcess.StartIn(data, GameProcess.ChosenSize))
            {
                game.WaitForLine("First frame drawn");
                var window = x.FindWindow("Ember Hollow");
                // The second run must reach fullscreen with no key pressed, from the saved flag
                // alone.
                WaitForSize(x, window, screen);
                x.MoveTo(window, 50, 50);
                x.Tap(X11.KeyF11);
                WaitForSize(x, window, (400, 700)); // leaving fullscreen goes back to the size it was left at
                x.RequestClose(window);
                Assert.Equal(0, game.WaitForExit());
                Assert.Contains(game.Lines, l => l.StartsWith("Window 400x700", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    [WindowManagerFact]
    public void Minimising_under_a_window_manager_saves_and_stamps_and_restoring_regains_focus()
    {
        // Disposal runs in reverse: the game ends first, then the window manager, then the
        // connection.
        using var x = X11.Open();
        using var wm = WindowManager.Start(x);
        using var game = GameProcess.Start("--scene", "Main", "--probe");
        game.WaitForLine("First frame drawn");
        var window = x.FindWindow("Ember Hollow");
        var saves = Path.Combine(game.DataDirectory, "SaveData1.2.1");
        var prefs = Path.Combine(game.DataDirectory, "prefs.json");
        // Proves that a save found later came from minimising.
        Assert.False(Directory.Exists(saves) && Directory.EnumerateFiles(saves).Any(), "a fresh game has no save yet");

        x.Minimise(window);
        game.WaitForLine("Probe: focus lost", 15);
        // Checked once without polling: the save must be on disk by the time the focus line is
        // seen.
        Assert.True(File.Exists(Path.Combine(saves, "playerData.txt")), "minimising did not save. Output:\n" + game.Output);
        // The last-activity stamp reaches the prefs file too: no frame runs while minimised to write it later.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!(File.Exists(prefs) && File.ReadAllText(prefs).Contains("LastActivityTime", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            Thread.Sleep(100);
        Assert.Contains("LastActivityTime", File.ReadAllText(prefs));
        Assert.False(game.HasExited);

        x.Restore(window);
        game.WaitForLine("Probe: focus regained", 15);
        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit());
        // FindIndex gives the first match, so this compares the minimise with the restore; the
        // later loss on closing does not disturb it.
        var lines = game.Lines.ToList();
        int lost = lines.FindIndex(l => l.Contains("Probe: focus lost", StringComparison.Ordinal));
        int regained = lines.FindIndex(l => l.Contains("Probe: focus regained", StringComparison.Ordinal));
        Assert.True(lost < regained, "focus came back before it was lost");
        // And closing loses it once more: minimise, restore and close each ran their path once.
        Assert.Equal(2, lines.Count(l => l.Contains("Probe: focus lost", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Polls for up to ten seconds, as a resize lands some time after the request. The size is read
    /// once more at the end, so a timeout fails with both sizes shown.
    /// </summary>
    private static void WaitForSize(X11 x, nuint window, (int W, int H) expected)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (x.SizeOf(window) != expected && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.Equal(expected, x.SizeOf(window));
    }
}
