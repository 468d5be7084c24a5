using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The game-services components of the main scene, bound to the settings tab's section, and the local
/// leaderboard's own screen on the top layer.
/// </summary>
public static class GameServicesSetup
{
    public sealed record Parts(GameServicesManager Manager, LeaderboardManager Leaderboard, LeaderboardScreen Screen, Button Close);

    public const float RowHeight = 120, RowGap = 10;

    /// <summary>What the leaderboard's score is.</summary>
    public const string ScoreMeaning = "Best: the power of ten of your coins when you posted (1.5 Million coins score 6).";

    public static Parts Build(SceneObject root, TabPanels panels, TopLayerParts top, InGameManager m)
    {
        var obj = new SceneObject("GameServices", root);
        var manager = obj.AddComponent<GameServicesManager>();
        var leaderboard = obj.AddComponent<LeaderboardManager>();
        obj.AddComponent<ServicesRequirementCheck>();
        obj.AddComponent<PlatformManager>();
        manager.internetCheck = m.SceneObject.GetComponent<InternetCheck>();
        panels.PartsOf<SettingsTabParts>().GameServices.Bind(manager, leaderboard);

        var (screen, close) = BuildScreen(obj, top.Layer, leaderboard);
        return new Parts(manager, leaderboard, screen, close);
    }

    private static (LeaderboardScreen, Button) BuildScreen(SceneObject owner, TopLayer layer, LeaderboardManager leaderboard)
    {
        var screen = owner.AddComponent<LeaderboardScreen>();
        var overlay = layer.Add("LeaderboardScreen", screen.Close);
        var card = Kit.Card(overlay, "Leaderboard", 960, 1560);
        var content = card.Content;

        var head = new SceneObject("Columns", content);
        head.Rect.TopStrip(0, 60);
        Columns(head, 60, "Rank", "Name", "Best", Theme.Colour("gold_edge"), Theme.SmallSize, Theme.BoldFont, Theme.BoldFont);

        var list = Kit.ScrollList(content, 70, LeaderboardScreen.MaxRows, RowHeight + RowGap);
        list.Parent!.Rect.Stretch(0, 70, 0, 250);
        var empty = Theme.Label("Empty", content, "No scores yet. Post yours!", Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont);
        empty.SceneObject.Rect.TopStrip(110, 80);
        // The score is no count of coins: say what it is.
        var meaning = Theme.Label("ScoreMeaning", content, ScoreMeaning, Theme.SmallSize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        meaning.SceneObject.Rect.Place(0.5f, 1, 860, 100, 0, -150, 0.5f, 1);

        var close = Theme.Button("LeaderboardCloseButton", content, Theme.YellowButton, "Close", Theme.HeadingSize, out _);
        close.SceneObject.Rect.Place(0.5f, 1, 420, 130, 0, -10, 0.5f, 1);
        close.OnClick.AddListener(screen.Close);
        card.CloseButton!.OnClick.AddListener(screen.Close);

        screen.layer = layer;
        screen.panel = overlay;
        screen.rowsParent = list;
        screen.rowTemplate = RowTemplate();
        screen.emptyText = empty;
        screen.leaderboard = leaderboard;
        return (screen, close);
    }

    private static void Columns(SceneObject row, float height, string rank, string name, string score, Color colour, float size, string rankFont, string scoreFont)
    {
        Theme.Label("Rank", row, rank, size, colour, TextAlign.Center, rankFont).SceneObject.Rect.Place(0, 0, 130, height);
        var nameLabel = Theme.Label("Name", row, name, size, colour, TextAlign.Left, Theme.BoldFont);
        nameLabel.SceneObject.Rect.Stretch(150, 0, 220, 0);
        Theme.Label("Score", row, score, size, colour, TextAlign.Right, scoreFont).SceneObject.Rect.Place(1, 0, 200, height, -24, 0);
    }

    // Rows stack in the order they are made; the player's own row carries a gold wash.
    private static Template RowTemplate() => new("LeaderboardRow", parent =>
    {
        int index = parent.Children.Count;
        var row = Theme.Panel("Row" + index, parent, Theme.RowPicture).SceneObject;
        row.Rect.TopStrip(index * (RowHeight + RowGap), RowHeight);
        var mark = Theme.Box("PlayerMark", row, Theme.Colour("gold").WithAlpha(0.45f), cornerRadius: 20).SceneObject;
        mark.Rect.Stretch(6, 6, 6, 6);
        var entry = row.AddComponent<LeaderboardEntry>();
        entry.playerMark = mark;
        entry.rankText = Theme.Label("Rank", row, "", Theme.HeadingSize, Theme.Text, TextAlign.Center, Theme.TitleFont);
        entry.rankText.SceneObject.Rect.Place(0, 0, 130, RowHeight);
        entry.nameText = Theme.Label("Name", row, "", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont);
        entry.nameText.RichText = false;
        entry.nameText.SceneObject.Rect.Stretch(150, 0, 220, 0);
        entry.scoreText = Theme.Label("Score", row, "", Theme.HeadingSize, Theme.Text, TextAlign.Right, Theme.BoldFont);
        entry.scoreText.SceneObject.Rect.Place(1, 0, 200, RowHeight, -24, 0);
        return row;
    });
}
