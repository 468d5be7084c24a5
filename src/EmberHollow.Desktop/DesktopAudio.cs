using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>
/// Plays the game's effects and its ambient loop through raylib's audio. Opened once after the window; on a
/// machine with no audio device it is never made, and the game stays silent.
/// </summary>
public sealed unsafe class DesktopAudio : ISoundOutput, IDisposable
{
    public const string AmbientName = "ambient";
    /// <summary>The loop sits under the effects.</summary>
    private const float AmbientLevel = 0.45f;

    private readonly Dictionary<string, Raylib_cs.Sound> effects = new(StringComparer.Ordinal);
    private Music ambient;
    private bool hasAmbient, paused, muted;

    private DesktopAudio() { }

    /// <summary>Opens the audio device and loads every WAV in <paramref name="directory"/>; null when there is no device.</summary>
    public static DesktopAudio? TryOpen(string directory)
    {
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays without sound.");
            return null;
        }
        var audio = new DesktopAudio();
        if (Directory.Exists(directory))
        {
            foreach (var path in Directory.EnumerateFiles(directory, "*.wav"))
            {
                string name = Path.GetFileNameWithoutExtension(path);
                if (!Engine.Sound.IsValidName(name)) continue;
                if (name == AmbientName)
                {
                    audio.ambient = Raylib.LoadMusicStream(path);
                    audio.hasAmbient = Raylib.IsMusicValid(audio.ambient);
                    if (audio.hasAmbient)
                    {
                        audio.ambient.Looping = true;
                        Raylib.PlayMusicStream(audio.ambient);
                    }
                    continue;
                }
                var sound = Raylib.LoadSound(path);
                if (Raylib.IsSoundValid(sound)) audio.effects[name] = sound;
                else Log.Warn($"Sound {path} could not be read; it stays silent.");
            }
        }
        return audio;
    }

    public IReadOnlyCollection<string> Effects => effects.Keys;

    // Looking for a device, ALSA prints a screenful of errors on a machine without one; the one line we log says it.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint set)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
    }

    // The handler is variadic in C; the fixed arguments arrive as usual and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    public void Play(string name)
    {
        if (muted || paused) return;
        if (effects.TryGetValue(name, out var sound)) Raylib.PlaySound(sound);
    }

    public void Apply(float volume, bool muted)
    {
        this.muted = muted;
        Raylib.SetMasterVolume(muted ? 0 : volume);
        if (hasAmbient) Raylib.SetMusicVolume(ambient, AmbientLevel);
    }

    /// <summary>Keeps the ambient loop fed; call every loop of the window, minimised or not.</summary>
    public void Update()
    {
        if (hasAmbient && !paused) Raylib.UpdateMusicStream(ambient);
    }

    /// <summary>A minimised game falls silent, as a phone app does in the background.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (!hasAmbient) return;
        if (value) Raylib.PauseMusicStream(ambient);
        else Raylib.ResumeMusicStream(ambient);
    }

    public void Dispose()
    {
        foreach (var s in effects.Values) Raylib.UnloadSound(s);
        effects.Clear();
        if (hasAmbient) Raylib.UnloadMusicStream(ambient);
        hasAmbient = false;
        Raylib.CloseAudioDevice();
    }
}
