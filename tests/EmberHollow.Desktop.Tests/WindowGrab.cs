using System.Runtime.InteropServices;

namespace EmberHollow.Desktop.Tests;

/// <summary>Reads what a window shows right now, so a frame in the middle of a batch can be looked at.</summary>
internal sealed class WindowGrab : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private readonly nint display;

    private WindowGrab(nint display) => this.display = display;

    public static WindowGrab Open()
    {
        nint d = XOpenDisplay(null);
        if (d == 0) throw new InvalidOperationException("Cannot open the X display.");
        return new WindowGrab(d);
    }

    /// <summary>The window's pixels as 0xRRGGBB (a 24- or 32-bit TrueColor visual, as Xvfb gives).</summary>
    public unsafe int[] Capture(nuint window, int width, int height)
    {
        nint image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        Assert.True(image != 0, "could not read the window");
        try
        {
            // XImage: width, height, xoffset, format (ints), data (pointer), then six ints up to bits_per_pixel.
            byte* data = *(byte**)(image + 16);
            int bytesPerLine = *(int*)(image + 44);
            int bitsPerPixel = *(int*)(image + 48);
            Assert.Equal(32, bitsPerPixel);
            var pixels = new int[width * height];
            for (int y = 0; y < height; y++)
            {
                uint* row = (uint*)(data + y * bytesPerLine);
                for (int xx = 0; xx < width; xx++) pixels[y * width + xx] = (int)(row[xx] & 0xFFFFFF);
            }
            return pixels;
        }
        finally
        {
            XFree(*(nint*)(image + 16));
            XFree(image);
        }
    }

    /// <summary>Resizes the window as a player dragging its corner would (no window manager runs under Xvfb),
    /// moved to the screen's corner so all of it stays on screen to be read.</summary>
    public void Resize(nuint window, int width, int height)
    {
        XMoveResizeWindow(display, window, 0, 0, (uint)width, (uint)height);
        XFlush(display);
    }

    public unsafe (int Width, int Height) SizeOf(nuint window)
    {
        // XWindowAttributes begins with x, y, width, height (ints); the rest is not read.
        var attributes = stackalloc byte[256];
        XGetWindowAttributes(display, window, attributes);
        return (((int*)attributes)[2], ((int*)attributes)[3]);
    }

    /// <summary>
    /// Waits until the X server has taken everything this process's GL sent it, so that a capture from this
    /// connection shows the frame just presented.
    /// </summary>
    public static void AfterPresent()
    {
        nint gl = glXGetCurrentDisplay();
        if (gl != 0) XSync(gl, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libGLX.so.0")] private static extern nint glXGetCurrentDisplay();
    [DllImport(Xlib)] private static extern int XSync(nint display, int discard);

    [DllImport(Xlib)] private static extern unsafe int XGetWindowAttributes(nint display, nuint window, byte* attributes);
    private const int ZPixmap = 2;
    [DllImport(Xlib)] private static extern int XMoveResizeWindow(nint display, nuint window, int x, int y, uint width, uint height);
    [DllImport(Xlib)] private static extern int XFlush(nint display);
    [DllImport(Xlib)] private static extern nint XOpenDisplay(string? name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Xlib)] private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);
    [DllImport(Xlib)] private static extern int XFree(nint data);
}
