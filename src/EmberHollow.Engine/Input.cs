namespace EmberHollow.Engine;

/// <summary>What the host reports of the keyboard for the current world's frame.</summary>
public static class Input
{
    /// <summary>The key code the host reports for F3 (the frame-rate meter's key).</summary>
    public const int F3 = 292;
    /// <summary>The key code the host reports for Enter (a question's default answer).</summary>
    public const int Enter = 257;

    /// <summary>The back key (Escape or the mouse's back button on the desktop) went down this frame.</summary>
    public static bool BackPressed => EngineWorld.Current.input.BackPressed;

    /// <summary>Key codes (the host's numbering of printable keys is their upper-case character) that went down this frame.</summary>
    public static bool KeyPressed(int key) => EngineWorld.Current.input.KeysDown.Contains(key);
    public static bool KeyPressed(char key) => EngineWorld.Current.input.KeysDown.Contains(char.ToUpperInvariant(key));

    /// <summary>Whether any key, the back key included, went down this frame.</summary>
    public static bool AnyKeyPressed
    {
        get
        {
            var s = EngineWorld.Current.input;
            return s.BackPressed || s.KeysDown.Count > 0;
        }
    }

    /// <summary>Called by the host before the frame runs.</summary>
    public static void BeginFrame(bool backPressed, ReadOnlySpan<int> pressedKeys = default)
    {
        var s = EngineWorld.Current.input;
        s.BackPressed = backPressed;
        s.KeysDown.Clear();
        foreach (var k in pressedKeys) s.KeysDown.Add(k);
    }
}

/// <summary>One world's keyboard state for its frame.</summary>
internal sealed class InputState
{
    public readonly HashSet<int> KeysDown = new();
    public bool BackPressed;

    public void Reset() { BackPressed = false; KeysDown.Clear(); }
}

/// <summary>The platform paths the game chooses between.</summary>
public enum RuntimePlatform { Desktop, Android, IPhone }

/// <summary>The running platform's identity. The desktop takes the primary mobile platform's paths.</summary>
public static class AppPlatform
{
    /// <summary>The platform the current world runs as (a test may play the game as a phone would).</summary>
    public static RuntimePlatform Current
    {
        get => EngineWorld.Current.platform;
        set => EngineWorld.Current.platform = value;
    }

    /// <summary>True where the game follows its primary (Android) path: on Android and on the desktop.</summary>
    public static bool IsPrimaryMobilePath => Current is RuntimePlatform.Desktop or RuntimePlatform.Android;

    public static string Version { get; set; } = "1.2.1";
}
