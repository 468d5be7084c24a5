using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>The window: boots the game, runs the frame loop (input, frame, draw), and closes through the focus-lost path.</summary>
public sealed class DesktopHost
{

    private readonly DesktopOptions options;
    private readonly List<int> keys = new();
    private readonly FocusGate focus = new();
    private volatile bool closeRequested;
    private int appliedFrameRate = int.MinValue;
    private Vector2 lastMouse = new(float.NaN);

    public DesktopHost(DesktopOptions options) => this.options = options;

    public int Run()
    {
        // A session logging out sends SIGTERM; treat it as closing the window so the game still saves.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);

        try
        {
            GameBoot.Start(options.DataDirectory, options.Scene, new GameOptions { LogToConsole = true, BeforeSceneLoad = StressScene.Register });
        }
        catch (ArgumentException e) when (options.Scene != null && !Scenes.IsRegistered(options.Scene))
        {
            // A mistyped --scene is the player's input: say what exists instead of a stack trace.
            Console.Error.WriteLine(e.Message);
            GameBoot.Close();
            return 2;
        }
        if (options.Probe) InputProbe.Attach();
        if (options.Unthrottled) Time.TargetFrameRate = -1;

        using (var check = DisplayCheck.Connect(out var problem))
        {
            if (problem != null)
            {
                Log.Error(problem);
                GameBoot.Close();
                return 1;
            }
            OpenWindow();
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open the window (is a display available?).");
            GameBoot.Close();
            return 1;
        }
        // Escape is the game's back key; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);

        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        var renderer = new Renderer(textures, fonts);

        var stats = new FrameStats();
        double lastFrame = 0;
        int? framesToRun = options.FramesToRun;
        int exitCode = 0;
        try
        {
            while (!closeRequested && !Raylib.WindowShouldClose())
            {
                if (!focus.Update(Raylib.IsWindowMinimized()))
                {
                    // Minimised: the game's frames stop, but window events must still be read to notice the restore.
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(0.05);
                    lastFrame = stats.Now;
                    continue;
                }

                ApplyFrameRate();
                double now = stats.Now, gap = now - lastFrame;
                lastFrame = now;
                FeedInput(renderer);
                // After the input (routed through what the player saw), before the frame that arranges the screen for it.
                RectTransform.FitCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                stats.GameStarts();
                World.Frame((float)Math.Min(gap, Time.MaxFrameSeconds));

                Raylib.BeginDrawing();
                stats.DrawStarts();
                renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                bool last = framesToRun is int n && stats.Frames + 1 >= n;
                if (last && options.ScreenshotPath != null) WriteScreenshot(options.ScreenshotPath);
                stats.PresentStarts();
                Raylib.EndDrawing();
                stats.Presented(gap);

                if (stats.Frames == 1)
                {
                    var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame drawn {0:0} ms after start.", sinceStart.TotalMilliseconds));
                }
                if (options.ReportFps) stats.ReportEachSecond(renderer.LayoutsBuilt);
                if (last) break;
            }
        }
        catch (Exception e)
        {
            // A fault in drawing must not cost the player their progress: log it and still close through the save path.
            Log.Error($"The frame loop failed: {e}");
            exitCode = 1;
        }

        // Closing runs the focus-lost path (save, last-activity stamp) before anything is torn down.
        Log.Info("Window closing.");
        if (options.DumpWidgets) WidgetDump.Write();
        Close(focus);
        renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No MSAA and no vsync: the game's target frame rate decides the pace.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Ember Hollow");
    }

    /// <summary>The game's close path: focus lost (unless minimising already said so), prefs saved, log closed.</summary>
    public static void Close(FocusGate focus)
    {
        bool alreadyLost = !focus.HasFocus;
        focus.MarkClosed();
        GameBoot.Close(focusAlreadyLost: alreadyLost);
    }

    private void RequestClose(PosixSignalContext context)
    {
        context.Cancel = true;
        closeRequested = true;
    }

    private void ApplyFrameRate()
    {
        int target = Time.TargetFrameRate;
        if (target == appliedFrameRate) return;
        appliedFrameRate = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    private void FeedInput(Renderer renderer)
    {
        keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k is >= '0' and <= '9' or >= 'A' and <= 'Z') keys.Add(k);
            else if (k >= (int)KeyboardKey.Kp0 && k <= (int)KeyboardKey.Kp9) keys.Add('0' + k - (int)KeyboardKey.Kp0);
        }
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape)
            || Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back);
        Input.BeginFrame(back, keys);

        // The renderer's fit is from the previous frame's window size, which is what the player saw when clicking.
        var mouse = Raylib.GetMousePosition();
        var p = renderer.WindowToCanvas(mouse);
        if (mouse != lastMouse) { Pointer.Move(p); lastMouse = mouse; }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Pointer.Down(p);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Pointer.Up(p);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Pointer.Wheel(p, wheel);
    }

    private static unsafe void WriteScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive(); // everything queued so far must reach the back buffer first
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot written to {full}");
        else Log.Error($"Could not write the screenshot to {full}");
    }
}
