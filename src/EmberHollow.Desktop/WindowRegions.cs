using System.Runtime.InteropServices;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>
/// Puts rectangles of the window's back buffer on screen without a swap, where the GL offers it (Mesa's GLX
/// copy-sub-buffer, which every Mesa driver has, the software one included). The back buffer is then never
/// swapped away, so it keeps the last frame whole: a frame redraws and sends only the regions that changed,
/// where a swap sends the whole window and leaves the back buffer undefined.
/// </summary>
internal static unsafe partial class WindowRegions
{
    private static bool resolved;
    private static delegate* unmanaged[Cdecl]<nint> getCurrentDisplay;
    private static delegate* unmanaged[Cdecl]<nuint> getCurrentDrawable;
    private static delegate* unmanaged[Cdecl]<nint, int, nint> queryExtensions;
    private static delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copySubBuffer;

    /// <summary>Whether the current GL context's window can be presented a region at a time.</summary>
    public static bool Available()
    {
        if (!Resolve()) return false;
        nint display = getCurrentDisplay();
        if (display == 0 || getCurrentDrawable() == 0) return false; // not a GLX context (EGL, or none current)
        var extensions = Marshal.PtrToStringUTF8(queryExtensions(display, XDefaultScreen(display))) ?? "";
        return extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer");
    }

    /// <summary>Copies one rectangle (window pixels, rows from the top) of the back buffer to the window; flushes the GL first.</summary>
    public static void Present(int x, int y, int width, int height, int windowHeight)
    {
        nint display = getCurrentDisplay();
        nuint drawable = getCurrentDrawable();
        if (display == 0 || drawable == 0 || width <= 0 || height <= 0) return;
        // GLX counts rows from the bottom, as glReadPixels does.
        copySubBuffer(display, drawable, x, windowHeight - y - height, width, height);
    }

    // The library the window system's GL loader opened: GLX's own under a vendor-neutral loader, else the classic one.
    private static bool Resolve()
    {
        if (resolved) return copySubBuffer != null;
        resolved = true;
        if (!OperatingSystem.IsLinux()) return false;
        nint lib = 0;
        foreach (var name in new[] { "libGLX.so.0", "libGL.so.1" })
            if (NativeLibrary.TryLoad(name, out lib)) break;
        if (lib == 0
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDisplay", out var display)
            || !NativeLibrary.TryGetExport(lib, "glXGetCurrentDrawable", out var drawable)
            || !NativeLibrary.TryGetExport(lib, "glXQueryExtensionsString", out var extensions)
            || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc))
        {
            Log.Info("No GLX here: every frame is presented whole.");
            return false;
        }
        getCurrentDisplay = (delegate* unmanaged[Cdecl]<nint>)display;
        getCurrentDrawable = (delegate* unmanaged[Cdecl]<nuint>)drawable;
        queryExtensions = (delegate* unmanaged[Cdecl]<nint, int, nint>)extensions;
        fixed (byte* name = "glXCopySubBufferMESA"u8)
            copySubBuffer = ((delegate* unmanaged[Cdecl]<byte*, delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>>)getProc)(name);
        return copySubBuffer != null;
    }

    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(nint display);
}
