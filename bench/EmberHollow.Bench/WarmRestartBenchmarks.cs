using BenchmarkDotNet.Attributes;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// The game started again inside a process that has run it before, up to its first frame: the loading scene
/// (the window's first scene) against the main scene opened directly, each through the headless host. The
/// runtime, the compiled code and the content files are already warm here, so this is what the game's own
/// start-up code costs, not what a player waits for; a cold process is measured by
/// <c>tools/measure-window.sh startup</c>. The main scene's build is what the loading screen moves off the first frame.
/// </summary>
[MemoryDiagnoser]
public class WarmRestartBenchmarks
{
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessGame Start(string scene) => HeadlessGame.Start(dataDir, scene, new GameOptions
    {
        BeforeSceneLoad = () =>
        {
            // Nothing here may wait on the network: the clock and the probe ask closed loopback ports.
            Settings.Override("ntpHost", "127.0.0.1");
            Settings.Override("ntpPort", "9");
            Settings.Override("probeURL", "http://127.0.0.1:9/");
            Settings.Override("networkReachability", "local");
        },
    });

    [Benchmark(Baseline = true, Description = "warm restart, loading scene: start to first frame")]
    public int LoadingSceneFirstFrame()
    {
        using var game = Start(LoadingScene.Name);
        game.Frame(1 / 60f);
        return Scenes.ActiveScene!.Length;
    }

    [Benchmark(Description = "warm restart, main scene: start to first frame")]
    public int MainSceneFirstFrame()
    {
        using var game = Start(MainScene.Name);
        game.Frame(1 / 60f);
        return Scenes.ActiveScene!.Length;
    }
}
