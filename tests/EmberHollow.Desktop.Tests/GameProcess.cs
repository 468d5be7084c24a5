using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace EmberHollow.Desktop.Tests;

/// <summary>Window tests need a display; under CI that is Xvfb (xvfb-run -a dotnet test).</summary>
public static class Display
{
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display: DISPLAY is unset. Run the window tests under xvfb-run -a."
            : null;
}

public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (Display.SkipReason is { } reason) Skip = reason; }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (Display.SkipReason is { } reason) Skip = reason; }
}

/// <summary>The real game executable, started as a child process with its own temporary data directory.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly object gate = new();

    public string DataDirectory { get; }
    private readonly bool ownsDirectory;

    /// <summary>Passed as an argument, lets the game choose its own window size instead of the tests' 540x960.</summary>
    public const string ChosenSize = "--chosen-size";

    /// <summary>Passed as an argument, starts the game without --verbose, as a player does: its log lines stay in the log file.</summary>
    public const string AsPlayed = "--as-played";

    private GameProcess(string dataDirectory, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, bool ownsDirectory = true)
    {
        DataDirectory = dataDirectory;
        this.ownsDirectory = ownsDirectory;
        var given = args.ToList();
        // The tests place clicks for a 540x960 window; the game would otherwise fit itself to the test screen.
        if (!given.Remove(ChosenSize) && !given.Contains("--width") && !given.Contains("--height")) given.AddRange(["--width", "540", "--height", "960"]);
        // The tests read the game's log lines on stdout.
        if (!given.Remove(AsPlayed)) given.Add("--verbose");
        args = given;
        string dir = AppContext.BaseDirectory;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dataDirectory,
        };
        info.ArgumentList.Add(Path.Combine(dir, "EmberHollow.dll"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDirectory);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The clock and the online probe stay on this machine: a closed loopback port fails at once.
        info.Environment["EMBERHOLLOW_NTP_HOST"] = "127.0.0.1";
        info.Environment["EMBERHOLLOW_NTP_PORT"] = "9";
        info.Environment["EMBERHOLLOW_PROBE_URL"] = EmberHollow.Tests.LoopbackOnly.ClosedUrl;
        // The loading screen asks the machine whether a network is up; a window test never depends on the answer.
        info.Environment["EMBERHOLLOW_NETWORK_REACHABILITY"] = "local";
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gate) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static GameProcess Start(params string[] args) => StartWith(null, args);

    /// <summary>Starts the game with some environment variables changed (null removes one).</summary>
    public static GameProcess StartWith(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        new(NewDataDirectory(), args, environment);

    public static string NewDataDirectory()
    {
        var data = Path.Combine(Path.GetTempPath(), "emberhollow-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }


    /// <summary>Starts the game again on a data directory left by an earlier one; the caller deletes it.</summary>
    public static GameProcess StartIn(string dataDirectory, params string[] args) => new(dataDirectory, args, null, ownsDirectory: false);

    public bool HasExited => process.HasExited;

    public int Id => process.Id;

    public string Output { get { lock (gate) return output.ToString(); } }

    public string[] Lines => Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Waits for the game to leave by itself; fails the test (and ends the game) after the timeout.</summary>
    public int WaitForExit(int seconds = 60)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {seconds} s. Output:\n{Output}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Waits until a line containing <paramref name="text"/> has been written.</summary>
    public void WaitForLine(string text, int seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return;
            if (process.HasExited) break;
            Thread.Sleep(50);
        }
        string state = process.HasExited ? $"exited with {process.ExitCode}" : "still running";
        Assert.Fail($"No line with '{text}' (the game {state}). Output:\n{Output}");
    }

    public void SendTerminate()
    {
        Assert.Equal(0, kill(process.Id, 15));
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        if (ownsDirectory) try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}
