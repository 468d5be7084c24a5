using System.Globalization;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>Decides whether the machine is online. The task never faults: every failure is a false verdict.</summary>
public interface IConnectivityProbe
{
    Task<bool> IsOnlineAsync();
}

/// <summary>The probe the game's online checks use; the boot installs a fresh one, tests put doubles here.</summary>
public static class Connectivity
{
    public static IConnectivityProbe Probe
    {
        get => EngineWorld.Current.Local<Installed>().Probe ??= new HttpConnectivityProbe();
        set => EngineWorld.Current.Local<Installed>().Probe = value;
    }

    private sealed class Installed { public IConnectivityProbe? Probe; }
}

/// <summary>
/// Online means the machine reports a network and a GET of the <c>probeURL</c> page completes: the connection is
/// made and the final answer has a status below 300 after redirects. Only the headers are awaited; the body is
/// never read. Each probe opens a fresh connection, so an old kept-alive one cannot answer for a network that
/// has since gone away.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    public const string UrlSetting = "probeURL";
    public const string TimeoutSetting = "probeTimeoutSeconds";
    public const string DefaultUrl = "https://example.com/";
    public const double DefaultTimeoutSeconds = 10;
    public const int MaxRedirects = 10;

    private readonly HttpClient client;

    /// <param name="trustedRoot">
    /// A certificate authority trusted in addition to the system's (tests trust their own loopback server this
    /// way); the chain and the host name are still checked in full.
    /// </param>
    public HttpConnectivityProbe(X509Certificate2? trustedRoot = null)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            PooledConnectionLifetime = TimeSpan.Zero,
            UseCookies = false,
            UseProxy = true,
        };
        if (trustedRoot != null)
        {
            var policy = new X509ChainPolicy
            {
                TrustMode = X509ChainTrustMode.CustomRootTrust,
                RevocationMode = X509RevocationMode.NoCheck,
            };
            policy.CustomTrustStore.Add(trustedRoot);
            handler.SslOptions = new SslClientAuthenticationOptions { CertificateChainPolicy = policy };
        }
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>The page to fetch, from the settings; null (with the reason) when it is no absolute http or https URL.</summary>
    public static Uri? ConfiguredUrl(out string? problem)
    {
        var text = Settings.GetString(UrlSetting, DefaultUrl).Trim();
        problem = null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            && !string.IsNullOrEmpty(uri.Host))
            return uri;
        problem = $"{UrlSetting} '{text}' is not an absolute http or https URL";
        return null;
    }

    /// <summary>The time limit of one probe, from the settings; a value that is no positive number gives the default.</summary>
    public static TimeSpan ConfiguredTimeout()
    {
        double seconds = Settings.GetDouble(TimeoutSetting, DefaultTimeoutSeconds);
        if (!double.IsFinite(seconds) || seconds <= 0 || seconds > 3600)
        {
            Log.Warn($"{TimeoutSetting} = {seconds.ToString(CultureInfo.InvariantCulture)} is not a usable number of seconds; using {DefaultTimeoutSeconds.ToString(CultureInfo.InvariantCulture)}");
            seconds = DefaultTimeoutSeconds;
        }
        return TimeSpan.FromSeconds(seconds);
    }

    public Task<bool> IsOnlineAsync()
    {
        // A machine that reports no network (or a player who set it to count as offline) is not asked again
        // over the wire: nothing is sent.
        if (!Services.IsNetworkReachable) return Task.FromResult(false);
        var url = ConfiguredUrl(out var problem);
        if (url == null)
        {
            Log.Warn("Connectivity probe not sent: " + problem);
            return Task.FromResult(false);
        }
        return ProbeAsync(url, ConfiguredTimeout());
    }

    private async Task<bool> ProbeAsync(Uri url, TimeSpan timeout)
    {
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.ConnectionClose = true;
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            // A 3xx here is a redirect that was not followed (a loop past the limit, or https to plain http).
            return (int)response.StatusCode < 300;
        }
        catch (Exception)
        {
            // No network, no name, a refused or broken connection, a failed certificate check, the time limit.
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
