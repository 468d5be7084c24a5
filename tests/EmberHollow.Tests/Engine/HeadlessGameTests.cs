/*
 * Checks the headless game from start to close: pointer input, the frame time limit, what closing
 * saves, and replaced services. Each test starts a game in the DataDir of EngineTest and drives it
 * with frames and taps.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;

namespace EmberHollow.Tests.Engine;

public class HeadlessGameTests : EngineTest
{
    /// <summary>
    /// Records the frame count when focus is lost, which leaves a trace that the closing test can
    /// look for.
    /// </summary>
    private sealed class FocusSaver : Component
    {
        protected override void OnFocus(bool hasFocus)
        {
            if (!hasFocus) Prefs.SetString("closedAt", Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void The_placeholder_button_works_through_the_pointer()
    {
        using var game = HeadlessGame.Start(DataDir, PlaceholderScene.Name);
        Assert.Equal(PlaceholderScene.Name, Scenes.ActiveScene);
        game.Frames(10, 0.1f);
        Assert.Equal(60f, game.FindObject("Spinner")!.Rect.Rotation, 2);  // 1 s at 60°/s
        var status = game.FindObject("Status")!.GetComponent<Label>()!;
        Assert.Equal("Not clicked yet", status.Text);
        game.Tap(game.Find<Button>()!);
        game.Tap(game.Find<Button>()!);
        Assert.Equal("Clicked 2 times", status.Text);
    }

    [Fact]
    public void Frames_are_capped_at_a_quarter_second()
    {
        using var game = HeadlessGame.Start(DataDir, PlaceholderScene.Name);
        // Thirty seconds are requested, but both the frame's delta and the total game time may
        // advance only by the maximum.
        game.Frame(30f);
        Assert.Equal(Time.MaxFrameSeconds, Time.DeltaTime);
        Assert.Equal(Time.MaxFrameSeconds, Time.GameTime, 6);
    }

    [Fact]
    public void Close_runs_focus_loss_then_writes_prefs_and_the_log()
    {
        var game = HeadlessGame.Start(DataDir, "Saver", new GameOptions
        {
            BeforeSceneLoad = () => Scenes.Register("Saver", root => root.AddComponent<FocusSaver>()),
        });
        game.Frames(3, 0.1f);
        game.Close();
        game.Dispose();

        // Reloading drops the values in memory, so reading 3, the number of frames run, shows that
        // the focus handler ran and its value was written to disk.
        Prefs.Reload();
        Assert.Equal("3", Prefs.GetString("closedAt"));
        var log = File.ReadAllText(Path.Combine(DataDir, "logs", GameBoot.LogFileName));
        Assert.Contains("closed", log);
    }

    [Fact]
    public void Doubles_go_behind_the_services_and_an_unknown_scene_is_refused()
    {
        var network = new FixedNetworkReachability(NetworkReachability.NotReachable);
        // The block form of using disposes this game before the next start is attempted below.
        using (HeadlessGame.Start(DataDir, PlaceholderScene.Name, new GameOptions { Network = network }))
        {
            Assert.Same(network, Services.Network);
            Assert.False(Services.IsNetworkReachable);
        }
        Assert.Throws<ArgumentException>(() => HeadlessGame.Start(DataDir, "NoSuchScene"));
    }
}
