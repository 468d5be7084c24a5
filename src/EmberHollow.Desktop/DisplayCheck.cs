using System.Runtime.InteropServices;

namespace EmberHollow.Desktop;

/// <summary>
/// raylib carries on after its window system fails to start and then crashes, so on Linux the host makes sure
/// an X display answers before opening the window. The probe's connection stays open until the window is up:
/// an X server resets when its last client leaves, and refuses connections while it does.
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    private nint display;

    private DisplayCheck(nint display) => this.display = display;

    /// <summary>Connects to the display; <paramref name="problem"/> says why a window cannot be opened, or is null.</summary>
    public static DisplayCheck Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new DisplayCheck(0);
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            problem = "No display: DISPLAY is not set (on a machine without a screen, run under xvfb-run -a).";
            return new DisplayCheck(0);
        }
        try
        {
            nint d = XOpenDisplay(null);
            if (d == 0) problem = $"No display: the X display '{x}' does not answer.";
            return new DisplayCheck(d);
        }
        catch (DllNotFoundException)
        {
            return new DisplayCheck(0); // no Xlib here: let raylib's own window system try
        }
    }

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        display = 0;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
