using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using EmberHollow.Server.Store;

namespace EmberHollow.Server;

/// <summary>The game-services API, version 1. Every write acts on the caller's own player, found by their token.</summary>
public static class Api
{
    public const string Prefix = "/v1";
    public const int MaxSaveBytes = 1 << 20;
    public const int MaxCommandBytes = 8 * 1024;
    /// <summary>The most any request may send; past this the connection is closed.</summary>
    public const int MaxDrainBytes = 2 * MaxSaveBytes;
    public const int TopMax = 100;
    public const int AroundEach = 5;
    public const int MaxAchievementsPerRequest = 100;
    public const int MaxIdLength = 64;
    public const string RegistrationPolicy = "registration";

    public static void Map(WebApplication app, ServerSettings settings)
    {
        var boards = new HashSet<string>(settings.Leaderboards, StringComparer.Ordinal);
        var v1 = app.MapGroup(Prefix);

        v1.MapGet("/health", (IGameStore store) => Results.Json(new HealthResponse("ok", store.Kind), ApiJson.Default.HealthResponse));

        v1.MapPost("/players", async (HttpContext ctx, IGameStore store) =>
        {
            var (request, problem) = await ReadJsonAsync(ctx, ApiJson.Default.NameRequest);
            if (problem != null) return problem;
            if (!PlayerNames.TryNormalize(request!.Name, out var name, out var why)) return Problems.BadName(why);
            var (id, token, hash) = Tokens.NewPlayer();
            await store.CreatePlayerAsync(id, name, hash, ctx.RequestAborted);
            return Results.Json(new RegisteredResponse(id, name, token), ApiJson.Default.RegisteredResponse, statusCode: StatusCodes.Status201Created);
        }).RequireRateLimiting(RegistrationPolicy);

        v1.MapGet("/players/me", async (HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            return problem ?? Results.Json(new PlayerResponse(me!.Id, me.Name), ApiJson.Default.PlayerResponse);
        });

        v1.MapPut("/players/me/name", async (HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            var (request, bad) = await ReadJsonAsync(ctx, ApiJson.Default.NameRequest);
            if (bad != null) return bad;
            if (!PlayerNames.TryNormalize(request!.Name, out var name, out var why)) return Problems.BadName(why);
            await store.RenamePlayerAsync(me!.Id, name, ctx.RequestAborted);
            return Results.Json(new PlayerResponse(me.Id, name), ApiJson.Default.PlayerResponse);
        });

        v1.MapPost("/leaderboards/{board}/scores", async (string board, HttpContext ctx, IGameStore store) =>
        {
            if (!boards.Contains(board)) return Problems.UnknownBoard(board);
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            var (request, bad) = await ReadJsonAsync(ctx, ApiJson.Default.ScoreRequest);
            if (bad != null) return bad;
            if (request!.Score is not { } score) return Problems.Bad("A score is required.", "The body needs a whole number \"score\".");
            var post = await store.PostScoreAsync(board, me!.Id, score, ctx.RequestAborted);
            return Results.Json(new ScoreResponse(post.Best, post.Improved, post.Rank), ApiJson.Default.ScoreResponse);
        });

        v1.MapGet("/leaderboards/{board}/top", async (string board, int? count, HttpContext ctx, IGameStore store) =>
        {
            if (!boards.Contains(board)) return Problems.UnknownBoard(board);
            int n = count ?? TopMax;
            if (n < 1 || n > TopMax) return Problems.Bad("Bad count.", $"count is from 1 to {TopMax}.");
            var top = await store.TopAsync(board, n, ctx.RequestAborted);
            return Results.Json(new TopResponse(board, top.Select(Entry).ToList()), ApiJson.Default.TopResponse);
        });

        v1.MapGet("/leaderboards/{board}/around-me", async (string board, HttpContext ctx, IGameStore store) =>
        {
            if (!boards.Contains(board)) return Problems.UnknownBoard(board);
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            var around = await store.AroundAsync(board, me!.Id, AroundEach, ctx.RequestAborted);
            if (around == null) return Problems.Create(StatusCodes.Status404NotFound, "No score yet.", "This player has not posted to this leaderboard.");
            return Results.Json(new AroundResponse(board, around.Player.Rank, around.Player.Score, around.Entries.Select(Entry).ToList()),
                ApiJson.Default.AroundResponse);
        });

        v1.MapGet("/saves/me", async (HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            var save = await store.GetSaveAsync(me!.Id, ctx.RequestAborted);
            if (save == null) return Problems.Create(StatusCodes.Status404NotFound, "No cloud save yet.", "Nothing has been uploaded for this player.");
            var buffer = new ArrayBufferWriter<byte>(save.Bundle.Length + 96);
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteNumber("generation", save.Generation);
                w.WriteNumber("updatedAt", save.UpdatedAtMs);
                w.WritePropertyName("bundle");
                // Checked when it was uploaded; sent back byte for byte.
                w.WriteRawValue(save.Bundle, skipInputValidation: true);
                w.WriteEndObject();
            }
            return Results.Bytes(buffer.WrittenMemory, "application/json");
        });

        v1.MapPut("/saves/me", async (long? basedOn, HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            if (basedOn is not { } based || based < 0)
                return Problems.Bad("The generation is missing.", "Name the generation the upload is based on: ?basedOn=N (0 when there is no cloud save yet).");
            var (body, tooBig) = await ReadBodyAsync(ctx, MaxSaveBytes);
            if (tooBig != null) return tooBig;
            if (!IsJsonObject(body!, out var why)) return Problems.Bad("The save is not a JSON object.", why);
            var upload = await store.PutSaveAsync(me!.Id, based, body!, ctx.RequestAborted);
            if (!upload.Accepted)
            {
                return Problems.Create(StatusCodes.Status409Conflict, "The cloud save has moved on.",
                    $"The upload was based on generation {based}, the cloud save is at generation {upload.Generation}; download it first.",
                    new Dictionary<string, object?> { ["currentGeneration"] = upload.Generation });
            }
            return Results.Json(new SaveUploadResponse(upload.Generation), ApiJson.Default.SaveUploadResponse);
        });

        v1.MapGet("/achievements/me", async (HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            return Results.Json(new AchievementsResponse(await store.AchievementsAsync(me!.Id, ctx.RequestAborted)), ApiJson.Default.AchievementsResponse);
        });

        v1.MapPost("/achievements/me", async (HttpContext ctx, IGameStore store) =>
        {
            var (me, problem) = await AuthenticateAsync(ctx, store);
            if (problem != null) return problem;
            var (request, bad) = await ReadJsonAsync(ctx, ApiJson.Default.AchievementsRequest);
            if (bad != null) return bad;
            var ids = request!.Ids;
            if (ids == null || ids.Count == 0 || ids.Count > MaxAchievementsPerRequest)
                return Problems.Bad("Bad achievement list.", $"\"ids\" holds 1 to {MaxAchievementsPerRequest} achievement ids.");
            foreach (var id in ids)
            {
                if (!IsId(id)) return Problems.Bad("Bad achievement id.", $"An achievement id is 1 to {MaxIdLength} letters, digits, '_', '-' or '.'.");
            }
            var added = await store.AddAchievementsAsync(me!.Id, ids, settings.MaxAchievementsPerPlayer, ctx.RequestAborted);
            if (!added.Accepted)
                return Problems.Create(StatusCodes.Status422UnprocessableEntity, "Too many achievements.", $"A player holds at most {settings.MaxAchievementsPerPlayer}.");
            return Results.Json(new AchievementsResponse(added.Ids), ApiJson.Default.AchievementsResponse);
        });
    }

    private static EntryResponse Entry(BoardEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Score);

    private static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id) if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>The caller's player, or the 401 to answer: no token, a malformed one, or one that does not match.</summary>
    private static async Task<(PlayerRecord? Player, IResult? Problem)> AuthenticateAsync(HttpContext ctx, IGameStore store)
    {
        if (!Tokens.TryRead(ctx.Request.Headers.Authorization, out var id, out var token)) return (null, Problems.Unauthorized());
        var player = await store.FindPlayerAsync(id, ctx.RequestAborted);
        if (player == null || !Tokens.Matches(token, player.TokenHash)) return (null, Problems.Unauthorized());
        return (player, null);
    }

    private static async Task<(T? Value, IResult? Problem)> ReadJsonAsync<T>(HttpContext ctx, JsonTypeInfo<T> type) where T : class
    {
        var (body, problem) = await ReadBodyAsync(ctx, MaxCommandBytes);
        if (problem != null) return (null, problem);
        try
        {
            var value = JsonSerializer.Deserialize(body, type);
            return value == null ? (null, Problems.Bad("The body is empty.", "Send a JSON object.")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Problems.Bad("The body is not valid JSON for this request.", e.Path is { Length: > 0 } path ? $"Look at {path}." : "Send a JSON object."));
        }
    }

    /// <summary>
    /// The whole body, or a 413 past <paramref name="max"/> bytes. An oversize body is still read to its end
    /// (without keeping it, up to <see cref="MaxDrainBytes"/>), so the client, which sends all of it before it
    /// reads an answer, gets the 413 rather than a broken connection.
    /// </summary>
    private static async Task<(byte[]? Body, IResult? Problem)> ReadBodyAsync(HttpContext ctx, int max)
    {
        if (ctx.Request.ContentLength > MaxDrainBytes) return (null, Problems.TooLarge(max));
        try
        {
            using var stream = new MemoryStream();
            var chunk = ArrayPool<byte>.Shared.Rent(16 * 1024);
            bool tooLarge = false;
            try
            {
                int n;
                while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
                {
                    if (tooLarge) continue;
                    if (stream.Length + n > max) { tooLarge = true; continue; }
                    stream.Write(chunk, 0, n);
                }
            }
            finally { ArrayPool<byte>.Shared.Return(chunk); }
            return tooLarge ? (null, Problems.TooLarge(max)) : (stream.ToArray(), null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, Problems.TooLarge(max));
        }
    }

    internal static bool IsJsonObject(byte[] body, out string problem)
    {
        problem = "";
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 64 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { problem = "The export bundle is a JSON object."; return false; }
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            problem = "The body is not well-formed JSON.";
            return false;
        }
    }
}

public static class Problems
{
    public static IResult Create(int status, string title, string detail, IDictionary<string, object?>? extensions = null) =>
        Results.Problem(detail: detail, statusCode: status, title: title, extensions: extensions);

    public static IResult Bad(string title, string detail) => Create(StatusCodes.Status400BadRequest, title, detail);
    public static IResult BadName(string detail) => Bad("Bad name.", detail);
    public static IResult TooLarge(int max) => Create(StatusCodes.Status413PayloadTooLarge, "The body is too large.", $"At most {max} bytes.");
    public static IResult UnknownBoard(string board) => Create(StatusCodes.Status404NotFound, "No such leaderboard.", "This server keeps no leaderboard by that id.");

    public static IResult Unauthorized() => new UnauthorizedProblem();

    private sealed class UnauthorizedProblem : IResult
    {
        public Task ExecuteAsync(HttpContext ctx)
        {
            ctx.Response.Headers.WWWAuthenticate = "Bearer";
            return Create(StatusCodes.Status401Unauthorized, "Not signed in.", "Send this player's token: Authorization: Bearer <token>.").ExecuteAsync(ctx);
        }
    }
}
