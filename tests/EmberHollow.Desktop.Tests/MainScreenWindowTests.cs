using EmberHollow.Engine;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>The main screen in a real window: it draws, and the potion row's collect button starts a batch.</summary>
[Collection("window")]
public sealed class MainScreenWindowTests
{
    private static readonly Regex CollectLine = new(@"Widget button 'CollectButton' at (?<x>-?\d+),(?<y>-?\d+) interactable True");

    [WindowFact]
    public void The_main_screen_screenshot_is_not_blank()
    {
        using var game = GameProcess.Start("--scene", "Main", "--frames", "30", "--screenshot", "main.png");
        Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
        Assert.Contains(game.Lines, l => l.Contains("starting scene Main", StringComparison.Ordinal));
        var pixels = ReadPng(Path.Combine(game.DataDirectory, "main.png"));
        // Header, rows, icons and text: a blank or failed frame has a handful of colours.
        int distinct = pixels.Distinct().Count();
        Assert.True(distinct > 300, $"only {distinct} colours: the main screen looks blank");
        // No colour covers nearly everything (a frame of one flat fill).
        int commonest = pixels.GroupBy(p => p).Max(g => g.Count());
        Assert.True(commonest < pixels.Length * 0.6, "one colour covers most of the screen");
    }

    // A tall window shows the portrait column; a wide one the two-column layout, where clicks must land as well,
    // also after a window that opened tall is made wide while the game runs.
    [WindowTheory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1280, 800, 1280, 800)]
    [InlineData(540, 960, 1280, 800)]
    public void A_click_on_the_potion_collect_button_starts_a_batch_and_its_bar_moves(int openWidth, int openHeight, int width, int height)
    {
        (float X, float Y) collect;
        string[] size = ["--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)];
        string[] openSize = ["--width", openWidth.ToString(CultureInfo.InvariantCulture), "--height", openHeight.ToString(CultureInfo.InvariantCulture)];
        using (var game = GameProcess.Start([.. size, "--scene", "Main", "--frames", "5", "--dump-widgets"]))
        {
            Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
            // Only the potion starts unlocked, so its collect button is the one shown.
            var m = game.Lines.Select(l => CollectLine.Match(l)).Single(x => x.Success);
            collect = (float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture));
        }

        using (var game = GameProcess.Start([.. openSize, "--scene", "Main"]))
        {
            game.WaitForLine("First frame drawn");
            using var x = X11.Open();
            using var grab = WindowGrab.Open();
            var window = x.FindWindow("Ember Hollow");
            if (openWidth != width || openHeight != height)
            {
                grab.Resize(window, width, height);
                Thread.Sleep(300); // a few frames for the game to take the new shape
                Assert.Equal((width, height), grab.SizeOf(window));
            }
            // The window's canvas takes its shape, as the game's host sizes it.
            RectTransform.FitCanvas(width, height);
            var (scale, offset) = Renderer.Fit(width, height);
            RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
            Thread.Sleep(200);
            int before = grab.Capture(window, width, height).Count(IsBarGreen);

            x.MoveTo(window, (int)(collect.X * scale + offset.X), (int)(collect.Y * scale + offset.Y));
            Thread.Sleep(100);
            x.Click(); // the batch starts on the release and lasts 0.6 s
            Thread.Sleep(150);
            int during = grab.Capture(window, width, height).Count(IsBarGreen);

            x.RequestClose(window);
            Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
            // A tenth of the potion's bar at this size is a few hundred pixels of green.
            Assert.True(during > before + 150, $"the potion's batch bar did not move: {before} green pixels before the click, {during} after");
        }
    }

    // The batch bar's fill: clearly green, unlike wood, parchment, gold and the teal necklace icon.
    private static bool IsBarGreen(int rgb)
    {
        int r = rgb >> 16 & 0xFF, g = rgb >> 8 & 0xFF, b = rgb & 0xFF;
        return g > r + 40 && g > b + 40;
    }

    private static int[] ReadPng(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        var image = Raylib.LoadImage(path);
        try { return Pixels.Of(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
