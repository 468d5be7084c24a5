namespace EmberHollow.Engine;

/// <summary>What the host reports of the keyboard for the current world's frame.</summary>
public static class Input
{
    /// <summary>The key code the host reports for F3 (the frame-rate meter's key).</summary>
    public const int F3 = 292;

    // The editing keys a text field reads, in the host's numbering.
    public const int Enter = 257, Backspace = 259, Delete = 261, Right = 262, Left = 263, Home = 268, End = 269;

    /// <summary>
    /// The back key (Escape or the mouse's back button on the desktop) went down this frame. While a text field
    /// has the keyboard it is the field's (Escape cancels the typing), so nothing else sees it.
    /// </summary>
    public static bool BackPressed => EngineWorld.Current.input is { TypingThisFrame: false, BackPressed: true };

    /// <summary>
    /// Key codes (the host's numbering of printable keys is their upper-case character) that went down this
    /// frame; none while a text field has the keyboard, so typing a name never presses a shortcut.
    /// </summary>
    public static bool KeyPressed(int key) => EngineWorld.Current.input is { TypingThisFrame: false } s && s.KeysDown.Contains(key);
    public static bool KeyPressed(char key) => KeyPressed((int)char.ToUpperInvariant(key));

    /// <summary>Whether a text field has the keyboard: the host then leaves its own letter keys (M mutes) alone.</summary>
    public static bool IsTyping => EngineWorld.Current.input.Typist is { IsActiveAndEnabled: true };

    /// <summary>The characters the player typed this frame, in order (the host's text input, not key codes).</summary>
    public static string TypedText => EngineWorld.Current.input.Typed;

    /// <summary>Whether any key, the back key included, went down this frame.</summary>
    public static bool AnyKeyPressed
    {
        get
        {
            var s = EngineWorld.Current.input;
            return s.BackPressed || s.KeysDown.Count > 0;
        }
    }

    /// <summary>The most characters one frame takes from the host, so a flood of text input cannot pile up.</summary>
    public const int MaxTypedPerFrame = 64;

    /// <summary>Called by the host before the frame runs.</summary>
    public static void BeginFrame(bool backPressed, ReadOnlySpan<int> pressedKeys = default, string? typed = null)
    {
        var s = EngineWorld.Current.input;
        s.BackPressed = backPressed;
        s.KeysDown.Clear();
        foreach (var k in pressedKeys) s.KeysDown.Add(k);
        typed ??= "";
        s.Typed = typed.Length <= MaxTypedPerFrame ? typed : typed[..MaxTypedPerFrame];
        // Decided once for the whole frame: a field that lets go of the keyboard on Escape must not let the
        // navigator see the same Escape later in the frame.
        s.TypingThisFrame = s.Typist is { IsActiveAndEnabled: true };
    }
}

/// <summary>One world's keyboard state for its frame.</summary>
internal sealed class InputState
{
    public readonly HashSet<int> KeysDown = new();
    public bool BackPressed;
    public string Typed = "";
    /// <summary>The text field that has the keyboard, if any.</summary>
    public TextField? Typist;
    public bool TypingThisFrame;

    public void Reset()
    {
        BackPressed = false;
        KeysDown.Clear();
        Typed = "";
        Typist = null;
        TypingThisFrame = false;
    }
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
