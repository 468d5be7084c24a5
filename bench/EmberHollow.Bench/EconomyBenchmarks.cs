using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>Warm-up for frame benchmarks.</summary>
internal static class Warm
{
    /// <summary>
    /// Runs frames for two seconds of wall time (and at least 20,000) before measuring, so what is measured
    /// is the JIT's fully optimised code: tiered compilation promotes hot methods only after a delay and
    /// an instrumented tier, which a few warm-up iterations of a microsecond frame do not reach.
    /// </summary>
    public static void Up(HeadlessGame game, Action? frame = null)
    {
        frame ??= () => game.Frame(1 / 60f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < 2 || frames < 20_000)
        {
            frame();
            frames++;
        }
    }
}

/// <summary>The main scene with all ten lines unlocked and managed, started through the headless host.</summary>
public abstract class ManagedMainScene
{
    protected HeadlessGame game = null!;
    protected InGameManager manager = null!;
    private string dataDir = null!;

    protected void StartMain(bool manageAll = true)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        (game, manager) = StartManaged(dataDir, manageAll);
    }

    /// <summary>The main scene on a fresh run, by default with every line bought, managed and running.</summary>
    internal static (HeadlessGame Game, InGameManager Manager) StartManaged(string dataDirectory, bool manageAll = true)
    {
        var game = HeadlessGame.Start(dataDirectory, MainScene.Name, new GameOptions
        {
            // The clock asks its server in the background; a closed loopback port keeps the question on this machine.
            BeforeSceneLoad = () =>
            {
                Settings.Override("ntpHost", "127.0.0.1");
                Settings.Override("ntpPort", "9");
            },
        });
        game.Frame(1 / 60f);
        var manager = game.Find<InGameManager>() ?? throw new InvalidOperationException("No game manager.");
        if (manageAll) ManageAll(manager);
        return (game, manager);
    }

    /// <summary>Runs frames until the JIT has optimised them (see <see cref="Warm.Up"/>).</summary>
    protected void WarmUp() => Warm.Up(game);

    /// <summary>A fresh run with every line bought, managed and running.</summary>
    protected static void ManageAll(InGameManager manager)
    {
        manager.data.FullReset();
        foreach (var p in manager.ProductsList)
        {
            p.unlocked = true;
            p.manager = true;
            p.loading = true;
        }
        manager.RefreshUI();
        manager.CalculateIncome();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}

/// <summary>One headless frame of the main scene with all ten lines managed (target under 10 µs).</summary>
[MemoryDiagnoser]
public class EconomyFrameBenchmarks : ManagedMainScene
{
    [GlobalSetup]
    public void Setup()
    {
        StartMain();
        WarmUp(); // also well past the first payouts of the short lines
    }

    /// <summary>The same, with a mouse resting over the potion row and its tooltip open (refreshing its text).</summary>
    [GlobalSetup(Target = nameof(ManagedFrameWithPointerOverRows))]
    public void SetupPointer()
    {
        Setup();
        var row = manager.potionProduct.productPowerText.SceneObject.Rect.CanvasRect;
        Pointer.Move(new System.Numerics.Vector2(row.X + row.Width / 2, row.Y + row.Height / 2));
        game.Frames(60, 1 / 60f);
        if (game.Find<TooltipView>() is not { IsShown: true }) throw new InvalidOperationException("No tooltip over the row.");
    }

    [Benchmark(Baseline = true)]
    public void ManagedFrame() => game.Frame(1 / 60f);

    [Benchmark]
    public void ManagedFrameWithPointerOverRows() => game.Frame(1 / 60f);
}

/// <summary>An hour of play fast-forwarded: 216,000 frames of 1/60 s (target under 3 s).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class EconomyHourBenchmarks : ManagedMainScene
{
    public const int FramesPerHour = 216_000;

    [GlobalSetup]
    public void Setup() => StartMain();

    [IterationSetup]
    public void FreshRun() => ManageAll(manager);

    [Benchmark]
    public double FastForwardHour()
    {
        for (int i = 0; i < FramesPerHour; i++) game.Frame(1 / 60f);
        return manager.data.coins.ToDouble();
    }
}

/// <summary>
/// A whole day of play fast-forwarded: 5,184,000 frames of 1/60 s on the managed main scene, with the
/// time, what it allocates and how many collections it causes (the Gen columns are per 1000 days).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class EconomyDayBenchmarks : ManagedMainScene
{
    public const int FramesPerDay = 24 * EconomyHourBenchmarks.FramesPerHour;

    [GlobalSetup]
    public void Setup() => StartMain();

    [IterationSetup]
    public void FreshRun() => ManageAll(manager);

    [Benchmark]
    public double FastForwardDay()
    {
        for (int i = 0; i < FramesPerDay; i++) game.Frame(1 / 60f);
        return manager.data.coins.ToDouble();
    }
}
