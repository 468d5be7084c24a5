using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using EmberHollow.Server.Store;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace EmberHollow.Server;

/// <summary>Builds the server from its settings: appsettings.json, then GameServer__… environment variables, then the command line.</summary>
public static class GameServer
{
    /// <param name="configure">Lets a test add settings or loggers before the server is built.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        configure?.Invoke(builder);

        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        if (builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
            throw new InvalidOperationException("Set where the server listens with GameServer:Urls, not Kestrel:Endpoints, so the loopback and certificate rules apply.");
        var listen = Listening.Parse(settings.Urls, settings.Certificate.IsSet);
        var certificate = listen.Any(l => l.Https) ? Listening.LoadCertificate(settings.Certificate) : null;

        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Api.MaxDrainBytes;
            foreach (var l in listen)
            {
                k.Listen(l.Address, l.Port, o =>
                {
                    if (l.Https) o.UseHttps(certificate!);
                });
            }
        });

        var postgres = builder.Configuration.GetConnectionString(ServerSettings.PostgresConnectionName);
        // A store handed in (a test's) stands in for the configured one.
        var given = builder.Services.FirstOrDefault(d => d.ServiceType == typeof(IGameStore))?.ImplementationInstance as IGameStore;
        IGameStore store = given ?? (string.IsNullOrWhiteSpace(postgres)
            ? new SqliteGameStore(settings.ResolvedDataFolder())
            : new PostgresGameStore(postgres));
        if (given == null) builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(settings);

        builder.Services.AddProblemDetails();
        builder.Services.AddRateLimiter(o => ConfigureRateLimits(o, settings.RateLimits));
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ApiJson.Default));

        var app = builder.Build();
        // A server that cannot reach or update its database refuses to start rather than failing every request.
        store.MigrateAsync().GetAwaiter().GetResult();
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().GetAwaiter().GetResult());

        if (settings.KnownProxies.Length > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var p in settings.KnownProxies) forwarded.KnownProxies.Add(IPAddress.Parse(p));
            app.UseForwardedHeaders(forwarded);
        }
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // The database being away is the server's trouble, not a fault in the request.
            StatusCodeSelector = e => e is DbException or TimeoutException ? StatusCodes.Status503ServiceUnavailable : StatusCodes.Status500InternalServerError,
        });
        app.UseStatusCodePages();
        app.UseRateLimiter();
        Api.Map(app, settings);
        return app;
    }

    private static void ConfigureRateLimits(RateLimiterOptions o, RateLimitSettings limits)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, ct) =>
        {
            var http = context.HttpContext;
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Problems.Create(StatusCodes.Status429TooManyRequests, "Too many requests.", "Slow down and try again in a moment.").ExecuteAsync(http);
        };
        var perAddress = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            RateLimitPartition.GetTokenBucketLimiter(AddressKey(http), _ => Bucket(limits.AddressBurst, limits.AddressPerSecond)));
        var perPlayer = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            TokenKey(http) is { } key
                ? RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(limits.PlayerBurst, limits.PlayerPerSecond))
                : RateLimitPartition.GetNoLimiter(""));
        o.GlobalLimiter = PartitionedRateLimiter.CreateChained(perAddress, perPlayer);
        o.AddPolicy(Api.RegistrationPolicy, http =>
            RateLimitPartition.GetTokenBucketLimiter(AddressKey(http), _ => Bucket(limits.RegistrationBurst, limits.RegistrationsPerSecond)));
    }

    private static TokenBucketRateLimiterOptions Bucket(int burst, double perSecond)
    {
        // A refill of at least one token, spread over the period that rate implies.
        var period = TimeSpan.FromSeconds(Math.Max(1.0, 1.0 / Math.Max(perSecond, 1e-6)));
        int tokens = Math.Max(1, (int)Math.Round(perSecond * period.TotalSeconds));
        return new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    private static string AddressKey(HttpContext http)
    {
        var ip = http.Connection.RemoteIpAddress;
        if (ip == null) return "-";
        return (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString();
    }

    /// <summary>
    /// The whole token, hashed: a guessed or forged token gets a bucket of its own (the address bucket still
    /// holds it back) and can never spend a real player's.
    /// </summary>
    private static string? TokenKey(HttpContext http)
    {
        string? auth = http.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(auth)) return null;
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(auth)), 0, 16);
    }
}
