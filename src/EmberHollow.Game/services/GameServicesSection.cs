using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The settings tab's "Game services" section: the sign-in status, the sign-in and failure panels, the leaderboard and sign-out buttons.</summary>
public sealed record GameServicesSectionParts(
    Label Status, Label Description, SceneObject AuthenticationPanel, SceneObject FailedPanel,
    Button SignIn, Button TryAgain, Button SignOut, Button Leaderboard, Label PostResult)
{
    /// <summary>Hands the section to the game-services components and their buttons to their operations.</summary>
    public void Bind(GameServicesManager manager, LeaderboardManager leaderboard)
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
    }
}

public static class GameServicesSection
{
    public const float Height = 390;

    /// <summary>Builds the section in <paramref name="content"/> from <paramref name="top"/> down, <see cref="Height"/> tall.</summary>
    public static GameServicesSectionParts Build(SceneObject content, float top)
    {
        var section = new SceneObject("GameServices", content);
        section.Rect.TopStrip(top, Height);

        var heading = Theme.Label("GameServicesTitle", section, "Game services", SettingsTabView.SectionSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(0, 70, 24, 24);
        Theme.Box("GameServicesRule", section, Theme.Colour("parchment_edge")).SceneObject.Rect.TopStrip(72, 3, 24, 24);

        var status = Theme.Label("Status", section, "Signing in...", 34, Theme.Text, TextAlign.Left, Theme.BoldFont);
        status.SceneObject.Rect.TopStrip(90, 56, 24, 24);
        var description = Theme.Label("Description", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        description.RichText = false; // it carries the player's name
        description.SceneObject.Rect.TopStrip(146, 50, 24, 24);

        // Signed in: the leaderboard and sign-out buttons. Until then one of the two panels lies over them.
        var board = Theme.Button("LeaderboardButton", section, Theme.GreenButton, "Leaderboard", Theme.BodySize, out _);
        board.SceneObject.Rect.At(24, 206, 470, 120);
        var signOut = Theme.Button("SignOutButton", section, Theme.GrayButton, "Sign out", Theme.BodySize, out _);
        signOut.SceneObject.Rect.At(520, 206, 400, 120);
        var postResult = Theme.Label("PostResult", section, "", Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont);
        postResult.SceneObject.Rect.TopStrip(334, 46, 24, 24);

        var auth = Cover(section, "AuthenticationPanel", "Sign in to post your best to the leaderboard.", Theme.TextSoft, "SignInButton", "Sign in", out var signIn);
        var failed = Cover(section, "FailedPanel", "Could not sign in.", Theme.Colour("red_dark"), "TryAgainButton", "Try again", out var tryAgain);
        return new GameServicesSectionParts(status, description, auth, failed, signIn, tryAgain, signOut, board, postResult);
    }

    // A parchment plate over the signed-in buttons, with a line of text and its own button; it blocks what lies beneath.
    private static SceneObject Cover(SceneObject section, string name, string text, Color colour, string buttonName, string caption, out Button button)
    {
        var panel = Theme.Panel(name, section, Theme.PanelPicture, blocksPointer: true).SceneObject;
        panel.Rect.At(12, 196, 920, 190);
        var line = Theme.Label("Text", panel, text, Theme.SmallSize, colour, TextAlign.Left, Theme.BodyFont, wrap: true);
        line.SceneObject.Rect.Stretch(30, 20, 420, 20);
        button = Theme.Button(buttonName, panel, Theme.YellowButton, caption, Theme.BodySize, out _);
        button.SceneObject.Rect.Place(1, 0.5f, 360, 120, -24, 0);
        return panel;
    }
}
