using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using EmberHollow.Desktop;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Bench;

/// <summary>
/// The rendered main screen against an empty frame of the same window, side by side in one run: a real
/// raylib window (run under Xvfb on a machine without a display), every frame presented. The main screen
/// frame is a game frame plus drawing the whole widget tree, as the window does it: the renderer paints the
/// whole window itself (letterbox bars included), so no clear comes first.
/// </summary>
[Config(typeof(WindowConfig))]
public class MainScreenRenderBenchmarks
{
    // One window per process: in-process, so the window opened in setup is the one measured.
    private sealed class WindowConfig : ManualConfig
    {
        public WindowConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(10).WithIterationCount(20));
    }

    private BenchWindow window = null!;
    private Renderer renderer = null!;
    private HeadlessGame game = null!;
    private string dataDir = null!;

    /// <summary>The window's size; "+upgrades" opens the upgrades tab (beside the rows in a wide window).</summary>
    [Params("540x960", "1280x800", "1280x800+upgrades")]
    public string Window { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup()
    {
        var size = Window.Split('+')[0].Split('x');
        int w = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
        // The main scene as a player sees it busy: every line unlocked, managed and running.
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        (game, _) = ManagedMainScene.StartManaged(dataDir);
        window = new BenchWindow(w, h, fitCanvas: true);
        if (Window.EndsWith("+upgrades", StringComparison.Ordinal)) game.Find<Navigator>()!.OpenUpgrades();
        renderer = window.NewRenderer();
        // Rasterise the atlases and load the pictures before measuring, as the first second of play does.
        for (int i = 0; i < 120; i++) MainScreenFrame();
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        renderer.Dispose();
        window.Dispose();
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Clears exactly what the main screen frame writes (each letterbox bar and the canvas) and presents.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyFrame() => EmptyFrameOfSameArea(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    internal static void EmptyFrameOfSameArea(int w, int h)
    {
        var (scale, offset) = Renderer.Fit(w, h);
        int cx = (int)offset.X, cy = (int)offset.Y;
        int cw = (int)MathF.Ceiling(RectTransform.CanvasWidth * scale), ch = (int)MathF.Ceiling(RectTransform.CanvasHeight * scale);
        Span<(int X, int Y, int W, int H)> boxes = stackalloc (int, int, int, int)[]
        {
            (0, 0, w, cy), (0, cy + ch, w, h - cy - ch), (0, cy, cx, ch), (cx + cw, cy, w - cx - cw, ch), (cx, cy, cw, ch),
        };
        var colour = Renderer.Letterbox;
        Raylib.BeginDrawing();
        foreach (var b in boxes)
        {
            if (b.W <= 0 || b.H <= 0) continue;
            Raylib.BeginScissorMode(b.X, b.Y, b.W, b.H);
            Raylib.ClearBackground(colour);
        }
        Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    /// <summary>Drawing again with nothing changed: the cost of the kept frame alone (its walk and putting it on screen).</summary>
    [Benchmark]
    public void UnchangedFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Present();
        Raylib.PollInputEvents();
    }

    [Benchmark]
    public void MainScreenFrame()
    {
        game.Frame(1 / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Present();
        Raylib.PollInputEvents();
    }
}

/// <summary>
/// The main screen frame and the empty frame of the same area in alternating blocks in one window, so a shift
/// in the machine's load falls on both alike. Run with <c>render-interleaved</c>; prints the median frame of
/// each and the median of the blocks' ratios. With <c>upgrades</c> the upgrades tab is open over the main
/// screen, its whole list in the scroll view.
/// </summary>
public static class InterleavedRender
{
    public static void Run(IReadOnlyList<string> sizes, bool upgradesTab = false, int rounds = 40, int framesPerBlock = 30)
    {
        foreach (var size in sizes)
        {
            var parts = size.Split('x');
            int w = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            int h = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            var dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
            var (game, manager) = ManagedMainScene.StartManaged(dataDir);
            if (upgradesTab)
            {
                manager.data.coins = 1e15; // some entries affordable, some not
                (game.Find<Navigator>() ?? throw new InvalidOperationException("No navigator.")).OpenUpgrades();
            }
            var window = new BenchWindow(w, h, fitCanvas: false);
            var renderer = window.NewRenderer();
            void Main()
            {
                game.Frame(1 / 60f);
                Raylib.BeginDrawing();
                renderer.Draw(w, h);
                renderer.Present();
                Raylib.PollInputEvents();
            }
            for (int i = 0; i < 300; i++) Main();
            for (int i = 0; i < 60; i++) MainScreenRenderBenchmarks.EmptyFrameOfSameArea(w, h);

            var empty = new List<double>();
            var main = new List<double>();
            var ratios = new List<double>();
            var clock = new System.Diagnostics.Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                clock.Restart();
                for (int i = 0; i < framesPerBlock; i++) MainScreenRenderBenchmarks.EmptyFrameOfSameArea(w, h);
                double e = clock.Elapsed.TotalMilliseconds / framesPerBlock;
                clock.Restart();
                for (int i = 0; i < framesPerBlock; i++) Main();
                double m = clock.Elapsed.TotalMilliseconds / framesPerBlock;
                empty.Add(e);
                main.Add(m);
                ratios.Add(m / e);
            }
            Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0}{6}: empty frame {1:0.00} ms, main screen frame {2:0.00} ms, ratio {3:0.00}x (blocks' ratios {4:0.00}x to {5:0.00}x, middle half)",
                size, Median(empty), Median(main), Median(ratios), BenchWindow.Quantile(ratios, 0.25), BenchWindow.Quantile(ratios, 0.75), upgradesTab ? " with the upgrades tab" : ""));

            renderer.Dispose();
            window.Dispose();
            game.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> v) => BenchWindow.Quantile(v, 0.5);

}
