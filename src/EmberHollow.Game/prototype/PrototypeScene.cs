using EmberHollow.Engine;

namespace EmberHollow.Game.Prototype;

/// <summary>
/// The clicker on a scene of its own (<c>--scene Prototype</c>): coins and income at the top, the tap target,
/// then three tabs of upgrades. It keeps to a cool night palette of its own so it is never mistaken for the shop.
/// </summary>
public static class PrototypeScene
{
    public const string Name = "Prototype";

    public const float EntryHeight = 170, EntryGap = 14, TabTop = 980, TabHeight = 120, ListTop = TabTop + TabHeight + 30;

    public static readonly Color Night = Color.Hex("#172231");
    public static readonly Color Slate = Color.Hex("#24354A");
    public static readonly Color SlateLight = Color.Hex("#33506E");
    public static readonly Color Accent = Color.Hex("#3FC1AE");
    public static readonly Color AccentSoft = Color.Hex("#3FC1AE55");
    public static readonly Color Cream = Color.Hex("#F4F1E8");

    private static readonly string[] TabNames = ["Click", "Production", "Generator"];

    public static void Register() => Scenes.Register(Name, root => Build(root));

    public static PrototypeView Build(SceneObject root)
    {
        root.AddComponent<Image>().Color = Night;

        var header = Theme.Box("Header", root, Slate, cornerRadius: 36).SceneObject;
        header.Rect.TopStrip(40, 300, 40, 40);
        var total = Theme.Label("TotalCoins", header, "", 92, Cream, TextAlign.Center, Theme.BoldFont);
        total.SceneObject.Rect.TopStrip(40, 130, 30, 30);
        var perSecond = Theme.Label("CoinsPerSecond", header, "", Theme.HeadingSize, Accent, TextAlign.Center, Theme.BodyFont);
        perSecond.SceneObject.Rect.TopStrip(180, 80, 30, 30);

        var tapObj = new SceneObject("TapTarget", root);
        tapObj.Rect.Place(0.5f, 0, 460, 460, 0, 380, 0.5f, 0);
        var tapFace = tapObj.AddComponent<Image>();
        tapFace.Color = SlateLight;
        tapFace.CornerRadius = 230;
        tapFace.BlocksPointer = true;
        var tap = tapObj.AddComponent<Button>();
        tap.TargetImage = tapFace;
        var coin = Theme.Icon("Coin", tapObj, "icons/two-coins").SceneObject;
        coin.Rect.Stretch(70, 70, 70, 70);
        var clickPower = Theme.Label("ClickPower", root, "", Theme.HeadingSize, Cream, TextAlign.Center, Theme.BoldFont);
        clickPower.SceneObject.Rect.TopStrip(860, 80, 60, 60);

        var managerObject = new SceneObject("Clicker", root);
        var controller = managerObject.AddComponent<Controller>();
        var upgrades = managerObject.AddComponent<UpgradesManagerV1>();
        var navigation = managerObject.AddComponent<Navigation>();
        controller.totalCoinsText = total;
        controller.coinsPerSecondText = perSecond;
        controller.coinClickPowerText = clickPower;
        tap.OnClick.AddListener(controller.GenerateCoins);

        var tabButtons = new Button[3];
        var markers = new SceneObject[3];
        var titles = new Label[3];
        float tabWidth = (RectTransform.CanvasWidth - 80) / 3;
        for (int t = 0; t < 3; t++)
        {
            var tabObj = new SceneObject(TabNames[t] + "Tab", root);
            tabObj.Rect.At(40 + t * tabWidth, TabTop, tabWidth, TabHeight);
            var face = tabObj.AddComponent<Image>();
            face.Color = Slate;
            face.CornerRadius = 24;
            face.BlocksPointer = true;
            tabButtons[t] = tabObj.AddComponent<Button>();
            tabButtons[t].TargetImage = face;
            titles[t] = Theme.Label("Title", tabObj, TabNames[t], Theme.BodySize, Navigation.TitleGray, TextAlign.Center, Theme.BoldFont);
            titles[t].SceneObject.Rect.Stretch(10, 0, 10, 14);
            markers[t] = Theme.Box("Selected", tabObj, Accent, cornerRadius: 4).SceneObject;
            markers[t].Rect.Place(0.5f, 1, tabWidth - 60, 10, 0, -10, 0.5f, 1);
            string location = TabNames[t];
            tabButtons[t].OnClick.AddListener(() => navigation.SwitchUpgrades(location));

            var handler = upgrades.UpgradeHandlers[t];
            var scrollObj = new SceneObject(TabNames[t] + "Upgrades", root);
            scrollObj.Rect.Stretch(40, ListTop, 40, 40);
            var content = new SceneObject("Entries", scrollObj);
            content.Rect.TopStrip(0, 4 * (EntryHeight + EntryGap));
            handler.UpgradesScroll = scrollObj.AddComponent<ScrollView>();
            handler.UpgradesScroll.Content = content;
            handler.UpgradesPanel = content;
            handler.UpgradeTemplate = EntryTemplate(TabNames[t].ToLowerInvariant());
        }
        navigation.clickUpgradesSelected = markers[0];
        navigation.productionUpgradesSelected = markers[1];
        navigation.generatorUpgradesSelected = markers[2];
        navigation.clickUpgradesTitleText = titles[0];
        navigation.productionUpgradesTitleText = titles[1];
        navigation.generatorUpgradesTitleText = titles[2];

        // The click tab opens first.
        for (int t = 0; t < 3; t++)
        {
            upgrades.UpgradeHandlers[t].UpgradesScroll.SceneObject.SetActive(t == 0);
            markers[t].SetActive(t == 0);
            titles[t].Color = t == 0 ? Color.White : Navigation.TitleGray;
        }

        return new PrototypeView(controller, upgrades, navigation, tap, tabButtons);
    }

    /// <summary>One entry of a tab: its face is the buy button, a bar fills behind the texts, entries stack in creation order.</summary>
    private static Template EntryTemplate(string type) => new("UpgradeEntry", parent =>
    {
        int index = parent.Children.Count;
        var obj = new SceneObject("Upgrade" + index, parent);
        obj.Rect.TopStrip(index * (EntryHeight + EntryGap), EntryHeight);
        var face = obj.AddComponent<Image>();
        face.Color = Slate;
        face.CornerRadius = 28;
        face.BlocksPointer = true;
        var button = obj.AddComponent<Button>();
        button.TargetImage = face;

        var fillObj = new SceneObject("Fill", obj);
        fillObj.Rect.Stretch(6, 6, 6, 6);
        var fill = fillObj.AddComponent<Image>();
        fill.Color = AccentSoft;
        fill.CornerRadius = 24;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;

        var entry = obj.AddComponent<Upgrades>();
        entry.upgradeButton = face;
        entry.fill = fill;
        entry.nameText = Theme.Label("Name", obj, "", Theme.BodySize, Cream, TextAlign.Left, Theme.BoldFont);
        entry.nameText.SceneObject.Rect.Stretch(36, 16, 240, 88);
        entry.costText = Theme.Label("Cost", obj, "", Theme.SmallSize, Accent, TextAlign.Left, Theme.BodyFont);
        entry.costText.SceneObject.Rect.Stretch(36, 94, 240, 16);
        var caption = Theme.Label("LevelCaption", obj, "Level", Theme.TinySize, Navigation.TitleGray, TextAlign.Right, Theme.BodyFont);
        caption.SceneObject.Rect.Place(1, 0, 200, 50, -36, 20, 1, 0);
        entry.levelText = Theme.Label("Level", obj, "", Theme.HeadingSize, Cream, TextAlign.Right, Theme.BoldFont);
        entry.levelText.SceneObject.Rect.Place(1, 0, 200, 80, -36, 70, 1, 0);

        button.OnClick.AddListener(type switch
        {
            "click" => entry.BuyClickUpgrade,
            "production" => entry.BuyProductionUpgrade,
            _ => entry.BuyGeneratorUpgrade,
        });
        return obj;
    });
}

/// <summary>What the clicker scene hands back: its components, the tap target and the three tab buttons.</summary>
public sealed record PrototypeView(Controller Controller, UpgradesManagerV1 Upgrades, Navigation Navigation, Button TapTarget, Button[] TabButtons);
