/*
 * Builds the object tree of the main screen in code and keeps references to the parts that other
 * code updates while the game runs. Build creates the root and then runs the header, product,
 * menu, tab and panel steps, which hang their objects under Screen and store the useful ones in
 * public fields. AddUnlockEntry comes after Build, because it needs the filled rows and
 * unlocksTab. The line index ties the parts together: Lines, rows, productID and the ProductType
 * cast share one order. Positions are plain numbers that must agree between methods, above all the
 * 280 units of the header and the 150 of the menu.
 */
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The main screen's objects: the header with coins, gems, income and the boost, the buy-mode button,
/// the ten product rows in their scroll view, the menu badges and the hidden panels the manager uses.
/// Plain layout; the look is applied on top of these named objects.
/// </summary>
public sealed class MainScreenView
{
    /// <summary>
    /// Distance from the top of one row to the top of the next, not the height of the row itself,
    /// which BuildRow makes 12 units smaller to leave a gap.
    /// </summary>
    public const float RowHeight = 160f;

    /// <summary>Display names and icons of the rows, in line order.</summary>
    public static readonly IReadOnlyList<(string Name, string Icon)> Lines =
    [
        ("Healing Potion", "icons/health-potion"),
        ("Wooden Shield", "icons/round-shield"),
        ("Iron Sword", "icons/broadsword"),
        ("Quarterstaff", "icons/bo"),
        ("Medium Armor", "icons/chain-mail"),
        ("Long Bow", "icons/bow-arrow"),
        ("Magic Necklace", "icons/gem-necklace"),
        ("Enchanting Stone", "icons/rune-stone"),
        ("Heavy Armor", "icons/breastplate"),
        ("Eternal Sword", "icons/shining-sword"),
    ];

    private static readonly Color Parchment = Color.Hex("#F3E3C0");
    private static readonly Color ParchmentDark = Color.Hex("#E0C896");
    private static readonly Color Wood = Color.Hex("#3B2314");
    /// <summary>
    /// Text gives this colour to every label it makes, so a label that needs another one must be
    /// recoloured after the call.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#2B1A0E");
    private static readonly Color Gold = Color.Hex("#F2B93B");
    private static readonly Color Green = Color.Hex("#6FB03A");
    private static readonly Color Blue = Color.Hex("#4A8FD1");
    private static readonly Color Red = Color.Hex("#D0392B");

    /// <summary>
    /// The null! fields from here on hold null until Build has run; constructing the class directly
    /// leaves them unset.
    /// </summary>
    public SceneObject Screen = null!;
    public Label totalCoinNumberText = null!, totalCoinStringText = null!, incomeText = null!, inGameGemText = null!;
    public Label buyMultiplierButtonText = null!, watchAdForBoostText = null!, fpsCounter = null!;
    public Button buyMultiplierButton = null!, watchAdForBoostButton = null!;
    public Image Get2xOuterImage = null!;
    public SceneObject productsScroll = null!;
    /// <summary>
    /// The length must cover Lines.Count, since BuildProducts writes one element per line; an
    /// eleventh line would run past the end of the array and throw.
    /// </summary>
    public Products[] rows = new Products[10];
    public SceneObject upgradesNotify = null!, managersNotify = null!, raidersNotify = null!;
    public SceneObject loginRewardsNotify = null!, shopNotify = null!, menuPanelNotify = null!;
    public SceneObject notificationPanel = null!;
    public SceneObject boostWithAdPanel = null!;
    public Label popUpWatchAdforBoostText = null!;
    public Button payGemsForBoostButton = null!, closeBoostTabButton = null!;
    public SceneObject tabs = null!;
    public Label productUpgradesCoinText = null!, managerUpgradesCoinText = null!, shopCoinText = null!, shopGemsText = null!;
    public Label freeShopItemText = null!;
    public SceneObject unlocksTab = null!;
    public SceneObject offlinePopUp = null!, networkErrorPanel = null!;

    /// <summary>
    /// Screen has to exist before the steps run, as they use it as their parent. The order of the
    /// steps also sets the order of Screen's children, with the background first and the panels
    /// after the tabs.
    /// </summary>
    public static MainScreenView Build(SceneObject parent)
    {
        var v = new MainScreenView();
        v.Screen = new SceneObject("MainScreen", parent);
        v.Screen.Rect.Stretch();
        Box(v.Screen, "Background", Wood).SceneObject.Rect.Stretch();

        v.BuildHeader();
        v.BuildProducts();
        v.BuildMenu();
        v.BuildTabs();
        v.BuildPanels();

        v.notificationPanel = new SceneObject("NotificationPanel", v.Screen);
        // The strip has no height. It is a full-width line at 300, 20 units below the header's
        // lower edge, from which notifications can hang without the strip itself covering
        // anything.
        v.notificationPanel.Rect.TopStrip(300, 0);
        return v;
    }

    private void BuildHeader()
    {
        var header = new SceneObject("Header", Screen);
        header.Rect.TopStrip(0, 280);
        Box(header, "HeaderBack", Parchment).SceneObject.Rect.Stretch();

        var coinIcon = Picture(header, "CoinIcon", "icons/two-coins");
        coinIcon.SceneObject.Rect.Place(0, 0, 90, 90, 30, 30);
        totalCoinNumberText = Text(header, "TotalCoinNumber", 64, TextAlign.Left);
        totalCoinNumberText.SceneObject.Rect.Place(0, 0, 560, 90, 130, 30);
        totalCoinStringText = Text(header, "TotalCoinString", 40, TextAlign.Left);
        totalCoinStringText.SceneObject.Rect.Place(0, 0, 560, 50, 130, 115);
        incomeText = Text(header, "Income", 36, TextAlign.Left);
        incomeText.SceneObject.Rect.Place(0, 0, 560, 50, 130, 170);

        var gemIcon = Picture(header, "GemIcon", "icons/cut-diamond");
        gemIcon.SceneObject.Rect.Place(1, 0, 70, 70, -230, 30);
        inGameGemText = Text(header, "InGameGems", 48, TextAlign.Left);
        inGameGemText.SceneObject.Rect.Place(1, 0, 150, 70, -30, 30);

        // The right-hand column is stacked by hand: the boost button runs from 120 to 200 and the
        // buy-mode button from 205 to 275, which just fits the header's 280. Making either taller
        // means moving the other or enlarging the header.
        var boost = new SceneObject("BoostButton", header);
        boost.Rect.Place(1, 0, 300, 80, -30, 120);
        Box(boost, "BoostBack", Gold).SceneObject.Rect.Stretch();
        Get2xOuterImage = Box(boost, "Get2xOuter", Red);
        // Negative insets push the image 6 units past the button on all sides, so a 300 by 80
        // button gets a 312 by 92 red shape around it.
        Get2xOuterImage.SceneObject.Rect.Stretch(-6, -6, -6, -6);
        // Moves the red image ahead of BoostBack, which was created first, so the gold covers its
        // middle and only the rim shows.
        Get2xOuterImage.SceneObject.SetSiblingIndex(0);
        watchAdForBoostText = Text(boost, "WatchAdForBoost", 34, TextAlign.Center);
        watchAdForBoostText.SceneObject.Rect.Stretch();
        watchAdForBoostButton = boost.AddComponent<Button>();

        var mode = new SceneObject("BuyMultiplierButton", header);
        mode.Rect.Place(1, 0, 200, 70, -30, 205);
        Box(mode, "BuyMultiplierBack", Gold).SceneObject.Rect.Stretch();
        buyMultiplierButtonText = Text(mode, "BuyMultiplierText", 40, TextAlign.Center);
        buyMultiplierButtonText.SceneObject.Rect.Stretch();
        buyMultiplierButton = mode.AddComponent<Button>();

        fpsCounter = Text(header, "FpsCounter", 22, TextAlign.Left);
        fpsCounter.SceneObject.Rect.Place(0, 1, 300, 30, 10, -5);
    }

    private void BuildProducts()
    {
        productsScroll = new SceneObject("ProductsScroll", Screen);
        // The top inset is the 280-unit header plus a 20 margin, and the bottom one is the
        // 150-unit menu plus 20. Change these along with the header or menu height.
        productsScroll.Rect.Stretch(20, 300, 20, 170);
        var scroll = productsScroll.AddComponent<ScrollView>();
        var content = new SceneObject("ProductsContent", productsScroll);
        // The content must be as tall as all rows together, here 10 * 160 = 1600, or the last rows
        // would lie outside the area the scroll view is given.
        content.Rect.TopStrip(0, Lines.Count * RowHeight);
        scroll.Content = content;
        for (int i = 0; i < Lines.Count; i++) rows[i] = BuildRow(content, i);
    }

    /// <summary>
    /// Builds both faces of a row, unlocked and locked, under one object and hands their parts to
    /// its Products component. The component is only filled with references here; the texts for
    /// level, power, timer and prices are left unset.
    /// </summary>
    private static Products BuildRow(SceneObject content, int index)
    {
        var (name, icon) = Lines[index];
        var rowObject = new SceneObject("Row" + index + "_" + name.Replace(" ", ""), content);
        // Row 3 starts at 3 * 160 = 480 and is 148 high, so it ends at 628 and leaves 12 units
        // before row 4 at 640.
        rowObject.Rect.TopStrip(index * RowHeight, RowHeight - 12);
        var row = rowObject.AddComponent<Products>();
        row.productID = index;
        row.productName = name;
        row.productIconSprite = icon;
        Box(rowObject, "RowBack", Parchment).SceneObject.Rect.Stretch();

        row.productNameText = Text(rowObject, "ProductName", 36, TextAlign.Left);
        row.productNameText.SceneObject.Rect.Place(0, 0, 400, 44, 170, 6);

        // Unlocked face.
        var unlockedFace = new SceneObject("Unlocked", rowObject);
        unlockedFace.Rect.Stretch();
        row.unlocked = unlockedFace;

        var iconObject = new SceneObject("ProductIcon", unlockedFace);
        iconObject.Rect.Place(0, 0.5f, 130, 130, 10, 0);
        row.productIconUnlocked = iconObject.AddComponent<Image>();

        // The button is a child that stretches over the icon, so switching collectButtonObject off
        // leaves the icon in view. Its image is clear for the same reason: it must not hide the
        // picture beneath.
        var collect = new SceneObject("CollectButton", iconObject);
        collect.Rect.Stretch();
        collect.AddComponent<Image>().Color = Color.Clear;
        row.collectButton = collect.AddComponent<Button>();
        row.collectButtonObject = collect;

        var managed = new SceneObject("ManagedMark", iconObject);
        managed.Rect.Place(1, 1, 40, 40, 5, 5);
        Box(managed, "ManagedBack", Blue).SceneObject.Rect.Stretch();
        row.collectButtonObjectBlue = managed;

        var levelBack = Box(unlockedFace, "UnlockBarBack", ParchmentDark);
        levelBack.SceneObject.Rect.Place(0, 1, 130, 26, 10, -2);
        row.unlockFillBar = Box(levelBack.SceneObject, "UnlockFillBar", Gold);
        // Progress is shown through the image's fill, not its width, so the bar stays stretched
        // over its whole back. The label is added after the bar so that it is not covered by it.
        row.unlockFillBar.Fill = FillMethod.Horizontal;
        row.unlockFillBar.SceneObject.Rect.Stretch();
        row.productLevelText = Text(levelBack.SceneObject, "ProductLevel", 22, TextAlign.Center);
        row.productLevelText.SceneObject.Rect.Stretch();

        var barBack = Box(unlockedFace, "BatchBarBack", ParchmentDark);
        // The bar starts at 170 and is 480 wide, so it ends at 650; the timer text begins at 660
        // on the same height. Widening the bar needs the timer moved too.
        barBack.SceneObject.Rect.Place(0, 0, 480, 56, 170, 56);
        row.fillBar = Box(barBack.SceneObject, "BatchFillBar", Green);
        row.fillBar.Fill = FillMethod.Horizontal;
        row.fillBar.SceneObject.Rect.Stretch();
        row.productPowerText = Text(barBack.SceneObject, "ProductPower", 32, TextAlign.Center);
        row.productPowerText.SceneObject.Rect.Stretch();

        row.productTimerText = Text(unlockedFace, "ProductTimer", 30, TextAlign.Right);
        row.productTimerText.SceneObject.Rect.Place(0, 0, 140, 56, 660, 56);

        var buy = new SceneObject("BuyLevelButton", unlockedFace);
        buy.Rect.Place(1, 0.5f, 220, 120, -10, 0);
        // Despite its name, collectButtonImage is the picture of the buy button, not of the
        // collect button over the icon. The same Image is also stored as productUpgradeButton and
        // as the button's TargetImage, so a colour or picture set through one of them shows
        // through all three.
        row.collectButtonImage = buy.AddComponent<Image>();
        row.productUpgradeButton = row.collectButtonImage;
        row.buyLevelButton = buy.AddComponent<Button>();
        row.buyLevelButton.TargetImage = row.collectButtonImage;
        row.productButtonBuyMultiplierText = Text(buy, "BuyQuantity", 26, TextAlign.Center);
        // The three texts are stacked inside the 120-unit button: quantity from 6 to 38, cost
        // number from 40 to 80, cost name from 82 to 112.
        row.productButtonBuyMultiplierText.SceneObject.Rect.Place(0.5f, 0, 200, 32, 0, 6);
        row.productUpgradeCostNumberText = Text(buy, "BuyCostNumber", 32, TextAlign.Center);
        row.productUpgradeCostNumberText.SceneObject.Rect.Place(0.5f, 0, 200, 40, 0, 40);
        row.productUpgradeCostStringText = Text(buy, "BuyCostName", 24, TextAlign.Center);
        row.productUpgradeCostStringText.SceneObject.Rect.Place(0.5f, 0, 200, 30, 0, 82);

        // Locked face.
        var lockedFace = new SceneObject("Locked", rowObject);
        lockedFace.Rect.Stretch();
        row.locked = lockedFace;
        var lockedIcon = new SceneObject("ProductIconLocked", lockedFace);
        lockedIcon.Rect.Place(0, 0.5f, 130, 130, 10, 0);
        row.productIconLocked = lockedIcon.AddComponent<Image>();
        row.productIconLocked.Color = new Color(120, 120, 120);
        var unlock = new SceneObject("UnlockButton", lockedFace);
        unlock.Rect.Place(1, 0.5f, 600, 100, -10, 0);
        row.unlockProductButtonImage = unlock.AddComponent<Image>();
        row.unlockButton = unlock.AddComponent<Button>();
        row.unlockButton.TargetImage = row.unlockProductButtonImage;
        var unlockCaption = Text(unlock, "UnlockCaption", 26, TextAlign.Center);
        unlockCaption.Text = "Unlock";
        unlockCaption.SceneObject.Rect.Place(0.5f, 0, 580, 34, 0, 8);
        row.unlockPriceText = Text(unlock, "UnlockPrice", 36, TextAlign.Center);
        row.unlockPriceText.SceneObject.Rect.Place(0.5f, 0, 580, 48, 0, 44);
        // A new row therefore shows its unlocked face until other code switches it. The two faces
        // fill the same area, so they have to be switched as a pair.
        lockedFace.SetActive(false);
        return row;
    }

    private void BuildMenu()
    {
        var menu = new SceneObject("Menu", Screen);
        menu.Rect.Place(0, 1, 1080, 150, 0, 0);
        Box(menu, "MenuBack", Parchment).SceneObject.Rect.Stretch();
        // The order fixes which badge goes to which field below, so inserting or moving a name
        // means changing those indexes as well. The names also serve as the visible captions and
        // as the stems of the object names.
        string[] names = ["Upgrades", "Managers", "Raiders", "LoginRewards", "Shop", "MenuPanel"];
        var badges = new SceneObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var slot = new SceneObject(names[i] + "Button", menu);
            // Centres slot i in its sixth of the menu: slot 0 sits at 0.083 and slot 5 at 0.917.
            // In the 1080-unit menu that is one slot every 180 units, leaving 20 between slots 160
            // wide. The float cast keeps i / 6 from being cut to zero.
            slot.Rect.Place(i / (float)names.Length + 0.5f / names.Length, 0.5f, 160, 120, 0, 0, 0.5f, 0.5f);
            var caption = Text(slot, names[i] + "Caption", 24, TextAlign.Center);
            caption.Text = names[i];
            caption.SceneObject.Rect.Stretch();
            badges[i] = new SceneObject(names[i] + "Notify", slot);
            badges[i].Rect.Place(1, 0, 36, 36, 0, 0);
            Box(badges[i], "Badge", Red).SceneObject.Rect.Stretch();
            badges[i].SetActive(false);
        }
        upgradesNotify = badges[0];
        managersNotify = badges[1];
        raidersNotify = badges[2];
        loginRewardsNotify = badges[3];
        shopNotify = badges[4];
        menuPanelNotify = badges[5];
    }

    // The tabs the later screens fill; they hold the labels the manager already writes.
    private void BuildTabs()
    {
        // Must be assigned before the TabWithCoins calls, which use it as the parent of the tabs
        // they make.
        tabs = new SceneObject("Tabs", Screen);
        tabs.Rect.Stretch(0, 280, 0, 150);
        productUpgradesCoinText = TabWithCoins("UpgradesTab", "ProductUpgradesCoin");
        managerUpgradesCoinText = TabWithCoins("ManagersTab", "ManagerUpgradesCoin");
        shopCoinText = TabWithCoins("ShopTab", "ShopCoin");
        // TabWithCoins returns only the label, so the shop tab is reached as the label's parent.
        // This holds as long as the label is a direct child of the tab.
        var shop = shopCoinText.SceneObject.Parent!;
        shopGemsText = Text(shop, "ShopGems", 40, TextAlign.Right);
        shopGemsText.SceneObject.Rect.Place(1, 0, 300, 60, -20, 20);
        freeShopItemText = Text(shop, "FreeShopItem", 36, TextAlign.Center);
        freeShopItemText.SceneObject.Rect.Place(0.5f, 0, 400, 60, 0, 100);

        unlocksTab = new SceneObject("UnlocksTab", tabs);
        unlocksTab.Rect.Stretch();
        Box(unlocksTab, "UnlocksBack", Parchment).SceneObject.Rect.Stretch();
        unlocksTab.SetActive(false);
    }

    /// <summary>
    /// Makes a hidden tab with a background and a coin label, and returns the label because that is
    /// what the fields keep.
    /// </summary>
    private Label TabWithCoins(string tabName, string labelName)
    {
        var tab = new SceneObject(tabName, tabs);
        tab.Rect.Stretch();
        Box(tab, tabName + "Back", Parchment).SceneObject.Rect.Stretch();
        var coins = Text(tab, labelName, 40, TextAlign.Left);
        coins.SceneObject.Rect.Place(0, 0, 600, 60, 20, 20);
        tab.SetActive(false);
        return coins;
    }

    /// <summary>One entry of the unlocks tab for a line, holding its ladder.</summary>
    public UnlockObject AddUnlockEntry(int index, List<UnlockObject.UnlockUpgrades> ladder)
    {
        // An index outside Lines throws here, before any object has been made, so no half-built
        // entry is left in the tab.
        var entry = new SceneObject("Unlock" + index + "_" + Lines[index].Name.Replace(" ", ""), unlocksTab);
        // Entries are 140 apart and 130 high: index 3 runs from 440 to 570, and the next starts at
        // 580.
        entry.Rect.TopStrip(20 + index * 140, 130, 20, 20);
        var uo = entry.AddComponent<UnlockObject>();
        // The cast relies on ProductType's numbering following the order of Lines; otherwise the
        // entry's type and its row would belong to different lines.
        uo.productType = (ProductType)index;
        uo.unlocksList = ladder;
        uo.prod = rows[index];
        var iconObject = new SceneObject("UnlockIcon", entry);
        iconObject.Rect.Place(0, 0.5f, 110, 110, 10, 0);
        uo.icon = iconObject.AddComponent<Image>();
        uo.DescriptionText = Text(entry, "UnlockDescription", 34, TextAlign.Left);
        uo.DescriptionText.SceneObject.Rect.Stretch(140, 0, 10, 0);
        return uo;
    }

    /// <summary>
    /// The three panels start hidden. Only the boost panel gets contents here; the other two are
    /// empty, sized containers.
    /// </summary>
    private void BuildPanels()
    {
        boostWithAdPanel = new SceneObject("BoostWithAdPanel", Screen);
        boostWithAdPanel.Rect.Place(0.5f, 0.5f, 800, 600);
        Box(boostWithAdPanel, "BoostPanelBack", Parchment).SceneObject.Rect.Stretch();
        var title = Text(boostWithAdPanel, "BoostTitle", 48, TextAlign.Center);
        title.Text = "Double income for four hours";
        title.SceneObject.Rect.TopStrip(30, 70);
        popUpWatchAdforBoostText = Text(boostWithAdPanel, "PopUpWatchAdForBoost", 40, TextAlign.Center);
        popUpWatchAdforBoostText.SceneObject.Rect.TopStrip(120, 60);
        // The caption is plain text and charges nothing, so it has to be kept in step by hand with
        // the price the game really takes.
        payGemsForBoostButton = PanelButton(boostWithAdPanel, "PayGemsForBoostButton", "10 gems", new Vector2(0, 300));
        closeBoostTabButton = PanelButton(boostWithAdPanel, "CloseBoostTabButton", "Close", new Vector2(0, 440));
        boostWithAdPanel.SetActive(false);

        offlinePopUp = new SceneObject("OfflinePopUp", Screen);
        offlinePopUp.Rect.Place(0.5f, 0.5f, 800, 600);
        offlinePopUp.SetActive(false);
        networkErrorPanel = new SceneObject("NetworkErrorPanel", Screen);
        networkErrorPanel.Rect.Place(0.5f, 0.5f, 800, 400);
        networkErrorPanel.SetActive(false);
    }

    /// <summary>
    /// Hangs a button by its top centre, so at.Y is the distance from the panel's top: 300 gives
    /// 300 to 410, and 440 gives 440 to 550 inside the 600-unit boost panel.
    /// </summary>
    private static Button PanelButton(SceneObject parent, string name, string caption, Vector2 at)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(0.5f, 0, 400, 110, at.X, at.Y, 0.5f, 0);
        var image = Box(obj, name + "Back", Gold);
        image.SceneObject.Rect.Stretch();
        var text = Text(obj, name + "Caption", 40, TextAlign.Center);
        text.Text = caption;
        text.SceneObject.Rect.Stretch();
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Returns the Image instead of its object and sets no position, so callers go through
    /// SceneObject.Rect to place it. It is internal because MainTemplates builds with it too.
    /// </summary>
    internal static Image Box(SceneObject parent, string name, Color color)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    internal static Image Picture(SceneObject parent, string name, string picture)
    {
        var image = new SceneObject(name, parent).AddComponent<Image>();
        image.Picture = picture;
        return image;
    }

    internal static Label Text(SceneObject parent, string name, float size, TextAlign align)
    {
        var label = new SceneObject(name, parent).AddComponent<Label>();
        label.FontSize = size;
        label.Alignment = align;
        label.Color = Ink;
        return label;
    }
}
