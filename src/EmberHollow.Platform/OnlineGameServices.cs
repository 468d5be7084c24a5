namespace EmberHollow.Platform;

/// <summary>
/// A provider on a game-services server: besides sign-in and posts, the board as the server ranks it, a name the
/// player chooses, and one cloud save per player kept in generations. Callbacks arrive once each, on the main
/// thread; tasks end with a result, never a fault. Every failure is a result, with a sentence for the player.
/// </summary>
public interface IOnlineGameServices : IGameServices
{
    /// <summary>The server's base address.</summary>
    Uri Server { get; }

    /// <summary>The name a first sign-in registers with.</summary>
    string? NameForRegistration { get; set; }

    bool IsLeaderboardShowing { get; }
    event Action? LeaderboardRequested;
    void HideLeaderboard();

    void Rename(string name, Action<GameServicesResult<string>> callback);
    void GetTop(string leaderboardId, Action<GameServicesResult<IReadOnlyList<RankedScore>>> callback);
    void GetNeighbourhood(string leaderboardId, Action<GameServicesResult<LeaderboardNeighbourhood>> callback);

    /// <summary>Uploads an export bundle as the generation after <paramref name="basedOnGeneration"/>; a conflict names the cloud's.</summary>
    Task<GameServicesResult<long>> UploadSaveAsync(string bundle, long basedOnGeneration);

    /// <summary>The newest cloud save; not found when there is none.</summary>
    Task<GameServicesResult<CloudSave>> DownloadSaveAsync();
}
