/*
 * Checks the game server's HTTP contract from the outside: registration and tokens, leaderboards,
 * cloud saves, achievements, error answers and what survives a restart. The abstract class holds
 * the tests, and two small subclasses at the end pick the store, so xUnit runs the same tests once
 * per concrete class. A test starts a host through StartAsync, which first gives the subclass the
 * chance to skip, then registers players and sends requests with their tokens. Results are mostly
 * judged by reading the state back through another request, so the order of writes inside a test
 * matters. Tests share no state, since each works on its own fresh database.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace EmberHollow.Server.Tests;

/// <summary>
/// What the API promises, spoken over HTTP to the real server. Every test runs against SQLite and, when a
/// cluster is given, PostgreSQL; each test starts its own server on a fresh database.
/// </summary>
public abstract class ContractTests
{
    /// <summary>
    /// Chosen by the concrete subclass and handed to ServerHost; nothing else in the tests depends
    /// on which store is running.
    /// </summary>
    protected abstract StoreKind Kind { get; }
    /// <summary>
    /// Has to be a board the server knows: the tests below expect 404 for "other_board".
    /// </summary>
    private const string Board = "ember_hollow_leaderboard";
    private const string Scores = "v1/leaderboards/" + Board + "/scores";

    /// <summary>
    /// Does nothing by default, so a subclass without an override runs unconditionally. An override
    /// skips by throwing, which only counts as a skip under SkippableFact or SkippableTheory; under
    /// a plain Fact it would be a failure.
    /// </summary>
    protected virtual void SkipUnlessAvailable() { }

    /// <summary>
    /// The skip check comes before the host is started, so that a missing database ends the test as
    /// skipped and not as a failed start. The optional settings override server configuration for
    /// this one host.
    /// </summary>
    protected async Task<ServerHost> StartAsync(Dictionary<string, string?>? settings = null)
    {
        SkipUnlessAvailable();
        return await ServerHost.StartAsync(Kind, settings);
    }

    /// <summary>
    /// Does not look at the status. Callers that drop the response rely on a later read of the
    /// board to show that the score arrived.
    /// </summary>
    private static Task<HttpResponseMessage> Post(ServerHost s, ServerHost.Player p, long score) => s.SendAsync(HttpMethod.Post, Scores, p.Token, new { score });

    [SkippableFact]
    public async Task A_player_registers_signs_in_with_the_token_and_renames()
    {
        await using var s = await StartAsync();
        // The spaces around the name are part of the test: the server trims them and answers with
        // the trimmed name.
        var ada = await s.RegisterAsync("  Ada  ");
        Assert.Equal("Ada", ada.Name);
        // 32 lowercase hex digits. The token test cuts tokens at the length of the id, and the
        // board test orders ids ordinally, so both lean on this fixed form.
        Assert.Matches("^[0-9a-f]{32}$", ada.Id);

        using var me = await s.SendAsync(HttpMethod.Get, "v1/players/me", ada.Token);
        var j = await ServerHost.JsonAsync(me);
        Assert.Equal(ada.Id, j.GetProperty("playerId").GetString());

        // Names are kept as typed: markup and SQL are only text.
        const string odd = "<b>x'); DROP TABLE p;--";
        using var renamed = await s.SendAsync(HttpMethod.Put, "v1/players/me/name", ada.Token, new { name = odd });
        Assert.Equal(HttpStatusCode.OK, renamed.StatusCode);
        // A player shows up on the board only after posting a score. The database is fresh, so
        // Ada's is the one entry and entries[0] below must be hers.
        await Post(s, ada, 5);
        using var top = await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/top", null);
        Assert.Equal(odd, (await ServerHost.JsonAsync(top)).GetProperty("entries")[0].GetProperty("name").GetString());
        var other = await s.RegisterAsync("Bea");
        Assert.NotEqual(ada.Id, other.Id);
    }

    // A name is 1–24 text elements after trimming, with no control characters.
    [SkippableTheory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("abcdefghijklmnopqrstuvwxy", false)]
    [InlineData("bell\u0007", false)]
    [InlineData("two\nlines", false)]
    [InlineData("evil\u202Eeman", false)]
    [InlineData("abcdefghijklmnopqrstuvwx", true)]
    [InlineData("🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥🔥", true)]
    [InlineData("Zoë Ünal-Ålander", true)]
    public async Task Names_are_checked(string name, bool ok)
    {
        // The cases sit on the limits: 24 letters pass and 25 fail. A flame emoji is two UTF-16
        // units but one text element, so a check on string.Length would wrongly refuse that row.
        // U+202E, which reverses text direction, is a format character that char.IsControl does
        // not report, so a check with that method alone would let it through.
        await using var s = await StartAsync();
        using var r = await s.SendAsync(HttpMethod.Post, "v1/players", null, new { name });
        if (ok) Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        else await ServerHost.ProblemAsync(r, 400);
    }

    [SkippableFact]
    public async Task Every_write_needs_the_players_own_valid_token()
    {
        await using var s = await StartAsync();
        var ada = await s.RegisterAsync("Ada");
        var bea = await s.RegisterAsync("Bea");
        Assert.Equal(HttpStatusCode.OK, (await Post(s, ada, 100)).StatusCode);
        // Gives Ada a save at generation 1, so that the refused uploads below can name a basedOn
        // that would otherwise be accepted.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, "{\"mine\":\"ada\"}")).StatusCode);

        // Ada's id with another secret, Bea's secret under Ada's id, a token cut short, none at all, another scheme.
        string forged = ada.Id + "." + new string('A', 43);
        // Keeps Ada's id and takes everything in Bea's token after her id. This works because both
        // ids have the same length.
        string swapped = ada.Id + bea.Token[ada.Id.Length..];
        string[] bad = [forged, swapped, ada.Token[..^1], "", "garbage"];
        foreach (var token in bad)
        {
            // The empty entry stands for a missing token and is turned into null here. The score
            // is far above Ada's 100, so a write that slipped through would show on the board.
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, Scores, token.Length == 0 ? null : token, new { score = 1_000_000 }), 401);
            // basedOn=1 matches Ada's current generation. With a stale number a 409 could hide
            // whether the token was checked at all.
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=1", token.Length == 0 ? null : token, "{\"mine\":\"evil\"}"), 401);
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/players/me/name", token.Length == 0 ? null : token, new { name = "Evil" }), 401);
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/achievements/me", token.Length == 0 ? null : token, new { ids = new[] { "evil" } }), 401);
        }
        var basic = new HttpRequestMessage(HttpMethod.Get, "v1/players/me");
        // The token itself is valid, so only the scheme can be the reason for the 401. The header
        // is set by hand because SendAsync takes a token and no scheme.
        basic.Headers.TryAddWithoutValidation("Authorization", "Basic " + ada.Token);
        await ServerHost.ProblemAsync(await s.Http.SendAsync(basic), 401);

        // Bea's token writes Bea's things only.
        await Post(s, bea, 5_000);
        await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", bea.Token, "{\"mine\":\"bea\"}");
        await s.SendAsync(HttpMethod.Put, "v1/players/me/name", bea.Token, new { name = "Bea2" });
        await s.SendAsync(HttpMethod.Post, "v1/achievements/me", bea.Token, new { ids = new[] { "bea_only" } });

        var top = (await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/top", null))).GetProperty("entries");
        // ToDictionary throws on a repeated key, so this also proves that a player has no second
        // entry on the board.
        var scores = top.EnumerateArray().ToDictionary(e => e.GetProperty("playerId").GetString()!, e => (e.GetProperty("name").GetString(), e.GetProperty("score").GetInt64()));
        Assert.Equal(("Ada", 100L), scores[ada.Id]);
        // Bea posted her score before she renamed herself, so the board has to show the current
        // name and not the one held when the score came in.
        Assert.Equal(("Bea2", 5_000L), scores[bea.Id]);
        var adaSave = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token));
        Assert.Equal("ada", adaSave.GetProperty("bundle").GetProperty("mine").GetString());
        // Still 1: a forged upload that was accepted, or Bea's upload landing on Ada's save, would
        // have changed the generation or the bundle.
        Assert.Equal(1, adaSave.GetProperty("generation").GetInt64());
        var adaIds = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, "v1/achievements/me", ada.Token));
        Assert.Equal(0, adaIds.GetProperty("ids").GetArrayLength());
    }

    [SkippableFact]
    public async Task The_best_score_is_kept_and_equal_scores_share_a_rank()
    {
        await using var s = await StartAsync();
        var ada = await s.RegisterAsync("Ada");
        var first = await ServerHost.JsonAsync(await Post(s, ada, 40));
        Assert.True(first.GetProperty("improved").GetBoolean());
        // An equal score is not an improvement; only a strictly higher one is.
        var again = await ServerHost.JsonAsync(await Post(s, ada, 40));
        Assert.False(again.GetProperty("improved").GetBoolean());
        var lower = await ServerHost.JsonAsync(await Post(s, ada, 7));
        Assert.Equal(40, lower.GetProperty("best").GetInt64());
        Assert.False(lower.GetProperty("improved").GetBoolean());

        // 64-bit at both ends; ties share a rank and the next rank skips past them.
        var players = new List<(ServerHost.Player P, long Score)> { (ada, 40) };
        // Together with Ada's 40 this makes three players on 40. Two scores lie above them, so
        // they share rank 3; five lie above -3, which gives rank 6, and long.MinValue comes
        // seventh. The extremes would break a server that negates scores to sort them or passes
        // them through a double.
        long[] more = [long.MaxValue, 40, -3, long.MinValue, 41, 40];
        foreach (var score in more)
        {
            var p = await s.RegisterAsync("P" + players.Count);
            await Post(s, p, score);
            players.Add((p, score));
        }
        var entries = (await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/top", null))).GetProperty("entries")
            .EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToList();
        Assert.Equal([(1L, long.MaxValue), (2L, 41L), (3L, 40L), (3L, 40L), (3L, 40L), (6L, -3L), (7L, long.MinValue)], entries);

        var mine = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/around-me", ada.Token));
        Assert.Equal(3, mine.GetProperty("rank").GetInt64());
        Assert.Equal(40, mine.GetProperty("score").GetInt64());
    }

    [SkippableFact]
    public async Task The_top_is_100_and_a_player_sees_the_ten_around_them()
    {
        await using var s = await StartAsync();
        // 110 players, every score twice (ties across the whole board).
        var players = new List<(ServerHost.Player P, long Score)>();
        for (int i = 0; i < 110; i++)
        {
            var p = await s.RegisterAsync("P" + i);
            // Integer division pairs the players: 0 and 1 get 1000, 2 and 3 get 999, and so on
            // down to 946 for 108 and 109.
            long score = 1000 - i / 2;
            await Post(s, p, score);
            players.Add((p, score));
        }
        // One more than the number of strictly higher scores. Player 57 has 972, which 56 players
        // beat, so the rank is 57, shared with player 56.
        long RankOf(long score) => 1 + players.Count(x => x.Score > score);
        // The board's order: score, then player id, both highest first.
        var order = players.OrderByDescending(x => x.Score).ThenByDescending(x => x.P.Id, StringComparer.Ordinal).Select(x => x.P.Id).ToList();

        var top = (await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/top", null))).GetProperty("entries");
        Assert.Equal(100, top.GetArrayLength());
        foreach (var e in top.EnumerateArray()) Assert.Equal(RankOf(e.GetProperty("score").GetInt64()), e.GetProperty("rank").GetInt64());

        // Both tied players at the top, one in the middle and both at the bottom, where the window
        // is cut short on one side.
        foreach (int pick in new[] { 0, 1, 57, 108, 109 })
        {
            var (p, score) = players[pick];
            int who = order.IndexOf(p.Id);
            var j = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/around-me", p.Token));
            Assert.Equal(RankOf(score), j.GetProperty("rank").GetInt64());
            var around = j.GetProperty("entries").EnumerateArray().ToList();
            int at = around.FindIndex(e => e.GetProperty("playerId").GetString() == p.Id);
            // Up to five entries stand above the player and up to five below; the window is not
            // refilled from the other side at an edge. At position 0 that gives 0 above and 5
            // below, at 108 it gives 5 above and 1 below, where 109 is the last position. A player
            // missing from the window makes FindIndex return -1, which fails here.
            Assert.Equal(Math.Min(who, 5), at);
            Assert.Equal(Math.Min(5, 109 - who), around.Count - at - 1);
            foreach (var e in around) Assert.Equal(RankOf(e.GetProperty("score").GetInt64()), e.GetProperty("rank").GetInt64());
            var shown = around.Select(e => e.GetProperty("score").GetInt64()).ToList();
            Assert.Equal(shown.OrderByDescending(x => x), shown);
        }

        var nobody = await s.RegisterAsync("Nobody");
        // A registered player without a score has no place on the board, which is a 404 and not an
        // empty window.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/around-me", nobody.Token), 404);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Get, "v1/leaderboards/other_board/top", null), 404);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/leaderboards/other_board/scores", nobody.Token, new { score = 1 }), 404);
        // A count over 100 is refused, not quietly lowered to 100.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/top?count=101", null), 400);
    }

    [SkippableFact]
    public async Task A_cloud_save_moves_on_by_generation_and_a_stale_upload_is_a_conflict()
    {
        await using var s = await StartAsync();
        var ada = await s.RegisterAsync();
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token), 404);

        // Odd spacing, a line break, escaped quotes, a non-ASCII letter and the number 2.50 are
        // all things that parsing and writing the JSON again could change.
        const string bundle = "{ \"format\": \"EmberHollowSave\",\n  \"files\": {\"playerData.txt\": \"{\\\"coins\\\":1}\"}, \"é\": [1, 2.50, null] }";
        var up = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, bundle));
        Assert.Equal(1, up.GetProperty("generation").GetInt64());
        using (var got = await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token))
        {
            var text = await got.Content.ReadAsStringAsync();
            // Compares the raw text, because the save must come back exactly as it was sent. The
            // closing brace also pins the bundle as the last property of the answer.
            Assert.Contains("\"bundle\":" + bundle + "}", text);
        }

        // Based on what the server no longer has (or never had): refused, with where the server is.
        foreach (long stale in new long[] { 0, 2, 7 })
        {
            var conflict = await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, $"v1/saves/me?basedOn={stale}", ada.Token, "{\"lost\":true}"), 409);
            Assert.Equal(1, conflict.GetProperty("currentGeneration").GetInt64());
        }
        // Succeeds only because the refused uploads left the generation at 1.
        var next = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=1", ada.Token, "{\"n\":2}"));
        Assert.Equal(2, next.GetProperty("generation").GetInt64());
        var now = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token));
        Assert.Equal(2, now.GetProperty("bundle").GetProperty("n").GetInt32());

        // Two uploads based on the same generation at once: exactly one wins.
        var racers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=2", ada.Token, $"{{\"racer\":{i}}}")));
        Assert.Equal(1, racers.Count(r => r.StatusCode == HttpStatusCode.OK));
        Assert.Equal(7, racers.Count(r => r.StatusCode == HttpStatusCode.Conflict));
    }

    [SkippableFact]
    public async Task A_cloud_save_is_a_json_object_of_at_most_one_mebibyte()
    {
        await using var s = await StartAsync();
        var ada = await s.RegisterAsync();
        // The text around the padding is 10 bytes, 8 before and 2 after, and each x is one byte in
        // UTF-8, so the body is exactly the asked size.
        string Exactly(int bytes) => "{\"pad\":\"" + new string('x', bytes - 10) + "\"}";
        Assert.Equal(1 << 20, Encoding.UTF8.GetByteCount(Exactly(1 << 20)));

        // One byte over the limit is refused, while the same body at exactly 1,048,576 bytes is
        // accepted further down.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, Exactly((1 << 20) + 1)), 413);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, "{\"open\": "), 400);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, "[1,2]"), 400);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, "{} {}"), 400);
        // basedOn is required: leaving it out is an error and is not read as 0.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me", ada.Token, "{}"), 400);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=-1", ada.Token, "{}"), 400);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=one", ada.Token, "{}"), 400);
        // Shows that none of the refused uploads stored anything, which is also why basedOn=0
        // still works next.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token), 404);

        var ok = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, Exactly(1 << 20)));
        Assert.Equal(1, ok.GetProperty("generation").GetInt64());
        var back = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token));
        Assert.Equal((1 << 20) - 10, back.GetProperty("bundle").GetProperty("pad").GetString()!.Length);
    }

    [SkippableFact]
    public async Task Achievements_are_a_set_with_a_cap()
    {
        // A small cap lets the test reach it with a handful of ids.
        await using var s = await StartAsync(new() { ["GameServer:MaxAchievementsPerPlayer"] = "4" });
        var ada = await s.RegisterAsync();
        async Task<string[]> Add(params string[] ids)
        {
            using var r = await s.SendAsync(HttpMethod.Post, "v1/achievements/me", ada.Token, new { ids });
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return (await ServerHost.JsonAsync(r)).GetProperty("ids").EnumerateArray().Select(e => e.GetString()!).ToArray();
        }
        // The answer is the player's whole set, sorted and without repeats, and not just the ids
        // sent in this call.
        Assert.Equal(["first_sale", "iron.sword-1"], await Add("iron.sword-1", "first_sale", "first_sale"));
        Assert.Equal(["first_sale", "iron.sword-1"], await Add("first_sale"));
        Assert.Equal(["a", "first_sale", "iron.sword-1"], await Add("a"));

        // Three ids are stored, so b alone would fit under the cap of 4 but b and c make 5. The
        // batch is refused as a whole, and the count of 3 at the end shows that b was not kept.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/achievements/me", ada.Token, new { ids = new[] { "b", "c" } }), 422);
        foreach (var bad in new[] { "", "has space", "x'; DELETE FROM achievements;--", new string('a', 65) })
            await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/achievements/me", ada.Token, new { ids = new[] { bad } }), 400);
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/achievements/me", ada.Token, new { ids = Array.Empty<string>() }), 400);
        // 101 ids in one request also exceed the cap, yet the answer is 400 and not 422: the size
        // of the request is judged before the player's total.
        await ServerHost.ProblemAsync(await s.SendAsync(HttpMethod.Post, "v1/achievements/me", ada.Token, new { ids = Enumerable.Range(0, 101).Select(i => "a" + i) }), 400);

        var list = await ServerHost.JsonAsync(await s.SendAsync(HttpMethod.Get, "v1/achievements/me", ada.Token));
        Assert.Equal(3, list.GetProperty("ids").GetArrayLength());
    }

    // Bodies that are not what the request takes: each a problem-details 4xx, never a stack trace.
    [SkippableFact]
    public async Task Bad_input_gets_problem_details()
    {
        await using var s = await StartAsync();
        // The token goes along with all the cases, so that the score requests fail for their
        // bodies and not with a 401.
        var ada = await s.RegisterAsync();
        (HttpMethod, string, object?, int)[] cases =
        [
            (HttpMethod.Post, "v1/players", "{\"name\":", 400),
            (HttpMethod.Post, "v1/players", "not json at all", 400),
            (HttpMethod.Post, "v1/players", "null", 400),
            (HttpMethod.Post, "v1/players", "{\"name\": 12}", 400),
            (HttpMethod.Post, "v1/players", new { name = new string('a', 9000) }, 413),
            (HttpMethod.Post, "v1/players", "{\"name\":" + new string('[', 5000) + "}", 400),
            (HttpMethod.Post, "v1/players", "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 100)) + "1" + new string('}', 101), 400),
            (HttpMethod.Post, Scores, "{\"score\":\"12\"}", 400),
            (HttpMethod.Post, Scores, "{\"score\":1.5}", 400),
            (HttpMethod.Post, Scores, "{\"score\":9223372036854775808}", 400),
            (HttpMethod.Post, Scores, "{}", 400),
            (HttpMethod.Get, "v1/nothing-here", null, 404),
            (HttpMethod.Delete, "v1/players/me", null, 405),
        ];
        // Some cases differ by little. The 9000-letter name gets 413 for the size of the body, not
        // 400 for the name. The nested objects are balanced, 101 levels deep, so syntax is not the
        // problem there. 9223372036854775808 is one more than long.MaxValue, and a missing score
        // is not taken as 0. DELETE gets 405 because the path exists for other methods.
        foreach (var (method, path, body, status) in cases)
            await ServerHost.ProblemAsync(await s.SendAsync(method, path, ada.Token, body), status);
    }

    [SkippableFact]
    public async Task A_restarted_server_keeps_everything()
    {
        SkipUnlessAvailable();
        ServerHost.Player ada;
        ServerHost.StoreHandle store;
        // Held without await using, because this host must be stopped in a way that leaves its
        // data behind.
        var first = await StartAsync();
        try
        {
            ada = await first.RegisterAsync("Ada");
            await Post(first, ada, 77);
            await first.SendAsync(HttpMethod.Put, "v1/saves/me?basedOn=0", ada.Token, "{\"kept\":1}");
            // The handle is taken while the server is still running and passed to the second
            // start, which finds the same data through it.
            store = first.Store;
        }
        finally
        {
            // Stops the server but keeps its data for the second start.
            await first.StopOnlyAsync();
        }
        // Goes to ServerHost directly, since the StartAsync helper has no parameter for an
        // existing store. The skip check has already run by now.
        await using var second = await ServerHost.StartAsync(Kind, sameStoreAs: store);
        // Uses the token issued by the first server, so the player's credentials must have
        // survived along with the score.
        var me = await ServerHost.JsonAsync(await second.SendAsync(HttpMethod.Get, $"v1/leaderboards/{Board}/around-me", ada.Token));
        Assert.Equal(77, me.GetProperty("score").GetInt64());
        var save = await ServerHost.JsonAsync(await second.SendAsync(HttpMethod.Get, "v1/saves/me", ada.Token));
        Assert.Equal(1, save.GetProperty("generation").GetInt64());
    }
}

/// <summary>
/// Keeps the empty skip check, so these tests run without any outside database.
/// </summary>
public sealed class SqliteContractTests : ContractTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

public sealed class PostgresContractTests : ContractTests
{
    protected override StoreKind Kind => StoreKind.Postgres;
    /// <summary>
    /// Evaluated before a host is started; without a connection the PostgreSQL tests are reported
    /// as skipped, with the message as the reason.
    /// </summary>
    protected override void SkipUnlessAvailable() => Skip.If(ServerHost.PostgresConnection == null, ServerHost.SkipMessage);
}
