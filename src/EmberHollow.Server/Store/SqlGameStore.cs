using System.Data;
using System.Data.Common;

namespace EmberHollow.Server.Store;

/// <summary>
/// The store's logic in plain SQL that SQLite and PostgreSQL both speak; the two differ only in how they
/// connect, a few column types, row locks and how migrations take turns. Every value goes in as a parameter.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    public abstract string Kind { get; }

    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);
    /// <summary>Held around every write transaction; SQLite has one writer, PostgreSQL locks rows itself.</summary>
    protected abstract ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct);
    /// <summary>" FOR UPDATE" where the database locks read rows, else empty.</summary>
    protected abstract string ForUpdate { get; }
    protected abstract string BlobType { get; }
    /// <summary>Player ids compare byte by byte, whatever the database's locale.</summary>
    protected abstract string IdType { get; }
    /// <summary>Makes other instances wait while this one migrates.</summary>
    protected abstract Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct);
    public abstract ValueTask DisposeAsync();

    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The schema's versions, in order; a database records the last one it has.</summary>
    protected IReadOnlyList<string[]> Migrations() =>
    [
        [
            $"CREATE TABLE players (id {IdType} PRIMARY KEY, name TEXT NOT NULL, token_hash {BlobType} NOT NULL, created_at BIGINT NOT NULL)",
            $"CREATE TABLE scores (board TEXT NOT NULL, player_id {IdType} NOT NULL REFERENCES players (id), score BIGINT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (board, player_id))",
            "CREATE INDEX scores_order ON scores (board, score, player_id)",
            "CREATE TABLE rank_counts (board TEXT NOT NULL, level SMALLINT NOT NULL, bucket BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (board, level, bucket))",
            $"CREATE TABLE saves (player_id {IdType} PRIMARY KEY REFERENCES players (id), generation BIGINT NOT NULL, bundle {BlobType} NOT NULL, updated_at BIGINT NOT NULL)",
            $"CREATE TABLE achievements (player_id {IdType} NOT NULL REFERENCES players (id), achievement_id {IdType} NOT NULL, unlocked_at BIGINT NOT NULL, PRIMARY KEY (player_id, achievement_id))",
        ],
    ];

    public int SchemaVersion => Migrations().Count;

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        using var write = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        await LockMigrationsAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        long current = await ScalarAsync<long?>(c, tx, "SELECT MAX(version) FROM schema_version", ct) ?? 0;
        var migrations = Migrations();
        if (current > migrations.Count)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {migrations.Count}.");
        for (int v = (int)current + 1; v <= migrations.Count; v++)
        {
            foreach (var sql in migrations[v - 1]) await ExecAsync(c, tx, sql, ct);
            await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v)", ct, ("@v", v));
        }
        await tx.CommitAsync(ct);
    }

    public async Task CreatePlayerAsync(string id, string name, byte[] tokenHash, CancellationToken ct = default)
    {
        using var write = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, "INSERT INTO players (id, name, token_hash, created_at) VALUES (@id, @name, @hash, @at)", ct,
            ("@id", id), ("@name", name), ("@hash", tokenHash), ("@at", NowMs()));
    }

    public async Task<PlayerRecord?> FindPlayerAsync(string id, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT name, token_hash FROM players WHERE id = @id", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new PlayerRecord(id, r.GetString(0), (byte[])r.GetValue(1));
    }

    public async Task RenamePlayerAsync(string id, string name, CancellationToken ct = default)
    {
        using var write = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, "UPDATE players SET name = @name WHERE id = @id", ct, ("@id", id), ("@name", name));
    }

    public async Task<ScorePost> PostScoreAsync(string board, string playerId, long score, CancellationToken ct = default)
    {
        long best;
        bool improved;
        using (var write = await EnterWriteAsync(ct))
        {
            await using var c = await OpenAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            // Rows are always taken in one order (the player's score, then counts by level and bucket), so two posts never deadlock.
            int inserted = await ExecAsync(c, tx,
                "INSERT INTO scores (board, player_id, score, updated_at) VALUES (@b, @p, @s, @at) ON CONFLICT (board, player_id) DO NOTHING", ct,
                ("@b", board), ("@p", playerId), ("@s", score), ("@at", NowMs()));
            if (inserted == 1)
            {
                for (int level = 0; level < RankBuckets.Levels; level++) await AddCountAsync(c, tx, board, level, RankBuckets.Bucket(score, level), 1, ct);
                best = score;
                improved = true;
            }
            else
            {
                long old = await ScalarAsync<long>(c, tx, "SELECT score FROM scores WHERE board = @b AND player_id = @p" + ForUpdate, ct, ("@b", board), ("@p", playerId));
                improved = score > old;
                best = improved ? score : old;
                if (improved)
                {
                    await ExecAsync(c, tx, "UPDATE scores SET score = @s, updated_at = @at WHERE board = @b AND player_id = @p", ct,
                        ("@b", board), ("@p", playerId), ("@s", score), ("@at", NowMs()));
                    int changed = RankBuckets.ChangedLevels(old, score);
                    for (int level = 0; level < changed; level++)
                    {
                        long from = RankBuckets.Bucket(old, level), to = RankBuckets.Bucket(score, level);
                        // Lower bucket first at each level, as every other post takes them.
                        if (from < to) { await AddCountAsync(c, tx, board, level, from, -1, ct); await AddCountAsync(c, tx, board, level, to, 1, ct); }
                        else { await AddCountAsync(c, tx, board, level, to, 1, ct); await AddCountAsync(c, tx, board, level, from, -1, ct); }
                    }
                }
            }
            await tx.CommitAsync(ct);
        }
        return new ScorePost(best, improved, await RankOfScoreAsync(board, best, ct));
    }

    private static async Task AddCountAsync(DbConnection c, DbTransaction tx, string board, int level, long bucket, int delta, CancellationToken ct)
    {
        if (delta > 0)
        {
            await ExecAsync(c, tx,
                "INSERT INTO rank_counts (board, level, bucket, players) VALUES (@b, @l, @k, @d) ON CONFLICT (board, level, bucket) DO UPDATE SET players = rank_counts.players + @d", ct,
                ("@b", board), ("@l", (short)level), ("@k", bucket), ("@d", (long)delta));
            return;
        }
        await ExecAsync(c, tx, "UPDATE rank_counts SET players = players + @d WHERE board = @b AND level = @l AND bucket = @k", ct,
            ("@b", board), ("@l", (short)level), ("@k", bucket), ("@d", (long)delta));
        await ExecAsync(c, tx, "DELETE FROM rank_counts WHERE board = @b AND level = @l AND bucket = @k AND players <= 0", ct,
            ("@b", board), ("@l", (short)level), ("@k", bucket));
    }

    private static readonly string HigherSql = "SELECT COALESCE(SUM(players), 0) FROM rank_counts WHERE board = @b AND ("
        + string.Join(" OR ", Enumerable.Range(0, RankBuckets.Levels).Select(l => $"(level = {l} AND bucket > @k{l} AND bucket <= @u{l})")) + ")";

    /// <summary>How many players score strictly higher than <paramref name="score"/>.</summary>
    private static async Task<long> HigherAsync(DbConnection c, string board, long score, CancellationToken ct)
    {
        var args = new (string, object)[1 + 2 * RankBuckets.Levels];
        args[0] = ("@b", board);
        for (int l = 0; l < RankBuckets.Levels; l++)
        {
            args[1 + 2 * l] = ("@k" + l, RankBuckets.Bucket(score, l));
            args[2 + 2 * l] = ("@u" + l, RankBuckets.Upper(score, l));
        }
        return Convert.ToInt64(await ScalarAsync<object>(c, null, HigherSql, ct, args), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<long> RankOfScoreAsync(string board, long score, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return 1 + await HigherAsync(c, board, score, ct);
    }

    private const string EntryColumns = "SELECT s.player_id, p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id WHERE s.board = @b";

    // The board's order: higher scores first; equal scores share a rank and stand in a fixed order by player id.
    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int count, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var rows = await EntriesAsync(c, EntryColumns + " ORDER BY s.score DESC, s.player_id DESC LIMIT @n", ct, ("@b", board), ("@n", (long)count));
        var ranked = new List<BoardEntry>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            long rank = i > 0 && rows[i].Score == rows[i - 1].Score ? ranked[i - 1].Rank : i + 1;
            ranked.Add(rows[i] with { Rank = rank });
        }
        return ranked;
    }

    public async Task<Neighbourhood?> AroundAsync(string board, string playerId, int each, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        var mine = await EntriesAsync(c, EntryColumns + " AND s.player_id = @p", ct, ("@b", board), ("@p", playerId));
        if (mine.Count == 0) return null;
        var me = mine[0];
        var above = await EntriesAsync(c, EntryColumns + " AND (s.score, s.player_id) > (@s, @p) ORDER BY s.score, s.player_id LIMIT @n", ct,
            ("@b", board), ("@s", me.Score), ("@p", playerId), ("@n", (long)each));
        var below = await EntriesAsync(c, EntryColumns + " AND (s.score, s.player_id) < (@s, @p) ORDER BY s.score DESC, s.player_id DESC LIMIT @n", ct,
            ("@b", board), ("@s", me.Score), ("@p", playerId), ("@n", (long)each));
        above.Reverse();
        var window = new List<BoardEntry>(above.Count + 1 + below.Count);
        window.AddRange(above);
        window.Add(me);
        window.AddRange(below);

        // The window is one unbroken stretch of the board: only the first score's ties may reach above it, so two
        // counts give every rank in it.
        long first = window[0].Score;
        long higher = await HigherAsync(c, board, first, ct);
        long firstTies = await ScalarAsync<long?>(c, null, "SELECT players FROM rank_counts WHERE board = @b AND level = 0 AND bucket = @k", ct,
            ("@b", board), ("@k", first)) ?? 0;
        var ranked = new List<BoardEntry>(window.Count);
        long rank = higher + 1, tiesSoFar = 0;
        for (int i = 0; i < window.Count; i++)
        {
            if (i > 0 && window[i].Score != window[i - 1].Score)
            {
                rank += window[i - 1].Score == first ? firstTies : tiesSoFar;
                tiesSoFar = 0;
            }
            tiesSoFar++;
            ranked.Add(window[i] with { Rank = rank });
        }
        return new Neighbourhood(ranked[above.Count], ranked);
    }

    public async Task<SaveRecord?> GetSaveAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT generation, bundle, updated_at FROM saves WHERE player_id = @p", ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new SaveRecord(r.GetInt64(0), (byte[])r.GetValue(1), r.GetInt64(2));
    }

    public async Task<SaveUpload> PutSaveAsync(string playerId, long basedOn, byte[] bundle, CancellationToken ct = default)
    {
        using var write = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        // Compare-and-set: the row changes only if it is still at the generation the upload was based on.
        int updated = await ExecAsync(c, null,
            "UPDATE saves SET generation = generation + 1, bundle = @d, updated_at = @at WHERE player_id = @p AND generation = @g", ct,
            ("@p", playerId), ("@g", basedOn), ("@d", bundle), ("@at", NowMs()));
        if (updated == 1) return new SaveUpload(true, basedOn + 1);
        if (basedOn == 0)
        {
            int inserted = await ExecAsync(c, null,
                "INSERT INTO saves (player_id, generation, bundle, updated_at) VALUES (@p, 1, @d, @at) ON CONFLICT (player_id) DO NOTHING", ct,
                ("@p", playerId), ("@d", bundle), ("@at", NowMs()));
            if (inserted == 1) return new SaveUpload(true, 1);
        }
        long current = await ScalarAsync<long?>(c, null, "SELECT generation FROM saves WHERE player_id = @p", ct, ("@p", playerId)) ?? 0;
        return new SaveUpload(false, current);
    }

    public async Task<IReadOnlyList<string>> AchievementsAsync(string playerId, CancellationToken ct = default)
    {
        await using var c = await OpenAsync(ct);
        return await AchievementsAsync(c, null, playerId, ct);
    }

    private static async Task<List<string>> AchievementsAsync(DbConnection c, DbTransaction? tx, string playerId, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "SELECT achievement_id FROM achievements WHERE player_id = @p ORDER BY achievement_id", ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var ids = new List<string>();
        while (await r.ReadAsync(ct)) ids.Add(r.GetString(0));
        return ids;
    }

    public async Task<AchievementsAdd> AddAchievementsAsync(string playerId, IReadOnlyCollection<string> ids, int maxPerPlayer, CancellationToken ct = default)
    {
        using var write = await EnterWriteAsync(ct);
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // The player's row is locked first, so two adds of one player cannot both pass the cap.
        await ScalarAsync<object>(c, tx, "SELECT id FROM players WHERE id = @p" + ForUpdate, ct, ("@p", playerId));
        var have = await AchievementsAsync(c, tx, playerId, ct);
        var fresh = ids.Distinct(StringComparer.Ordinal).Except(have, StringComparer.Ordinal).ToList();
        if (have.Count + fresh.Count > maxPerPlayer) return new AchievementsAdd(false, have);
        long now = NowMs();
        foreach (var id in fresh)
        {
            await ExecAsync(c, tx, "INSERT INTO achievements (player_id, achievement_id, unlocked_at) VALUES (@p, @a, @at) ON CONFLICT (player_id, achievement_id) DO NOTHING", ct,
                ("@p", playerId), ("@a", id), ("@at", now));
        }
        await tx.CommitAsync(ct);
        have.AddRange(fresh);
        have.Sort(StringComparer.Ordinal);
        return new AchievementsAdd(true, have);
    }

    private static async Task<List<BoardEntry>> EntriesAsync(DbConnection c, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<BoardEntry>();
        while (await r.ReadAsync(ct)) list.Add(new BoardEntry(0, r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    protected static async Task<T> ScalarAsync<T>(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        if (v == null || v is DBNull) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return target == typeof(object) ? (T)v : (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
