namespace EmberHollow.Engine;

/// <summary>The engine log: plain lines to the console and to a size-capped file in the data directory.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static readonly List<string> recent = new();
    private static StreamWriter? file;
    private static string? filePath;
    private static long fileBytes;

    public const long MaxFileBytes = 1 << 20;
    public static bool ToConsole { get; set; } = true;

    /// <summary>The last lines written (at most 500), for tests and an in-game console.</summary>
    public static IReadOnlyList<string> Recent { get { lock (gate) return recent.ToArray(); } }

    public static event Action<string>? LineWritten;

    public static void Info(string message) => Write(message);
    public static void Warn(string message) => Write("Warning: " + message);
    public static void Error(string message) => Write("Error: " + message);

    /// <summary>Starts writing to <paramref name="path"/>; a log grown past the cap is rotated to ".old".</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".old", true);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                filePath = path;
                fileBytes = new FileInfo(path).Length;
            }
            catch (IOException) { file = null; }
            catch (UnauthorizedAccessException) { file = null; }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        file?.Dispose();
        file = null;
        filePath = null;
    }

    public static void ClearRecent()
    {
        lock (gate) recent.Clear();
    }

    private static void Write(string line)
    {
        lock (gate)
        {
            recent.Add(line);
            if (recent.Count > 500) recent.RemoveAt(0);
            if (ToConsole) Console.WriteLine(line);
            if (file != null)
            {
                file.WriteLine(line);
                fileBytes += line.Length + 1;
                if (fileBytes > MaxFileBytes && filePath != null)
                {
                    var path = filePath;
                    CloseFileLocked();
                    try { File.Move(path, path + ".old", true); } catch (IOException) { }
                    OpenFile(path);
                }
            }
        }
        LineWritten?.Invoke(line);
    }
}
