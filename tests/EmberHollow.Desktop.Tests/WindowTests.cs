using System.Globalization;
using System.Text.RegularExpressions;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

// One window at a time: they share the test run's display.
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>;

/// <summary>
/// Keeps one connection to the display for the whole run: an X server resets when its last client leaves and
/// refuses connections meanwhile, which would otherwise catch a game starting right after the previous one quit.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private readonly X11? connection = Display.SkipReason == null ? X11.TryOpen() : null;

    public void Dispose() => connection?.Dispose();
}

[Collection("window")]
public sealed class WindowTests
{
    [WindowFact]
    public void The_software_gl_draws_with_a_few_threads_unless_the_player_chose_how_many()
    {
        static int DrawingThreads(string? asked)
        {
            using var game = GameProcess.StartWith(new Dictionary<string, string?> { [SoftwareGl.ThreadsVariable] = asked }, "--scene", "Placeholder");
            game.WaitForLine("First frame drawn");
            int n = Directory.GetDirectories($"/proc/{game.Id}/task")
                .Count(t => File.Exists(t + "/comm") && File.ReadAllText(t + "/comm").StartsWith("llvmpipe-", StringComparison.Ordinal));
            game.SendTerminate();
            game.WaitForExit();
            return n;
        }

        // The player's choice first: it also shows the GL here is Mesa's software one, whose threads can be counted.
        Assert.Equal(1, DrawingThreads("1"));
        int cores = Environment.ProcessorCount;
        Assert.Equal(cores <= 1 ? 0 : Math.Min(cores, SoftwareGl.Threads), DrawingThreads(null));
    }

    [WindowFact]
    public void The_game_opens_draws_a_picture_and_writes_the_screenshot_as_a_png()
    {
        using var game = GameProcess.Start("--screenshot", "shots/first.png", "--frames", "30", "--width", "360", "--height", "640");
        Assert.Equal(0, game.WaitForExit());
        var path = Path.Combine(game.DataDirectory, "shots", "first.png");
        Assert.True(File.Exists(path), "no screenshot. Output:\n" + game.Output);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(path)[..4]);

        var (width, height, pixels) = ReadPicture(path);
        Assert.Equal((360, 640), (width, height));
        // A drawn frame has text, pictures and background; a blank or failed one is one or two colours.
        int distinct = pixels.Distinct().Count();
        Assert.True(distinct > 50, $"only {distinct} colours in the screenshot");
        Assert.Contains(game.Lines, l => l.StartsWith("First frame drawn", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_mouse_click_on_the_placeholder_button_reaches_its_listener_and_a_click_beside_it_does_not()
    {
        // Where is the button, and what do the labels say before any click?
        Dictionary<string, string> before;
        (float X, float Y) button;
        using (var game = GameProcess.Start("--scene", "Placeholder", "--frames", "5", "--dump-widgets"))
        {
            Assert.Equal(0, game.WaitForExit());
            before = Labels(game.Lines);
            button = Buttons(game.Lines).First();
        }

        using (var game = GameProcess.Start("--scene", "Placeholder", "--dump-widgets"))
        {
            game.WaitForLine("First frame drawn");
            using var x = X11.Open();
            var window = x.FindWindow("Ember Hollow");
            var (scale, offset) = Renderer.Fit(540, 960);
            x.MoveTo(window, 20, 20); // empty background, far from the button
            Thread.Sleep(100);
            x.Click();
            x.MoveTo(window, (int)(button.X * scale + offset.X), (int)(button.Y * scale + offset.Y));
            Thread.Sleep(100);
            x.Click();
            Thread.Sleep(150);
            x.RequestClose(window);
            Assert.Equal(0, game.WaitForExit());

            var after = Labels(game.Lines);
            var changed = after.Where(kv => before.TryGetValue(kv.Key, out var old) && old != kv.Value).Select(kv => kv.Value).ToList();
            // One click reached the listener: the placeholder counts them.
            Assert.Equal(new[] { "Clicked 1 time" }, changed);
        }
    }

    [WindowFact]
    public void Escape_and_the_mouse_back_button_are_the_back_key_Escape_never_closes_and_letters_arrive_upper_case_and_typed()
    {
        using var game = GameProcess.Start("--probe");
        game.WaitForLine("First frame drawn");
        using var x = X11.Open();
        var window = x.FindWindow("Ember Hollow");
        x.MoveTo(window, 100, 100); // with no window manager, keys go to the window under the pointer
        Thread.Sleep(100);
        x.Tap(X11.KeyEscape);
        x.Tap('a');
        x.Tap('7');
        game.WaitForLine("Probe: back pressed");
        game.WaitForLine("Probe: key A");
        game.WaitForLine("Probe: key 7");
        // For a text field: the letter as typed, in its case, and the editing keys.
        game.WaitForLine("Probe: typed a");
        x.Tap(X11.KeyBackspace);
        x.Tap(X11.KeyReturn);
        game.WaitForLine("Probe: key Backspace");
        game.WaitForLine("Probe: key Enter");
        x.Click(8);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (game.Lines.Count(l => l.Contains("Probe: back pressed", StringComparison.Ordinal)) < 2 && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.True(game.Lines.Count(l => l.Contains("Probe: back pressed", StringComparison.Ordinal)) == 2,
            "the mouse back button was not the back key. Output:\n" + game.Output);
        Assert.False(game.HasExited, "Escape closed the window");
        Assert.DoesNotContain("Window closing.", game.Output);

        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact]
    public void Clicks_and_key_taps_shorter_than_a_frame_all_count()
    {
        (float X, float Y) button;
        using (var game = GameProcess.Start("--scene", "Placeholder", "--frames", "5", "--dump-widgets"))
        {
            Assert.Equal(0, game.WaitForExit());
            button = Buttons(game.Lines).First();
        }

        using (var game = GameProcess.Start("--scene", "Placeholder", "--dump-widgets", "--probe"))
        {
            game.WaitForLine("First frame drawn");
            using var x = X11.Open();
            var window = x.FindWindow("Ember Hollow");
            var (scale, offset) = Renderer.Fit(540, 960);
            x.MoveTo(window, (int)(button.X * scale + offset.X), (int)(button.Y * scale + offset.Y));
            Thread.Sleep(100);
            // Each press and its release arrive together, and two taps at once: both fall between two frames.
            for (int i = 0; i < 5; i++)
            {
                x.QuickClick();
                x.QuickClick();
                Thread.Sleep(60);
            }
            // A key tapped twice that fast would pass for auto-repeat, so the key taps come one at a time; the
            // mouse's back button comes in pairs, each pair inside one frame, and each press must go back once.
            for (int i = 0; i < 5; i++)
            {
                x.QuickTap(X11.KeyEscape);
                Thread.Sleep(60);
                x.QuickClick(8);
                x.QuickClick(8);
                Thread.Sleep(60);
            }
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (BackPresses(game) < 15 && DateTime.UtcNow < deadline) Thread.Sleep(50);
            x.RequestClose(window);
            Assert.Equal(0, game.WaitForExit());

            Assert.Contains(Labels(game.Lines).Values, v => v == "Clicked 10 times");
            Assert.Equal(15, BackPresses(game));
        }

        static int BackPresses(GameProcess game) => game.Lines.Count(l => l.Contains("Probe: back pressed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":1999")] // set, but no server there
    public void Without_a_display_the_game_says_so_and_exits_with_an_error_instead_of_crashing(string? display)
    {
        using var game = GameProcess.StartWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.StartsWith("Error: No display", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_names_that_exist()
    {
        using var game = GameProcess.Start("--scene", "Nowhere");
        Assert.Equal(2, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("No scene named 'Nowhere'", StringComparison.Ordinal) && l.Contains("Placeholder", StringComparison.Ordinal));
    }

    public static TheoryData<string> CloseWays => new() { "window manager close", "terminate signal" };

    [WindowTheory]
    [MemberData(nameof(CloseWays))]
    public void Closing_the_window_runs_the_focus_lost_path_and_exits_cleanly(string how)
    {
        using var game = GameProcess.Start("--probe");
        game.WaitForLine("First frame drawn");
        if (how == "terminate signal") game.SendTerminate();
        else
        {
            using var x = X11.Open();
            x.RequestClose(x.FindWindow("Ember Hollow"));
        }

        Assert.Equal(0, game.WaitForExit());
        var lines = game.Lines.ToList();
        int closing = lines.FindIndex(l => l.Contains("Window closing.", StringComparison.Ordinal));
        int lost = lines.FindIndex(l => l.Contains("Probe: focus lost", StringComparison.Ordinal));
        Assert.True(closing >= 0 && lost > closing, "focus was not lost on closing. Output:\n" + game.Output);
        Assert.Single(lines, l => l.Contains("Probe: focus lost", StringComparison.Ordinal));
        // The log file in the data directory tells the same story: the close reached the game's own log.
        var log = File.ReadAllText(Path.Combine(game.DataDirectory, "logs", GameBoot.LogFileName));
        Assert.Contains("Probe: focus lost", log);
    }

    private static readonly Regex LabelLine = new(@"Widget label '(?<name>[^']*)': (?<text>.*)$");
    private static readonly Regex ButtonLine = new(@"Widget button '(?<name>[^']*)' at (?<x>-?\d+),(?<y>-?\d+) interactable True");

    private static Dictionary<string, string> Labels(IEnumerable<string> lines)
    {
        var d = new Dictionary<string, string>();
        int n = 0;
        foreach (var l in lines)
        {
            var m = LabelLine.Match(l);
            if (m.Success) d[$"{n++}:{m.Groups["name"].Value}"] = m.Groups["text"].Value;
        }
        Assert.NotEmpty(d);
        return d;
    }

    private static List<(float X, float Y)> Buttons(IEnumerable<string> lines)
    {
        var list = new List<(float, float)>();
        foreach (var l in lines)
        {
            var m = ButtonLine.Match(l);
            if (m.Success) list.Add((float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture)));
        }
        Assert.NotEmpty(list);
        return list;
    }

    // raylib decodes PNGs on the CPU, no window needed.
    private static (int Width, int Height, int[] Pixels) ReadPicture(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, "the PNG does not decode");
            return (image.Width, image.Height, Pixels.Of(image));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
