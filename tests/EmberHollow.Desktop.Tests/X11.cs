using System.Runtime.InteropServices;

namespace EmberHollow.Desktop.Tests;

/// <summary>
/// Drives the test display as a player would: finds the game's window, moves the pointer, clicks and types
/// through the XTest extension, and closes the window the way a window manager's close button does.
/// </summary>
public sealed class X11 : IDisposable
{
    private const string Xlib = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ClientMessage = 33, SelectionRequest = 30, SelectionNotify = 31;

    public const ulong KeyEscape = 0xff1b, KeyF11 = 0xffc8, KeyReturn = 0xff0d, KeyAltLeft = 0xffe9, KeyBackspace = 0xff08;

    private readonly nint display;

    private X11(nint display) => this.display = display;

    public static X11? TryOpen()
    {
        nint d = XOpenDisplay(null);
        return d == 0 ? null : new X11(d);
    }

    public static X11 Open()
    {
        nint d = XOpenDisplay(null);
        if (d == 0) throw new InvalidOperationException("Cannot open the X display.");
        return new X11(d);
    }

    /// <summary>The top-level window with this title; fails when there is not exactly one.</summary>
    internal nuint FindWindow(string title)
    {
        var found = new List<nuint>();
        foreach (var w in Windows(XDefaultRootWindow(display), depth: 0))
        {
            if (XFetchName(display, w, out nint namePtr) == 0 || namePtr == 0) continue;
            string? name = Marshal.PtrToStringUTF8(namePtr);
            XFree(namePtr);
            if (name == title) found.Add(w);
        }
        Assert.True(found.Count == 1, $"expected one window titled '{title}', found {found.Count}");
        return found[0];
    }

    /// <summary>Moves the pointer to a point inside the window, in window pixels.</summary>
    public void MoveTo(nuint window, int x, int y)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rx, out int ry, out _);
        XTestFakeMotionEvent(display, -1, rx, ry, 0);
        XFlush(display);
    }

    /// <summary>Presses and releases a mouse button (1 left, 8 back) where the pointer is, a few frames apart.</summary>
    public void Click(uint button = 1)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XFlush(display);
        Thread.Sleep(120);
        XTestFakeButtonEvent(display, button, 0, 0);
        XFlush(display);
    }

    /// <summary>A press and release sent together, so both reach the game between two of its frames.</summary>
    public void QuickClick(uint button = 1)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        XTestFakeButtonEvent(display, button, 0, 0);
        XFlush(display);
    }

    /// <summary>A key's press and release sent together, as a short tap falls between two frames.</summary>
    public void QuickTap(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, (nuint)keysym);
        Assert.True(code != 0, $"no key for keysym {keysym:x}");
        XTestFakeKeyEvent(display, code, 1, 0);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    public void Tap(ulong keysym)
    {
        uint code = XKeysymToKeycode(display, (nuint)keysym);
        Assert.True(code != 0, $"no key for keysym {keysym:x}");
        XTestFakeKeyEvent(display, code, 1, 0);
        XFlush(display);
        Thread.Sleep(80);
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Holds <paramref name="modifier"/> down while tapping <paramref name="keysym"/>.</summary>
    public void Chord(ulong modifier, ulong keysym)
    {
        uint mod = XKeysymToKeycode(display, (nuint)modifier);
        XTestFakeKeyEvent(display, mod, 1, 0);
        XFlush(display);
        Thread.Sleep(60);
        Tap(keysym);
        Thread.Sleep(60);
        XTestFakeKeyEvent(display, mod, 0, 0);
        XFlush(display);
    }

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) SizeOf(nuint window)
    {
        XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _);
        return ((int)w, (int)h);
    }

    /// <summary>The screen's size in pixels.</summary>
    public (int Width, int Height) ScreenSize => (XDisplayWidth(display, 0), XDisplayHeight(display, 0));

    /// <summary>Resizes the window as a player dragging its corner would (the window manager, if any, passes it on).</summary>
    public void Resize(nuint window, int width, int height)
    {
        XResizeWindow(display, window, (uint)width, (uint)height);
        XFlush(display);
    }

    /// <summary>Asks the window manager to minimise the window, as its title bar button does.</summary>
    public void Minimise(nuint window)
    {
        Assert.NotEqual(0, XIconifyWindow(display, window, 0));
        XFlush(display);
    }

    /// <summary>Brings a minimised window back, as clicking it in a task bar does.</summary>
    public void Restore(nuint window)
    {
        XMapRaised(display, window);
        XFlush(display);
    }

    /// <summary>Whether a window manager that follows the desktop conventions runs on this display.</summary>
    public bool HasWindowManager() => PropertyItems(XDefaultRootWindow(display), "_NET_SUPPORTING_WM_CHECK") > 0;

    /// <summary>How many items (32-bit numbers for an icon) a window's property holds; 0 when it is missing or empty.</summary>
    public long PropertyItems(nuint window, string name)
    {
        nuint atom = XInternAtom(display, name, 1);
        if (atom == 0) return 0;
        int rc = XGetWindowProperty(display, window, atom, 0, 1 << 20, 0, 0, out _, out _, out nuint items, out _, out nint data);
        if (data != 0) XFree(data);
        return rc == 0 ? (long)items : 0;
    }

    /// <summary>Sends WM_DELETE_WINDOW, as a window manager does when the player clicks the close button.</summary>
    public void RequestClose(nuint window)
    {
        var e = new XEvent
        {
            Client = new XClientMessageEvent
            {
                Type = ClientMessage, Window = window, Format = 32,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            },
        };
        XSendEvent(display, window, 0, 0, ref e);
        XFlush(display);
    }

    /// <summary>The cursor the display shows now (its serial, size and hot spot), through the XFixes extension; null without it.</summary>
    public (ulong Serial, int Width, int Height, int HotX, int HotY)? Cursor()
    {
        try
        {
            nint image = XFixesGetCursorImage(display);
            if (image == 0) return null;
            // XFixesCursorImage: short x, y; unsigned short width, height, xhot, yhot; unsigned long cursor_serial; ...
            var c = ((ulong)Marshal.ReadInt64(image, 16), (int)(ushort)Marshal.ReadInt16(image, 4), (int)(ushort)Marshal.ReadInt16(image, 6),
                (int)(ushort)Marshal.ReadInt16(image, 8), (int)(ushort)Marshal.ReadInt16(image, 10));
            XFree(image);
            return c;
        }
        catch (DllNotFoundException) { return null; }
    }

    /// <summary>
    /// Drops a file on the window at a point inside it, as a file manager does: the drag-and-drop protocol's
    /// enter, position and drop, then the file's URI handed over when the window asks for it. True once the
    /// window says the drop is finished.
    /// </summary>
    public bool DropFile(nuint target, int x, int y, string path, int timeoutMs = 5000)
    {
        nuint root = XDefaultRootWindow(display);
        nuint source = XCreateSimpleWindow(display, root, 0, 0, 1, 1, 0, 0, 0);
        nuint selection = XInternAtom(display, "XdndSelection", 0), uriList = XInternAtom(display, "text/uri-list", 0);
        XSetSelectionOwner(display, selection, source, 0);
        XTranslateCoordinates(display, target, root, x, y, out int rx, out int ry, out _);
        Send(target, "XdndEnter", (nint)source, 5 << 24, (nint)uriList, 0, 0);
        Send(target, "XdndPosition", (nint)source, 0, (rx << 16) | ry, 0, (nint)XInternAtom(display, "XdndActionCopy", 0));
        bool dropped = false, finished = false;
        var uri = System.Text.Encoding.UTF8.GetBytes(new Uri(path).AbsoluteUri + "\r\n");
        nint e = Marshal.AllocHGlobal(192);
        try
        {
            var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
            while (!finished && DateTime.UtcNow < deadline)
            {
                if (XPending(display) == 0)
                {
                    Thread.Sleep(10);
                    continue;
                }
                XNextEvent(display, e);
                int type = Marshal.ReadInt32(e, 0);
                if (type == ClientMessage)
                {
                    var name = Marshal.ReadIntPtr(e, 40);
                    if ((nuint)name == XInternAtom(display, "XdndStatus", 0) && !dropped)
                    {
                        dropped = true;
                        Send(target, "XdndDrop", (nint)source, 0, 0, 0, 0);
                    }
                    else if ((nuint)name == XInternAtom(display, "XdndFinished", 0)) finished = true;
                }
                else if (type == SelectionRequest)
                {
                    // requestor 40, selection 48, target 56, property 64, time 72
                    nuint requestor = (nuint)Marshal.ReadIntPtr(e, 40), asked = (nuint)Marshal.ReadIntPtr(e, 56);
                    nuint property = (nuint)Marshal.ReadIntPtr(e, 64);
                    XChangeProperty(display, requestor, property, asked, 8, 0, uri, uri.Length);
                    nint reply = Marshal.AllocHGlobal(192);
                    for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(reply, i, 0);
                    Marshal.WriteInt32(reply, 0, SelectionNotify);
                    Marshal.WriteIntPtr(reply, 32, (nint)requestor);
                    Marshal.WriteIntPtr(reply, 40, Marshal.ReadIntPtr(e, 48));
                    Marshal.WriteIntPtr(reply, 48, (nint)asked);
                    Marshal.WriteIntPtr(reply, 56, (nint)property);
                    Marshal.WriteIntPtr(reply, 64, Marshal.ReadIntPtr(e, 72));
                    XSendEvent(display, requestor, 0, 0, reply);
                    Marshal.FreeHGlobal(reply);
                    XFlush(display);
                }
            }
        }
        finally
        {
            Marshal.FreeHGlobal(e);
            XDestroyWindow(display, source);
            XFlush(display);
        }
        return finished;
    }

    private void Send(nuint window, string message, nint d0, nint d1, nint d2, nint d3, nint d4)
    {
        var e = new XEvent
        {
            Client = new XClientMessageEvent
            {
                Type = ClientMessage, Window = window, Format = 32, MessageType = XInternAtom(display, message, 0),
                Data0 = d0, Data1 = d1, Data2 = d2, Data3 = d3, Data4 = d4,
            },
        };
        XSendEvent(display, window, 0, 0, ref e);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    private List<nuint> Windows(nuint parent, int depth)
    {
        var found = new List<nuint>();
        if (XQueryTree(display, parent, out _, out _, out nint children, out uint count) == 0) return found;
        for (int i = 0; i < count; i++)
        {
            var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            found.Add(w);
            if (depth < 2) found.AddRange(Windows(w, depth + 1));
        }
        if (children != 0) XFree(children);
        return found;
    }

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

    [DllImport(Xlib)] private static extern nint XOpenDisplay(string? name);
    [DllImport(Xlib)] private static extern int XCloseDisplay(nint display);
    [DllImport(Xlib)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(Xlib)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Xlib)] private static extern int XQueryTree(nint display, nuint w, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(Xlib)] private static extern int XFetchName(nint display, nuint w, out nint name);
    [DllImport(Xlib)] private static extern int XFree(nint data);
    [DllImport(Xlib)] private static extern int XSendEvent(nint display, nuint w, int propagate, nint mask, ref XEvent e);
    [DllImport(Xlib, EntryPoint = "XSendEvent")] private static extern int XSendEvent(nint display, nuint w, int propagate, nint mask, nint e);
    [DllImport(Xlib)] private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);
    [DllImport(Xlib)] private static extern int XDestroyWindow(nint display, nuint w);
    [DllImport(Xlib)] private static extern int XSetSelectionOwner(nint display, nuint selection, nuint owner, nuint time);
    [DllImport(Xlib)] private static extern int XChangeProperty(nint display, nuint w, nuint property, nuint type, int format, int mode, byte[] data, int count);
    [DllImport(Xlib)] private static extern int XPending(nint display);
    [DllImport(Xlib)] private static extern int XNextEvent(nint display, nint e);
    [DllImport(Xlib)] private static extern int XFlush(nint display);
    [DllImport(Xlib)] private static extern int XTranslateCoordinates(nint display, nuint src, nuint dest, int x, int y, out int destX, out int destY, out nuint child);
    [DllImport(Xlib)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(Xlib)] private static extern int XGetGeometry(nint display, nuint d, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(Xlib)] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport(Xlib)] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport(Xlib)] private static extern int XResizeWindow(nint display, nuint w, uint width, uint height);
    [DllImport(Xlib)] private static extern int XIconifyWindow(nint display, nuint w, int screen);
    [DllImport(Xlib)] private static extern int XMapRaised(nint display, nuint w);
    [DllImport(Xlib)]
    private static extern int XGetWindowProperty(nint display, nuint w, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport("libXfixes.so.3")] private static extern nint XFixesGetCursorImage(nint display);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
