using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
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
    private readonly List<NativeGlfw.ButtonEvent> buttons = new();
    private readonly DesktopWindow window = new();
    private readonly List<int> keysPending = new();
    private readonly StringBuilder typed = new();
    private GamepadState pad;
    private bool shift;
    private int backsPending;
    /// <summary>Presses held over for later frames, at most, so a flood of them cannot pile up.</summary>
    private const int MaxPendingPresses = 8;
    private DesktopAudio? audio;

    /// <summary>A setting that turns sound off altogether (the audio device is never opened).</summary>
    public const string SoundSetting = "sound";
    /// <summary>How long after the first frame start-up counts as over (scenes built, content read, glyphs drawn).</summary>
    private const double StartUpSeconds = 10;
    private Vector2 lastMouse = new(float.NaN);
    private bool cursorInside;

    public DesktopHost(DesktopOptions options) => this.options = options;

    public int Run()
    {
        // The window runs one game: its world is the current one for everything this thread does from here.
        var world = new EngineWorld();
        world.MakeCurrent();
        using var entered = world.Enter();
        // A session logging out sends SIGTERM; treat it as closing the window so the game still saves.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestClose);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestClose);
        // Before any thread of the game's starts: the C library's environment is not safe to change beside readers.
        SoftwareGl.ApplyThreadCount();

        try
        {
            // The log file always has the lines; stdout only when asked, so a terminal stays the player's.
            GameBoot.Start(options.DataDirectory, options.Scene ?? GameBoot.WindowScene,
                new GameOptions { LogToConsole = options.Verbose, BeforeSceneLoad = StressScene.Register });
        }
        catch (DataFolderInUseException e)
        {
            return AlreadyOpenWindow.Show(options, e.Folder);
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
                Fatal(problem);
                GameBoot.Close();
                return 1;
            }
            OpenWindow();
        }
        if (!Raylib.IsWindowReady())
        {
            Fatal("Could not open the window (is a display available?).");
            GameBoot.Close();
            return 1;
        }
        // Escape is the game's back key; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        unsafe { NativeGlfw.InstallHooks((nint)Raylib.GetWindowHandle()); }
        window.Open(options);
        GameWindow.Control = window;

        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        var renderer = new Renderer(textures, fonts);

        var pacer = new FramePacer(
            Settings.GetDouble(FramePacer.IdleDrawRateSetting, FramePacer.DefaultIdleDrawRate),
            Settings.GetDouble(FramePacer.IdleAfterSetting, FramePacer.DefaultIdleAfterSeconds));
        var cursor = new PointerCursor(options.Probe);
        var stats = new FrameStats();
        // The first frame counts as one ordinary frame long: the frame-rate meter takes each frame's own rate.
        double lastFrame = stats.Now - 1.0 / Math.Max(1, Time.TargetFrameRate);
        pacer.Input(stats.Now); // a window just opened is being looked at
        long framesRun = 0;
        int? framesToRun = options.FramesToRun;
        int exitCode = 0;
        bool wasFocused = true, mustPresent = true, startUpCompacted = false;
        double firstFrameAt = 0;
        (int, int) lastSize = (0, 0);
        try
        {
            while (!closeRequested)
            {
                double frameStart = stats.Now;
                // One poll a loop, just before the input is read: raylib forgets a frame's key presses at the next poll.
                Raylib.PollInputEvents();
                if (Raylib.WindowShouldClose()) break;
                bool running = focus.Update(Raylib.IsWindowMinimized());
                audio?.SetPaused(!running);
                audio?.Update();
                if (!running)
                {
                    // Minimised: the game's frames stop, but window events must still be read to notice the restore.
                    Thread.Sleep(50);
                    lastFrame = stats.Now;
                    mustPresent = true;
                    continue;
                }

                // A frame's length runs from its start to the next one's, the beat the pacer keeps.
                double now = stats.Now, gap = frameStart - lastFrame;
                lastFrame = frameStart;
                bool focused = Raylib.IsWindowFocused();
                if (wasFocused && !focused) pacer.FocusLost();
                if (focused && !wasFocused) { mustPresent = true; pacer.Input(now); }
                wasFocused = focused;
                if (FeedInput(renderer, out bool back)) pacer.Input(now);
                if (Raylib.IsFileDropped())
                {
                    // Only the paths cross over; the game reads the file itself, through its guarded read.
                    DroppedFiles.Offer(Raylib.GetDroppedFiles());
                    pacer.Input(now);
                    mustPresent = true;
                }
                window.Track();
                // After the input (routed through what the player saw), before the frame that arranges the screen for it.
                RectTransform.FitCanvas(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

                stats.GameStarts();
                GameBoot.Frame((float)gap, back, CollectionsMarshal.AsSpan(keys), typed.Length == 0 ? null : typed.ToString(), pad, shift);
                cursor.Update();
                framesRun++;
                bool last = framesToRun is int n && framesRun >= n;

                var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (size != lastSize) { lastSize = size; mustPresent = true; pacer.Input(now); }
                if (NativeGlfw.RefreshRequested) { NativeGlfw.RefreshRequested = false; mustPresent = true; }
                bool due = pacer.DrawDue(now) || mustPresent || last;
                // A frame that changes nothing on screen is neither drawn nor presented.
                if (due && (renderer.Prepare(size.Item1, size.Item2) || mustPresent || last))
                {
                    Raylib.BeginDrawing();
                    stats.DrawStarts();
                    renderer.Draw(size.Item1, size.Item2);
                    if (last && options.ScreenshotPath != null) WriteScreenshot(options.ScreenshotPath);
                    stats.PresentStarts();
                    renderer.Present();
                    stats.Presented(gap);
                    mustPresent = false;
                    if (stats.Frames == 1)
                    {
                        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                        Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame drawn {0:0} ms after start.", sinceStart.TotalMilliseconds));
                        // Opening the audio device takes a while with no device to find: not before the first frame.
                        if (Settings.GetBool(SoundSetting, true)) audio = DesktopAudio.TryOpen(Path.Combine(Content.Root, "sounds"));
                        Engine.Sound.Output = audio;
                        firstFrameAt = stats.Now;
                    }
                }
                else stats.Skipped();
                // Loading leaves a heap full of holes that the collector, left alone, keeps: once start-up is over,
                // one compacting collection (a few milliseconds) hands that memory back.
                if (!startUpCompacted && stats.Frames > 0 && stats.Now - firstFrameAt >= StartUpSeconds)
                {
                    startUpCompacted = true;
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
                if (options.ReportFps) stats.ReportEachSecond(renderer.LayoutsBuilt, pacer.IsIdle(now));
                if (last) break;
                FramePacer.SleepUntil(pacer.NextFrameAt(frameStart, Time.TargetFrameRate), () => stats.Now);
            }
        }
        catch (Exception e)
        {
            // A fault in drawing must not cost the player their progress: log it and still close through the save path.
            Fatal($"The frame loop failed: {e}");
            exitCode = 1;
        }

        // Closing runs the focus-lost path (save, last-activity stamp) before anything is torn down.
        Log.Info("Window closing.");
        if (options.DumpWidgets) WidgetDump.Write();
        if (options.AskedSize == null) window.Remember();
        Close(focus);
        GameWindow.Control = null;
        Engine.Sound.Output = null;
        audio?.Dispose();
        renderer.Dispose();
        fonts.Dispose();
        textures.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    // What ends the game is the player's to see in the terminal, whether or not the log goes there.
    private void Fatal(string message)
    {
        Log.Error(message);
        if (!options.Verbose) Console.Error.WriteLine("Error: " + message);
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No MSAA and no vsync: the host paces itself, sleeping between frames (raylib's own wait spins).
        // Hidden until it has its size and place, so it never shows at the wrong one first. Always running:
        // raylib would otherwise block in its event poll while minimised, and the game must notice and save.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.SetTargetFPS(0);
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

    /// <summary>Hands the frame's keys, clicks and pointer moves to the game; returns whether the player did anything.</summary>
    private bool FeedInput(Renderer renderer, out bool back)
    {
        bool active = false;
        // The queue keeps every key that went down since the last poll, however quickly it came up again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            active = true;
            if (k == (int)KeyboardKey.Escape) backsPending++;
            else if (k == (int)KeyboardKey.F11 || k == (int)KeyboardKey.Enter && AltDown()) window.Fullscreen = !window.Fullscreen;
            else if (k == (int)KeyboardKey.M && !AltDown() && !Input.IsTyping) Engine.Sound.Muted = !Engine.Sound.Muted;
            if (k is >= '0' and <= '9' or >= 'A' and <= 'Z' || k == (int)KeyboardKey.F3) keysPending.Add(k);
            else if (k >= (int)KeyboardKey.Kp0 && k <= (int)KeyboardKey.Kp9) keysPending.Add('0' + k - (int)KeyboardKey.Kp0);
            else if (k == (int)KeyboardKey.KpEnter || k == (int)KeyboardKey.Enter && !AltDown()) keysPending.Add(Input.Enter);
            else if (Array.IndexOf(EditingKeys, k) >= 0 || Array.IndexOf(FocusKeys, k) >= 0) keysPending.Add(k);
        }
        // A held editing key repeats, as it does in any text box, and so does a held arrow moving the focus.
        foreach (int k in EditingKeys)
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)k)) { keysPending.Add(k); active = true; }
        foreach (int k in RepeatingFocusKeys)
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)k)) { keysPending.Add(k); active = true; }
        shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        pad = ReadGamepad();
        if (pad.Held != PadButtons.None || MathF.Abs(pad.StickX) > Gamepad.StickRelease || MathF.Abs(pad.StickY) > Gamepad.StickRelease)
            active = true;
        // Typed text, for a text field that has the keyboard (the key codes above cannot tell 'a' from 'A').
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            active = true;
            if (typed.Length < Input.MaxTypedPerFrame && Rune.IsValid(c)) typed.Append(char.ConvertFromUtf32(c));
        }

        // The renderer's fit is from the previous frame's window size, which is what the player saw when clicking.
        var mouse = Raylib.GetMousePosition();
        if (NativeGlfw.HooksInstalled)
        {
            // Every press and release in order, each where it happened: a tap shorter than a frame still clicks.
            NativeGlfw.DrainButtons(buttons);
            foreach (var e in buttons)
            {
                active = true;
                var at = new Vector2(e.X, e.Y);
                if ((MouseButton)e.Button is MouseButton.Side or MouseButton.Back)
                {
                    if (e.Down) backsPending++;
                    continue;
                }
                if ((MouseButton)e.Button != MouseButton.Left) continue;
                var p = renderer.WindowToCanvas(at);
                if (at != lastMouse) { Pointer.Move(p); lastMouse = at; }
                if (e.Down) Pointer.Down(p);
                else Pointer.Up(p);
            }
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Side) || Raylib.IsMouseButtonPressed(MouseButton.Back)) backsPending++;
            var p = renderer.WindowToCanvas(mouse);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) { Pointer.Down(p); active = true; }
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) { Pointer.Up(p); active = true; }
        }
        // A pointer that left the window hovers nothing there (the last position inside would stay hovered).
        bool inside = Raylib.IsCursorOnScreen();
        if (cursorInside && !inside) Pointer.Leave();
        if (inside && !cursorInside) lastMouse = new(float.NaN);
        cursorInside = inside;
        if (mouse != lastMouse && (inside || Pointer.IsDown))
        {
            Pointer.Move(renderer.WindowToCanvas(mouse));
            active |= !float.IsNaN(lastMouse.X);
            lastMouse = mouse;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            Pointer.Wheel(renderer.WindowToCanvas(mouse), wheel);
            active = true;
        }

        // The game sees a key as down in a frame or not: a second press of the same key in one frame (or of
        // the back key) waits for the next frame rather than being lost.
        backsPending = Math.Min(backsPending, MaxPendingPresses);
        back = backsPending > 0;
        if (back) backsPending--;
        keys.Clear();
        int kept = 0;
        for (int i = 0; i < keysPending.Count; i++)
        {
            int k = keysPending[i];
            if (!keys.Contains(k)) keys.Add(k);
            else if (kept < MaxPendingPresses) keysPending[kept++] = k;
        }
        keysPending.RemoveRange(kept, keysPending.Count - kept);
        return active;
    }

    private static readonly int[] EditingKeys = [Input.Backspace, Input.Delete, Input.Left, Input.Right, Input.Home, Input.End];
    private static readonly int[] FocusKeys = [Input.Up, Input.Down, Input.Tab, Input.Space];
    private static readonly int[] RepeatingFocusKeys = [Input.Up, Input.Down, Input.Tab];

    // The pad's buttons as the game names them, from raylib's (the face buttons by where they sit).
    private static readonly (GamepadButton From, PadButtons To)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, PadButtons.DPadUp), (GamepadButton.LeftFaceDown, PadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DPadLeft), (GamepadButton.LeftFaceRight, PadButtons.DPadRight),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start), (GamepadButton.MiddleLeft, PadButtons.Select),
    ];

    /// <summary>The first gamepad plugged in, as held this frame; nothing held without one.</summary>
    private static GamepadState ReadGamepad()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Raylib.IsGamepadAvailable(i)) continue;
            var held = PadButtons.None;
            foreach (var (from, to) in PadMap)
                if (Raylib.IsGamepadButtonDown(i, from)) held |= to;
            return new GamepadState(held, Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY));
        }
        return default;
    }

    private static bool AltDown() => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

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
