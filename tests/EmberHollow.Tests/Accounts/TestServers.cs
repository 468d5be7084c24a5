using System.Net;
using System.Net.Sockets;
using System.Text;
using EmberHollow.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace EmberHollow.Tests.Accounts;

/// <summary>The real game-services server, in-process on a free loopback port, with a SQLite folder of its own.</summary>
public sealed class LoopbackGameServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    public Uri Url { get; }

    private LoopbackGameServer(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Url = new Uri(app.Urls.First() + "/");
    }

    public static async Task<LoopbackGameServer> StartAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "eh-game-server-" + Guid.NewGuid().ToString("N"));
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:Urls"] = "http://127.0.0.1:0",
            ["GameServer:DataFolder"] = folder,
            // A test's own traffic never meets the limits.
            ["GameServer:RateLimits:PlayerBurst"] = "100000",
            ["GameServer:RateLimits:PlayerPerSecond"] = "100000",
            ["GameServer:RateLimits:AddressBurst"] = "100000",
            ["GameServer:RateLimits:AddressPerSecond"] = "100000",
            ["GameServer:RateLimits:RegistrationBurst"] = "100000",
            ["GameServer:RateLimits:RegistrationsPerSecond"] = "100000",
        };
        var app = GameServer.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(settings);
            b.Logging.ClearProviders();
        });
        await app.StartAsync();
        return new LoopbackGameServer(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A loopback port that is no game-services server: closed (nothing listens), silent (takes the connection and
/// never answers), or answering every request with the same bytes.
/// </summary>
public sealed class BadServer : IDisposable
{
    private readonly TcpListener? listener;
    private readonly List<Socket> held = new();

    public Uri Url { get; }

    private BadServer(TcpListener? listener, int port)
    {
        this.listener = listener;
        Url = new Uri($"http://127.0.0.1:{port}/");
    }

    public static BadServer Closed()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new BadServer(null, port);
    }

    public static BadServer Silent() => Serve(null);

    public static BadServer Answering(string answer) => Serve(Encoding.ASCII.GetBytes(answer));

    private static BadServer Serve(byte[]? answer)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var server = new BadServer(listener, ((IPEndPoint)listener.LocalEndpoint).Port);
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var s = await listener.AcceptSocketAsync();
                    if (answer == null) { lock (server.held) server.held.Add(s); continue; }
                    using (s)
                    {
                        await s.ReceiveAsync(new byte[64 * 1024]);
                        await s.SendAsync(answer);
                        s.Shutdown(SocketShutdown.Both);
                    }
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { }
        });
        return server;
    }

    public void Dispose()
    {
        listener?.Stop();
        lock (held) foreach (var s in held) s.Dispose();
    }
}
