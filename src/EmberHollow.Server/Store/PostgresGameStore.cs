using System.Data.Common;
using Npgsql;

namespace EmberHollow.Server.Store;

/// <summary>The store for many players: PostgreSQL through a pooled data source; rows lock themselves, so writes run side by side.</summary>
public sealed class PostgresGameStore : SqlGameStore
{
    // Any fixed number: the instances sharing a database agree on it to migrate one at a time.
    private const long MigrationLockKey = 0x4548_5356; // "EHSV"

    private readonly NpgsqlDataSource source;

    public PostgresGameStore(string connectionString)
    {
        source = NpgsqlDataSource.Create(connectionString);
    }

    public override string Kind => "postgres";
    protected override string ForUpdate => " FOR UPDATE";
    protected override string IdType => "TEXT COLLATE \"C\"";
    protected override string BlobType => "BYTEA";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    protected override ValueTask<IDisposable?> EnterWriteAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    protected override async Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken ct) =>
        await ExecAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@k)", ct, ("@k", MigrationLockKey));

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
