using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Platform;

/// <summary>How a call to the game-services server ended.</summary>
public enum GameServicesOutcome
{
    Ok,
    /// <summary>Not signed in, so nothing was sent.</summary>
    NotSignedIn,
    /// <summary>No connection: the server is down, the port closed, the name unknown, the certificate refused.</summary>
    Unreachable,
    TimedOut,
    /// <summary>The server does not accept this player's token.</summary>
    Unauthorized,
    /// <summary>The server refused the request itself (a bad name, a body too large).</summary>
    Rejected,
    NotFound,
    /// <summary>A cloud-save upload based on an older generation than the server's.</summary>
    Conflict,
    RateLimited,
    ServerError,
    /// <summary>The server answered something that is not the API's answer.</summary>
    BadAnswer,
}

/// <summary>The end of one call: its outcome, the value when it worked, and a sentence for the log or the player.</summary>
public sealed record GameServicesResult<T>(GameServicesOutcome Outcome, T? Value, string Message)
{
    public bool Ok => Outcome == GameServicesOutcome.Ok;
    /// <summary>With <see cref="GameServicesOutcome.Conflict"/>: the generation the server's cloud save is at.</summary>
    public long CurrentGeneration { get; init; }
}

/// <summary>A board line as the server ranks it: equal scores share a rank.</summary>
public sealed record RankedScore(long Rank, string PlayerId, string PlayerName, long Score);

/// <summary>The player's rank and score with the board around them, best first (their own line included).</summary>
public sealed record LeaderboardNeighbourhood(long Rank, long Score, IReadOnlyList<RankedScore> Entries);

/// <summary>The newest cloud save: the export bundle's text as uploaded, and the generation it is.</summary>
public sealed record CloudSave(long Generation, string Bundle, DateTimeOffset UpdatedAt);

/// <summary>
/// The game-services provider on our own server. Every call runs on a worker with a time limit and ends in one
/// callback on the main thread; every failure (down, slow, garbage, refused) is a failure result, never an
/// exception. The player's token is read and written only through <see cref="ITokenStore"/> and never logged.
/// Names arrive as the players typed them: whoever draws one must draw it as plain text, not label markup.
/// </summary>
public sealed class HttpGameServices : IOnlineGameServices, IAchievementsService, IDisposable
{
    public const string UrlSetting = "gameServicesUrl";
    public const string TimeoutSetting = "gameServicesTimeoutSeconds";
    public const double DefaultTimeoutSeconds = 10;
    /// <summary>The largest answer read: a full cloud save and its envelope.</summary>
    public const int MaxAnswerBytes = (1 << 20) * 2 + 4096;

    private static readonly JsonSerializerOptions json = new(JsonSerializerDefaults.Web);

    private readonly HttpClient client;
    private readonly ITokenStore tokens;
    private readonly TimeSpan timeout;
    private bool initialized, active, authenticating;
    private string? token;

    /// <param name="server">The server's address, as <see cref="CheckAddress"/> accepts it.</param>
    /// <param name="handler">The connection handler (tests trust their own certificate this way); a fresh one when null.</param>
    public HttpGameServices(Uri server, ITokenStore tokens, TimeSpan timeout, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(tokens);
        Server = CheckAddress(server.OriginalString, out var problem) ?? throw new ArgumentException(problem, nameof(server));
        if (timeout <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(timeout));
        this.tokens = tokens;
        this.timeout = timeout;
        client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false, ConnectTimeout = timeout }, disposeHandler: true)
        {
            BaseAddress = Server,
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The server's base address; also the key its token is kept under.</summary>
    public Uri Server { get; }
    public bool IsAuthenticated { get; private set; }
    public string UserName { get; private set; } = "";
    public string UserId { get; private set; } = "";
    /// <summary>The name a first sign-in registers with; the <c>localPlayerName</c> setting when not set.</summary>
    public string? NameForRegistration { get; set; }
    public bool IsLeaderboardShowing { get; private set; }
    public event Action? LeaderboardRequested;

    /// <summary>
    /// The address as a base URL, or null with the reason: https anywhere, plain http only to this machine
    /// (localhost or a loopback address), so a token never crosses a network in the clear.
    /// </summary>
    public static Uri? CheckAddress(string text, out string problem)
    {
        problem = "";
        text = text.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host))
        {
            problem = $"{UrlSetting} '{text}' is not an http or https address";
            return null;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"{UrlSetting} '{text}' has a user, a query or a fragment; give the server's address only";
            return null;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
        {
            problem = $"{UrlSetting} '{text}' is plain http to another machine; use https";
            return null;
        }
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        return new UriBuilder(uri.Scheme, uri.Host, uri.Port, path).Uri;
    }

    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip)));

    /// <summary>The time limit of one call from the settings; a value that is no usable number gives the default.</summary>
    public static TimeSpan ConfiguredTimeout()
    {
        double seconds = Settings.GetDouble(TimeoutSetting, DefaultTimeoutSeconds);
        if (!double.IsFinite(seconds) || seconds <= 0 || seconds > 600)
        {
            Log.Warn($"{TimeoutSetting} = {seconds.ToString(CultureInfo.InvariantCulture)} is not a usable number of seconds; using {DefaultTimeoutSeconds.ToString(CultureInfo.InvariantCulture)}");
            seconds = DefaultTimeoutSeconds;
        }
        return TimeSpan.FromSeconds(seconds);
    }

    private string TokenKey => Server.AbsoluteUri;

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        initialized = true;
    }

    public void Activate() => active = initialized;

    /// <summary>
    /// Signs in with the stored token, or registers once when there is none. A token the server no longer
    /// knows is replaced by a new registration only when the player asked to sign in (prompt always).
    /// </summary>
    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (authenticating) { MainThread.Post(() => callback(SignInStatus.AlreadyInProgress)); return; }
        if (!active) { MainThread.Post(() => callback(SignInStatus.DeveloperError)); return; }
        authenticating = true;
        var stored = tokens.Load(TokenKey);
        if (stored == null)
        {
            if (interactivity == SignInInteractivity.NoPrompt) MainThread.Post(() => Finish(SignInStatus.UiSignInRequired));
            else Register(callback);
            return;
        }
        Send(() => Request(HttpMethod.Get, "v1/players/me", stored), ReadJson<PlayerAnswer>, result =>
        {
            if (result.Ok) { SignedIn(result.Value!, stored); Finish(SignInStatus.Success); }
            else if (result.Outcome == GameServicesOutcome.Unauthorized && interactivity == SignInInteractivity.CanPromptAlways) Register(callback);
            else
            {
                Log.Warn("Game-services sign-in failed: " + result.Message);
                Finish(StatusOf(result.Outcome));
            }
        });

        void Finish(SignInStatus status)
        {
            authenticating = false;
            callback(status);
        }
    }

    private void Register(Action<SignInStatus> callback)
    {
        var name = NameForRegistration ?? Settings.GetString("localPlayerName", "Player");
        Send(() => Request(HttpMethod.Post, "v1/players", null, new NameBody(name)), ReadJson<RegisteredAnswer>, result =>
        {
            authenticating = false;
            if (!result.Ok)
            {
                Log.Warn("Game-services registration failed: " + result.Message);
                callback(StatusOf(result.Outcome));
                return;
            }
            var answer = result.Value!;
            tokens.Save(TokenKey, answer.Token);
            SignedIn(new PlayerAnswer(answer.PlayerId, answer.Name), answer.Token);
            callback(SignInStatus.Success);
        });
    }

    private void SignedIn(PlayerAnswer player, string withToken)
    {
        token = withToken;
        UserId = player.PlayerId;
        UserName = player.Name;
        IsAuthenticated = true;
    }

    private static SignInStatus StatusOf(GameServicesOutcome outcome) => outcome switch
    {
        GameServicesOutcome.Unreachable or GameServicesOutcome.TimedOut => SignInStatus.NetworkError,
        GameServicesOutcome.Unauthorized => SignInStatus.NotAuthenticated,
        GameServicesOutcome.ServerError or GameServicesOutcome.BadAnswer => SignInStatus.InternalError,
        _ => SignInStatus.Failed,
    };

    public void SignOut()
    {
        IsAuthenticated = false;
        token = null;
        UserName = "";
        UserId = "";
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        PostScore(score, leaderboardId, r =>
        {
            if (!r.Ok) Log.Warn("Score not posted: " + r.Message);
            callback(r.Ok);
        });
    }

    /// <summary>Posts a score; the server keeps the player's best and answers with it and its rank.</summary>
    public void PostScore(long score, string leaderboardId, Action<GameServicesResult<RankedScore>> callback)
    {
        if (string.IsNullOrEmpty(leaderboardId)) { Fail(callback, GameServicesOutcome.Rejected, "No leaderboard id."); return; }
        string id = UserId, name = UserName;
        Signed(callback, t => Request(HttpMethod.Post, $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/scores", t, new ScoreBody(score)),
            (status, body) => ReadJson<ScoreAnswer>(status, body) is var r && r.Ok
                ? Result(new RankedScore(r.Value!.Rank, id, name, r.Value.Best))
                : Carry<ScoreAnswer, RankedScore>(r));
    }

    public void ShowLeaderboard()
    {
        IsLeaderboardShowing = true;
        LeaderboardRequested?.Invoke();
    }

    public void HideLeaderboard() => IsLeaderboardShowing = false;

    /// <summary>Changes the player's display name; on success <see cref="UserName"/> is the name as the server keeps it.</summary>
    public void Rename(string name, Action<GameServicesResult<string>> callback)
    {
        ArgumentNullException.ThrowIfNull(name);
        Signed(callback, t => Request(HttpMethod.Put, "v1/players/me/name", t, new NameBody(name)),
            (status, body) => ReadJson<PlayerAnswer>(status, body) is var r && r.Ok ? Result(r.Value!.Name) : Carry<PlayerAnswer, string>(r),
            r => { if (r.Ok && IsAuthenticated) UserName = r.Value!; });
    }

    /// <summary>The board's best (at most 100), equal scores sharing a rank. Needs no sign-in.</summary>
    public void GetTop(string leaderboardId, Action<GameServicesResult<IReadOnlyList<RankedScore>>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Send(() => Request(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/top", token),
            (status, body) => ReadJson<TopAnswer>(status, body) is var r && r.Ok
                ? Result<IReadOnlyList<RankedScore>>(Entries(r.Value!.Entries))
                : Carry<TopAnswer, IReadOnlyList<RankedScore>>(r),
            callback);
    }

    /// <summary>The player's rank with the ten lines around it; <see cref="GameServicesOutcome.NotFound"/> before their first score.</summary>
    public void GetNeighbourhood(string leaderboardId, Action<GameServicesResult<LeaderboardNeighbourhood>> callback) =>
        Signed(callback, t => Request(HttpMethod.Get, $"v1/leaderboards/{Uri.EscapeDataString(leaderboardId)}/around-me", t),
            (status, body) => ReadJson<AroundAnswer>(status, body) is var r && r.Ok
                ? Result(new LeaderboardNeighbourhood(r.Value!.Rank, r.Value.Score, Entries(r.Value.Entries)))
                : Carry<AroundAnswer, LeaderboardNeighbourhood>(r));

    /// <summary>
    /// Uploads the export bundle (a JSON object) as the save that follows <paramref name="basedOnGeneration"/>
    /// (0 when the server has none). Answers the new generation, or a conflict with the server's current one.
    /// </summary>
    public void UploadSave(string bundle, long basedOnGeneration, Action<GameServicesResult<long>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Poster();
        _ = UploadSaveAsync(bundle, basedOnGeneration).ContinueWith(t => post(() => callback(t.Result)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The upload as a task on a worker, for a caller that continues on its own terms (the close path waits for it).</summary>
    public Task<GameServicesResult<long>> UploadSaveAsync(string bundle, long basedOnGeneration)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var bytes = Encoding.UTF8.GetBytes(bundle);
        return SignedAsync(t =>
            {
                var request = Request(HttpMethod.Put, "v1/saves/me?basedOn=" + basedOnGeneration.ToString(CultureInfo.InvariantCulture), t);
                request.Content = new ByteArrayContent(bytes);
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                return request;
            },
            (status, body) => ReadJson<GenerationAnswer>(status, body) is var r && r.Ok ? Result(r.Value!.Generation) : Carry<GenerationAnswer, long>(r));
    }

    /// <summary>The newest cloud save; <see cref="GameServicesOutcome.NotFound"/> when there is none.</summary>
    public void DownloadSave(Action<GameServicesResult<CloudSave>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var post = MainThread.Poster();
        _ = DownloadSaveAsync().ContinueWith(t => post(() => callback(t.Result)),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task<GameServicesResult<CloudSave>> DownloadSaveAsync() => SignedAsync(t => Request(HttpMethod.Get, "v1/saves/me", t), ReadSave);

    public void AddAchievements(IEnumerable<string> ids, Action<GameServicesResult<IReadOnlyList<string>>> callback)
    {
        var list = ids.ToList();
        Signed(callback, t => Request(HttpMethod.Post, "v1/achievements/me", t, new IdsBody(list)), ReadIds);
    }

    public void GetAchievements(Action<GameServicesResult<IReadOnlyList<string>>> callback) =>
        Signed(callback, t => Request(HttpMethod.Get, "v1/achievements/me", t), ReadIds);

    private static GameServicesResult<IReadOnlyList<string>> ReadIds(HttpStatusCode status, byte[] body) =>
        ReadJson<IdsBody>(status, body) is var r && r.Ok ? Result<IReadOnlyList<string>>(r.Value!.Ids ?? throw new JsonException("no ids")) : Carry<IdsBody, IReadOnlyList<string>>(r);

    private static GameServicesResult<CloudSave> ReadSave(HttpStatusCode status, byte[] body)
    {
        if (status != HttpStatusCode.OK) return Carry<object, CloudSave>(Failure<object>(status, body));
        using var doc = JsonDocument.Parse(body);
        var root = doc.RootElement;
        var bundle = root.GetProperty("bundle");
        if (bundle.ValueKind != JsonValueKind.Object) throw new JsonException("the bundle is no object");
        return Result(new CloudSave(root.GetProperty("generation").GetInt64(), bundle.GetRawText(),
            DateTimeOffset.FromUnixTimeMilliseconds(root.GetProperty("updatedAt").GetInt64())));
    }

    private static List<RankedScore> Entries(IReadOnlyList<EntryAnswer>? entries) =>
        (entries ?? throw new JsonException("no entries")).Select(e => new RankedScore(e.Rank, e.PlayerId ?? "", e.Name ?? "", e.Score)).ToList();

    private HttpRequestMessage Request(HttpMethod method, string path, string? withToken, object? body = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (withToken != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", withToken);
        if (body != null) request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), json))
        {
            Headers = { ContentType = new MediaTypeHeaderValue("application/json") },
        };
        return request;
    }

    /// <summary>A call that needs the player: refused at once when not signed in.</summary>
    private void Signed<T>(Action<GameServicesResult<T>> callback, Func<string, HttpRequestMessage> build, Func<HttpStatusCode, byte[], GameServicesResult<T>> read,
        Action<GameServicesResult<T>>? onMain = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = token;
        if (!IsAuthenticated || t == null) { Fail(callback, GameServicesOutcome.NotSignedIn, "Not signed in to the game services."); return; }
        Send(() => build(t), read, r =>
        {
            onMain?.Invoke(r);
            callback(r);
        });
    }

    /// <summary>A call that needs the player, as a task: a not-signed-in result at once when not signed in.</summary>
    private Task<GameServicesResult<T>> SignedAsync<T>(Func<string, HttpRequestMessage> build, Func<HttpStatusCode, byte[], GameServicesResult<T>> read)
    {
        var t = token;
        if (!IsAuthenticated || t == null)
            return Task.FromResult(new GameServicesResult<T>(GameServicesOutcome.NotSignedIn, default, "Not signed in to the game services."));
        return Exchange(() => build(t), read);
    }

    private static void Fail<T>(Action<GameServicesResult<T>> callback, GameServicesOutcome outcome, string message)
    {
        ArgumentNullException.ThrowIfNull(callback);
        MainThread.Post(() => callback(new GameServicesResult<T>(outcome, default, message)));
    }

    /// <summary>Runs the exchange on a worker within the time limit and posts exactly one result to the main thread.</summary>
    private void Send<T>(Func<HttpRequestMessage> build, Func<HttpStatusCode, byte[], GameServicesResult<T>> read, Action<GameServicesResult<T>> callback)
    {
        // Taken here, on the frame loop, so the answer lands in this game's world whatever thread finishes the call.
        var post = MainThread.Poster();
        var exchange = Exchange(build, read);
        _ = exchange.ContinueWith(t => post(() => callback(t.Result)), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// The exchange on a worker within the time limit: the task always ends with one result, never a fault, so a
    /// caller that must wait (the close path) can, and one that must not can continue on the frame loop.
    /// </summary>
    private Task<GameServicesResult<T>> Exchange<T>(Func<HttpRequestMessage> build, Func<HttpStatusCode, byte[], GameServicesResult<T>> read) =>
        Task.Run(async () =>
        {
            using var limit = new CancellationTokenSource(timeout);
            try
            {
                using var request = build();
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var body = await ReadLimitedAsync(response.Content, limit.Token).ConfigureAwait(false);
                return body == null
                    ? new GameServicesResult<T>(GameServicesOutcome.BadAnswer, default, "The game services answered more than a cloud save holds.")
                    : read(response.StatusCode, body);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested)
            {
                return new GameServicesResult<T>(GameServicesOutcome.TimedOut, default, $"The game services did not answer within {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s.");
            }
            catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ResponseEnded)
            {
                return new GameServicesResult<T>(GameServicesOutcome.BadAnswer, default, "The game services' answer was no HTTP answer.");
            }
            catch (HttpRequestException e)
            {
                return new GameServicesResult<T>(GameServicesOutcome.Unreachable, default, "The game services could not be reached: " + e.Message);
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
            {
                return new GameServicesResult<T>(GameServicesOutcome.BadAnswer, default, "The game services' answer could not be read.");
            }
            catch (Exception e) when (e is ObjectDisposedException or OperationCanceledException)
            {
                return new GameServicesResult<T>(GameServicesOutcome.Unreachable, default, "The game-services client was closed.");
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller still gets its one answer and the frame loop never sees the fault.
                return new GameServicesResult<T>(GameServicesOutcome.BadAnswer, default, "The game services' answer could not be used: " + e.GetType().Name);
            }
        });

    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + n > MaxAnswerBytes) return null;
            copy.Write(chunk, 0, n);
        }
        return copy.ToArray();
    }

    private static GameServicesResult<T> Result<T>(T value) => new(GameServicesOutcome.Ok, value, "");

    private static GameServicesResult<TTo> Carry<TFrom, TTo>(GameServicesResult<TFrom> failed) =>
        new(failed.Outcome, default, failed.Message) { CurrentGeneration = failed.CurrentGeneration };

    private static GameServicesResult<T> ReadJson<T>(HttpStatusCode status, byte[] body) where T : class
    {
        if ((int)status is < 200 or > 299) return Failure<T>(status, body);
        var value = JsonSerializer.Deserialize<T>(body, json) ?? throw new JsonException("an empty answer");
        if (value is IAnswer { IsComplete: false }) throw new JsonException("an answer with parts missing");
        return Result(value);
    }

    /// <summary>A refusal, with the server's own words from its problem details when it sent some.</summary>
    private static GameServicesResult<T> Failure<T>(HttpStatusCode status, byte[] body)
    {
        int code = (int)status;
        var outcome = code switch
        {
            401 or 403 => GameServicesOutcome.Unauthorized,
            404 => GameServicesOutcome.NotFound,
            409 => GameServicesOutcome.Conflict,
            429 => GameServicesOutcome.RateLimited,
            >= 400 and < 500 => GameServicesOutcome.Rejected,
            >= 500 and < 600 => GameServicesOutcome.ServerError,
            _ => GameServicesOutcome.BadAnswer,
        };
        string message = $"The game services answered {code.ToString(CultureInfo.InvariantCulture)}";
        long generation = 0;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
            {
                if (doc.RootElement.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String) message += ": " + title.GetString();
                if (doc.RootElement.TryGetProperty("detail", out var detail) && detail.ValueKind == JsonValueKind.String) message += " " + detail.GetString();
                if (doc.RootElement.TryGetProperty("currentGeneration", out var g) && g.ValueKind == JsonValueKind.Number) g.TryGetInt64(out generation);
            }
        }
        catch (JsonException) { }
        if (outcome == GameServicesOutcome.Conflict && generation <= 0) outcome = GameServicesOutcome.BadAnswer;
        return new GameServicesResult<T>(outcome, default, message + ".") { CurrentGeneration = generation };
    }

    public void Dispose() => client.Dispose();

    private sealed record NameBody(string Name);
    private sealed record ScoreBody(long Score);
    private sealed record IdsBody(IReadOnlyList<string>? Ids);
    /// <summary>An answer that can tell whether the server filled in every part the game relies on.</summary>
    private interface IAnswer
    {
        bool IsComplete { get; }
    }

    private sealed record PlayerAnswer(string PlayerId, string Name) : IAnswer
    {
        public bool IsComplete => !string.IsNullOrEmpty(PlayerId) && Name != null;
    }

    private sealed record RegisteredAnswer(string PlayerId, string Name, string Token) : IAnswer
    {
        public bool IsComplete => !string.IsNullOrEmpty(PlayerId) && Name != null && !string.IsNullOrEmpty(Token);
    }
    private sealed record ScoreAnswer(long Best, bool Improved, long Rank);
    private sealed record EntryAnswer(long Rank, string? PlayerId, string? Name, long Score);
    private sealed record TopAnswer(IReadOnlyList<EntryAnswer>? Entries);
    private sealed record AroundAnswer(long Rank, long Score, IReadOnlyList<EntryAnswer>? Entries);
    private sealed record GenerationAnswer(long Generation);
}
