using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

// These run without a window: the host's decisions that do not need raylib.
[Collection("window")]
public sealed class HostLogicTests
{
    private sealed class FocusRecorder : Component
    {
        public readonly List<bool> Calls = new();
        protected override void OnFocus(bool hasFocus) => Calls.Add(hasFocus);
    }

    private static FocusRecorder StartWithRecorder(string dataDirectory)
    {
        GameBoot.Start(dataDirectory, GameBootScene, new GameOptions { LogToConsole = false });
        var root = new SceneObject("Recorder");
        var recorder = root.AddComponent<FocusRecorder>();
        World.AddRoot(root);
        World.Frame(1 / 60f); // focus calls reach a component once it has started
        return recorder;
    }

    private const string GameBootScene = "Placeholder";

    [Fact]
    public void Minimising_stops_frames_and_loses_focus_once_restoring_regains_it_and_closing_loses_it_once()
    {
        var data = Directory.CreateTempSubdirectory("emberhollow-host-").FullName;
        try
        {
            var recorder = StartWithRecorder(data);
            var gate = new FocusGate();
            Assert.True(gate.Update(minimised: false));
            Assert.Empty(recorder.Calls);
            Assert.False(gate.Update(minimised: true));
            Assert.False(gate.Update(minimised: true));
            Assert.Equal(new[] { false }, recorder.Calls);
            Assert.True(gate.Update(minimised: false));
            Assert.Equal(new[] { false, true }, recorder.Calls);
            DesktopHost.Close(gate);
            Assert.Equal(new[] { false, true, false }, recorder.Calls);

            // Closed while minimised: focus was already lost, so the save path does not run twice.
            recorder = StartWithRecorder(data);
            var minimised = new FocusGate();
            minimised.Update(minimised: true);
            DesktopHost.Close(minimised);
            Assert.Equal(new[] { false }, recorder.Calls);
            Assert.False(GameBoot.IsRunning);
        }
        finally
        {
            World.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Options_parse_the_documented_forms_and_the_screenshot_default()
    {
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--scene=Stress", "--screenshot", "a.png", "--width", "300" });
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal("Stress", o.Scene);
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.FramesToRun);
        Assert.Equal((300, 960), (o.Width, o.Height));
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).FramesToRun); // runs until closed
        Assert.Equal(5, DesktopOptions.Parse(new[] { "--frames", "5", "--screenshot", "b.png" }).FramesToRun);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--width", "-5")]
    [InlineData("--data-dir")]
    [InlineData("--fullscreen")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData("a file", "")]
    [InlineData("under a file", "sub/dir")]
    public void A_data_directory_that_cannot_hold_the_data_exits_with_code_2_and_one_clear_line(string what, string below)
    {
        string file = Path.Combine(Path.GetTempPath(), "eh-not-a-dir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "");
        try
        {
            using var game = GameProcess.Start("--data-dir", below.Length == 0 ? file : Path.Combine(file, below), "--frames", "1");
            Assert.Equal(2, game.WaitForExit());
            var line = Assert.Single(game.Lines);
            Assert.StartsWith("The data directory ", line);
            Assert.Contains(what == "a file" ? "it is a file" : "it lies under the file", line);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]
    [InlineData(1000, 960, 0.5f, 230, 0)]   // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]   // tall: bars above and below
    public void The_canvas_is_scaled_uniformly_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var (s, offset) = Renderer.Fit(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), offset);
        // The window centre is the canvas centre whatever the shape.
        var centre = (new Vector2(w / 2f, h / 2f) - offset) / s;
        Assert.Equal(540, centre.X, 0);
        Assert.Equal(960, centre.Y, 0);
    }
}
