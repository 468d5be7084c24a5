using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The window's first scene: the title, a bar that follows the main scene's background load, and the no-connection pop-up.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";
    public const float MinWaitSeconds = 1.5f;

    public static void Register() => Scenes.Register(Name, root => Build(root));

    public static LoadingView Build(SceneObject root)
    {
        root.AddComponent<Image>().Color = Theme.Background;

        var frame = Theme.Panel("Frame", root, Theme.PanelDarkPicture).SceneObject;
        frame.Rect.Stretch(24, 24, 24, 24);

        var title = Theme.Label("Title", root, "Ember Hollow", 132, Theme.Colour("gold_light"), TextAlign.Center, Theme.TitleFont);
        title.SceneObject.Rect.TopStrip(380, 200, 60, 60);
        var tagline = Theme.Label("Tagline", root, "A shop at the edge of the wood", Theme.HeadingSize, Theme.TextGold, TextAlign.Center, Theme.BodyFont);
        tagline.SceneObject.Rect.TopStrip(580, 80, 60, 60);

        var coin = Theme.Icon("Coin", root, "icons/two-coins").SceneObject;
        coin.Rect.Place(0.5f, 0.5f, 300, 300, 0, -40, 0.5f, 0.5f);
        coin.AddComponent<Rotate2D>().speedRotate = 45f;

        var bar = Kit.Bar("LoadBar", root, Theme.BarFillGold);
        bar.Track.Rect.TopStrip(1320, 64, 150, 150);
        var fill = bar.Fill;
        var status = Theme.Label("Status", root, "Loading...", Theme.BodySize, Theme.TextLight, TextAlign.Center, Theme.BodyFont);
        status.SceneObject.Rect.TopStrip(1400, 70, 60, 60);

        var popUp = BuildPopUp(root, out var retry, out var playOffline, out var close);

        var managerObject = new SceneObject("LoadingManager", root);
        var manager = managerObject.AddComponent<LoadingManager>();
        manager.sceneToLoad = MainScene.Name;
        manager.minWaitTime = MinWaitSeconds;
        manager.internetConnectionErrorPopUp = popUp;
        manager.progressFill = fill;
        retry.OnClick.AddListener(manager.RetryConnection);
        playOffline.OnClick.AddListener(manager.PlayOffline);
        close.OnClick.AddListener(manager.PlayOffline);

        return new LoadingView(manager, fill, popUp, retry, playOffline);
    }

    // Above everything else of the scene and blocking it, as a pop-up that must be answered. Closing it (its X
    // or the back key) plays offline: a single-player shop needs no network to open.
    private static SceneObject BuildPopUp(SceneObject root, out Button retry, out Button playOffline, out Button close)
    {
        var popUp = new SceneObject("InternetConnectionErrorPopUp", root);
        popUp.Rect.Stretch();
        Kit.Dim(popUp);
        var card = Kit.Card(popUp, "No Connection", 860, 840);
        var body = Theme.Label("Message", card.Content, "Ember Hollow found no network connection. Try again, or play offline: "
            + "the shop opens, and ads, free gems and game services wait until you are back online.",
            Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        body.SceneObject.Rect.TopStrip(10, 250, 20, 20);
        retry = Kit.CardButton(card.Content, "RetryButton", Theme.YellowButton, "Retry", 290);
        playOffline = Kit.CardButton(card.Content, "PlayOfflineButton", Theme.GreenButton, "Play offline", 440);
        close = card.CloseButton!;

        popUp.SetActive(false);
        return popUp;
    }
}

/// <summary>The parts of the loading scene a caller may need: the manager, its bar, the pop-up and its two buttons.</summary>
public sealed record LoadingView(LoadingManager Manager, Image ProgressFill, SceneObject PopUp, Button Retry, Button PlayOffline);
