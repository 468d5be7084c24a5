namespace EmberHollow.Server.Store;

public sealed record PlayerRecord(string Id, string Name, byte[] TokenHash);

public sealed record BoardEntry(long Rank, string PlayerId, string Name, long Score);

public sealed record ScorePost(long Best, bool Improved, long Rank);

/// <summary>A player's place: their own entry and the board around it, best first.</summary>
public sealed record Neighbourhood(BoardEntry Player, IReadOnlyList<BoardEntry> Entries);

public sealed record SaveRecord(long Generation, byte[] Bundle, long UpdatedAtMs);

/// <summary>Accepted with the new generation, or refused with the generation the server has.</summary>
public readonly record struct SaveUpload(bool Accepted, long Generation);

/// <summary>The set after an add, or refused because it would pass the cap.</summary>
public readonly record struct AchievementsAdd(bool Accepted, IReadOnlyList<string> Ids);

/// <summary>
/// Where the server keeps players, boards, saves and achievements. Every operation is one short transaction,
/// so any number of server instances can share one database.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    string Kind { get; }
    Task MigrateAsync(CancellationToken ct = default);
    Task CreatePlayerAsync(string id, string name, byte[] tokenHash, CancellationToken ct = default);
    Task<PlayerRecord?> FindPlayerAsync(string id, CancellationToken ct = default);
    Task RenamePlayerAsync(string id, string name, CancellationToken ct = default);

    /// <summary>Keeps the player's best: a score that is not higher changes nothing.</summary>
    Task<ScorePost> PostScoreAsync(string board, string playerId, long score, CancellationToken ct = default);
    Task<IReadOnlyList<BoardEntry>> TopAsync(string board, int count, CancellationToken ct = default);
    /// <summary>The player's entry with up to <paramref name="each"/> entries above and below; null when they have no score.</summary>
    Task<Neighbourhood?> AroundAsync(string board, string playerId, int each, CancellationToken ct = default);
    /// <summary>1 + the number of players with a strictly higher score.</summary>
    Task<long> RankOfScoreAsync(string board, long score, CancellationToken ct = default);

    Task<SaveRecord?> GetSaveAsync(string playerId, CancellationToken ct = default);
    /// <summary>Accepted only when <paramref name="basedOn"/> is the stored generation (0: no save yet).</summary>
    Task<SaveUpload> PutSaveAsync(string playerId, long basedOn, byte[] bundle, CancellationToken ct = default);

    Task<IReadOnlyList<string>> AchievementsAsync(string playerId, CancellationToken ct = default);
    Task<AchievementsAdd> AddAchievementsAsync(string playerId, IReadOnlyCollection<string> ids, int maxPerPlayer, CancellationToken ct = default);
}
