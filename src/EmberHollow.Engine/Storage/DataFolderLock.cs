using System.Runtime.InteropServices;

namespace EmberHollow.Engine;

/// <summary>A second game asked for a data folder that a running game holds.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder)
        : base($"{DataFolderLock.AlreadyOpenMessage} ({folder})") => Folder = folder;

    /// <summary>The data folder the other game holds.</summary>
    public string Folder { get; }
}

/// <summary>
/// One game per data folder: an exclusive lock of the operating system on a file in the folder, held for the
/// life of the game. The system lets go of it when the process ends, however it ends, so a killed game never
/// leaves its folder locked; two games on one folder would each overwrite the other's save.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    /// <summary>What the player is told when the folder is taken.</summary>
    public const string AlreadyOpenMessage = "Ember Hollow is already open with this save";
    /// <summary>The process exit code of a start refused because the folder is taken.</summary>
    public const int AlreadyOpenExitCode = 3;

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>The absolute folder this lock holds.</summary>
    public string Folder { get; }

    public bool IsHeld => stream != null;

    /// <summary>Takes the folder's lock; throws <see cref="DataFolderInUseException"/> when another game holds it.</summary>
    public static DataFolderLock Take(string folder)
    {
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        string path = Path.Combine(full, FileName);
        // A pipe, a device or a directory planted at the lock's name would hang the open or refuse it for good.
        var kind = FileKind.Of(path);
        if (kind is not (FileKind.Kind.Missing or FileKind.Kind.Regular) || new FileInfo(path).LinkTarget != null)
        {
            if (AtomicFile.MoveAside(path) is { } aside)
                Log.Warn($"{FileName} was a {(kind == FileKind.Kind.Regular ? "link" : FileKind.Describe(kind))}, not a file; kept aside as {Path.GetFileName(aside)}");
        }

        FileStream opened;
        try
        {
            // FileShare.None is the runtime's own exclusive lock (flock on Unix, a sharing lock on Windows).
            opened = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(full);
        }
        // The runtime's lock can be switched off by an environment variable; this one cannot.
        if (!OperatingSystem.IsWindows() && Flock(opened.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            opened.Dispose();
            if (errno == WouldBlockErrno) throw new DataFolderInUseException(full);
            throw new IOException($"Could not lock {path}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
        return new DataFolderLock(full, opened);
    }

    /// <summary>Whether another game (in this process or another) holds <paramref name="folder"/> now.</summary>
    public static bool IsTakenElsewhere(string folder)
    {
        try
        {
            using var probe = Take(folder);
            return false;
        }
        catch (DataFolderInUseException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Lets go of the folder.</summary>
    public void Dispose()
    {
        var s = stream;
        stream = null;
        s?.Dispose();
    }

    // EWOULDBLOCK (Linux 11, macOS 35); ERROR_SHARING_VIOLATION and ERROR_LOCK_VIOLATION on Windows.
    private static int WouldBlockErrno => OperatingSystem.IsMacOS() ? 35 : 11;

    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult == WouldBlockErrno;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    // ---- the current game's lock ----

    private sealed class Holder { public DataFolderLock? Lock; }

    /// <summary>Takes the lock of <paramref name="folder"/> for the current world's game, letting go of any it held.</summary>
    public static void TakeForThisGame(string folder)
    {
        var holder = EngineWorld.Current.Local<Holder>();
        string full = Path.GetFullPath(folder);
        if (holder.Lock is { IsHeld: true } held && SameFolder(held.Folder, full)) return;
        ReleaseForThisGame();
        holder.Lock = Take(full);
    }

    /// <summary>Lets go of the current world's lock, if it holds one.</summary>
    public static void ReleaseForThisGame()
    {
        var holder = EngineWorld.Current.Local<Holder>();
        holder.Lock?.Dispose();
        holder.Lock = null;
    }

    /// <summary>Whether the current world's game holds the lock of <paramref name="folder"/>.</summary>
    public static bool IsHeldByThisGame(string folder) =>
        EngineWorld.Current.Local<Holder>().Lock is { IsHeld: true } held && SameFolder(held.Folder, Path.GetFullPath(folder));

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
