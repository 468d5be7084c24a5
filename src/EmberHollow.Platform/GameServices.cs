/*
 * Signs a player in and keeps leaderboard scores, with a local provider that stores them in a JSON
 * file. Callers go through Initialize, Activate and Authenticate in that order, because each step
 * depends on state set by the one before; posting a score then needs the signed-in identity.
 * Answers to sign-ins and posts go through MainThread.After, so callers get results by callback
 * rather than as return values. Posting and listing scores both reload the file through Read, so
 * no board is held in memory between calls.
 */
using EmberHollow.Engine;

namespace EmberHollow.Platform;

public enum SignInStatus
{
    Success, UiSignInRequired, DeveloperError, NetworkError, InternalError, Canceled, AlreadyInProgress, Failed, NotAuthenticated,
}

public enum SignInInteractivity { NoPrompt, CanPromptOnce, CanPromptAlways }

/// <summary>The provider's client configuration; the game builds it with default settings.</summary>
public sealed record GameServicesConfiguration
{
    public static GameServicesConfiguration Default { get; } = new();
}

public sealed record LeaderboardScore(string PlayerId, string PlayerName, long Score);

/// <summary>The online game-services provider: sign-in and one leaderboard. Callbacks arrive once each, on the main thread.</summary>
public interface IGameServices
{
    void Initialize(GameServicesConfiguration configuration);
    void Activate();
    void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback);
    void SignOut();
    bool IsAuthenticated { get; }
    string UserName { get; }
    string UserId { get; }
    void ReportScore(long score, string leaderboardId, Action<bool> callback);
    void ShowLeaderboard();
}

/// <summary>
/// The local provider: signs in a local player after a moment, keeps each leaderboard's best scores in
/// leaderboards.json in the data directory, and raises <see cref="LeaderboardRequested"/> for its own screen.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    private const string FileName = "leaderboards.json";
    private bool initialized, active, authenticating;

    public bool IsAuthenticated { get; private set; }
    public string UserName { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public float ResponseSeconds { get; set; } = 0.2f;
    /// <summary>What the next sign-in reports, so a session can try the failure paths; null signs in.</summary>
    public SignInStatus? NextSignInStatus { get; set; }
    public string LastShownLeaderboard { get; private set; } = "";
    public bool IsLeaderboardShowing { get; private set; }
    public event Action? LeaderboardRequested;

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        initialized = true;
    }

    /// <summary>
    /// Copies the flag as it stands now: activating before Initialize leaves the provider inactive,
    /// and Authenticate answers DeveloperError until Activate is called again.
    /// </summary>
    public void Activate() => active = initialized;

    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // A second request while one is pending gets its own answer and leaves the first one's
        // timer and callback untouched.
        if (authenticating) { MainThread.After(0, () => callback(SignInStatus.AlreadyInProgress)); return; }
        if (!active) { MainThread.After(0, () => callback(SignInStatus.DeveloperError)); return; }
        authenticating = true;
        MainThread.After(ResponseSeconds, () =>
        {
            // Cleared before the callback runs, so a callback may start another sign-in at once
            // without getting AlreadyInProgress.
            authenticating = false;
            // Read when the delay ends, not when Authenticate is called, and then cleared, so a
            // status set while waiting still applies, and only to one sign-in.
            var status = NextSignInStatus ?? SignInStatus.Success;
            NextSignInStatus = null;
            if (status == SignInStatus.Success)
            {
                UserName = Settings.GetString("localPlayerName", "Player");
                // Derived from the name alone: the same name finds its old scores in a later
                // session, while a changed name starts a new entry.
                UserId = "local-" + StableId(UserName);
                IsAuthenticated = true;
            }
            callback(status);
        });
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        UserName = "";
        UserId = "";
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsAuthenticated || string.IsNullOrEmpty(leaderboardId)) { MainThread.After(0, () => callback(false)); return; }
        // Captured now because SignOut blanks both properties; a sign-out during the delay must
        // not change whose score this is.
        string id = UserId, name = UserName;
        MainThread.After(ResponseSeconds, () =>
        {
            bool ok;
            try
            {
                // Loaded after the delay and written back in the same callback, so of two posts in
                // flight the later one builds on the earlier one's result.
                var file = Read();
                var board = file.Boards.FirstOrDefault(b => b.Id == leaderboardId);
                if (board == null) file.Boards.Add(board = new Board { Id = leaderboardId });
                var mine = board.Scores.FirstOrDefault(s => s.PlayerId == id);
                // A first score is stored whatever its value; after that only a higher one counts.
                // With 500 stored, 400 or 500 changes nothing, while 700 replaces it and refreshes
                // the name.
                if (mine == null) board.Scores.Add(new Entry { PlayerId = id, PlayerName = name, Score = score });
                else if (score > mine.Score) { mine.Score = score; mine.PlayerName = name; }
                AtomicFile.WriteAllText(FilePath, RecordJson.Serialize(file));
                // Means the file was written, not that the score was a new best.
                ok = true;
            }
            catch (IOException e) { Log.Warn($"Local leaderboard not written: {e.Message}"); ok = false; }
            catch (UnauthorizedAccessException e) { Log.Warn($"Local leaderboard not written: {e.Message}"); ok = false; }
            callback(ok);
        });
    }

    public void ShowLeaderboard()
    {
        IsLeaderboardShowing = true;
        // The flag is set first, so handlers, which run inside this call, already see the
        // leaderboard as showing.
        LeaderboardRequested?.Invoke();
    }

    public void HideLeaderboard() => IsLeaderboardShowing = false;

    /// <summary>A leaderboard's best scores, highest first.</summary>
    public IReadOnlyList<LeaderboardScore> Scores(string leaderboardId)
    {
        BoardsFile file;
        // Even this lookup can move a damaged file aside, since Read does so; an unreadable file
        // shows as an empty list.
        try { file = Read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Local leaderboard not read: {e.Message}");
            return [];
        }
        var board = file.Boards.FirstOrDefault(b => b.Id == leaderboardId);
        if (board == null) return [];
        // The sort is stable, so tied players stay in stored order, the earliest entry first.
        return board.Scores.OrderByDescending(s => s.Score).Select(s => new LeaderboardScore(s.PlayerId, s.PlayerName, s.Score)).ToList();
    }

    private static string FilePath => Path.Combine(DataDirectory.Path, FileName);

    /// <summary>
    /// The boards as stored: none when there is no file; a damaged one is kept aside and the boards start
    /// afresh; one that cannot be read now throws, so a post never writes over scores it could not see.
    /// </summary>
    private static BoardsFile Read()
    {
        var file = new BoardsFile();
        string? problem;
        switch (AtomicFile.TryReadText(FilePath, out var text, out problem))
        {
            case ReadOutcome.Missing:
                return file;
            case ReadOutcome.Read:
                try
                {
                    RecordJson.Populate(file, text);
                    return file;
                }
                catch (RecordJsonException e) { problem = e.Message; }
                break;
            case ReadOutcome.Damaged:
                break;
            default:
                // An IOException because ReportScore and Scores both catch that type, turning it
                // into a false result or an empty list.
                throw new IOException($"The local leaderboard could not be read: {problem}");
        }
        // Kept aside, or not written over at all.
        var aside = AtomicFile.MoveAside(FilePath) ?? throw new IOException($"The damaged local leaderboard ({problem}) could not be kept aside.");
        Log.Warn($"Local leaderboard file is damaged ({problem}); kept as {aside}.");
        // A new object rather than the one above, which a failed Populate may have left partly
        // filled.
        return new BoardsFile();
    }

    private static string StableId(string name)
    {
        uint h = 2166136261;
        // The id is saved in the file, so it must come out the same in every run, which
        // string.GetHashCode does not promise. Changing the constants or the format would cut
        // players off from their stored entries.
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    private sealed class BoardsFile { public List<Board> Boards = new(); }
    private sealed class Board { public string Id = ""; public List<Entry> Scores = new(); }
    private sealed class Entry { public string PlayerId = ""; public string PlayerName = ""; public long Score; }
}
