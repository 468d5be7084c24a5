using System.Globalization;
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>
/// The open window's habits: its first size and place, fullscreen (F11, Alt+Enter, or the game's settings),
/// its icon, and the windowed size and place remembered in the prefs for the next run.
/// </summary>
internal sealed class DesktopWindow : IWindowControl
{
    private WindowBox windowed;

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value == Fullscreen) return;
            if (value) Track();
            Raylib.ToggleBorderlessWindowed();
            Log.Info(value ? "Window fullscreen." : "Window back to " + Describe(windowed) + ".");
        }
    }

    /// <summary>Sizes and places the hidden new window, gives it its icon, then shows it.</summary>
    public void Open(DesktopOptions options)
    {
        var (w, h, x, y) = WindowPlacement.Choose(WorkArea(), options.AskedSize, WindowPlacement.Remembered());
        Raylib.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, w), Math.Min(WindowPlacement.MinHeight, h));
        Raylib.SetWindowSize(w, h);
        if (x is int px && y is int py) Raylib.SetWindowPosition(px, py);
        SetIcon(Path.Combine(Content.Root, "icon.png"));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = new WindowBox(x ?? 0, y ?? 0, w, h);
        Track();
        Log.Info("Window " + Describe(windowed) + ".");
        if (options.AskedSize == null && Prefs.GetInt(GameWindow.FullscreenKey) != 0) Fullscreen = true;
    }

    /// <summary>Notes the windowed size and place; call every frame so the last one is what gets remembered.</summary>
    public void Track()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        windowed = new WindowBox((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Stores the windowed box and fullscreen for the next run (the prefs are written on closing).</summary>
    public void Remember()
    {
        Track();
        WindowPlacement.Remember(windowed, Fullscreen);
    }

    // Window icons come in the few sizes panels and switchers use; the whole 256 px picture is more than one
    // X request may carry, and the server then drops it.
    private static unsafe void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var source = Raylib.LoadImage(path);
        if (source.Width <= 0) return;
        Raylib.ImageFormat(ref source, PixelFormat.UncompressedR8G8B8A8);
        ReadOnlySpan<int> sizes = [16, 32, 48, 64, 128];
        var icons = stackalloc Raylib_cs.Image[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            icons[i] = Raylib.ImageCopy(source);
            Raylib.ImageResize(ref icons[i], sizes[i], sizes[i]);
        }
        Raylib.SetWindowIcons(icons, sizes.Length);
        for (int i = 0; i < sizes.Length; i++) Raylib.UnloadImage(icons[i]);
        Raylib.UnloadImage(source);
    }

    private static WindowBox? WorkArea()
    {
        if (NativeGlfw.TryGetWorkArea(out int x, out int y, out int w, out int h)) return new WindowBox(x, y, w, h);
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        // Without the work area, leave room for a panel or two.
        return mw > 0 && mh > 0 ? new WindowBox(0, 0, mw, mh - 64) : null;
    }

    private static string Describe(WindowBox b) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x{1} at {2},{3}", b.Width, b.Height, b.X, b.Y);
}
