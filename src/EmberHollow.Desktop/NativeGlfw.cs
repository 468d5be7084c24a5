using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>
/// The few window-system calls raylib does not pass on, taken from the GLFW built into raylib's library. Its
/// Linux build exports only raylib's own names, so the rest are found through the library's symbol table,
/// placed by the offset of an exported function. Where that fails (another build, another system) every call
/// here reports itself unavailable and the host falls back to what raylib offers.
/// </summary>
internal static unsafe class NativeGlfw
{
    private static bool resolved;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setMouseButtonCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> setWindowRefreshCallback;
    private static delegate* unmanaged[Cdecl]<nint, double*, double*, void> getCursorPos;
    private static delegate* unmanaged[Cdecl]<nint> getPrimaryMonitor;
    private static delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> getMonitorWorkarea;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previousMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, void> previousRefresh;

    /// <summary>A mouse button going down or up, where the pointer was at that moment (window pixels).</summary>
    public readonly record struct ButtonEvent(int Button, bool Down, float X, float Y);

    private static readonly List<ButtonEvent> buttonEvents = new();

    /// <summary>Whether every press and release reaches <see cref="DrainButtons"/> (false: only raylib's per-frame state is known).</summary>
    public static bool HooksInstalled { get; private set; }

    /// <summary>The window system asked for the window to be drawn again (uncovered, exposed) since the last ask.</summary>
    public static bool RefreshRequested { get; set; }

    /// <summary>Hooks the mouse buttons and the refresh request of raylib's window; call once the window is open.</summary>
    public static void InstallHooks(nint window)
    {
        if (HooksInstalled || window == 0 || !Resolve()) return;
        previousMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)
            setMouseButtonCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
        previousRefresh = (delegate* unmanaged[Cdecl]<nint, void>)
            setWindowRefreshCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh);
        HooksInstalled = true;
    }

    /// <summary>Moves the presses and releases since the last call into <paramref name="into"/>, in the order they happened.</summary>
    public static void DrainButtons(List<ButtonEvent> into)
    {
        into.Clear();
        into.AddRange(buttonEvents);
        buttonEvents.Clear();
    }

    /// <summary>The primary monitor's work area (without panels and docks) in screen pixels, when known.</summary>
    public static bool TryGetWorkArea(out int x, out int y, out int width, out int height)
    {
        x = y = width = height = 0;
        if (!Resolve()) return false;
        nint monitor = getPrimaryMonitor();
        if (monitor == 0) return false;
        int ax, ay, aw, ah;
        getMonitorWorkarea(monitor, &ax, &ay, &aw, &ah);
        (x, y, width, height) = (ax, ay, aw, ah);
        return aw > 0 && ah > 0;
    }

    // Runs inside raylib's event poll on the main thread, so the list needs no lock.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        double x, y;
        getCursorPos(window, &x, &y);
        if (buttonEvents.Count < 256) buttonEvents.Add(new ButtonEvent(button, action != 0, (float)x, (float)y));
        if (previousMouseButton != null) previousMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window)
    {
        RefreshRequested = true;
        if (previousRefresh != null) previousRefresh(window);
    }

    private static bool Resolve()
    {
        if (resolved) return setMouseButtonCallback != null;
        resolved = true;
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            string? path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad(path, out nint lib)) return false;
            var symbols = ElfSymbols.Read(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback",
                "glfwSetWindowRefreshCallback", "glfwGetCursorPos", "glfwGetPrimaryMonitor", "glfwGetMonitorWorkarea");
            if (symbols.Count < 7) return false;
            // The library's load address, checked against a second export so a mismatched table is refused.
            nint load = NativeLibrary.GetExport(lib, "InitWindow") - (nint)symbols["InitWindow"];
            if (load + (nint)symbols["CloseWindow"] != NativeLibrary.GetExport(lib, "CloseWindow")) return false;
            setMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
            setWindowRefreshCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetWindowRefreshCallback"]);
            getCursorPos = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)(load + (nint)symbols["glfwGetCursorPos"]);
            getPrimaryMonitor = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)symbols["glfwGetPrimaryMonitor"]);
            getMonitorWorkarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)(load + (nint)symbols["glfwGetMonitorWorkarea"]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Info($"Window-system extras unavailable ({e.Message}); using raylib's input alone.");
            return false;
        }
    }

    private static string? LoadedLibraryPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/" + fileName, StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}

/// <summary>Reads named function addresses from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] f = File.ReadAllBytes(path);
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = f.AsSpan();
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        for (int s = 0; s < shnum; s++)
        {
            var sh = Slice(span, shoff + (ulong)(s * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var strSh = Slice(span, shoff + (ulong)(link * shentsize), 64);
            var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]));
            var table = Slice(span, offset, size);
            for (int i = 0; i + 24 <= table.Length; i += 24)
            {
                var sym = table.Slice(i, 24);
                if ((sym[4] & 0xF) != 2) continue; // STT_FUNC
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var name = rest[..end];
                for (int w = 0; w < wanted.Length; w++)
                    if (name.SequenceEqual(wanted[w])) found[names[w]] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> f, ulong offset, ulong length)
    {
        if (offset > (ulong)f.Length || length > (ulong)f.Length - offset) throw new InvalidDataException("section outside the file");
        return f.Slice((int)offset, (int)length);
    }
}
