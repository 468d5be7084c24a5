using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The settings tab's "Game services" section: the server, the player's name, the sign-in status, the sign-in and failure panels, the leaderboard and sign-out buttons, and the cloud save.</summary>
public sealed record GameServicesSectionParts(
    Label Server, Label PlayerName, Button Rename,
    Label Status, Label Description, SceneObject AuthenticationPanel, SceneObject FailedPanel,
    Button SignIn, Button TryAgain, Button SignOut, Button Leaderboard, Label PostResult,
    Button Upload, Button Download, (Button Button, Label Text) Keep, Label CloudMessage)
{
    /// <summary>Hands the section to the game-services components and their buttons to their operations.</summary>
    public void Bind(GameServicesManager manager, LeaderboardManager leaderboard, PlayerProfile profile, CloudSaveManager cloud)
    {
        manager.statusText = Status;
        manager.descriptionText = Description;
        manager.AuthenticationPanel = AuthenticationPanel;
        manager.FailedPanel = FailedPanel;
        leaderboard.debugText = PostResult;
        SignIn.OnClick.AddListener(manager.BasicSignInButton);
        TryAgain.OnClick.AddListener(manager.TryAgain);
        SignOut.OnClick.AddListener(manager.BasicSignOutButton);
        Leaderboard.OnClick.AddListener(leaderboard.LeaderboardButton);
        profile.serverText = Server;
        profile.nameText = PlayerName;
        profile.renameButton = Rename;
        Rename.OnClick.AddListener(profile.OpenRename);
        cloud.uploadButton = Upload;
        cloud.downloadButton = Download;
        cloud.keepButton = Keep.Button;
        cloud.keepText = Keep.Text;
        cloud.messageText = CloudMessage;
        Upload.OnClick.AddListener(cloud.UploadNow);
        Download.OnClick.AddListener(cloud.Download);
        Keep.Button.OnClick.AddListener(cloud.ToggleKeep);
    }
}

public static class GameServicesSection
{
    public const float Height = 1060;
    // Where the sign-in part ends and the cloud save begins.
    private const float SignInTop = 210, CloudTop = 560;

    /// <summary>Builds the section in <paramref name="content"/> from <paramref name="top"/> down, <see cref="Height"/> tall.</summary>
    public static GameServicesSectionParts Build(SceneObject content, float top)
    {
        var section = new SceneObject("GameServices", content);
        section.Rect.TopStrip(top, Height);

        Heading(section, "GameServicesTitle", "Game services", 0);

        // Which server, and who the player is there. Both come from outside: drawn as plain text.
        var server = Theme.Label("Server", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        server.RichText = false;
        server.SceneObject.Rect.TopStrip(86, 50, 24, 24);
        // The body face: the bold one is small capitals, which would hide how the player typed the name.
        var name = Theme.Label("PlayerName", section, "", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont);
        name.RichText = false;
        name.SceneObject.Rect.TopStrip(140, 64, 24, 300);
        var rename = Theme.Button("RenameButton", section, Theme.BlueButton, "Rename", 36, out _);
        rename.SceneObject.Rect.Place(1, 0, 250, 84, -24, 130, 1, 0);

        var status = Theme.Label("Status", section, "Signing in...", 34, Theme.Text, TextAlign.Left, Theme.BoldFont);
        status.SceneObject.Rect.TopStrip(SignInTop + 10, 56, 24, 24);
        var description = Theme.Label("Description", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        description.RichText = false; // it carries the player's name
        description.SceneObject.Rect.TopStrip(SignInTop + 66, 50, 24, 24);

        // Signed in: the leaderboard and sign-out buttons. Until then one of the two panels lies over them.
        var board = Theme.Button("LeaderboardButton", section, Theme.GreenButton, "Leaderboard", Theme.BodySize, out _);
        board.SceneObject.Rect.At(24, SignInTop + 126, 470, 120);
        var signOut = Theme.Button("SignOutButton", section, Theme.GrayButton, "Sign out", Theme.BodySize, out _);
        signOut.SceneObject.Rect.At(520, SignInTop + 126, 400, 120);
        var postResult = Theme.Label("PostResult", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        postResult.SceneObject.Rect.TopStrip(SignInTop + 254, 46, 24, 24);

        var auth = Cover(section, "AuthenticationPanel", "Sign in to post your best to the leaderboard.", Theme.TextSoft, "SignInButton", "Sign in", out var signIn);
        var failed = Cover(section, "FailedPanel", "Could not sign in.", Theme.Colour("red_dark"), "TryAgainButton", "Try again", out var tryAgain);

        Heading(section, "CloudSaveTitle", "Cloud save", CloudTop);
        var upload = Theme.Button("UploadButton", section, Theme.BlueButton, "Upload now", 40, out _);
        upload.SceneObject.Rect.At(24, CloudTop + 96, 440, 100);
        var download = Theme.Button("DownloadButton", section, Theme.YellowButton, "Download", 40, out _);
        download.SceneObject.Rect.Place(1, 0, 440, 100, -24, CloudTop + 96, 1, 0);
        Theme.Label("KeepCaption", section, "Keep my save in the cloud", Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont)
            .SceneObject.Rect.TopStrip(CloudTop + 212, 96, 24, 420);
        var keep = Theme.Button("KeepInCloudButton", section, Theme.YellowButton, "", 38, out var keepText);
        keep.SceneObject.Rect.Place(1, 0, 376, 96, -24, CloudTop + 212, 1, 0);
        var message = Theme.Label("CloudMessage", section, "", Theme.SmallSize + 4, Theme.TextSoft, TextAlign.Left, Theme.BodyFont, wrap: true);
        message.VerticalAlignment = VerticalAlign.Top;
        message.RichText = false; // it may carry a server's own words
        message.SceneObject.Rect.TopStrip(CloudTop + 322, 170, 24, 24);

        return new GameServicesSectionParts(server, name, rename, status, description, auth, failed, signIn, tryAgain, signOut, board, postResult,
            upload, download, (keep, keepText), message);
    }

    private static void Heading(SceneObject section, string name, string text, float top)
    {
        var heading = Theme.Label(name, section, text, SettingsTabView.SectionSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(top, 70, 24, 24);
        Theme.Box(name + "Rule", section, Theme.Colour("parchment_edge")).SceneObject.Rect.TopStrip(top + 72, 3, 24, 24);
    }

    // A parchment plate over the signed-in buttons, with a line of text and its own button; it blocks what lies beneath.
    private static SceneObject Cover(SceneObject section, string name, string text, Color colour, string buttonName, string caption, out Button button)
    {
        var panel = Theme.Panel(name, section, Theme.PanelPicture, blocksPointer: true).SceneObject;
        panel.Rect.At(12, SignInTop + 116, 920, 190);
        var line = Theme.Label("Text", panel, text, Theme.SmallSize, colour, TextAlign.Left, Theme.BodyFont, wrap: true);
        line.SceneObject.Rect.Stretch(30, 20, 420, 20);
        button = Theme.Button(buttonName, panel, Theme.YellowButton, caption, Theme.BodySize, out _);
        button.SceneObject.Rect.Place(1, 0.5f, 360, 120, -24, 0);
        return panel;
    }
}
