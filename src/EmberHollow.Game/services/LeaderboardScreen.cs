using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>One line of the board as the screen shows it.</summary>
public sealed record LeaderboardRow(int Rank, string Name, long Score, bool IsPlayer);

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

/// <summary>
/// The local provider's own leaderboard screen: opened when the provider is asked to show it, reloaded when a
/// post is answered, closed by its Close button.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const int MaxRows = 50;

    public TopLayer? layer;
    public SceneObject panel = null!;
    /// <summary>The rows: only those in view are made, each showing one line of the board.</summary>
    public VirtualList rows = null!;
    public Label? emptyText;
    public LeaderboardManager? leaderboard;

    private LocalGameServices? provider;
    private List<LeaderboardRow> board = [];

    public bool IsShown => panel.ActiveSelf;

    /// <summary>The row objects in view, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Rows => [.. rows.CellsInView().Select(r => r.GetComponent<LeaderboardEntry>()!)];

    protected override void OnCreate()
    {
        provider = Services.GameServices as LocalGameServices;
        if (provider != null) provider.LeaderboardRequested += Show;
        if (leaderboard != null) leaderboard.ScorePosted += Reload;
    }

    protected override void OnDestroyed()
    {
        if (provider != null) provider.LeaderboardRequested -= Show;
        if (leaderboard != null) leaderboard.ScorePosted -= Reload;
    }

    public void Show()
    {
        if (layer != null) layer.Show(panel);
        else panel.SetActive(true);
        Fill();
    }

    /// <summary>The Close buttons and the back key.</summary>
    public void Close()
    {
        if (layer != null) layer.Hide(panel);
        else panel.SetActive(false);
        provider?.HideLeaderboard();
    }

    private void Reload(bool posted)
    {
        if (IsShown) Fill();
    }

    private void Fill()
    {
        board = provider == null ? [] : Rank(provider.Scores(GameServicesIds.leaderboard_ember_hollow_leaderboard), provider.UserId);
        int count = Math.Min(board.Count, MaxRows);
        rows.Bind ??= (row, i) => row.GetComponent<LeaderboardEntry>()!.Show(board[i]);
        rows.Fill(count);
        emptyText?.SceneObject.SetActive(count == 0);
    }

    /// <summary>Best first; equal scores share a rank and the next rank skips past them (1, 2, 2, 4).</summary>
    public static List<LeaderboardRow> Rank(IReadOnlyList<LeaderboardScore> scores, string playerId)
    {
        var ordered = scores.OrderByDescending(s => s.Score).ToList();
        var rows = new List<LeaderboardRow>(ordered.Count);
        for (int i = 0; i < ordered.Count; i++)
        {
            int rank = i > 0 && ordered[i].Score == ordered[i - 1].Score ? rows[i - 1].Rank : i + 1;
            var s = ordered[i];
            rows.Add(new LeaderboardRow(rank, s.PlayerName, s.Score, !string.IsNullOrEmpty(playerId) && s.PlayerId == playerId));
        }
        return rows;
    }
}
