namespace EmberHollow.Engine;

/// <summary>What the game may ask of the window it runs in; the desktop host sets one.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }
}

/// <summary>
/// The window's settings for the game's own screens (a settings tab): fullscreen, remembered in the prefs
/// by the host. Without a window (headless) nothing changes and <see cref="IsAvailable"/> is false.
/// </summary>
public static class GameWindow
{
    public const string FullscreenKey = "windowFullscreen";

    public static IWindowControl? Control { get; set; }

    public static bool IsAvailable => Control != null;

    public static bool Fullscreen
    {
        get => Control?.Fullscreen ?? false;
        set { if (Control != null) Control.Fullscreen = value; }
    }
}
