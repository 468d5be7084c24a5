using BenchmarkDotNet.Attributes;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// What the game-services section's own per-frame steps (the server and name lines, the cloud-save controls and
/// its upload timer) add to a frame of the real main scene: the managed frame with them running and stopped.
/// </summary>
[MemoryDiagnoser]
public class GameServicesFrameBenchmarks : ManagedMainScene
{
    [Params(true, false)]
    public bool SectionSteps { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StartMain();
        // The autosave's writes would swamp a difference this small.
        game.Find<Autosave>()!.autosaveSeconds = double.MaxValue;
        game.Find<PlayerProfile>()!.Enabled = SectionSteps;
        game.Find<CloudSaveManager>()!.Enabled = SectionSteps;
        Warm.Up(game, Frame);
    }

    [Benchmark]
    public void Frame() => game.Frame(1 / 60f);
}
