namespace EmberHollow.Engine;

/// <summary>The engine log of the current world: plain lines to the console and to a size-capped file in its data directory.</summary>
public static class Log
{
    // How long a log file that failed to write waits before it is opened again.
    internal const long RetryMilliseconds = 10_000;

    public const long MaxFileBytes = 1 << 20;

    private static LogSink S => EngineWorld.Current.log;

    public static bool ToConsole
    {
        get => S.ToConsole;
        set => S.ToConsole = value;
    }

    /// <summary>The last lines written (at most 500), for tests and an in-game console.</summary>
    public static IReadOnlyList<string> Recent => S.Recent;

    public static event Action<string>? LineWritten
    {
        add => S.LineWritten += value;
        remove => S.LineWritten -= value;
    }

    public static void Info(string message) => S.Info(message);
    public static void Warn(string message) => S.Warn(message);
    public static void Error(string message) => S.Error(message);

    /// <summary>
    /// Starts writing to <paramref name="path"/>; a log grown past the cap is rotated to ".old". A link or
    /// anything else that is not a plain file in the log's place is moved aside, never written through.
    /// </summary>
    public static void OpenFile(string path) => S.OpenFile(path);

    public static void CloseFile() => S.CloseFile();

    public static void ClearRecent() => S.ClearRecent();
}

/// <summary>One world's log.</summary>
internal sealed class LogSink
{
    private readonly object gate = new();
    private readonly List<string> recent = new();
    private StreamWriter? file;
    private string? filePath;
    private long fileBytes;
    private long lastOpenAttempt;

    public bool ToConsole { get; set; } = true;

    /// <summary>The last lines written (at most 500), for tests and an in-game console.</summary>
    public IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public event Action<string>? LineWritten;

    public void Info(string message) => Write(message);
    public void Warn(string message) => Write("Warning: " + message);
    public void Error(string message) => Write("Error: " + message);

    /// <summary>
    /// Starts writing to <paramref name="path"/>; a log grown past the cap is rotated to ".old". A link or
    /// anything else that is not a plain file in the log's place is moved aside, never written through.
    /// </summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = path;
            OpenLocked();
        }
    }

    private void OpenLocked()
    {
        if (filePath is not { } path) return;
        lastOpenAttempt = Environment.TickCount64;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
#pragma warning disable RS0030 // only names the file kept aside; no game time depends on it
            string aside = path + AtomicFile.CorruptInfix + DateTime.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            if (info.LinkTarget != null || Directory.Exists(path) || (info.Exists && FileKind.Of(path) != FileKind.Kind.Regular))
                AtomicFile.Rename(path, aside);
            else if (info.Exists && info.Length > Log.MaxFileBytes)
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

    public void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private void CloseFileLocked()
    {
        DropWriterLocked();
        filePath = null;
    }

    // A writer that failed keeps its unwritten buffer and fails again on dispose; both are let go.
    private void DropWriterLocked()
    {
        var w = file;
        file = null;
        if (w == null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
    }

    public void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    // The log never throws: a full disk or a closed console must not turn every catch that logs into a crash.
    private void Write(string line)
    {
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 500) recent.RemoveAt(0);
            if (ToConsole)
            {
#pragma warning disable RS0030 // the log itself is what writes to the console
                try { Console.WriteLine(line); }
#pragma warning restore RS0030
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
            if (file == null && filePath != null && Environment.TickCount64 - lastOpenAttempt > Log.RetryMilliseconds) OpenLocked();
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                    fileBytes += line.Length + 1;
                    if (fileBytes > Log.MaxFileBytes && filePath != null)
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
