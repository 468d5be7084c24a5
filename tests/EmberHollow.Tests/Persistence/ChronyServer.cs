using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace EmberHollow.Tests.Persistence;

/// <summary>
/// A real NTP server: chronyd in the foreground on 127.0.0.1 with its own configuration,
/// serving its local clock, never touching the system clock. Stopped by its process id.
/// </summary>
public sealed class ChronyServer : IDisposable
{
    private static readonly string[] Candidates = ["/usr/sbin/chronyd", "/sbin/chronyd", "/usr/local/sbin/chronyd"];

    private readonly Process process;
    private readonly string folder;

    public ChronyServer()
    {
        var chronyd = Find() ?? throw new InvalidOperationException(NotFoundReason);
        Port = FreeUdpPort();
        folder = Directory.CreateTempSubdirectory("emberhollow-chrony-").FullName;
        // chronyd drops root for its own user, which then writes the drift file here.
        if (Environment.UserName == "root")
            Run("chown", "_chrony:", folder);

        var config = Path.Combine(folder, "chrony.conf");
        File.WriteAllLines(config,
        [
            $"port {Port}",
            "bindaddress 127.0.0.1",
            "allow 127.0.0.1",
            "local stratum 10",
            "cmdport 0",
            $"pidfile {Path.Combine(folder, "chronyd.pid")}",
            $"driftfile {Path.Combine(folder, "chrony.drift")}",
        ]);

        var start = new ProcessStartInfo(chronyd) { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] arguments = Environment.UserName == "root"
            ? ["-d", "-x", "-f", config]
            : ["-d", "-x", "-u", Environment.UserName, "-f", config];
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        process = Process.Start(start) ?? throw new InvalidOperationException("chronyd did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (!WaitUntilAnswering())
        {
            Dispose();
            throw new InvalidOperationException($"chronyd on 127.0.0.1:{Port} did not answer");
        }
    }

    public const string NotFoundReason = "chronyd is not installed (Debian package chrony; .ci/run installs it)";

    public int Port { get; }

    public static string? Find()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "chronyd"));
        return onPath.Concat(Candidates).FirstOrDefault(File.Exists);
    }

    // It normally answers the first probe; a few short retries cover a slow start.
    private bool WaitUntilAnswering()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Connect(IPAddress.Loopback, Port);
        probe.ReceiveTimeout = 100;
        var request = new byte[48];
        request[0] = 0x1B;
        var reply = new byte[512];
        for (var attempt = 0; attempt < 10 && !process.HasExited; attempt++)
        {
            try
            {
                probe.Send(request);
                if (probe.Receive(reply) >= 48)
                    return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static void Run(string program, params string[] arguments)
    {
        using var child = Process.Start(program, arguments);
        child.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A fact that needs chronyd; skipped with the reason where it is not installed.</summary>
public sealed class ChronyFactAttribute : FactAttribute
{
    public ChronyFactAttribute()
    {
        if (ChronyServer.Find() is null)
            Skip = ChronyServer.NotFoundReason;
    }
}
