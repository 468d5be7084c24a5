using BenchmarkDotNet.Attributes;
using EmberHollow.Server.Store;
using Npgsql;

namespace EmberHollow.Bench;

/// <summary>
/// A player's rank on a board of 1,000,000 scores in PostgreSQL (EMBERHOLLOW_BENCH_POSTGRES names the cluster;
/// bench/server-rank.sh starts a throwaway one). The board is built once in its own database, with the
/// bucket counts the server keeps; each call asks for the next of 256 players spread over the whole board.
/// </summary>
/// <remarks>
/// <c>Rank</c> is the server's way (sums over the bucket counts); <c>RankByCount</c> counts the higher scores
/// through the score index, the plain way it replaces; <c>AroundMe</c> is the whole around-me answer: the
/// player's entry, five above, five below, and their ranks.
/// </remarks>
public class ServerRankBenchmarks
{
    public const string Variable = "EMBERHOLLOW_BENCH_POSTGRES";
    private const string Database = "eh_bench_rank";
    private const string Board = "ember_hollow_leaderboard";
    private const int Players = 1_000_000;

    private PostgresGameStore store = null!;
    private NpgsqlDataSource source = null!;
    private (string Id, long Score)[] picks = [];
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var admin = Environment.GetEnvironmentVariable(Variable)
            ?? throw new InvalidOperationException($"Set {Variable} to a PostgreSQL connection string (bench/server-rank.sh does).");
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var exists = new NpgsqlCommand("SELECT 1 FROM pg_database WHERE datname = @d", c);
            exists.Parameters.AddWithValue("d", Database);
            if (exists.ExecuteScalar() == null) { using var create = new NpgsqlCommand($"CREATE DATABASE {Database}", c); create.ExecuteNonQuery(); }
        }
        var cs = new NpgsqlConnectionStringBuilder(admin) { Database = Database }.ConnectionString;
        store = new PostgresGameStore(cs);
        store.MigrateAsync().GetAwaiter().GetResult();
        source = NpgsqlDataSource.Create(cs);
        if (Scalar("SELECT count(*) FROM scores") != Players) Fill();

        using var pick = source.CreateCommand("SELECT player_id, score FROM scores TABLESAMPLE SYSTEM (1) LIMIT 256");
        using var r = pick.ExecuteReader();
        var list = new List<(string, long)>();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1)));
        picks = list.ToArray();
        // The bucket counts must agree with a plain count before their speed means anything.
        foreach (var (_, score) in picks.Take(16))
        {
            long counted = 1 + Scalar($"SELECT count(*) FROM scores WHERE board = '{Board}' AND score > {score}");
            long bucketed = store.RankOfScoreAsync(Board, score).GetAwaiter().GetResult();
            if (counted != bucketed) throw new InvalidOperationException($"Rank of {score}: counted {counted}, bucket counts {bucketed}.");
        }
    }

    private long Scalar(string sql)
    {
        using var cmd = source.CreateCommand(sql);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // The same rows the server would write for these scores, made in bulk: a million posts one by one take too long.
    private void Fill()
    {
        string[] sql =
        [
            "TRUNCATE rank_counts, scores, saves, achievements, players",
            $"INSERT INTO players (id, name, token_hash, created_at) SELECT md5(i::text), 'Player ' || i, '\\x00'::bytea, 0 FROM generate_series(1, {Players}) i",
            $"INSERT INTO scores (board, player_id, score, updated_at) SELECT '{Board}', md5(i::text), (random() * 1e9)::bigint, 0 FROM generate_series(1, {Players}) i",
            "INSERT INTO rank_counts (board, level, bucket, players) SELECT board, 0, score, count(*) FROM scores GROUP BY board, score",
            .. Enumerable.Range(1, RankBuckets.Levels - 1).Select(l =>
                $"INSERT INTO rank_counts (board, level, bucket, players) SELECT board, {l}, (score >> {8 * l}) + (1::bigint << {63 - 8 * l}), count(*) FROM scores GROUP BY 1, 3"),
            "VACUUM ANALYZE",
        ];
        foreach (var s in sql)
        {
            using var cmd = source.CreateCommand(s);
            cmd.CommandTimeout = 600;
            cmd.ExecuteNonQuery();
        }
    }

    private (string Id, long Score) Next() => picks[next++ & 255];

    [Benchmark(Baseline = true)]
    public long RankByCount()
    {
        var (_, score) = Next();
        using var cmd = source.CreateCommand("SELECT 1 + count(*) FROM scores WHERE board = @b AND score > @s");
        cmd.Parameters.AddWithValue("b", Board);
        cmd.Parameters.AddWithValue("s", score);
        return (long)cmd.ExecuteScalar()!;
    }

    [Benchmark]
    public Task<long> Rank() => store.RankOfScoreAsync(Board, Next().Score);

    [Benchmark]
    public Task<Neighbourhood?> AroundMe() => store.AroundAsync(Board, Next().Id, 5);

    [GlobalCleanup]
    public void Cleanup()
    {
        store.DisposeAsync().AsTask().GetAwaiter().GetResult();
        source.Dispose();
    }
}
