using EmberHollow.Engine;
using System.Globalization;
using System.Runtime.InteropServices;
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

    /// <summary>Reads what a window shows right now, so a frame in the middle of a batch can be looked at.</summary>
    private sealed class WindowGrab : IDisposable
    {
        private const string Xlib = "libX11.so.6";
        private readonly nint display;

        private WindowGrab(nint display) => this.display = display;

        public static WindowGrab Open()
        {
            nint d = XOpenDisplay(null);
            if (d == 0) throw new InvalidOperationException("Cannot open the X display.");
            return new WindowGrab(d);
        }

        /// <summary>The window's pixels as 0xRRGGBB (a 24- or 32-bit TrueColor visual, as Xvfb gives).</summary>
        public unsafe int[] Capture(nuint window, int width, int height)
        {
            nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
            Assert.True(image != 0, "could not read the window");
            try
            {
                // XImage: width, height, xoffset, format (ints), data (pointer), then six ints up to bits_per_pixel.
                byte* data = *(byte**)(image + 16);
                int bytesPerLine = *(int*)(image + 44);
                int bitsPerPixel = *(int*)(image + 48);
                Assert.Equal(32, bitsPerPixel);
                var pixels = new int[width * height];
                for (int y = 0; y < height; y++)
                {
                    uint* row = (uint*)(data + y * bytesPerLine);
                    for (int xx = 0; xx < width; xx++) pixels[y * width + xx] = (int)(row[xx] & 0xFFFFFF);
                }
                return pixels;
            }
            finally
            {
                XFree(*(nint*)(image + 16));
                XFree(image);
            }
        }

        /// <summary>Resizes the window as a player dragging its corner would (no window manager runs under Xvfb),
        /// moved to the screen's corner so all of it stays on screen to be read.</summary>
        public void Resize(nuint window, int width, int height)
        {
            XMoveResizeWindow(display, window, 0, 0, (uint)width, (uint)height);
            XFlush(display);
        }

        public unsafe (int Width, int Height) SizeOf(nuint window)
        {
            // XWindowAttributes begins with x, y, width, height (ints); the rest is not read.
            var attributes = stackalloc byte[256];
            XGetWindowAttributes(display, window, attributes);
            return (((int*)attributes)[2], ((int*)attributes)[3]);
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport(Xlib)] private static extern unsafe int XGetWindowAttributes(nint display, nuint window, byte* attributes);
        private const int ZPixmap = 2;
        [DllImport(Xlib)] private static extern int XMoveResizeWindow(nint display, nuint window, int x, int y, uint width, uint height);
        [DllImport(Xlib)] private static extern int XFlush(nint display);
        [DllImport(Xlib)] private static extern nint XOpenDisplay(string? name);
        [DllImport(Xlib)] private static extern int XCloseDisplay(nint display);
        [DllImport(Xlib)] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
        [DllImport(Xlib)] private static extern int XFree(nint data);
    }
}
