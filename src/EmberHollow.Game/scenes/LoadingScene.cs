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
        coin.AddComponent<Spin>().DegreesPerSecond = 45f;

        var fill = Theme.Bar("LoadBar", root, Theme.BarFillGold, out var track);
        track.Rect.TopStrip(1320, 64, 150, 150);
        var status = Theme.Label("Status", root, "Loading...", Theme.BodySize, Theme.TextLight, TextAlign.Center, Theme.BodyFont);
        status.SceneObject.Rect.TopStrip(1400, 70, 60, 60);

        var popUp = BuildPopUp(root, out var retry);

        var managerObject = new SceneObject("LoadingManager", root);
        var manager = managerObject.AddComponent<LoadingManager>();
        manager.sceneToLoad = MainScene.Name;
        manager.minWaitTime = MinWaitSeconds;
        manager.internetConnectionErrorPopUp = popUp;
        manager.progressFill = fill;
        retry.OnClick.AddListener(manager.RetryConnection);

        return new LoadingView(manager, fill, popUp, retry);
    }

    // Above everything else of the scene and blocking it, as a pop-up that must be answered.
    private static SceneObject BuildPopUp(SceneObject root, out Button retry)
    {
        var popUp = Theme.Box("InternetConnectionErrorPopUp", root, Theme.Overlay, blocksPointer: true).SceneObject;
        popUp.Rect.Stretch();

        var card = Theme.Panel("Card", popUp, Theme.PanelPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0.5f, 860, 620, 0, 0, 0.5f, 0.5f);
        var heading = Theme.Label("Heading", card, "No connection", Theme.TitleSize, Theme.Text, TextAlign.Center, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(60, 100, 50, 50);
        var body = Theme.Label("Message", card, "Ember Hollow needs a network connection to open the shop. Check your connection and try again.",
            Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        body.SceneObject.Rect.TopStrip(180, 220, 70, 70);

        retry = Theme.Button("RetryButton", card, Theme.YellowButton, "Retry", Theme.HeadingSize, out _);
        retry.SceneObject.Rect.Place(0.5f, 1f, 420, 140, 0, -60, 0.5f, 1f);

        popUp.SetActive(false);
        return popUp;
    }
}

/// <summary>The parts of the loading scene a caller may need: the manager, its bar, the pop-up and its Retry button.</summary>
public sealed record LoadingView(LoadingManager Manager, Image ProgressFill, SceneObject PopUp, Button Retry);
