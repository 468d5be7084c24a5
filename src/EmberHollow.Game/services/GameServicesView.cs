using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The game-services components, their section in the settings tab and the leaderboard screen above everything.</summary>
public static class GameServicesView
{
    public sealed record Parts(
        GameServicesManager Manager, LeaderboardManager Leaderboard, LeaderboardScreen Screen,
        Button SignIn, Button TryAgain, Button SignOut, Button LeaderboardButton, Button Close);

    /// <summary>Builds the components on <paramref name="root"/> and their panels in <paramref name="section"/> from <paramref name="top"/> down.</summary>
    public static Parts Build(SceneObject root, SceneObject section, float top, InternetCheck? internetCheck)
    {
        var obj = new SceneObject("GameServices", root);
        var manager = obj.AddComponent<GameServicesManager>();
        manager.internetCheck = internetCheck;
        var leaderboard = obj.AddComponent<LeaderboardManager>();
        obj.AddComponent<ServicesRequirementCheck>();
        obj.AddComponent<PlatformManager>();

        var heading = Theme.Label("GameServicesTitle", section, "Game services", Theme.HeadingSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(top, 70, 24, 24);
        Theme.Box("GameServicesRule", section, Theme.Colour("parchment_edge")).SceneObject.Rect.TopStrip(top + 72, 3, 24, 24);

        manager.statusText = Theme.Label("Status", section, "Signing in...", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BoldFont);
        manager.statusText.SceneObject.Rect.TopStrip(top + 90, 56, 24, 24);
        manager.descriptionText = Theme.Label("Description", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        manager.descriptionText.RichText = false; // carries the player's name
        manager.descriptionText.SceneObject.Rect.TopStrip(top + 146, 50, 24, 24);

        // Signed in: the leaderboard and sign-out buttons. The two panels lie over them until then.
        var board = Theme.Button("LeaderboardButton", section, Theme.GreenButton, "Leaderboard", Theme.BodySize, out _);
        board.SceneObject.Rect.At(24, top + 206, 470, 120);
        board.OnClick.AddListener(leaderboard.LeaderboardButton);
        var signOut = Theme.Button("SignOutButton", section, Theme.GrayButton, "Sign out", Theme.BodySize, out _);
        signOut.SceneObject.Rect.At(520, top + 206, 400, 120);
        signOut.OnClick.AddListener(manager.BasicSignOutButton);
        leaderboard.debugText = Theme.Label("PostResult", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        leaderboard.debugText.SceneObject.Rect.TopStrip(top + 334, 46, 24, 24);

        var auth = Theme.Panel("AuthenticationPanel", section, Theme.PanelPicture, blocksPointer: true).SceneObject;
        auth.Rect.At(12, top + 196, 920, 190);
        var authText = Theme.Label("Text", auth, "Sign in to post your best to the leaderboard.", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont, wrap: true);
        authText.SceneObject.Rect.Stretch(30, 20, 420, 20);
        var signIn = Theme.Button("SignInButton", auth, Theme.YellowButton, "Sign in", Theme.BodySize, out _);
        signIn.SceneObject.Rect.Place(1, 0.5f, 360, 120, -24, 0);
        signIn.OnClick.AddListener(manager.BasicSignInButton);

        var failed = Theme.Panel("FailedPanel", section, Theme.PanelPicture, blocksPointer: true).SceneObject;
        failed.Rect.At(12, top + 196, 920, 190);
        var failedText = Theme.Label("Text", failed, "Could not sign in.", Theme.SmallSize, Theme.Colour("red_dark"), TextAlign.Left, Theme.BodyFont, wrap: true);
        failedText.SceneObject.Rect.Stretch(30, 20, 420, 20);
        var tryAgain = Theme.Button("TryAgainButton", failed, Theme.YellowButton, "Try again", Theme.BodySize, out _);
        tryAgain.SceneObject.Rect.Place(1, 0.5f, 360, 120, -24, 0);
        tryAgain.OnClick.AddListener(manager.TryAgain);

        manager.AuthenticationPanel = auth;
        manager.FailedPanel = failed;

        var (screen, close) = BuildScreen(root, leaderboard);
        return new Parts(manager, leaderboard, screen, signIn, tryAgain, signOut, board, close);
    }

    private const float RowHeight = 120, RowGap = 10;

    private static (LeaderboardScreen, Button) BuildScreen(SceneObject root, LeaderboardManager leaderboard)
    {
        var panel = Theme.Box("LeaderboardScreen", root, Theme.Overlay, blocksPointer: true).SceneObject;
        panel.Rect.Stretch();
        var card = Theme.Panel("Card", panel, Theme.PanelPicture, blocksPointer: true).SceneObject;
        card.Rect.Stretch(40, 160, 40, 160);
        var title = Theme.Label("Title", card, "Leaderboard", Theme.TitleSize, Theme.Text, TextAlign.Center, Theme.TitleFont);
        title.SceneObject.Rect.TopStrip(36, 100, 40, 40);

        var head = new SceneObject("Columns", card);
        head.Rect.TopStrip(150, 60, 40, 40);
        ColumnLabels(head, "Rank", "Name", "Best", Theme.Colour("gold_edge"), Theme.SmallSize, Theme.BoldFont);

        var view = new SceneObject("Rows", card);
        view.Rect.Stretch(40, 220, 40, 220);
        var content = new SceneObject("Entries", view);
        content.Rect.TopStrip(0, LeaderboardScreen.MaxRows * (RowHeight + RowGap));
        view.AddComponent<ScrollView>().Content = content;

        var empty = Theme.Label("Empty", card, "No scores yet. Post yours!", Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont);
        empty.SceneObject.Rect.TopStrip(260, 80, 40, 40);

        var close = Theme.Button("LeaderboardCloseButton", card, Theme.YellowButton, "Close", Theme.HeadingSize, out _);
        close.SceneObject.Rect.Place(0.5f, 1, 420, 140, 0, -50, 0.5f, 1);

        var screen = new SceneObject("LeaderboardScreenLogic", root).AddComponent<LeaderboardScreen>();
        screen.panel = panel;
        screen.rowsParent = content;
        screen.rowTemplate = RowTemplate();
        screen.emptyText = empty;
        screen.leaderboard = leaderboard;
        close.OnClick.AddListener(screen.Close);
        panel.SetActive(false);
        return (screen, close);
    }

    private static void ColumnLabels(SceneObject row, string rank, string name, string score, Color colour, float size, string font)
    {
        Theme.Label("Rank", row, rank, size, colour, TextAlign.Center, font).SceneObject.Rect.Place(0, 0, 130, row.Rect.Size.Y, 0, 0);
        Theme.Label("Name", row, name, size, colour, TextAlign.Left, font).SceneObject.Rect.Stretch(150, 0, 220, 0);
        Theme.Label("Score", row, score, size, colour, TextAlign.Right, font).SceneObject.Rect.Place(1, 0, 200, row.Rect.Size.Y, -20, 0);
    }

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
        entry.rankText.SceneObject.Rect.Place(0, 0, 130, RowHeight, 0, 0);
        entry.nameText = Theme.Label("Name", row, "", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont);
        entry.nameText.RichText = false;
        entry.nameText.SceneObject.Rect.Stretch(150, 0, 220, 0);
        entry.scoreText = Theme.Label("Score", row, "", Theme.HeadingSize, Theme.Text, TextAlign.Right, Theme.BoldFont);
        entry.scoreText.SceneObject.Rect.Place(1, 0, 200, RowHeight, -20, 0);
        return row;
    });
}
