namespace EmberHollow.Engine;

/// <summary>The engine log: plain lines to the console and to a size-capped file in the data directory.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<string> recent = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;
    private static long lastOpenAttempt;

    // How long a log file that failed to write waits before it is opened again.
    private const long RetryMilliseconds = 10_000;

    public const long MaxFileBytes = 1 << 20;
    public static bool ToConsole { get; set; } = true;

    /// <summary>The last lines written (at most 500), for tests and an in-game console.</summary>
    public static IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public static event Action<string>? LineWritten;

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("Warning: " + message);
    public static void Error(string message) => Write("Error: " + message);

    /// <summary>
    /// Starts writing to <paramref name="path"/>; a log grown past the cap is rotated to ".old". A link or
    /// anything else that is not a plain file in the log's place is moved aside, never written through.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = path;
            OpenLocked();
        }
    }

    private static void OpenLocked()
    {
        if (filePath is not { } path) return;
        lastOpenAttempt = Environment.TickCount64;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            string aside = path + AtomicFile.CorruptInfix + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (info.LinkTarget != null || Directory.Exists(path) || (info.Exists && FileKind.Of(path) != FileKind.Kind.Regular))
                AtomicFile.Rename(path, aside);
            else if (info.Exists && info.Length > MaxFileBytes)
                AtomicFile.Rename(path, path + ".old");
            var stream = File.Exists(path)
                ? new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)
                : new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream) { AutoFlush = true };
            fileBytes = stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        DropWriterLocked();
        filePath = null;
    }

    // A writer that failed keeps its unwritten buffer and fails again on dispose; both are let go.
    private static void DropWriterLocked()
    {
        var w = file;
        file = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    // The log never throws: a full disk or a closed console must not turn every catch that logs into a crash.
    private static void Write(string line)
    {
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 500) recent.RemoveAt(0);
            if (ToConsole)
            {
                try { Console.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
            if (file == null && filePath != null && Environment.TickCount64 - lastOpenAttempt > RetryMilliseconds) OpenLocked();
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    fileBytes += line.Length + 1;
                    if (fileBytes > MaxFileBytes && filePath != null)
                    {
                        DropWriterLocked();
                        AtomicFile.Rename(filePath, filePath + ".old");
                        OpenLocked();
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    // Dropped until a later line finds room again.
                    DropWriterLocked();
                    lastOpenAttempt = Environment.TickCount64;
                }
            }
        }
        LineWritten?.Invoke(line);
    }
}
