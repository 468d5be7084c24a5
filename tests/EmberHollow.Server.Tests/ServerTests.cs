using System.Data.Common;
using System.Net;
using EmberHollow.Server.Store;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace EmberHollow.Server.Tests;

/// <summary>What the server does around the API: where it listens, how it limits, what it logs and shows when it breaks.</summary>
public class ServerTests
{
    // (listen addresses, a certificate set) → refused?
    [Theory]
    [InlineData("http://127.0.0.1:5080", false, true)]
    [InlineData("http://localhost:5080", false, true)]
    [InlineData("http://[::1]:5080", false, true)]
    [InlineData("http://127.0.0.1:5080;https://127.0.0.1:5443", true, true)]
    [InlineData("https://0.0.0.0:443", true, true)]
    [InlineData("http://0.0.0.0:5080", false, false)]
    [InlineData("http://0.0.0.0:5080", true, false)]
    [InlineData("https://0.0.0.0:443", false, false)]
    [InlineData("https://127.0.0.1:5443", false, false)]
    [InlineData("http://[::]:5080", false, false)]
    [InlineData("http://games.invalid:5080", false, false)]
    [InlineData("http://127.0.0.1:5080/sub", false, false)]
    [InlineData("ftp://127.0.0.1:21", false, false)]
    [InlineData("", false, false)]
    public void Off_loopback_the_server_listens_only_over_https_with_a_certificate(string urls, bool certificate, bool allowed)
    {
        if (allowed) Assert.NotEmpty(Listening.Parse(urls, certificate));
        else Assert.Throws<InvalidOperationException>(() => Listening.Parse(urls, certificate));
    }

    [Fact]
    public void The_server_refuses_to_start_on_every_interface_over_http()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GameServer.Build(["--GameServer:Urls=http://0.0.0.0:0"]));
        Assert.Contains("https", e.Message);
        Assert.Throws<InvalidOperationException>(() => GameServer.Build(["--Kestrel:Endpoints:Open:Url=http://0.0.0.0:0"]));
    }

    [Fact]
    public async Task A_burst_gets_429_per_player_per_address_and_for_registrations()
    {
        await using (var s = await ServerHost.StartAsync(settings: new()
        {
            ["GameServer:RateLimits:PlayerBurst"] = "3",
            ["GameServer:RateLimits:PlayerPerSecond"] = "0.001",
        }))
        {
            var ada = await s.RegisterAsync("Ada");
            var bea = await s.RegisterAsync("Bea");
            var answers = new List<HttpStatusCode>();
            for (int i = 0; i < 6; i++) answers.Add((await s.SendAsync(HttpMethod.Get, "v1/players/me", ada.Token)).StatusCode);
            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], answers);
            using var limited = await s.SendAsync(HttpMethod.Get, "v1/players/me", ada.Token);
            await ServerHost.ProblemAsync(limited, 429);
            Assert.True(limited.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            // Another player, and tokens made up to dodge the limit, have buckets of their own.
            Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Get, "v1/players/me", bea.Token)).StatusCode);
        }

        await using (var s = await ServerHost.StartAsync(settings: new()
        {
            ["GameServer:RateLimits:AddressBurst"] = "5",
            ["GameServer:RateLimits:AddressPerSecond"] = "0.001",
        }))
        {
            var statuses = new List<HttpStatusCode>();
            for (int i = 0; i < 8; i++) statuses.Add((await s.SendAsync(HttpMethod.Get, "v1/players/me", $"{i:x32}.{new string('a', 43)}")).StatusCode);
            Assert.Equal(5, statuses.Count(x => x == HttpStatusCode.Unauthorized));
            Assert.Equal(3, statuses.Count(x => x == HttpStatusCode.TooManyRequests));
        }

        await using (var s = await ServerHost.StartAsync(settings: new()
        {
            ["GameServer:RateLimits:RegistrationBurst"] = "2",
            ["GameServer:RateLimits:RegistrationsPerSecond"] = "0.001",
        }))
        {
            await s.RegisterAsync("One");
            await s.RegisterAsync("Two");
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/players", null, new { name = "Three" }), 429);
        }
    }

    [Fact]
    public async Task Tokens_never_reach_the_log()
    {
        await using var s = await ServerHost.StartAsync();
        var ada = await s.RegisterAsync("Ada");
        await s.SendAsync(HttpMethod.Get, "v1/players/me", ada.Token);
        await s.SendAsync(HttpMethod.Post, "v1/leaderboards/ember_hollow_leaderboard/scores", ada.Token, new { score = 3 });
        await s.SendAsync(HttpMethod.Post, "v1/leaderboards/ember_hollow_leaderboard/scores", ada.Token, "{broken");
        await s.SendAsync(HttpMethod.Get, "v1/players/me", ada.Token[..^2] + "zz");
        string secret = ada.Token[(ada.Token.IndexOf('.') + 1)..];
        Assert.NotEmpty(s.Log.Lines);
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains(secret, StringComparison.Ordinal) || l.Contains(secret[..20], StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 503)]
    public async Task A_failing_database_is_a_problem_without_its_insides(bool databaseError, int status)
    {
        var broken = new BrokenStore(databaseError);
        await using var s = await ServerHost.StartAsync(configure: b => b.Services.AddSingleton<IGameStore>(broken));
        using var r = await s.SendAsync(HttpMethod.Post, "v1/players", null, new { name = "Ada" });
        var problem = await ServerHost.ProblemAsync(r, status);
        Assert.DoesNotContain(BrokenStore.Secret, problem.ToString());
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused()
    {
        var folder = Path.Combine(Path.GetTempPath(), "eh-server-" + Guid.NewGuid().ToString("N"));
        try
        {
            var settings = new Dictionary<string, string?> { ["GameServer:DataFolder"] = folder };
            await (await ServerHost.StartAsync(settings: settings)).StopOnlyAsync();
            await using (var c = new SqliteConnection($"Data Source={Path.Combine(folder, SqliteGameStore.FileName)};Pooling=False"))
            {
                await c.OpenAsync();
                await using var cmd = c.CreateCommand();
                cmd.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
                await cmd.ExecuteNonQueryAsync();
            }
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServerHost.StartAsync(settings: settings));
            Assert.Contains("99", e.Message);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A store whose every call fails, its message naming something a client must never see.</summary>
    private sealed class BrokenStore(bool databaseError) : IGameStore
    {
        public const string Secret = "internal detail 7f3a";
        public string Kind => "broken";
        private Exception Fault() => databaseError ? new BrokenDatabase(Secret) : new InvalidOperationException(Secret);
        public Task MigrateAsync(CancellationToken ct = default) => Task.CompletedTask;
        public Task CreatePlayerAsync(string id, string name, byte[] tokenHash, CancellationToken ct = default) => throw Fault();
        public Task<PlayerRecord?> FindPlayerAsync(string id, CancellationToken ct = default) => throw Fault();
        public Task RenamePlayerAsync(string id, string name, CancellationToken ct = default) => throw Fault();
        public Task<ScorePost> PostScoreAsync(string board, string playerId, long score, CancellationToken ct = default) => throw Fault();
        public Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int count, CancellationToken ct = default) => throw Fault();
        public Task<Neighbourhood?> AroundAsync(string board, string playerId, int each, CancellationToken ct = default) => throw Fault();
        public Task<long> RankOfScoreAsync(string board, long score, CancellationToken ct = default) => throw Fault();
        public Task<SaveRecord?> GetSaveAsync(string playerId, CancellationToken ct = default) => throw Fault();
        public Task<SaveUpload> PutSaveAsync(string playerId, long basedOn, byte[] bundle, CancellationToken ct = default) => throw Fault();
        public Task<IReadOnlyList<string>> AchievementsAsync(string playerId, CancellationToken ct = default) => throw Fault();
        public Task<AchievementsAdd> AddAchievementsAsync(string playerId, IReadOnlyCollection<string> ids, int maxPerPlayer, CancellationToken ct = default) => throw Fault();
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class BrokenDatabase(string message) : DbException(message);
}
