using System.Runtime.InteropServices;

namespace EmberHollow.Engine;

/// <summary>
/// What kind of entry a path names, links followed. .NET reports pipes and devices as ordinary files, and
/// opening a pipe blocks until someone writes to it, so stored files are checked before they are opened.
/// </summary>
public static partial class FileKind
{
    public enum Kind { Missing, Regular, Directory, Pipe, Device, Socket, Other }

    // The runtime's own portable stat (libSystem.Native ships with every .NET on Unix). Its record starts
    // with two 32-bit fields, flags then mode, and the mode uses the classic S_IF* type bits on every Unix.
    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);

    private const int StatusBytes = 512;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;

    private static bool nativeMissing;

    public static Kind Of(string path)
    {
        if (Directory.Exists(path)) return Kind.Directory;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows() || nativeMissing) return Kind.Regular;
        var status = new byte[StatusBytes];
        int result;
        try { result = Stat(path, status); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeMissing = true;
            return Kind.Regular;
        }
        if (result != 0) return Kind.Missing;
        int mode = BitConverter.ToInt32(status, ModeOffset) & TypeMask;
        return mode switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Directory => "directory",
        Kind.Pipe => "pipe",
        Kind.Device => "device",
        Kind.Socket => "socket",
        _ => "special file",
    };
}
