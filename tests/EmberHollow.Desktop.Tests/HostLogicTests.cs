using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

// These run without a window: the host's decisions that do not need raylib.
[Collection("window")]
public sealed class HostLogicTests
{
    /// <summary>
    /// Keeps the focus calls in order, so a test can detect a repeated call as well as a missing
    /// one.
    /// </summary>
    private sealed class FocusRecorder : Component
    {
        public readonly List<bool> Calls = new();
        protected override void OnFocus(bool hasFocus) => Calls.Add(hasFocus);
    }

    /// <summary>
    /// Boots the game on the given directory and adds a recorder as a new root. Each call returns a
    /// new recorder with an empty list, so calls from an earlier start do not carry over.
    /// </summary>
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
            // Update returns whether frames should run. Focus is reported only when the state
            // changes: the first call finds the window open as expected and reports nothing, and
            // the second of two minimised calls adds nothing either.
            Assert.True(gate.Update(minimised: false));
            Assert.Empty(recorder.Calls);
            Assert.False(gate.Update(minimised: true));
            Assert.False(gate.Update(minimised: true));
            Assert.Equal(new[] { false }, recorder.Calls);
            Assert.True(gate.Update(minimised: false));
            Assert.Equal(new[] { false, true }, recorder.Calls);
            // The window is open at this point, so Close itself has to report the loss of focus.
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
            // The world outlives the test because it is static; it is reset before the directory
            // it was started on is deleted.
            World.Reset();
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_window_left_alone_draws_at_the_idle_rate_and_input_brings_every_frame_back_at_once()
    {
        var pacer = new FramePacer(idleDrawRate: 4, idleAfterSeconds: 3);
        // Simulates 60 ticks a second over a half-open range, so adjoining ranges share no tick: 0
        // to 3 covers ticks 0 to 179.
        int DrawsBetween(double from, double to)
        {
            int draws = 0;
            for (int f = (int)Math.Round(from * 60); f < (int)Math.Round(to * 60); f++)
                if (pacer.DrawDue(f / 60.0)) draws++;
            return draws;
        }

        pacer.Input(0);
        Assert.Equal(180, DrawsBetween(0, 3));   // active: every frame
        Assert.Equal(40, DrawsBetween(3, 13));   // left alone: four a second
        Assert.True(pacer.IsIdle(13));
        // This falls between tick 780 (13.000 s) and tick 781 (about 13.017 s), away from the
        // times the pacer was last asked about.
        pacer.Input(13.01);
        Assert.False(pacer.IsIdle(13.02));
        Assert.True(pacer.DrawDue(13.02));       // the very next frame is drawn
        Assert.Equal(60, DrawsBetween(14, 15));

        pacer.FocusLost();                       // sent behind another window: idle at once
        // The last input was 1.99 s ago, under the 3 s limit, so being idle here can only come
        // from FocusLost.
        Assert.True(pacer.IsIdle(15));
        // Two seconds at four draws a second make 8; one either way is allowed because the range
        // may start anywhere between two idle draws.
        Assert.InRange(DrawsBetween(15, 17), 7, 9);
    }

    /// <summary>
    /// NaN needs its own case because ordered comparisons with it are false, so a plain check for
    /// rates of zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]        // never drawing again is not a rate
    [InlineData(-2, 3)]
    [InlineData(double.NaN, 3)]
    [InlineData(500, 60)]     // above the full rate it would not be idle
    public void An_unusable_idle_rate_falls_back_to_a_working_one(double asked, double expected) =>
        Assert.Equal(expected, new FramePacer(asked).IdleDrawRate);

    [Fact]
    public void Paced_frames_hold_the_target_rate_and_a_late_frame_is_not_followed_by_a_short_one()
    {
        // A clock the loop sleeps on: each sleep overshoots a little, as the system's does.
        var pacer = new FramePacer();
        double t = 0;
        var gaps = new List<double>();
        // The fixed seed repeats the same frame times on each run, so a failure can be reproduced.
        var random = new Random(3);
        double lastStart = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            double start = t;
            if (frame > 0) gaps.Add(start - lastStart);
            lastStart = start;
            // Six of the 600 frames (50, 150 and so on to 550) take 30 ms, well over the 16.7 ms
            // of one frame at 60 a second; the others take under 4 ms.
            t += frame % 100 == 50 ? 0.030 : random.NextDouble() * 0.004; // now and then a frame takes 30 ms
            double deadline = pacer.NextFrameAt(start, 60);
            // Sleeps are whole milliseconds, so a wake-up can be up to 0.5 ms early; a deadline
            // already passed gives no sleep.
            int ms = (int)Math.Round((deadline - t) * 1000);
            if (ms > 0) t += ms / 1000.0 + 0.00005;
        }
        // The shortest gap allowed is 15 ms less 0.6 ms for that rounding, so time lost to a late
        // frame may not be won back by rushing the next one.
        Assert.True(gaps.Min() >= 0.9 / 60 - 0.0006, $"a gap of {gaps.Min() * 1000:0.0} ms");
        Assert.InRange(gaps.Count / gaps.Sum(), 59.5, 60.2);
        Assert.Equal(5.0, pacer.NextFrameAt(5.0, -1)); // unthrottled: no wait
    }

    [Fact]
    public void Options_parse_the_documented_forms_and_the_screenshot_default()
    {
        // Covers both ways to give a value, as the next argument and after an equals sign. Height
        // is left out, so it must keep its default of 960 beside the given width.
        var o = DesktopOptions.Parse(new[] { "--data-dir", "/tmp/x", "--scene=Stress", "--screenshot", "a.png", "--width", "300" });
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal("Stress", o.Scene);
        Assert.Equal(DesktopOptions.DefaultScreenshotFrames, o.FramesToRun);
        Assert.Equal((300, 960), (o.Width, o.Height));
        Assert.Null(DesktopOptions.Parse(Array.Empty<string>()).FramesToRun); // runs until closed
        // An explicit frame count takes precedence over the screenshot default, even though the
        // screenshot option comes later.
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
        // The message has to name the offending option, which is the first argument in each case.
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
            // GameProcess.Start already passes a temporary data directory of its own, so this test
            // relies on the later --data-dir being the one that counts.
            using var game = GameProcess.Start("--data-dir", below.Length == 0 ? file : Path.Combine(file, below), "--frames", "1");
            Assert.Equal(2, game.WaitForExit());
            // Lines holds standard output and standard error together, so a stack trace or a stray
            // log line would also fail this.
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
        // The smaller of the two ratios to a 1080x1920 canvas wins. For 1000x960 these are 0.926
        // and 0.5, so the canvas is drawn 540 wide and (1000 - 540) / 2 = 230 is left on each
        // side.
        var (s, offset) = Renderer.Fit(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), offset);
        // The window centre is the canvas centre whatever the shape.
        var centre = (new Vector2(w / 2f, h / 2f) - offset) / s;
        // Subtracting the offset and dividing by the scale maps window to canvas: for the 1000
        // wide window, (500 - 230) / 0.5 = 540.
        Assert.Equal(540, centre.X, 0);
        Assert.Equal(960, centre.Y, 0);
    }

    // The software GL's drawing threads: a few unless the player chose, and none added on a single core.
    [Theory]
    [InlineData(null, 15, "4")]
    [InlineData(null, 3, "3")]
    [InlineData(null, 1, null)]
    [InlineData("", 15, "4")]        // blank is no choice: Mesa treats it as unset too
    [InlineData("  ", 8, "4")]
    [InlineData("1", 15, null)]      // the player's own value is kept, whatever it is
    [InlineData("0", 15, null)]
    [InlineData("32", 4, null)]
    public void The_game_asks_for_a_few_drawing_threads_only_when_the_player_has_not_chosen(string? player, int cores, string? expected) =>
        Assert.Equal(expected, SoftwareGl.ThreadsToSet(player, cores));
}
