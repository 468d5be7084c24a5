using EmberHollow.Server.Store;

namespace EmberHollow.Server.Tests;

/// <summary>The store's ranks against a plain count over every score, on boards built to cross every byte of the bucket counts.</summary>
public abstract class RankTests
{
    protected abstract StoreKind Kind { get; }
    protected virtual void SkipUnlessAvailable() { }
    private const string Board = "ember_hollow_leaderboard";

    // Near the edges of the bucket bytes, both signs, and the ends of the 64-bit range.
    private static readonly long[] Edges =
    [
        0, 1, -1, 255, 256, 257, -255, -256, -257, 65535, 65536, -65536, 1L << 32, (1L << 32) - 1, -(1L << 32),
        1L << 56, (1L << 56) - 1, -(1L << 56), long.MaxValue, long.MaxValue - 1, long.MinValue, long.MinValue + 1,
    ];

    [SkippableFact]
    public async Task Ranks_match_a_plain_count_while_scores_rise_side_by_side()
    {
        SkipUnlessAvailable();
        await using var host = await ServerHost.StartAsync(Kind);
        var store = host.StoreInstance;
        var random = new Random(1234);
        long Pick() => random.Next(4) switch
        {
            0 => random.Next(-3, 8),
            1 => Edges[random.Next(Edges.Length)],
            2 => Edges[random.Next(Edges.Length)] + random.Next(-2, 3),
            _ => random.NextInt64(long.MinValue, long.MaxValue),
        };
        var best = new Dictionary<string, long>();
        var ids = Enumerable.Range(0, 160).Select(i => i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        foreach (var id in ids) await store.CreatePlayerAsync(id, "P" + id[^3..], new byte[32]);

        // Three rounds of posts, every player at once: first scores, then rises and falls.
        for (int round = 0; round < 3; round++)
        {
            var posts = ids.Select(id => (id, score: Pick())).ToList();
            await Task.WhenAll(posts.Select(p => store.PostScoreAsync(Board, p.id, p.score)));
            foreach (var (id, score) in posts) best[id] = best.TryGetValue(id, out var b) ? Math.Max(b, score) : score;
        }

        long Oracle(long score) => 1 + best.Values.Count(v => v > score);
        foreach (var probe in best.Values.Concat(Edges).Concat(Edges.Select(e => e == long.MinValue ? e : e - 1)).Distinct())
            Assert.Equal(Oracle(probe), await store.RankOfScoreAsync(Board, probe));

        var top = await store.TopAsync(Board, 100);
        Assert.Equal(100, top.Count);
        foreach (var e in top) Assert.Equal(Oracle(e.Score), e.Rank);
        foreach (var id in ids.Take(40))
        {
            var around = await store.AroundAsync(Board, id, 5);
            Assert.NotNull(around);
            Assert.Equal(best[id], around.Player.Score);
            Assert.Equal(Oracle(best[id]), around.Player.Rank);
            foreach (var e in around.Entries) Assert.Equal(Oracle(e.Score), e.Rank);
            Assert.Equal(around.Entries.Select(e => e.Score).OrderByDescending(x => x), around.Entries.Select(e => e.Score));
        }
    }

    [SkippableFact]
    public async Task A_board_of_ties_ranks_everyone_first()
    {
        SkipUnlessAvailable();
        await using var host = await ServerHost.StartAsync(Kind);
        var store = host.StoreInstance;
        for (int i = 0; i < 30; i++)
        {
            var id = i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
            await store.CreatePlayerAsync(id, "P", new byte[32]);
            await store.PostScoreAsync(Board, id, 0);
        }
        var around = await store.AroundAsync(Board, 17.ToString("x32", System.Globalization.CultureInfo.InvariantCulture), 5);
        Assert.Equal(11, around!.Entries.Count);
        Assert.All(around.Entries, e => Assert.Equal(1, e.Rank));
        Assert.Equal(31, await store.RankOfScoreAsync(Board, -1));
    }
}

public sealed class SqliteRankTests : RankTests
{
    protected override StoreKind Kind => StoreKind.Sqlite;
}

public sealed class PostgresRankTests : RankTests
{
    protected override StoreKind Kind => StoreKind.Postgres;
    protected override void SkipUnlessAvailable() => Skip.If(ServerHost.PostgresConnection == null, ServerHost.SkipMessage);
}
