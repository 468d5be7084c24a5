using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using EmberHollow.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace EmberHollow.Server.Tests;

/// <summary>Which database a test server keeps its data in.</summary>
public enum StoreKind { Sqlite, Postgres }

/// <summary>
/// The real server started in-process on a free loopback port, with a database of its own: a fresh SQLite
/// folder, or a fresh database in the PostgreSQL cluster that EMBERHOLLOW_TEST_POSTGRES names.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    public const string PostgresVariable = "EMBERHOLLOW_TEST_POSTGRES";
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;
    public const string SkipMessage = "PostgreSQL contract tests need a cluster: set " + PostgresVariable + " to a connection string (.ci/run starts one).";

    private readonly WebApplication app;
    private readonly string? folder;
    private readonly string? database;

    public Uri Url { get; }
    public EmberHollow.Server.Store.IGameStore StoreInstance => app.Services.GetRequiredService<EmberHollow.Server.Store.IGameStore>();
    public HttpClient Http { get; }
    public CapturedLog Log { get; }
    public StoreKind Kind { get; }
    /// <summary>Where the data lives, to start a second server on the same data.</summary>
    public StoreHandle Store { get; }

    /// <summary>A test database: the settings that point a server at it, and what to remove afterwards.</summary>
    public sealed record StoreHandle(IReadOnlyDictionary<string, string?> Settings, string? Folder, string? Database);

    private ServerHost(WebApplication app, StoreKind kind, StoreHandle store, CapturedLog log)
    {
        this.app = app;
        folder = store.Folder;
        database = store.Database;
        Kind = kind;
        Store = store;
        Log = log;
        Url = new Uri(app.Urls.First() + "/");
        Http = new HttpClient { BaseAddress = Url };
    }

    /// <summary>Rate limits high enough that a test's own traffic never meets them, unless the test sets its own.</summary>
    public static Dictionary<string, string?> Relaxed() => new()
    {
        ["GameServer:RateLimits:PlayerBurst"] = "100000",
        ["GameServer:RateLimits:PlayerPerSecond"] = "100000",
        ["GameServer:RateLimits:AddressBurst"] = "100000",
        ["GameServer:RateLimits:AddressPerSecond"] = "100000",
        ["GameServer:RateLimits:RegistrationBurst"] = "100000",
        ["GameServer:RateLimits:RegistrationsPerSecond"] = "100000",
    };

    public static async Task<ServerHost> StartAsync(StoreKind kind = StoreKind.Sqlite, Dictionary<string, string?>? settings = null,
        StoreHandle? sameStoreAs = null, Action<WebApplicationBuilder>? configure = null)
    {
        string? folder = null, database = null;
        IReadOnlyDictionary<string, string?> store;
        if (sameStoreAs != null) (store, folder, database) = (sameStoreAs.Settings, sameStoreAs.Folder, sameStoreAs.Database);
        else if (kind == StoreKind.Sqlite)
        {
            folder = Path.Combine(Path.GetTempPath(), "eh-server-" + Guid.NewGuid().ToString("N"));
            store = new Dictionary<string, string?> { ["GameServer:DataFolder"] = folder };
        }
        else
        {
            database = "eh_test_" + Guid.NewGuid().ToString("N");
            var admin = PostgresConnection ?? throw new InvalidOperationException(SkipMessage);
            await using (var c = new NpgsqlConnection(admin))
            {
                await c.OpenAsync();
                await using var cmd = new NpgsqlCommand($"CREATE DATABASE {database}", c);
                await cmd.ExecuteNonQueryAsync();
            }
            store = new Dictionary<string, string?>
            {
                ["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(admin) { Database = database, MaxPoolSize = 20 }.ConnectionString,
            };
        }

        var all = Relaxed();
        all["GameServer:Urls"] = "http://127.0.0.1:0";
        foreach (var (k, v) in store) all[k] = v;
        if (settings != null) foreach (var (k, v) in settings) all[k] = v;
        var log = new CapturedLog();
        var app = GameServer.Build([], b =>
        {
            b.Configuration.AddInMemoryCollection(all);
            b.Logging.ClearProviders();
            b.Logging.SetMinimumLevel(LogLevel.Trace);
            b.Logging.AddFilter(_ => true);
            b.Logging.AddProvider(log);
            configure?.Invoke(b);
        });
        await app.StartAsync();
        return new ServerHost(app, kind, new StoreHandle(store, folder, database), log);
    }

    private bool stopped;

    /// <summary>Stops the server and leaves its database for another to start on.</summary>
    public async Task StopOnlyAsync()
    {
        if (stopped) return;
        stopped = true;
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopOnlyAsync();
        if (folder != null)
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(PostgresConnection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
            await cmd.ExecuteNonQueryAsync();
        }
    }

    // Plain HTTP helpers for the contract tests, which speak to the server as any client would.

    public sealed record Player(string Id, string Name, string Token);

    public async Task<Player> RegisterAsync(string name = "Ada")
    {
        using var r = await SendAsync(HttpMethod.Post, "v1/players", null, new { name });
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        var j = await JsonAsync(r);
        return new Player(j.GetProperty("playerId").GetString()!, j.GetProperty("name").GetString()!, j.GetProperty("token").GetString()!);
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is string raw) request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        else if (body is byte[] bytes) request.Content = new ByteArrayContent(bytes) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        else if (body != null) request.Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");
        return Http.SendAsync(request);
    }

    public static async Task<JsonElement> JsonAsync(HttpResponseMessage r)
    {
        var text = await r.Content.ReadAsStringAsync();
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>The answer is a problem-details document with this status, and shows nothing of the server's inside.</summary>
    public static async Task<JsonElement> ProblemAsync(HttpResponseMessage r, int status)
    {
        Assert.Equal(status, (int)r.StatusCode);
        Assert.Equal("application/problem+json", r.Content.Headers.ContentType?.MediaType);
        var text = await r.Content.ReadAsStringAsync();
        Assert.DoesNotContain("   at ", text);
        Assert.DoesNotContain("Exception", text);
        var j = JsonDocument.Parse(text).RootElement.Clone();
        Assert.Equal(status, j.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(j.GetProperty("title").GetString()));
        return j;
    }
}

/// <summary>Every line the server logs, at every level.</summary>
public sealed class CapturedLog : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();
    public IReadOnlyList<string> Lines => lines.ToArray();
    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);
    public void Dispose() { }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var line = $"{logLevel} {category}: {formatter(state, exception)}";
            if (state is IEnumerable<KeyValuePair<string, object?>> values) line += " | " + string.Join(", ", values.Select(v => $"{v.Key}={v.Value}"));
            if (exception != null) line += " | " + exception;
            lines.Enqueue(line);
        }
    }
}
