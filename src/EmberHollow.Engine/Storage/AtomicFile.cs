using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace EmberHollow.Engine;

/// <summary>How <see cref="AtomicFile"/> replaces a file.</summary>
[Flags]
public enum AtomicWrite
{
    None = 0,
    /// <summary>The replaced content stays beside the file as "&lt;name&gt;.bak", for a load that finds the file damaged.</summary>
    KeepBackup = 1,
    /// <summary>The new content is forced to the disk before it replaces the old, so it survives a power cut too.</summary>
    ForceToDisk = 2,
    /// <summary>Readable and writable by its owner alone from the first byte on (a secret); on Windows the folder's rights apply.</summary>
    OwnerOnly = 4,
}

/// <summary>
/// The one way the game writes a file: a temporary file created new beside it, then renamed over it, so a
/// crash or a full disk leaves either the old content or the new, never a mix. Also the damaged-file convention
/// and the guarded read every stored file goes through.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BackupSuffix = ".bak";
    public const string CorruptInfix = ".corrupt-";

    /// <summary>The largest stored file the game reads; anything bigger is damage, not a save.</summary>
    public const long MaxReadBytes = 8 << 20;

    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="text"/>; throws IOException or UnauthorizedAccessException and leaves the old file.</summary>
    public static void Write(string path, string text, AtomicWrite options)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        WriteTemp(path, utf8.GetBytes(text), options.HasFlag(AtomicWrite.ForceToDisk), options.HasFlag(AtomicWrite.OwnerOnly));
        try
        {
            Commit(path, options.HasFlag(AtomicWrite.KeepBackup));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteEntry(path + TempSuffix);
            throw;
        }
    }

    /// <summary>Replaces the file, keeping no backup and forcing it to disk (files written rarely: the local leaderboard).</summary>
    public static void WriteAllText(string path, string text) => Write(path, text, AtomicWrite.ForceToDisk);

    /// <summary>
    /// Writes <paramref name="bytes"/> to "&lt;path&gt;.tmp", created new: whatever stood there (a file left by a
    /// crash, a planted link) is removed first, never written through. Throws and removes the temporary on failure.
    /// </summary>
    public static void WriteTemp(string path, ReadOnlySpan<byte> bytes, bool forceToDisk, bool ownerOnly = false)
    {
        string temp = path + TempSuffix;
        try
        {
            DeleteEntry(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 };
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var stream = new FileStream(temp, options);
            stream.Write(bytes);
            stream.Flush(flushToDisk: forceToDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteEntry(temp);
            throw;
        }
    }

    /// <summary>Renames "&lt;path&gt;.tmp" over <paramref name="path"/>; with <paramref name="keepBackup"/> the old content becomes "&lt;path&gt;.bak".</summary>
    /// <remarks>
    /// With a backup this is two renames (file to backup, temporary to file); a crash between them leaves
    /// no file but a backup and the temporary, which a caller that commits several files finishes on its next start.
    /// </remarks>
    public static void Commit(string path, bool keepBackup)
    {
        string temp = path + TempSuffix;
        try
        {
            Rename(path, temp, keepBackup);
        }
        catch (IOException) when (Directory.Exists(path) || (keepBackup && Directory.Exists(path + BackupSuffix)))
        {
            // A directory in the file's (or its backup's) place would refuse every write; it is damage like any other.
            MoveAsideIfDirectory(path);
            if (keepBackup) MoveAsideIfDirectory(path + BackupSuffix);
            Rename(path, temp, keepBackup);
        }
    }

    private static void Rename(string path, string temp, bool keepBackup)
    {
        if (keepBackup)
        {
            try { Rename(path, path + BackupSuffix); }
            catch (FileNotFoundException) { }
        }
        Rename(temp, path);
    }

    /// <summary>
    /// Renames an entry, replacing what <paramref name="to"/> names, and nothing else: where a rename is refused
    /// the runtime's own move falls back to copying, which on a pipe waits forever for a writer.
    /// </summary>
    public static void Rename(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to, overwrite: true);
            return;
        }
        if (NativeRename(from, to) == 0) return;
        int errno = Marshal.GetLastPInvokeError();
        string message = $"{Marshal.GetPInvokeErrorMessage(errno)} : '{from}'";
        throw errno == 2 ? new FileNotFoundException(message, from) : new IOException(message, errno);
    }

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeRename(string from, string to);

    private static void MoveAsideIfDirectory(string path)
    {
        if (!Directory.Exists(path)) return;
        if (MoveAside(path) is { } aside) Log.Error($"{Path.GetFileName(path)} was a directory, not a file; kept aside as {Path.GetFileName(aside)}");
    }

    /// <summary>Removes a directory entry (a file or a link, never a link's target) if it is there.</summary>
    public static void DeleteEntry(string path)
    {
        // Unlinking removes a link itself, never its target; a path with nothing there is no error.
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Moves a damaged file (or a directory where a file belongs) aside as <c>&lt;name&gt;.corrupt-&lt;timestamp&gt;</c>,
    /// so it is kept for inspection and never overwritten; returns the new path, or null when it could not be moved.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var target = AsideName(path);
        try
        {
            Rename(path, target);
            return target;
        }
        catch (IOException e) { Log.Error($"Could not move damaged file {path} aside: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Log.Error($"Could not move damaged file {path} aside: {e.Message}"); }
        return null;
    }

    /// <summary>
    /// Copies a file that was only partly usable aside under the same kind of name as <see cref="MoveAside"/>,
    /// before its own name is written again; returns the copy's path, or null when it could not be made.
    /// </summary>
    public static string? CopyAside(string path)
    {
        var target = AsideName(path);
        try
        {
            File.Copy(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    private static string AsideName(string path)
    {
#pragma warning disable RS0030 // only names the file kept aside; no game time depends on it
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}{CorruptInfix}{stamp}";
        for (int n = 2; Path.Exists(target); n++) target = $"{path}{CorruptInfix}{stamp}-{n}";
        return target;
    }

    /// <summary>
    /// Reads a stored file as UTF-8 text, only if it is a regular file (a link to one is followed) of at most
    /// <see cref="MaxReadBytes"/>: a pipe, a device or a huge file would hang the start or exhaust memory.
    /// </summary>
    public static ReadOutcome TryReadText(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        var kind = FileKind.Of(path);
        switch (kind)
        {
            case FileKind.Kind.Missing: return ReadOutcome.Missing;
            case FileKind.Kind.Regular: break;
            default:
                problem = $"it is a {FileKind.Describe(kind)}, not a file";
                return ReadOutcome.Damaged;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            long length = stream.Length;
            if (length > MaxReadBytes)
            {
                problem = $"it holds {length} bytes, more than a save ever does";
                return ReadOutcome.Damaged;
            }
            // Read what the length promised and one byte more, in case the file grows while we read.
            var buffer = new byte[length + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > length)
            {
                problem = "it grew while being read";
                return ReadOutcome.Damaged;
            }
            var span = buffer.AsSpan(0, total);
            if (span.StartsWith(utf8.Preamble)) span = span[utf8.Preamble.Length..];
            text = utf8.GetString(span);
            return ReadOutcome.Read;
        }
        catch (FileNotFoundException) { return ReadOutcome.Missing; }
        catch (DirectoryNotFoundException) { return ReadOutcome.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }
    }

    /// <summary>Whether an I/O failure means the disk (or the user's quota) is full.</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult & 0xFFFF;
        // ENOSPC and EDQUOT on Unix; ERROR_HANDLE_DISK_FULL and ERROR_DISK_FULL on Windows.
        return OperatingSystem.IsWindows() ? code is 39 or 112 : e.HResult is 28 or 122;
    }
}

/// <summary>What <see cref="AtomicFile.TryReadText"/> found.</summary>
public enum ReadOutcome
{
    /// <summary>The text was read.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something is there that is no stored file (a pipe, a device, a directory, too large).</summary>
    Damaged,
    /// <summary>A file is there but the system refused to read it (permissions, an I/O error).</summary>
    Unreadable,
}
