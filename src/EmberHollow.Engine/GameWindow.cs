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
    /// <summary>The keys under which the host remembers the window's size and place.</summary>
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight", XKey = "windowX", YKey = "windowY";

    public static IWindowControl? Control
    {
        get => EngineWorld.Current.windowControl;
        set => EngineWorld.Current.windowControl = value;
    }

    public static bool IsAvailable => Control != null;

    public static bool Fullscreen
    {
        get => Control?.Fullscreen ?? false;
        set { if (Control != null) Control.Fullscreen = value; }
    }
}
