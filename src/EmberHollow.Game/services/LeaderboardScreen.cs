using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>One line of the board as the screen shows it.</summary>
public sealed record LeaderboardRow(long Rank, string Name, long Score, bool IsPlayer);

/// <summary>One row object of the leaderboard screen.</summary>
public sealed class LeaderboardEntry : Component
{
    public Label rankText = null!;
    public Label nameText = null!;
    public Label scoreText = null!;
    /// <summary>Shown on the signed-in player's own row.</summary>
    public SceneObject playerMark = null!;

    public void Show(LeaderboardRow row)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        rankText.Text = row.Rank.ToString(inv);
        // Names come from players: drawn as typed, never as label markup.
        nameText.RichText = false;
        nameText.Text = row.Name;
        scoreText.Text = row.Score.ToString(inv);
        playerMark.SetActive(row.IsPlayer);
    }
}

/// <summary>Which part of the board the screen shows.</summary>
public enum LeaderboardView { Top, AroundPlayer }

/// <summary>
/// The leaderboard screen: opened when the provider is asked to show it, reloaded when a post is answered, closed
/// by its Close button. It shows the board's best or the lines around the player: the local provider's from its
/// file, a server's as the server ranks them (asked for off the frame loop; a failure is a line of text).
/// </summary>
public sealed class LeaderboardScreen : Component
{
    /// <summary>The most rows shown: a server's top holds this many.</summary>
    public const int MaxRows = 100;
    /// <summary>Lines above and below the player's own in the local board's neighbourhood, as the server gives them.</summary>
    public const int AroundEach = 5;

    public const string NoScores = "No scores yet. Post yours!";
    public const string Loading = "Loading...";
    public const string NoScoreAround = "Post a score to see who is around you.";

    public TopLayer? layer;
    public SceneObject panel = null!;
    public SceneObject rowsParent = null!;
    public Template rowTemplate = null!;
    public Label? emptyText;
    public LeaderboardManager? leaderboard;
    public Button? topButton;
    public Button? aroundButton;

    private LocalGameServices? local;
    private IOnlineGameServices? online;
    private readonly List<LeaderboardEntry> rows = new();
    private int request;

    public bool IsShown => panel.ActiveSelf;
    public IReadOnlyList<LeaderboardEntry> Rows => rows;
    public LeaderboardView View { get; private set; }

    protected override void OnCreate()
    {
        local = Services.GameServices as LocalGameServices;
        online = Services.GameServices as IOnlineGameServices;
        if (local != null) local.LeaderboardRequested += Show;
        if (online != null) online.LeaderboardRequested += Show;
        if (leaderboard != null) leaderboard.ScorePosted += Reload;
        topButton?.OnClick.AddListener(() => ShowView(LeaderboardView.Top));
        aroundButton?.OnClick.AddListener(() => ShowView(LeaderboardView.AroundPlayer));
        MarkView();
    }

    protected override void OnDestroyed()
    {
        if (local != null) local.LeaderboardRequested -= Show;
        if (online != null) online.LeaderboardRequested -= Show;
        if (leaderboard != null) leaderboard.ScorePosted -= Reload;
    }

    public void Show()
    {
        if (layer != null) layer.Show(panel);
        else panel.SetActive(true);
        Fill();
    }

    public void ShowView(LeaderboardView view)
    {
        View = view;
        MarkView();
        if (IsShown) Fill();
    }

    /// <summary>The Close buttons and the back key.</summary>
    public void Close()
    {
        if (layer != null) layer.Hide(panel);
        else panel.SetActive(false);
        local?.HideLeaderboard();
        online?.HideLeaderboard();
        request++; // an answer still on its way finds the screen closed
    }

    private void Reload(bool posted)
    {
        if (IsShown) Fill();
    }

    // The chosen view's button wears the yellow face, the other the gray one.
    private void MarkView()
    {
        if (topButton?.TargetImage is { } top) top.Picture = View == LeaderboardView.Top ? Theme.YellowButton : Theme.GrayButton;
        if (aroundButton?.TargetImage is { } around) around.Picture = View == LeaderboardView.AroundPlayer ? Theme.YellowButton : Theme.GrayButton;
    }

    private void Fill()
    {
        var board = GameServicesIds.leaderboard_ember_hollow_leaderboard;
        if (online != null)
        {
            int asked = ++request;
            ShowRows([], Loading);
            var playerId = online.UserId;
            if (View == LeaderboardView.Top)
                online.GetTop(board, r => Answered(asked, r.Ok ? RowsOf(r.Value!, playerId) : null, r.Ok ? NoScores : Failure(r.Outcome, r.Message)));
            else
                online.GetNeighbourhood(board, r => Answered(asked, r.Ok ? RowsOf(r.Value!.Entries, playerId) : null,
                    r.Outcome == GameServicesOutcome.NotFound ? NoScoreAround : Failure(r.Outcome, r.Message)));
            return;
        }
        var ranked = local == null ? [] : Rank(local.Scores(board), local.UserId);
        if (View == LeaderboardView.Top) ShowRows(ranked, NoScores);
        else ShowRows(Around(ranked, AroundEach), local is { IsAuthenticated: true } ? NoScoreAround : "Sign in to see who is around you.");
    }

    private void Answered(int asked, List<LeaderboardRow>? board, string emptyLine)
    {
        if (asked != request || IsDestroyed || !IsShown) return;
        ShowRows(board ?? [], emptyLine);
    }

    private static string Failure(GameServicesOutcome outcome, string message) => outcome == GameServicesOutcome.NotSignedIn
        ? "Sign in to see who is around you."
        : "The leaderboard could not be loaded. " + message;

    private void ShowRows(IReadOnlyList<LeaderboardRow> board, string emptyLine)
    {
        int count = Math.Min(board.Count, MaxRows);
        while (rows.Count < count) rows.Add(rowTemplate.Instantiate(rowsParent).GetComponent<LeaderboardEntry>()!);
        for (int i = 0; i < rows.Count; i++)
        {
            bool used = i < count;
            rows[i].SceneObject.SetActive(used);
            if (used) rows[i].Show(board[i]);
        }
        if (emptyText != null) emptyText.Text = emptyLine;
        emptyText?.SceneObject.SetActive(count == 0);
    }

    private static List<LeaderboardRow> RowsOf(IReadOnlyList<RankedScore> entries, string playerId) =>
        entries.Select(e => new LeaderboardRow(e.Rank, e.PlayerName, e.Score, !string.IsNullOrEmpty(playerId) && e.PlayerId == playerId)).ToList();

    /// <summary>Best first; equal scores share a rank and the next rank skips past them (1, 2, 2, 4).</summary>
    public static List<LeaderboardRow> Rank(IReadOnlyList<LeaderboardScore> scores, string playerId)
    {
        var ordered = scores.OrderByDescending(s => s.Score).ToList();
        var rows = new List<LeaderboardRow>(ordered.Count);
        for (int i = 0; i < ordered.Count; i++)
        {
            long rank = i > 0 && ordered[i].Score == ordered[i - 1].Score ? rows[i - 1].Rank : i + 1;
            var s = ordered[i];
            rows.Add(new LeaderboardRow(rank, s.PlayerName, s.Score, !string.IsNullOrEmpty(playerId) && s.PlayerId == playerId));
        }
        return rows;
    }

    /// <summary>The player's line with up to <paramref name="each"/> lines above and below it; none when the player has no line.</summary>
    public static List<LeaderboardRow> Around(List<LeaderboardRow> ranked, int each)
    {
        int at = ranked.FindIndex(r => r.IsPlayer);
        if (at < 0) return [];
        int from = Math.Max(0, at - each);
        return ranked.GetRange(from, Math.Min(ranked.Count, at + each + 1) - from);
    }
}
