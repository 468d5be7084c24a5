namespace EmberHollow.Engine;

/// <summary>What the host reports of the keyboard for the current frame.</summary>
public static class Input
{
    private static readonly HashSet<int> keysDown = new();

    /// <summary>The key code the host reports for F3 (the frame-rate meter's key).</summary>
    public const int F3 = 292;

    /// <summary>The back key (Escape or the mouse's back button on the desktop) went down this frame.</summary>
    public static bool BackPressed { get; private set; }

    /// <summary>Key codes (the host's numbering of printable keys is their upper-case character) that went down this frame.</summary>
    public static bool KeyPressed(int key) => keysDown.Contains(key);
    public static bool KeyPressed(char key) => keysDown.Contains(char.ToUpperInvariant(key));

    /// <summary>Whether any key, the back key included, went down this frame.</summary>
    public static bool AnyKeyPressed => BackPressed || keysDown.Count > 0;

    /// <summary>Called by the host before the frame runs.</summary>
    public static void BeginFrame(bool backPressed, ReadOnlySpan<int> pressedKeys = default)
    {
        BackPressed = backPressed;
        keysDown.Clear();
        foreach (var k in pressedKeys) keysDown.Add(k);
    }

    internal static void Reset() { BackPressed = false; keysDown.Clear(); }
}

/// <summary>The platform paths the game chooses between.</summary>
public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>The running platform's identity. The desktop takes the primary mobile platform's paths.</summary>
public static class AppPlatform
{
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Desktop;

    /// <summary>True where the game follows its primary (Android) path: on Android and on the desktop.</summary>
    public static bool IsPrimaryMobilePath => Current is RuntimePlatform.Desktop or RuntimePlatform.Android;

    public static string Version { get; set; } = "1.2.1";
}
