namespace EmberHollow.Engine;

/// <summary>
/// Where saves, preferences, user settings and the log live: <c>--data-dir DIR</c>, else
/// <c>EMBERHOLLOW_DATA_DIR</c>, else the user's data folder. Always absolute and created when missing,
/// so nothing ever lands in whatever the working directory happens to be.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "EMBERHOLLOW_DATA_DIR";
    public const string FolderName = "EmberHollow";

    /// <summary>The current world's absolute data directory; resolved from the command line and environment on first use.</summary>
    public static string Path => EngineWorld.Current.dataDirectory.Path;

    /// <summary>The directory that would be used, without creating it (readers of optional files).</summary>
    public static string PathWithoutCreating => EngineWorld.Current.dataDirectory.PathWithoutCreating;

    /// <summary>Points the current world at <paramref name="directory"/> (tests and hosts); relative paths are made absolute.</summary>
    public static void Set(string directory) => EngineWorld.Current.dataDirectory.Set(directory);

    /// <summary>Forgets the chosen directory so the next use resolves it again.</summary>
    public static void Clear() => EngineWorld.Current.dataDirectory.Clear();

    /// <summary>
    /// Why <paramref name="directory"/> (or, when null, the one the command line and environment choose)
    /// cannot hold the game's data, in a sentence for the player; null when it can be used (it is then created).
    /// </summary>
    public static string? Problem(string? directory)
    {
        string chosen = directory ?? Resolve(Environment.GetCommandLineArgs());
        string full;
        try { full = System.IO.Path.GetFullPath(chosen); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data directory '{chosen}' cannot be used: {e.Message}";
        }
        if (File.Exists(full)) return $"The data directory {full} cannot be used: it is a file.";
        for (var parent = System.IO.Path.GetDirectoryName(full); parent != null; parent = System.IO.Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent)) return $"The data directory {full} cannot be used: it lies under the file {parent}.";
        }
        try
        {
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data directory {full} cannot be created: {e.Message}";
        }
    }

    /// <summary>The directory the given command line and the environment choose.</summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a == "--data-dir" && i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1])) return args[i + 1];
            if (a.StartsWith("--data-dir=", StringComparison.Ordinal) && a.Length > "--data-dir=".Length) return a["--data-dir=".Length..];
        }
        var fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv;
        return DefaultPath();
    }

    /// <summary>The platform's own place for per-user application data, with our folder name.</summary>
    public static string DefaultPath()
    {
        const Environment.SpecialFolderOption dnv = Environment.SpecialFolderOption.DoNotVerify;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, dnv);
        if (OperatingSystem.IsWindows())
        {
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, dnv);
            if (IsAbsolute(appData)) return System.IO.Path.Combine(appData, FolderName);
        }
        else if (OperatingSystem.IsMacOS())
        {
            if (IsAbsolute(home)) return System.IO.Path.Combine(home, "Library", "Application Support", FolderName);
        }
        else
        {
            // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored.
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (IsAbsolute(xdg)) return System.IO.Path.Combine(xdg!, FolderName);
            if (IsAbsolute(home)) return System.IO.Path.Combine(home, ".local", "share", FolderName);
        }
        // No home at all (a bare service account): the temp folder beats the working directory.
        return System.IO.Path.Combine(System.IO.Path.GetTempPath(), FolderName);
    }

    private static bool IsAbsolute(string? p) => !string.IsNullOrEmpty(p) && System.IO.Path.IsPathFullyQualified(p);

    internal static string Prepare(string directory)
    {
        var full = System.IO.Path.GetFullPath(directory);
        Directory.CreateDirectory(full);
        return full;
    }
}

/// <summary>One world's data directory.</summary>
internal sealed class DataDirectoryState
{
    private readonly object gate = new();
    private string? path;

    public string Path
    {
        get
        {
            lock (gate)
            {
                path ??= DataDirectory.Prepare(DataDirectory.Resolve(Environment.GetCommandLineArgs()));
                // Recreated if something removed it while the game ran (a test cleaning up, a user tidying).
                if (!Directory.Exists(path)) Directory.CreateDirectory(path);
                return path;
            }
        }
    }

    public string PathWithoutCreating
    {
        get { lock (gate) return path ?? System.IO.Path.GetFullPath(DataDirectory.Resolve(Environment.GetCommandLineArgs())); }
    }

    public void Set(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        lock (gate) path = DataDirectory.Prepare(directory);
    }

    public void Clear()
    {
        lock (gate) path = null;
    }
}
