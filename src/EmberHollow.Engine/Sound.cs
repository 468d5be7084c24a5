namespace EmberHollow.Engine;

/// <summary>What plays the game's sounds; the window sets one, and without it the game is silent.</summary>
public interface ISoundOutput
{
    /// <summary>Starts the named effect (a file under content/sounds); an unknown name plays nothing.</summary>
    void Play(string name);
    /// <summary>The volume (0 to 1) and mute the player chose, applied to effects and the ambient loop.</summary>
    void Apply(float volume, bool muted);
}

/// <summary>
/// The game's sounds: effects by name and the player's volume and mute, kept in the prefs. Any part of the
/// game may call <see cref="Play"/>; a machine without sound, or a headless run, simply hears nothing.
/// </summary>
public static class Sound
{
    public const string VolumeKey = "soundVolume";
    public const string MutedKey = "soundMuted";
    public const int DefaultVolumePercent = 70;

    public const string Collect = "collect", Buy = "buy", Milestone = "milestone", Claim = "claim", Refused = "refused";

    /// <summary>The host's player for the current world; setting it applies the stored volume and mute at once.</summary>
    public static ISoundOutput? Output
    {
        get => EngineWorld.Current.soundOutput;
        set
        {
            EngineWorld.Current.soundOutput = value;
            Apply();
        }
    }

    /// <summary>0 to 1, stored as a whole percent.</summary>
    public static float Volume
    {
        get => Math.Clamp(Prefs.GetInt(VolumeKey, DefaultVolumePercent), 0, 100) / 100f;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : DefaultVolumePercent / 100f;
            Prefs.SetInt(VolumeKey, (int)MathF.Round(v * 100));
            Apply();
        }
    }

    public static bool Muted
    {
        get => Prefs.GetInt(MutedKey, 0) != 0;
        set
        {
            Prefs.SetInt(MutedKey, value ? 1 : 0);
            Apply();
        }
    }

    public static void Play(string name) => EngineWorld.Current.soundOutput?.Play(name);

    private static void Apply() => EngineWorld.Current.soundOutput?.Apply(Volume, Muted);

    /// <summary>"collect" → content/sounds/collect.wav: names are the game's own words, never a path.</summary>
    public static bool IsValidName(string name)
    {
        if (name.Length == 0 || name.Length > 40) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_')) return false;
        return true;
    }
}
