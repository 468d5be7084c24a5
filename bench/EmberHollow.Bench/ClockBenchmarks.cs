using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Bench;

/// <summary>
/// What the trusted clock costs the frame loop with its time server answering, silent, or unresolvable:
/// starting the main scene up to its first frames, and a frame with a focus loss and regain in it (the
/// moments the clock is asked). Everything stays on loopback: the answering and the silent server are
/// sockets of this process, the unresolvable one a name too long to look up.
/// </summary>
[MemoryDiagnoser]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30)]
public class ClockBenchmarks
{
    [Params("answering", "silent", "unresolvable")]
    public string Server { get; set; } = "answering";

    private Socket? socket;
    private Thread? serving;
    private HeadlessGame? game;
    private string dataDir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "eh-bench-" + Guid.NewGuid().ToString("N"));
        if (Server == "unresolvable")
        {
            TimeManager.Configure(new string('x', 300), 123);
            return;
        }
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        if (Server == "answering") serving = new Thread(Answer) { IsBackground = true };
        serving?.Start();
        TimeManager.Configure("127.0.0.1", port);
    }

    // A server's reply: mode 4, stratum 2, our transmit time echoed, 0xE1234A80 seconds.
    private void Answer()
    {
        var buffer = new byte[512];
        EndPoint client = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (true)
            {
                int n = socket!.ReceiveFrom(buffer, ref client);
                if (n < 48) continue;
                var reply = new byte[48];
                reply[0] = 0x24;
                reply[1] = 2;
                buffer.AsSpan(40, 8).CopyTo(reply.AsSpan(24));
                reply[40] = 0xE1; reply[41] = 0x23; reply[42] = 0x4A; reply[43] = 0x80;
                socket.SendTo(reply, client);
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    [IterationCleanup(Target = nameof(StartToThirdFrame))]
    public void CloseGame()
    {
        game?.Dispose();
        game = null;
    }

    /// <summary>Process start aside, what the window waits for before its first frames: the game started and three frames run.</summary>
    [Benchmark]
    public void StartToThirdFrame()
    {
        game = HeadlessGame.Start(dataDir, MainScene.Name);
        game.Frames(3, 1 / 60f);
    }

    [IterationSetup(Target = nameof(FocusLostAndRegainedFrame))]
    public void OpenGame()
    {
        game ??= HeadlessGame.Start(dataDir, MainScene.Name);
        game.Frames(3, 1 / 60f);
    }

    /// <summary>Minimised and restored, then the next frame: the save, the stamp and the read-back included.</summary>
    [Benchmark]
    public void FocusLostAndRegainedFrame()
    {
        game!.Focus(false);
        game.Focus(true);
        game.Frame(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        game?.Dispose();
        socket?.Dispose();
        serving?.Join(1000);
        TimeManager.UseSettings();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
