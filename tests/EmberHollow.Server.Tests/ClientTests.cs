/*
 * Exercises the HTTP game-services client against a real server started in the test, against raw
 * loopback sockets that misbehave, and in its setup: address check, provider choice and token
 * file. The test classes derive from ClientTest, which resets the process-wide world, preferences
 * and settings and names a new data folder before each test, then cleans up after it. The client's
 * answers arrive as callbacks while engine frames run, so a test starts a call through Await,
 * which runs frames on the test's thread until the callback comes. Sign-in has to come first for
 * calls that act for a player, while reading the top scores works without it.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Server.Tests;

/// <summary>The engine's main thread, clock and settings are process-wide: the client tests take turns.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>A fresh engine world and data directory; callbacks are awaited by running frames, as the game does.</summary>
[Collection("Engine")]
public abstract class ClientTest : IDisposable
{
    /// <summary>
    /// Has to be a board the server knows: another name is answered with NotFound, as the rate
    /// limit test shows.
    /// </summary>
    protected const string Board = "ember_hollow_leaderboard";
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder. Only
    /// the name is made here; a test that writes into the folder itself creates it first.
    /// </summary>
    protected string DataDir { get; } = Path.Combine(Path.GetTempPath(), "eh-client-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> owned = new();

    /// <summary>
    /// The reloads come after DataDirectory.Set, so that values held for an earlier test's folder
    /// are not carried into this one.
    /// </summary>
    protected ClientTest()
    {
        World.Reset();
        Log.ToConsole = false;
        DataDirectory.Set(DataDir);
        Prefs.Reload();
        Settings.Reload();
    }

    /// <summary>
    /// Returns a client that is initialized and activated but not signed in; Dispose gets rid of
    /// it. Without a token store it gets an empty one of its own, so signing in registers a
    /// separate player; two clients given the same store share one player. The default limit of 10
    /// seconds is below the 60 that Await waits, so the client's own timeout is reported first.
    /// </summary>
    protected HttpGameServices Client(Uri server, ITokenStore? tokens = null, double timeoutSeconds = 10, HttpMessageHandler? handler = null)
    {
        var c = new HttpGameServices(server, tokens ?? new MemoryTokenStore(), TimeSpan.FromSeconds(timeoutSeconds), handler);
        c.Initialize(GameServicesConfiguration.Default);
        c.Activate();
        owned.Add(c);
        return c;
    }

    /// <summary>Starts a call and runs frames until its callback comes; it must come exactly once.</summary>
    protected static T Await<T>(Action<Action<T>> start)
    {
        // Counts callbacks instead of noting just the first, so that a second one can be told
        // apart. A call that answers at once, inside start, is counted too, and the loop below
        // then runs no frame.
        int calls = 0;
        T got = default!;
        start(v => { calls++; got = v; });
        var until = DateTime.UtcNow.AddSeconds(60);
        while (calls == 0 && DateTime.UtcNow < until) Frame();
        Assert.True(calls > 0, "The call never called back.");
        // A few more frames after the answer give a duplicate callback the chance to show up
        // before the count is checked.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(1, calls);
        return got;
    }

    /// <summary>
    /// Advances the game by 1/60 second, then really sleeps 2 ms so that network work on other
    /// threads can progress. Game time therefore need not match the wall clock, which is what
    /// Await's deadline uses.
    /// </summary>
    private static void Frame()
    {
        World.Frame(1 / 60f);
        Thread.Sleep(2);
    }

    /// <summary>
    /// The default CanPromptOnce registers a new player when the store is empty, but does not
    /// replace a stored token that the server refuses; that takes CanPromptAlways.
    /// </summary>
    protected static SignInStatus SignIn(HttpGameServices c, SignInInteractivity how = SignInInteractivity.CanPromptOnce) =>
        Await<SignInStatus>(done => c.Authenticate(how, done));

    /// <summary>
    /// Clients are disposed before the world they call back into is reset. The reset and reloads
    /// keep this test's state from reaching the next one.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        World.Reset();
        Prefs.Reload();
        Settings.Reload();
        // A test that wrote nothing may have no folder; DirectoryNotFoundException is an
        // IOException, so that case ends quietly.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

public sealed class ClientAgainstServerTests : ClientTest
{
    [Fact]
    public async Task Sign_in_registers_once_and_the_stored_token_signs_in_again()
    {
        await using var s = await ServerHost.StartAsync();
        var tokens = new MemoryTokenStore();
        var first = Client(s.Url, tokens);
        first.NameForRegistration = "Ada";
        Assert.Equal(SignInStatus.Success, SignIn(first));
        Assert.True(first.IsAuthenticated);
        Assert.Equal("Ada", first.UserName);
        Assert.NotNull(tokens.Load(first.Server.AbsoluteUri));

        // NoPrompt cannot register, so success here proves that the stored token was used. The new
        // name is ignored because a name counts only when registering: the player is still Ada,
        // with the same id.
        var again = Client(s.Url, tokens);
        again.NameForRegistration = "Someone else";
        Assert.Equal(SignInStatus.Success, SignIn(again, SignInInteractivity.NoPrompt));
        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal("Ada", again.UserName);

        // The server's answer sets the name: surrounding spaces are trimmed, and a control
        // character is rejected with the previous name left in place.
        var renamed = Await<GameServicesResult<string>>(done => again.Rename("  Ada Lovelace ", done));
        Assert.True(renamed.Ok, renamed.Message);
        Assert.Equal("Ada Lovelace", again.UserName);
        var refused = Await<GameServicesResult<string>>(done => again.Rename("bad\u0001name", done));
        Assert.Equal(GameServicesOutcome.Rejected, refused.Outcome);
        Assert.Equal("Ada Lovelace", again.UserName);

        // Once signed out, calls still answer through their callback with a failure instead of
        // throwing.
        again.SignOut();
        Assert.False(again.IsAuthenticated);
        Assert.Equal(GameServicesOutcome.NotSignedIn, Await<GameServicesResult<string>>(done => again.Rename("X", done)).Outcome);
        Assert.False(Await<bool>(done => again.ReportScore(5, Board, done)));
    }

    [Fact]
    public async Task A_token_the_server_does_not_know_is_replaced_only_when_the_player_asks()
    {
        await using var s = await ServerHost.StartAsync();
        var tokens = new MemoryTokenStore();
        var c = Client(s.Url, tokens);
        // This server has only just started and never issued this token, so it must refuse it.
        string unknown = new string('0', 32) + "." + new string('A', 43);
        tokens.Save(c.Server.AbsoluteUri, unknown);
        // The refusal leaves the token in the store, so a player's only key to an account is not
        // thrown away without asking. Only CanPromptAlways, below, registers anew and overwrites
        // it.
        Assert.Equal(SignInStatus.NotAuthenticated, SignIn(c));
        Assert.Equal(unknown, tokens.Load(c.Server.AbsoluteUri));

        Assert.Equal(SignInStatus.Success, SignIn(c, SignInInteractivity.CanPromptAlways));
        Assert.NotEqual(unknown, tokens.Load(c.Server.AbsoluteUri));

        // With no token and no leave to prompt there is nothing to sign in with, which is a
        // different status from a refused token.
        var fresh = Client(s.Url, new MemoryTokenStore());
        Assert.Equal(SignInStatus.UiSignInRequired, SignIn(fresh, SignInInteractivity.NoPrompt));
    }

    [Fact]
    public async Task Scores_boards_saves_and_achievements_go_through()
    {
        await using var s = await ServerHost.StartAsync();
        var players = new List<HttpGameServices>();
        // The players P0, P1 and P2 start with 10, 20 and 30 points.
        for (int i = 0; i < 3; i++)
        {
            var c = Client(s.Url);
            c.NameForRegistration = "P" + i;
            Assert.Equal(SignInStatus.Success, SignIn(c));
            Assert.True(Await<bool>(done => c.ReportScore(10 * (i + 1), Board, done)));
            players.Add(c);
        }
        var me = players[0];
        // The board keeps a player's best score: 20 replaces P0's 10, but the 3 posted next
        // changes nothing and the answer still says 20. Only P2's 30 is higher, so the rank is 2.
        Assert.True(Await<bool>(done => me.ReportScore(20, Board, done)));
        var posted = Await<GameServicesResult<RankedScore>>(done => me.PostScore(3, Board, done));
        Assert.Equal(20, posted.Value!.Score);
        Assert.Equal(2, posted.Value.Rank);

        var top = Await<GameServicesResult<IReadOnlyList<RankedScore>>>(done => me.GetTop(Board, done));
        Assert.True(top.Ok, top.Message);
        // Equal scores share a rank: 30 is first, and P0 and P1 with 20 each are both second.
        Assert.Equal([(1L, 30L), (2L, 20L), (2L, 20L)], top.Value!.Select(e => (e.Rank, e.Score)));
        var around = Await<GameServicesResult<LeaderboardNeighbourhood>>(done => me.GetNeighbourhood(Board, done));
        Assert.Equal(2, around.Value!.Rank);
        Assert.Equal(3, around.Value.Entries.Count);
        Assert.Contains(around.Value.Entries, e => e.PlayerId == me.UserId && e.PlayerName == "P0");

        Assert.Equal(GameServicesOutcome.NotFound, Await<GameServicesResult<CloudSave>>(me.DownloadSave).Outcome);
        const string bundle = "{\"format\":\"EmberHollowSave\",\"files\":{\"a\":\"b\"}}";
        // An upload names the generation it builds on, 0 when there is no save yet. The first
        // makes generation 1; the second still says 0, so it conflicts, is told the current
        // generation, and leaves the stored bundle as it was.
        var up = Await<GameServicesResult<long>>(done => me.UploadSave(bundle, 0, done));
        Assert.Equal(1, up.Value);
        var stale = Await<GameServicesResult<long>>(done => me.UploadSave("{\"older\":1}", 0, done));
        Assert.Equal(GameServicesOutcome.Conflict, stale.Outcome);
        Assert.Equal(1, stale.CurrentGeneration);
        var down = Await<GameServicesResult<CloudSave>>(me.DownloadSave);
        Assert.Equal(bundle, down.Value!.Bundle);
        Assert.Equal(1, down.Value.Generation);

        // A repeated id is stored once, and achievements belong to one player: the second player's
        // list stays empty.
        var ids = Await<GameServicesResult<IReadOnlyList<string>>>(done => me.AddAchievements(["first_sale", "first_sale", "raider"], done));
        Assert.Equal(["first_sale", "raider"], ids.Value!);
        Assert.Equal(["first_sale", "raider"], Await<GameServicesResult<IReadOnlyList<string>>>(me.GetAchievements).Value!);
        Assert.Empty(Await<GameServicesResult<IReadOnlyList<string>>>(players[1].GetAchievements).Value!);
    }

    [Fact]
    public async Task A_server_that_refuses_leaves_a_failure_result()
    {
        // Refilling at 0.001 per second takes 1000 seconds for one more call, so within the test
        // the burst of 3 is all the player gets.
        await using var s = await ServerHost.StartAsync(settings: new()
        {
            ["GameServer:RateLimits:PlayerBurst"] = "3",
            ["GameServer:RateLimits:PlayerPerSecond"] = "0.001",
        });
        var c = Client(s.Url);
        Assert.Equal(SignInStatus.Success, SignIn(c));
        // Registering needs no token; these three calls spend the player's burst.
        Assert.Equal(GameServicesOutcome.NotFound, Await<GameServicesResult<IReadOnlyList<RankedScore>>>(done => c.GetTop("no_such_board", done)).Outcome);
        Assert.True(Await<bool>(done => c.ReportScore(1, Board, done)));
        Assert.True(Await<bool>(done => c.ReportScore(2, Board, done)));
        // The fourth call is over the burst, as even the NotFound answer used up one. ReportScore
        // can only say false; the next call's result names the reason.
        Assert.False(Await<bool>(done => c.ReportScore(3, Board, done)));
        Assert.Equal(GameServicesOutcome.RateLimited, Await<GameServicesResult<IReadOnlyList<string>>>(c.GetAchievements).Outcome);
    }

    [Fact]
    public async Task Over_https_on_loopback_with_the_servers_own_certificate()
    {
        using var certificate = SelfSigned();
        var pfx = Path.Combine(DataDir, "server.pfx");
        // The base class only names the folder, so it has to exist before the certificate is
        // written. Port 0 in the address below lets the system pick a free port, which s.Url then
        // reports.
        Directory.CreateDirectory(DataDir);
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pw"));
        await using var s = await ServerHost.StartAsync(settings: new()
        {
            ["GameServer:Urls"] = "https://127.0.0.1:0",
            ["GameServer:Certificate:Path"] = pfx,
            ["GameServer:Certificate:Password"] = "pw",
        });
        Assert.Equal("https", s.Url.Scheme);

        // Trusts this one certificate as a root in place of the machine's store, for this handler
        // only. Host name and dates are still checked; revocation is not, as a certificate made on
        // the spot has no issuer to ask.
        var trusting = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                CertificateChainPolicy = new X509ChainPolicy
                {
                    TrustMode = X509ChainTrustMode.CustomRootTrust,
                    RevocationMode = X509RevocationMode.NoCheck,
                    CustomTrustStore = { X509CertificateLoader.LoadCertificate(certificate.Export(X509ContentType.Cert)) },
                },
            },
        };
        var c = Client(s.Url, handler: trusting);
        Assert.Equal(SignInStatus.Success, SignIn(c));
        // A client that does not trust the certificate never gets through.
        var wary = Client(s.Url);
        Assert.Equal(SignInStatus.NetworkError, SignIn(wary));
    }

    /// <summary>
    /// The client connects by IP address, so the address must be among the alternative names to
    /// match. The CA flag lets the certificate serve as its own root, and validity runs from a day
    /// ago to a day ahead.
    /// </summary>
    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
    }
}

/// <summary>Servers that are no game-services server: silent, closed, or answering nonsense. Each ends in a failure, once.</summary>
public sealed class ClientAgainstBadServersTests : ClientTest
{
    [Fact]
    public void A_server_that_never_answers_runs_into_the_time_limit()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Holds the accepted sockets open: a closed connection would fail the request early
        // instead of letting it reach the time limit. The list is locked because the accept loop
        // runs on another thread.
        var held = new List<Socket>();
        var accepting = Task.Run(async () =>
        {
            // Stopping the listener makes the pending accept throw, which is how this loop ends.
            try { while (true) { var s = await silent.AcceptSocketAsync(); lock (held) held.Add(s); } }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        var url = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        var c = Client(url, timeoutSeconds: 0.3);

        // Sign-in reports a timeout only as NetworkError; the result of GetTop tells it apart as
        // TimedOut.
        Assert.Equal(SignInStatus.NetworkError, SignIn(c));
        Assert.Equal(GameServicesOutcome.TimedOut, Await<GameServicesResult<IReadOnlyList<RankedScore>>>(done => c.GetTop(Board, done)).Outcome);
        silent.Stop();
        lock (held) foreach (var s in held) s.Dispose();
    }

    [Fact]
    public void A_closed_port_is_unreachable()
    {
        // Borrows a free port from the system and releases it again, so that connecting there is
        // refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var c = Client(new Uri($"http://127.0.0.1:{port}/"));
        Assert.Equal(SignInStatus.NetworkError, SignIn(c));
        Assert.Equal(GameServicesOutcome.Unreachable, Await<GameServicesResult<IReadOnlyList<RankedScore>>>(done => c.GetTop(Board, done)).Outcome);
    }

    // What a server that is not ours might send back.
    [Theory]
    [InlineData("not http at all\r\n\r\n", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: 13\r\nConnection: close\r\n\r\n<html></html>", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 201 Created\r\nContent-Type: application/json\r\nContent-Length: 13\r\nConnection: close\r\n\r\n{\"token\": 5}", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 201 Created\r\nContent-Type: application/json\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:9/\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", SignInStatus.InternalError)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n{\"cut", SignInStatus.InternalError)]
    public async Task A_server_answering_garbage_is_a_failure(string answer, SignInStatus expected)
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var serving = Task.Run(async () =>
        {
            try
            {
                // Serves one connection after another, since sign-in and GetTop each need an
                // answer. The request is read but ignored; each gets the same text.
                while (true)
                {
                    using var s = await server.AcceptSocketAsync();
                    var buffer = new byte[64 * 1024];
                    await s.ReceiveAsync(buffer);
                    await s.SendAsync(Encoding.ASCII.GetBytes(answer));
                    // Ends the stream, so the client sees that a body was cut short, as with 5
                    // bytes sent of the 100 announced, without waiting for its time limit.
                    s.Shutdown(SocketShutdown.Both);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        var c = Client(new Uri($"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/"), timeoutSeconds: 5);
        Assert.Equal(expected, SignIn(c));
        Assert.False(c.IsAuthenticated);
        var top = Await<GameServicesResult<IReadOnlyList<RankedScore>>>(done => c.GetTop(Board, done));
        Assert.False(top.Ok);
        server.Stop();
        // Stop ends the accept loop through the caught exception; awaiting the task brings out any
        // other error it met.
        await serving;
    }
}

public sealed class ClientSetupTests : ClientTest
{
    // (gameServicesUrl) → accepted?
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://games.invalid/", true)]
    [InlineData("https://games.invalid/hollow", true)]
    [InlineData("http://games.invalid/", false)]
    [InlineData("http://127.0.0.1.games.invalid/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("https://user:pw@games.invalid/", false)]
    [InlineData("https://games.invalid/?x=1", false)]
    [InlineData("games.invalid", false)]
    public void Plain_http_is_refused_off_loopback(string url, bool accepted)
    {
        // A refused address gives null and a stated problem. The host is judged whole:
        // 127.0.0.1.games.invalid merely begins like loopback. An accepted path ends in a slash,
        // so /hollow becomes /hollow/ and relative request paths are added below it instead of
        // replacing it.
        var uri = HttpGameServices.CheckAddress(url, out var problem);
        Assert.Equal(accepted, uri != null);
        if (accepted) Assert.EndsWith("/", uri!.AbsolutePath);
        else
        {
            Assert.NotEmpty(problem);
            // The constructor refuses the same addresses. RelativeOrAbsolute lets "games.invalid"
            // get that far; otherwise Uri itself would throw a different exception.
            Assert.Throws<ArgumentException>(() => new HttpGameServices(new Uri(url, UriKind.RelativeOrAbsolute), new MemoryTokenStore(), TimeSpan.FromSeconds(1)));
        }
    }

    [Fact]
    public void The_setting_picks_the_provider()
    {
        Assert.IsType<LocalGameServices>(GameServicesProviders.FromSettings());
        Settings.Override(HttpGameServices.UrlSetting, "http://127.0.0.1:9/");
        var http = Assert.IsType<HttpGameServices>(GameServicesProviders.FromSettings(new MemoryTokenStore()));
        http.Dispose();
        // A refused address does not fall back to the local provider: the one returned fails its
        // calls through their callbacks, so the wrong setting shows.
        Settings.Override(HttpGameServices.UrlSetting, "http://games.invalid/");
        var refused = Assert.IsType<RefusedGameServices>(GameServicesProviders.FromSettings());
        Assert.Equal(SignInStatus.DeveloperError, Await<SignInStatus>(done => refused.Authenticate(SignInInteractivity.CanPromptAlways, done)));
        Assert.False(Await<bool>(done => refused.ReportScore(1, Board, done)));
    }

    [Fact]
    public void The_token_file_is_the_users_alone_and_a_damaged_one_is_kept_aside()
    {
        var store = new FileTokenStore();
        store.Save("https://a.invalid/", "token-a");
        store.Save("https://b.invalid/", "token-b");
        // A second store instance has to read the file, which proves that the token reached the
        // disk.
        Assert.Equal("token-a", new FileTokenStore().Load("https://a.invalid/"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
        store.Clear("https://a.invalid/");
        Assert.Null(store.Load("https://a.invalid/"));
        Assert.Equal("token-b", store.Load("https://b.invalid/"));

        // Damage makes Load answer null and moves the file aside under a name with the corrupt
        // infix; exactly one such copy is expected, and saving then starts a new file.
        File.WriteAllText(store.FilePath, "{ not json");
        Assert.Null(store.Load("https://b.invalid/"));
        Assert.Single(Directory.GetFiles(DataDir, FileTokenStore.FileName + AtomicFile.CorruptInfix + "*"));
        store.Save("https://b.invalid/", "token-c");
        Assert.Equal("token-c", store.Load("https://b.invalid/"));
    }
}
