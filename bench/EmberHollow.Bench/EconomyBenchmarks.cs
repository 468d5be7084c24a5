using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>The main scene with all ten lines unlocked and managed, started through the headless host.</summary>
public abstract class ManagedMainScene
{
    protected HeadlessGame game = null!;
    protected InGameManager manager = null!;
    private string dataDir = null!;

    protected void StartMain()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        (game, manager) = StartManaged(dataDir);
    }

    /// <summary>The main scene on a fresh run with every line bought, managed and running.</summary>
    internal static (HeadlessGame Game, InGameManager Manager) StartManaged(string dataDirectory)
    {
        var game = HeadlessGame.Start(dataDirectory, MainScene.Name, new GameOptions
        {
            // The close path asks the clock; keep it local so cleanup does not wait on the network.
            BeforeSceneLoad = () =>
            {
                Settings.Override("ntpHost", "127.0.0.1");
                Settings.Override("ntpPort", "9");
            },
        });
        game.Frame(1 / 60f);
        var manager = game.Find<InGameManager>() ?? throw new InvalidOperationException("No game manager.");
        ManageAll(manager);
        return (game, manager);
    }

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
        game.Frames(600, 1 / 60f); // past the first payouts of the short lines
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
