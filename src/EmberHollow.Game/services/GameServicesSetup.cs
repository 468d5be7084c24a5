using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The game-services components of the main scene, bound to the settings tab's section, and the leaderboard
/// screen and the rename pop-up on the top layer.
/// </summary>
public static class GameServicesSetup
{
    public sealed record Parts(GameServicesManager Manager, LeaderboardManager Leaderboard, LeaderboardScreen Screen, Button Close,
        PlayerProfile Profile, CloudSaveManager Cloud);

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
        var profile = obj.AddComponent<PlayerProfile>();
        profile.layer = top.Layer;
        profile.popUp = BuildRenamePopUp(top.Layer, profile);
        var cloud = obj.AddComponent<CloudSaveManager>();
        cloud.manager = m;
        cloud.layer = top.Layer;
        panels.PartsOf<SettingsTabParts>().GameServices.Bind(manager, leaderboard, profile, cloud);

        var (screen, close) = BuildScreen(obj, top.Layer, leaderboard);
        return new Parts(manager, leaderboard, screen, close, profile, cloud);
    }

    private static RenamePopUpParts BuildRenamePopUp(TopLayer layer, PlayerProfile profile)
    {
        var overlay = layer.Add("RenamePopUp", profile.CancelRename);
        var card = Kit.Card(overlay, "Your name", 900, 720);
        card.CloseButton!.OnClick.AddListener(profile.CancelRename);
        var content = card.Content;
        Theme.Label("Hint", content, "Other players see this name on the leaderboard.", Theme.SmallSize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true)
            .SceneObject.Rect.TopStrip(0, 80, 10, 10);

        // The field's box: clicking it gives the field the keyboard again.
        var box = Theme.Panel("NameField", content, Theme.SlotPicture, blocksPointer: true).SceneObject;
        box.Rect.TopStrip(100, 120, 10, 10);
        var text = Theme.Label("NameText", box, "", Theme.BodySize + 4, Theme.TextLight, TextAlign.Left, Theme.BodyFont);
        text.RichText = false;
        text.SceneObject.Rect.Stretch(30, 10, 30, 10);
        var field = box.AddComponent<TextField>();
        field.Display = text;
        field.Placeholder = "Your name";
        var focus = box.AddComponent<Button>();
        focus.TargetImage = box.GetComponent<Image>();
        focus.OnClick.AddListener(field.Focus);

        var problem = Theme.Label("Problem", content, "", Theme.SmallSize, Theme.Colour("red_dark"), TextAlign.Center, Theme.BodyFont, wrap: true);
        problem.RichText = false; // the server's own words about the name
        problem.SceneObject.Rect.TopStrip(236, 90, 10, 10);
        var save = Theme.Button("SaveNameButton", content, Theme.YellowButton, "Save", 44, out _);
        save.SceneObject.Rect.Place(0.5f, 1, 300, 120, -170, -10, 0.5f, 1);
        var cancel = Theme.Button("CancelNameButton", content, Theme.GrayButton, "Cancel", 44, out _);
        cancel.SceneObject.Rect.Place(0.5f, 1, 300, 120, 170, -10, 0.5f, 1);
        field.Submitted += _ => profile.SaveName();
        field.Cancelled += profile.CancelRename;
        save.OnClick.AddListener(profile.SaveName);
        cancel.OnClick.AddListener(profile.CancelRename);
        return new RenamePopUpParts(overlay, field, save, cancel, problem);
    }

    private static (LeaderboardScreen, Button) BuildScreen(SceneObject owner, TopLayer layer, LeaderboardManager leaderboard)
    {
        var screen = owner.AddComponent<LeaderboardScreen>();
        var overlay = layer.Add("LeaderboardScreen", screen.Close);
        var card = Kit.Card(overlay, "Leaderboard", 960, 1560);
        var content = card.Content;

        // The board's best, or the lines around the player.
        var best = Theme.Button("TopButton", content, Theme.YellowButton, "Best", 40, out _);
        best.SceneObject.Rect.At(0, 0, 400, 100);
        var around = Theme.Button("AroundButton", content, Theme.GrayButton, "Around you", 40, out _);
        around.SceneObject.Rect.Place(1, 0, 400, 100, 0, 0, 1, 0);

        var head = new SceneObject("Columns", content);
        head.Rect.TopStrip(110, 60);
        Columns(head, 60, "Rank", "Name", "Best", Theme.Colour("gold_edge"), Theme.SmallSize, Theme.BoldFont, Theme.BoldFont);

        var list = Kit.ScrollList(content, 180, LeaderboardScreen.MaxRows, RowHeight + RowGap);
        list.Parent!.Rect.Stretch(0, 180, 0, 250);
        var empty = Theme.Label("Empty", content, LeaderboardScreen.NoScores, Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        empty.RichText = false; // a server's failure sentence may carry anything
        empty.SceneObject.Rect.TopStrip(220, 200, 20, 20);

        // The score is no count of coins: say what it is.
        var meaning = Theme.Label("ScoreMeaning", content, ScoreMeaning, Theme.SmallSize - 4, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        meaning.SceneObject.Rect.Place(0.5f, 1, 880, 96, 0, -148, 0.5f, 1);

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
        screen.topButton = best;
        screen.aroundButton = around;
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
