using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using EmberHollow.Desktop;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Bench;

/// <summary>An inventory of many owned copies: the fifteen items of the catalogue over and over, two head pieces among them.</summary>
internal static class LongInventory
{
    public const int ShopkeeperHat = 100, MerchantTricorn = 103;

    public static List<int> Ids(int count)
    {
        int[] catalogue = [100, 101, 102, 103, 104, 105, 106, 107, 108, 110, 111, 112, 120, 121, 122];
        var ids = new List<int>(count);
        for (int i = 0; i < count; i++) ids.Add(catalogue[i % catalogue.Length]);
        return ids;
    }

    /// <summary>
    /// The main scene with <paramref name="items"/> owned and the inventory tab open. The autosave is set out of
    /// reach, so a frame measured is never the one that writes the long inventory to disk.
    /// </summary>
    public static (HeadlessGame Game, InGameManager Manager, InventoryManager Inventory) Open(string dataDir, int items, bool manageAll)
    {
        var (game, manager) = ManagedMainScene.StartManaged(dataDir, manageAll);
        game.Find<Autosave>()!.autosaveSeconds = double.MaxValue;
        manager.data.InventoryID = Ids(items);
        game.Find<Navigator>()!.OpenInventory();
        game.Frame(1 / 60f);
        var inventory = game.Find<InventoryManager>() ?? throw new InvalidOperationException("No inventory tab.");
        return (game, manager, inventory);
    }
}

/// <summary>
/// The inventory tab with many owned copies, headless: opening the tab again (what the menu does: every panel
/// hidden, then the tab shown, which reads the game again) and equipping a piece from it, each with the frame
/// that follows. Both must cost what the cells in view cost, whatever the inventory holds.
/// </summary>
[MemoryDiagnoser]
public class InventoryBenchmarks
{
    [Params(1000, 5000, 10000, 20000)]
    public int Items { get; set; }

    private HeadlessGame game = null!;
    private InGameManager manager = null!;
    private InventoryManager inventory = null!;
    private Navigator navigator = null!;
    private Item hat = null!, tricorn = null!;
    private bool odd;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        (game, manager, inventory) = LongInventory.Open(dataDir, Items, manageAll: false);
        navigator = game.Find<Navigator>()!;
        hat = EquipmentBoostCalculator.FindItem(manager, LongInventory.ShopkeeperHat)!;
        tricorn = EquipmentBoostCalculator.FindItem(manager, LongInventory.MerchantTricorn)!;
        // From here on each equip puts one piece back for the one it takes: the inventory keeps its length.
        using (game.Enter()) inventory.EquipItem(tricorn, null);
        game.Frame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void ReopenTab()
    {
        navigator.OpenInventory();
        game.Frame(1 / 60f);
    }

    /// <summary>Wears the two head pieces in turn: each puts the other back at the end of the inventory.</summary>
    [Benchmark]
    public void EquipPiece()
    {
        using (game.Enter()) inventory.EquipItem((odd = !odd) ? hat : tricorn, null);
        game.Frame(1 / 60f);
        if (manager.data.InventoryID.Count != Items - 1) throw new InvalidOperationException("The inventory changed its length.");
    }
}

/// <summary>
/// The inventory tab drawn in a real raylib window (under Xvfb on a machine without a display), every frame
/// presented, over the busy main screen (every line managed and running): a game frame plus drawing it, as the
/// window does. The frame with 15 owned copies is what the longer inventories are held to.
/// </summary>
[Config(typeof(WindowConfig))]
public class InventoryRenderBenchmarks
{
    private sealed class WindowConfig : ManualConfig
    {
        public WindowConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance)
            .WithWarmupCount(10).WithIterationCount(20));
    }

    [Params(15, 1000, 10000, 20000)]
    public int Items { get; set; }

    private const int Width = 540, Height = 960;
    private BenchWindow window = null!;
    private Renderer renderer = null!;
    private HeadlessGame game = null!;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        (game, _, _) = LongInventory.Open(dataDir, Items, manageAll: true);
        window = new BenchWindow(Width, Height, fitCanvas: true);
        renderer = window.NewRenderer();
        for (int i = 0; i < 120; i++) InventoryFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        window.Dispose();
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void InventoryFrame()
    {
        game.Frame(1 / 60f);
        Raylib.BeginDrawing();
        renderer.Draw(Width, Height);
        Raylib.EndDrawing();
    }
}

/// <summary>
/// The inventory tab drawn with 15 owned copies and with longer inventories, in alternating blocks in one window
/// and one process, so a change in the machine's load falls on all of them alike: one game per inventory, each
/// with its own renderer, drawn in turn. Run with <c>inventory-interleaved</c> (under Xvfb); prints each median
/// frame and the median of the blocks' ratios to the 15-copy frame.
/// </summary>
public static class InventoryRenderInterleaved
{
    public static void Run(IReadOnlyList<int> inventories, int rounds = 40, int framesPerBlock = 30)
    {
        const int width = 540, height = 960;
        var games = new List<(int Items, HeadlessGame Game, Renderer Renderer, string Dir)>();
        var window = new BenchWindow(width, height, fitCanvas: false);
        foreach (int items in inventories.Prepend(15).Distinct())
        {
            var dir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
            var (game, _, _) = LongInventory.Open(dir, items, manageAll: true);
            games.Add((items, game, window.NewRenderer(), dir));
        }
        void Frame(HeadlessGame game, Renderer renderer)
        {
            game.Frame(1 / 60f);
            using var entered = game.Enter();
            Raylib.BeginDrawing();
            renderer.Draw(width, height);
            Raylib.EndDrawing();
        }
        foreach (var g in games)
            for (int i = 0; i < 300; i++) Frame(g.Game, g.Renderer);

        var times = games.Select(_ => new List<double>()).ToList();
        var ratios = games.Select(_ => new List<double>()).ToList();
        var clock = new System.Diagnostics.Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            var block = new double[games.Count];
            // Each game draws its own picture over the window: one frame first, so the block times only its own kept frame.
            for (int k = 0; k < games.Count; k++)
            {
                Frame(games[k].Game, games[k].Renderer);
                clock.Restart();
                for (int i = 0; i < framesPerBlock; i++) Frame(games[k].Game, games[k].Renderer);
                block[k] = clock.Elapsed.TotalMilliseconds / framesPerBlock;
                times[k].Add(block[k]);
            }
            for (int k = 0; k < games.Count; k++) ratios[k].Add(block[k] / block[0]);
        }
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int k = 0; k < games.Count; k++)
            Console.WriteLine(string.Format(inv, "{0,6} copies: frame {1:0.000} ms, ratio to 15 copies {2:0.00}x (blocks {3:0.00}x to {4:0.00}x, middle half)",
                games[k].Items, BenchWindow.Quantile(times[k], 0.5), BenchWindow.Quantile(ratios[k], 0.5), BenchWindow.Quantile(ratios[k], 0.25), BenchWindow.Quantile(ratios[k], 0.75)));

        foreach (var g in games)
        {
            g.Renderer.Dispose();
            g.Game.Dispose();
            try { Directory.Delete(g.Dir, true); } catch (IOException) { }
        }
        window.Dispose();
    }

}
