using System.Runtime.InteropServices;

namespace EmberHollow.Desktop;

/// <summary>
/// raylib carries on after its window system fails to start and then crashes, so on Linux the host makes sure
/// an X display answers before opening the window.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return "No display: DISPLAY is not set (on a machine without a screen, run under xvfb-run -a).";
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return $"No display: the X display '{x}' does not answer.";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return null; // let raylib's own window system try
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
