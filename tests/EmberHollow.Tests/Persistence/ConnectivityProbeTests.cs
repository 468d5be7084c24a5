using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using EmberHollow.Engine;
using EmberHollow.Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EmberHollow.Tests.Persistence;

/// <summary>
/// A Kestrel server on 127.0.0.1 with an HTTPS endpoint (a self-signed certificate) and a plain http one,
/// answering by path. Shared by the probe tests.
/// </summary>
public sealed class LoopbackWebServer : IAsyncLifetime
{
    private WebApplication? app;
    private int requests;

    /// <summary>Requests the server has seen, whatever they asked for.</summary>
    public int Requests => Volatile.Read(ref requests);

    public X509Certificate2 Certificate { get; } = MakeCertificate();
    public int HttpsPort { get; private set; }
    public int HttpPort { get; private set; }

    public string Https(string path) => $"https://127.0.0.1:{HttpsPort}{path}";
    public string Http(string path) => $"http://127.0.0.1:{HttpPort}{path}";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(Certificate));
            k.Listen(IPAddress.Loopback, 0);
        });
        app = builder.Build();
        app.Use(async (context, next) =>
        {
            Interlocked.Increment(ref requests);
            await next(context);
        });
        app.MapGet("/status/{code:int}", (int code) => Results.StatusCode(code));
        app.MapGet("/moved", () => Results.Redirect("/status/200"));
        app.MapGet("/loop", () => Results.Redirect("/loop"));
        app.MapGet("/to-http", (HttpContext c) => Results.Redirect(Http("/status/200")));
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a)).ToList();
        HttpsPort = addresses.Single(a => a.Scheme == "https").Port;
        HttpPort = addresses.Single(a => a.Scheme == "http").Port;
    }

    public async Task DisposeAsync()
    {
        if (app != null) await app.DisposeAsync();
        Certificate.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }
}

public sealed class ConnectivityProbeTests(LoopbackWebServer server) : IClassFixture<LoopbackWebServer>, IDisposable
{
    public void Dispose() => Settings.Reload();

    private async Task<bool> Probe(string url, bool trustServer = true, double timeoutSeconds = 5, string reachability = "local")
    {
        // The probe asks the machine first; the tests' loopback server is there whatever the machine's network.
        Settings.Override("networkReachability", reachability);
        Settings.Override(HttpConnectivityProbe.UrlSetting, url);
        Settings.Override(HttpConnectivityProbe.TimeoutSetting, timeoutSeconds.ToString(CultureInfo.InvariantCulture));
        using var probe = new HttpConnectivityProbe(trustServer ? server.Certificate : null);
        return await probe.IsOnlineAsync();
    }

    [Theory]
    [InlineData("/status/200", true)]
    [InlineData("/status/204", true)]
    [InlineData("/moved", true)]        // 302 to a 200
    [InlineData("/status/404", false)]
    [InlineData("/status/500", false)]
    [InlineData("/status/503", false)]
    [InlineData("/loop", false)]         // redirects past the limit end on a 3xx
    [InlineData("/to-http", false)]      // https to plain http is not followed
    public async Task Https_answers_decide_the_verdict(string path, bool online) =>
        Assert.Equal(online, await Probe(server.Https(path)));

    [Fact]
    public async Task A_machine_set_to_count_as_offline_sends_no_probe()
    {
        int before = server.Requests;
        Assert.False(await Probe(server.Https("/status/200"), reachability: "none"));
        Assert.Equal(before, server.Requests);
        Assert.True(await Probe(server.Https("/status/200")));
        Assert.Equal(before + 1, server.Requests);
    }

    [Fact]
    public async Task A_certificate_the_system_does_not_trust_is_offline()
    {
        Assert.True(await Probe(server.Https("/status/200")));
        Assert.False(await Probe(server.Https("/status/200"), trustServer: false));
    }

    [Fact]
    public async Task Plain_http_is_accepted()
    {
        Assert.True(await Probe(server.Http("/status/200")));
        Assert.False(await Probe(server.Http("/status/404")));
    }

    [Fact]
    public async Task A_closed_port_is_offline()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Assert.False(await Probe($"http://127.0.0.1:{port}/"));
    }

    [Fact]
    public async Task A_server_that_never_answers_is_offline_after_the_time_limit()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections in the backlog and never says a word
        int port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var probe = Probe($"http://127.0.0.1:{port}/", timeoutSeconds: 0.3);
        var finished = await Task.WhenAny(probe, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.Same(probe, finished);
        Assert.False(await probe);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("file:///etc/hostname")]
    [InlineData("/status/200")]
    [InlineData("127.0.0.1")]
    [InlineData("")]
    public async Task Only_absolute_http_and_https_urls_are_probed(string url)
    {
        Log.ClearRecent();
        Assert.False(await Probe(url));
        Assert.Contains(Log.Recent, l => l.Contains("probeURL", StringComparison.Ordinal) && l.Contains("not an absolute http or https URL", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Each_probe_opens_a_new_connection()
    {
        // A server that answers its first connection, keeps it open for more, then takes no new connections:
        // a probe riding the old connection would call a network that has gone away online.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var served = Task.Run(async () =>
        {
            var client = await listener.AcceptTcpClientAsync();
            listener.Stop();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var reply = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: keep-alive\r\n\r\n");
            // Answers every request on this connection for as long as the client keeps it.
            while (await stream.ReadAsync(buffer) > 0) await stream.WriteAsync(reply);
            client.Dispose();
        });

        Assert.True(await Probe($"http://127.0.0.1:{port}/"));
        Assert.False(await Probe($"http://127.0.0.1:{port}/"));
        await served.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void Settings_that_make_no_sense_fall_back_to_the_defaults()
    {
        Settings.Override(HttpConnectivityProbe.TimeoutSetting, "-3");
        Assert.Equal(TimeSpan.FromSeconds(10), HttpConnectivityProbe.ConfiguredTimeout());
        Settings.Override(HttpConnectivityProbe.TimeoutSetting, "2.5");
        Assert.Equal(TimeSpan.FromSeconds(2.5), HttpConnectivityProbe.ConfiguredTimeout());
    }
}
