using System.Runtime.InteropServices;

namespace EmberHollow.Desktop.Tests;

/// <summary>Asks a top-level window to close the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
internal static class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    // XEvent is a 24-long union; the client message is its first member.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent Client;
    }

    [DllImport(Lib)] private static extern nint XOpenDisplay(string? name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Lib)] private static extern nuint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport(Lib)] private static extern int XQueryTree(nint display, nuint w, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Lib)] private static extern int XFetchName(nint display, nuint w, out nint name);
    [DllImport(Lib)] private static extern int XFree(nint data);
    [DllImport(Lib)] private static extern int XSendEvent(nint display, nuint w, bool propagate, nint mask, ref XEvent e);
    [DllImport(Lib)] private static extern int XFlush(nint display);

    /// <summary>Sends WM_DELETE_WINDOW to every top-level window titled <paramref name="title"/>; returns how many got it.</summary>
    public static int RequestClose(string title)
    {
        nint display = XOpenDisplay(null);
        if (display == 0) throw new InvalidOperationException("Cannot open the X display.");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
            int sent = 0;
            foreach (var w in Windows(display, XDefaultRootWindow(display), depth: 0))
            {
                if (XFetchName(display, w, out nint namePtr) == 0 || namePtr == 0) continue;
                string? name = Marshal.PtrToStringUTF8(namePtr);
                XFree(namePtr);
                if (name != title) continue;
                var e = new XEvent
                {
                    Client = new XClientMessageEvent
                    {
                        Type = ClientMessage, Window = w, MessageType = protocols, Format = 32,
                        Data0 = (nint)delete, Data1 = 0,
                    },
                };
                XSendEvent(display, w, false, 0, ref e);
                sent++;
            }
            XFlush(display);
            return sent;
        }
        finally { XCloseDisplay(display); }
    }

    private static List<nuint> Windows(nint display, nuint parent, int depth)
    {
        var found = new List<nuint>();
        if (XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0) return found;
        for (int i = 0; i < count; i++)
        {
            var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            found.Add(w);
            if (depth < 2) found.AddRange(Windows(display, w, depth + 1));
        }
        if (children != 0) XFree(children);
        return found;
    }
}
