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

    private Textures textures = null!;
    private FontLibrary fonts = null!;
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(w, h, "Ember Hollow bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run under xvfb-run -a.");
        Raylib.SetTargetFPS(0);
        // As the window's host does: a wide window gets the two-column layout.
        RectTransform.FitCanvas(w, h);
        if (Window.EndsWith("+upgrades", StringComparison.Ordinal)) game.Find<Navigator>()!.OpenUpgrades();
        textures = new Textures(Content.PicturePath);
        fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        renderer = new Renderer(textures, fonts);
        // Rasterise the atlases and load the pictures before measuring, as the first second of play does.
        for (int i = 0; i < 120; i++) MainScreenFrame();
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Renderer.Letterbox);
        Raylib.EndDrawing();
    }

    /// <summary>Drawing again with nothing changed: the cost of the kept frame alone (its walk and its copy).</summary>
    [Benchmark]
    public void UnchangedFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void MainScreenFrame()
    {
        game.Frame(1 / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }
}
