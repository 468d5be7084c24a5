using System.Globalization;
using System.Runtime.InteropServices;

namespace EmberHollow.Desktop;

/// <summary>
/// Mesa's software rasteriser starts one drawing thread per core, and every batch it draws wakes them all: for
/// a window that redraws a few small regions a frame, most of its CPU time went to waking and parking threads.
/// A few threads still draw a whole fullscreen frame in time. The count is read once, when the GL context is
/// created, from LP_NUM_THREADS; a player's own setting is always kept. Hardware drivers never read it.
/// </summary>
public static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    /// <summary>Drawing threads the game asks for when the player has not chosen.</summary>
    public const int Threads = 4;

    /// <summary>
    /// The thread count to set, or null to leave Mesa's choice: the player's value (anything but blank) is
    /// theirs; otherwise one thread per core the process may use, at most <see cref="Threads"/>. With a single
    /// core Mesa draws on the calling thread, which is cheaper than any helper thread.
    /// </summary>
    public static string? ThreadsToSet(string? playerValue, int cores) =>
        !string.IsNullOrWhiteSpace(playerValue) || cores <= 1 ? null : Math.Min(cores, Threads).ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets the count for this process; call before the window (and its GL context) is created.</summary>
    public static void ApplyThreadCount()
    {
        if (!OperatingSystem.IsLinux()) return;
        var value = ThreadsToSet(Environment.GetEnvironmentVariable(ThreadsVariable), Environment.ProcessorCount);
        if (value == null) return;
        // Mesa reads the C library's environment, which the runtime's own copy does not reach.
        Environment.SetEnvironmentVariable(ThreadsVariable, value);
        try { _ = setenv(ThreadsVariable, value, 1); }
        catch (EntryPointNotFoundException) { }
        catch (DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
