using BenchmarkDotNet.Attributes;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// One headless frame of a busy screen: 500 objects, 200 labels, 20 buttons and a few components that
/// run every frame, started through the headless host. Nothing changes between frames, so a frame must
/// not allocate.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private HeadlessGame game = null!;
    private string dataDir = null!;
    private List<Label> labels = null!;

    /// <summary>A per-frame component that does a little real work, like the game's row refreshers.</summary>
    private sealed class Ticker : Component
    {
        public float Elapsed;
        protected override void OnFrame() => Elapsed += Time.DeltaTime;
    }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        game = HeadlessGame.Start(dataDir, "Busy", new GameOptions { BeforeSceneLoad = () => Scenes.Register("Busy", BuildBusy) });
        Warm.Up(game);
        labels = game.FindAll<Label>();
        if (labels.Count != 200 || game.FindAll<Button>().Count != 20) throw new InvalidOperationException("The busy scene is not what it should be.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private static void BuildBusy(SceneObject root)
    {
        root.AddComponent<Image>().Color = Color.Black;
        int made = 1, labelCount = 0, buttonCount = 0;
        // 20 panels of 24 rows: each row an image; one in 2.4 rows a label, one in 24 a button.
        for (int p = 0; p < 20; p++)
        {
            var panel = new SceneObject($"panel{p}", root);
            panel.Rect.TopStrip(p * 90, 90);
            panel.AddComponent<Image>();
            panel.AddComponent<Ticker>();
            made++;
            for (int r = 0; r < 24 && made < 500; r++, made++)
            {
                var row = new SceneObject($"row{p}.{r}", panel);
                row.Rect.Place(r / 24f, 0, 40, 80);
                if (buttonCount < 20 && r == 0)
                {
                    row.AddComponent<Image>().Picture = "ui/button_yellow";
                    row.AddComponent<Button>().OnClick.AddListener(() => { });
                    buttonCount++;
                }
                else if (labelCount < 200 && r % 2 == 1)
                {
                    var l = row.AddComponent<Label>();
                    l.Text = $"<size=26><color=#BEB5B6>Row {r}</color></size> {p}";
                    labelCount++;
                }
                else row.AddComponent<Image>();
            }
        }
        while (made < 500) { new SceneObject($"spare{made}", root).AddComponent<Image>(); made++; }
        while (labelCount < 200) { new SceneObject($"extra{labelCount}", root).AddComponent<Label>().Text = "x"; labelCount++; }
    }

    [Benchmark(Description = "headless frame, nothing changed")]
    public void Frame() => game.Frame(1 / 60f);

    /// <summary>What the renderer asks of every label each frame: the cached runs.</summary>
    [Benchmark(Description = "read the runs of 200 unchanged labels")]
    public int ReadRuns()
    {
        int n = 0;
        foreach (var l in labels) n += l.Runs.Count;
        return n;
    }
}

/// <summary>
/// One headless frame of the real main scene, started as the window starts it. "fresh": a new game as the
/// player first sees it (one line, nothing running). "managed": every line unlocked, managed and running,
/// so batch bars, timers and the coin labels change and lines pay every few frames. Frames are 1/60 s,
/// so the autosave writes the game every 3,600 of them; "autosave off" sets its interval out of reach
/// to show what that share is. "varying frame time" alternates 1/60 and 1/59 s, as a real window's
/// frames vary, so the frame-rate meter's mean changes every frame. "achievements off" disables the
/// achievement tracker, so the payouts' events reach no one: against "managed", what following the game costs.
/// </summary>
[MemoryDiagnoser]
public class MainSceneFrameBenchmarks : ManagedMainScene
{
    [Params("fresh", "managed", "managed, autosave off", "managed, varying frame time", "managed, achievements off")]
    public string State { get; set; } = "fresh";

    private bool odd;

    [GlobalSetup]
    public void Setup()
    {
        StartMain(manageAll: State != "fresh");
        if (State == "managed, autosave off") game.Find<Autosave>()!.autosaveSeconds = double.MaxValue;
        // The game as it ran before the achievements followed it.
        if (State == "managed, achievements off") game.Find<AchievementTracker>()!.Enabled = false;
        Warm.Up(game, MainSceneFrame);
    }

    [Benchmark]
    public void MainSceneFrame()
    {
        if (State == "managed, varying frame time") game.Frame((odd = !odd) ? 1 / 60f : 1 / 59f);
        else game.Frame(1 / 60f);
    }
}

/// <summary>
/// Creating milestone notifications from their template under a live parent and starting them in one
/// frame: the time per card must not grow with the number of cards made at once.
/// </summary>
[MemoryDiagnoser]
public class ComponentStartBenchmarks
{
    [Params(1000, 2000)]
    public int Cards { get; set; }

    private HeadlessGame game = null!;
    private string dataDir = null!;
    private SceneObject parent = null!;
    private Template card = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        game = HeadlessGame.Start(dataDir, "Cards", new GameOptions
        {
            BeforeSceneLoad = () => Scenes.Register("Cards", root => parent = new SceneObject("Cards", root)),
        });
        card = MainTemplates.Notification();
        game.Frame(1 / 60f);
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (var child in parent.Children.ToArray()) child.Destroy();
        game.Frame(1 / 60f);
    }

    [Benchmark]
    public int MakeAndStartCards()
    {
        for (int i = 0; i < Cards; i++) card.Instantiate(parent);
        game.Frame(1 / 60f);
        return parent.Children.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
