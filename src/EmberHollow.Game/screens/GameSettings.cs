using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The player's settings that the game itself applies, kept in the prefs: how numbers read, the text scale,
/// the frame-rate meter and the raiders confirmation. The window's own (fullscreen) and the sound's (volume,
/// mute) live with <see cref="GameWindow"/> and <see cref="Sound"/>. Every default leaves the game as it reads
/// without settings, the meter aside, which the desktop hides until asked for.
/// </summary>
public static class GameSettings
{
    public const string ScientificKey = "settingsScientificNotation";
    public const string TextScaleKey = "settingsTextScale";
    public const string FrameMeterKey = "settingsShowFrameMeter";
    public const string ConfirmRaidersKey = "settingsConfirmRaiders";

    /// <summary>The text scales offered, in percent.</summary>
    public static readonly IReadOnlyList<int> TextScales = [100, 125, 150];

    private sealed class State
    {
        public Action? Changed;
        public int Version;
    }

    private static State S => EngineWorld.Current.Local<State>();

    /// <summary>Raised after any setting here changes, so open screens can show it.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    /// <summary>Bumped on every change: a component compares it each frame instead of holding a handler.</summary>
    public static int Version => S.Version;

    /// <summary>Reads the stored settings into the parts of the game that use them; run at every start.</summary>
    public static void Apply()
    {
        Notation.Scientific = ScientificNotation;
        Label.TextScale = TextScalePercent / 100f;
    }

    public static bool ScientificNotation
    {
        get => Prefs.GetInt(ScientificKey, 0) != 0;
        set => Set(ScientificKey, value ? 1 : 0);
    }

    /// <summary>100, 125 or 150; anything else stored reads as 100.</summary>
    public static int TextScalePercent
    {
        get
        {
            int stored = Prefs.GetInt(TextScaleKey, 100);
            return TextScales.Contains(stored) ? stored : 100;
        }
        set => Set(TextScaleKey, TextScales.Contains(value) ? value : 100);
    }

    /// <summary>The next text scale after the current one, round the list.</summary>
    public static int NextTextScale()
    {
        int i = ((IList<int>)TextScales).IndexOf(TextScalePercent);
        return TextScales[(i + 1) % TextScales.Count];
    }

    /// <summary>The frame-rate meter: hidden on the desktop unless asked for (F3), as a player has no use for it.</summary>
    public static bool ShowFrameMeter
    {
        get => Prefs.GetInt(FrameMeterKey, AppPlatform.Current == RuntimePlatform.Desktop ? 0 : 1) != 0;
        set => Set(FrameMeterKey, value ? 1 : 0);
    }

    /// <summary>Whether a raiders claim asks first, showing what is kept, what is reset and the new boost.</summary>
    public static bool ConfirmRaiders
    {
        get => Prefs.GetInt(ConfirmRaidersKey, 1) != 0;
        set => Set(ConfirmRaidersKey, value ? 1 : 0);
    }

    private static void Set(string key, int value)
    {
        Prefs.SetInt(key, value);
        Apply();
        var state = S;
        state.Version++;
        // Every screen that shows amounts reads the game again, and its labels, which remember the way amounts
        // read, write them anew in the same frame.
        if (key == ScientificKey && InGameManager.instance is { IsDestroyed: false, data: not null } m) m.RefreshUI();
        state.Changed?.Invoke();
    }
}

/// <summary>Shows the frame-rate meter only while the player asked for it; the meter measures either way.</summary>
public sealed class FrameMeterVisibility : Component
{
    public SceneObject meter = null!;
    private int seen = -1;

    protected override void OnFrame()
    {
        if (seen == GameSettings.Version) return;
        seen = GameSettings.Version;
        meter.SetActive(GameSettings.ShowFrameMeter);
    }
}
