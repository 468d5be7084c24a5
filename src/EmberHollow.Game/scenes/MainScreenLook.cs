using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The finished look of the main screen, laid over the objects <see cref="MainScreenView"/> builds: the same
/// objects and the same wiring, placed and dressed in the house style. It also joins the view to the
/// navigation layer: the menu button, the badges on the menu's buttons, the tabs' coin labels and the boost panel.
/// </summary>
public static class MainScreenLook
{
    public const float Margin = 12;
    public const float HeaderHeight = 290;
    public const float ToolbarTop = Margin + HeaderHeight + 12;
    public const float ToolbarHeight = 96;
    public const float ListTop = ToolbarTop + ToolbarHeight + 14;
    public const float RowPitch = 206;
    public const float RowHeight = RowPitch - 14;

    /// <summary>Dresses the view and joins it to the tabs; call before the manager takes the view's fields.</summary>
    public static void Apply(MainScreenView view, TabPanels tabs)
    {
        var background = view.Screen.FindChild("Background")?.GetComponent<Image>();
        if (background != null) background.Color = Theme.Colour("wood_dark");

        StyleHeader(view);
        var menuButton = BuildToolbar(view, tabs);
        StyleProducts(view);
        StyleNotifications(view);
        JoinTabs(view, tabs, menuButton);
    }

    // ---- header: coins, income, gems, the boost ----

    private static void StyleHeader(MainScreenView v)
    {
        var header = v.Screen.FindChild("Header")!;
        header.Rect.TopStrip(Margin, HeaderHeight, Margin, Margin);
        DressAsPicture(header.FindChild("HeaderBack"), Theme.PanelDarkPicture);

        Place(header.FindChild("CoinIcon"), 26, 22, 124, 124);
        Theme.Style(v.totalCoinNumberText, null, 70, Theme.Colour("gold_light"), TextAlign.Left, Theme.TitleFont);
        v.totalCoinNumberText.SceneObject.Rect.At(164, 16, 510, 86);
        Theme.Style(v.totalCoinStringText, null, 42, Theme.TextLight, TextAlign.Left, Theme.TitleFont);
        v.totalCoinStringText.SceneObject.Rect.At(166, 100, 508, 54);

        // Income sits in a sunken well with its own caption.
        var incomeWell = Theme.Panel("IncomeWell", header, Theme.SlotPicture).SceneObject;
        incomeWell.Rect.At(24, 172, 650, 94);
        incomeWell.SetSiblingIndex(1);
        var caption = Theme.Label("IncomeCaption", incomeWell, "Income", Theme.SmallSize, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(26, 0, 170, 94);
        v.incomeText.SceneObject.SetParent(incomeWell);
        Theme.Style(v.incomeText, null, 44, Theme.TextLight, TextAlign.Left, Theme.BodyFont);
        v.incomeText.SceneObject.Rect.At(196, 0, 430, 94);

        // Gems in a well of their own at the top right.
        var gemWell = Theme.Panel("GemWell", header, Theme.SlotPicture).SceneObject;
        gemWell.Rect.At(700, 22, 332, 100);
        gemWell.SetSiblingIndex(1);
        var gemIcon = header.FindChild("GemIcon");
        gemIcon?.SetParent(gemWell);
        Place(gemIcon, 16, 12, 76, 76);
        v.inGameGemText.SceneObject.SetParent(gemWell);
        Theme.Style(v.inGameGemText, null, 52, Theme.TextLight, TextAlign.Left, Theme.BoldFont);
        v.inGameGemText.SceneObject.Rect.At(106, 0, 210, 100);

        // The four-hour boost: a yellow button, with a glow around it while no boost runs.
        var boost = v.watchAdForBoostButton.SceneObject;
        boost.Rect.At(700, 140, 332, 126);
        var boostBack = boost.FindChild("BoostBack");
        DressAsPicture(boostBack, Theme.YellowButton);
        if (boostBack?.GetComponent<Image>() is { } boostFace) v.watchAdForBoostButton.TargetImage = boostFace;
        v.Get2xOuterImage.Picture = null;
        v.Get2xOuterImage.Color = Theme.Colour("gold_light").WithAlpha(0.55f);
        v.Get2xOuterImage.CornerRadius = 34;
        v.Get2xOuterImage.SceneObject.Rect.Stretch(-9, -9, -9, -9);
        var hourglass = Theme.Icon("BoostIcon", boost, "icons/hourglass").SceneObject;
        hourglass.Rect.At(16, 20, 78, 78);
        Theme.Style(v.watchAdForBoostText, null, 40, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        v.watchAdForBoostText.SceneObject.Rect.Stretch(96, 10, 14, 10 + Theme.ButtonLip);
    }

    // ---- toolbar: the menu button, the frame counter, the buy mode ----

    private static Button BuildToolbar(MainScreenView v, TabPanels tabs)
    {
        // The menu button: three bars and a caption on a green button, with the menu's badge.
        var menu = new SceneObject("MenuButton", v.Screen);
        menu.Rect.At(Margin, ToolbarTop, 300, ToolbarHeight);
        var menuButton = Theme.MakeButton(menu, Theme.GreenButton);
        for (int i = 0; i < 3; i++)
        {
            var bar = Theme.Box("MenuBar" + i, menu, Theme.Colour("green_edge"), 4);
            bar.SceneObject.Rect.At(30, 22 + i * 17, 54, 9);
        }
        var caption = Theme.Label("MenuCaption", menu, "Menu", 46, Theme.TextOnGreen, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(104, 4, 180, ToolbarHeight - 4 - Theme.ButtonLip);
        menuButton.OnClick.AddListener(tabs.Navigator.OpenDropdownMenu);

        // The old bottom bar's menu badge moves onto the menu button.
        v.menuPanelNotify.SetParent(menu);
        StyleBadge(v.menuPanelNotify, 56);

        v.fpsCounter.SceneObject.SetParent(v.Screen);
        Theme.Style(v.fpsCounter, null, 26, Theme.Colour("parchment_edge"), TextAlign.Center);
        v.fpsCounter.SceneObject.Rect.At(330, ToolbarTop + 24, 420, 48);

        // The buy mode: a blue button reading "Buy x1".
        var mode = v.buyMultiplierButton.SceneObject;
        mode.SetParent(v.Screen);
        mode.Rect.At(RectTransform.CanvasWidth - Margin - 300, ToolbarTop, 300, ToolbarHeight);
        var modeBack = mode.FindChild("BuyMultiplierBack");
        DressAsPicture(modeBack, Theme.BlueButton);
        if (modeBack?.GetComponent<Image>() is { } modeFace) v.buyMultiplierButton.TargetImage = modeFace;
        var buy = Theme.Label("BuyCaption", mode, "Buy", 38, Theme.TextLight, TextAlign.Right, Theme.BoldFont);
        buy.SceneObject.Rect.At(20, 4, 110, ToolbarHeight - 4 - Theme.ButtonLip);
        Theme.Style(v.buyMultiplierButtonText, null, 50, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        v.buyMultiplierButtonText.SceneObject.Rect.At(136, 4, 150, ToolbarHeight - 4 - Theme.ButtonLip);
        return menuButton;
    }

    // ---- the ten rows ----

    private static void StyleProducts(MainScreenView v)
    {
        v.productsScroll.Rect.Stretch(Margin, ListTop, Margin, Margin);
        var scroll = v.productsScroll.GetComponent<ScrollView>()!;
        scroll.Content!.Rect.TopStrip(0, v.rows.Length * RowPitch);
        for (int i = 0; i < v.rows.Length; i++) StyleRow(v.rows[i], i);
    }

    private static void StyleRow(Products row, int index)
    {
        var obj = row.SceneObject;
        obj.Rect.TopStrip(index * RowPitch, RowHeight);
        DressAsPicture(obj.FindChild("RowBack"), Theme.RowPicture);

        // The name is shared by both faces; drawn last so the locked face's stone stays under it.
        Theme.Style(row.productNameText, null, 44, Theme.Text, TextAlign.Left, Theme.BoldFont);
        row.productNameText.SceneObject.Rect.At(204, 12, 480, 58);
        row.productNameText.SceneObject.SetSiblingIndex(obj.Children.Count - 1);

        StyleUnlockedFace(row);
        StyleLockedFace(row);
    }

    private static void StyleUnlockedFace(Products row)
    {
        var face = row.unlocked;

        var well = Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject;
        well.Rect.At(16, 14, 168, 164);
        well.SetSiblingIndex(0);
        row.productIconUnlocked.SceneObject.Rect.At(30, 22, 140, 140);

        // Collect: the whole icon is the button; a pill under it says so while the line waits for a tap.
        var collect = row.collectButtonObject;
        collect.Rect.Stretch(-14, -8, -14, -16);
        var pill = Theme.Panel("CollectPill", collect, Theme.YellowButton).SceneObject;
        pill.Rect.Place(0.5f, 1, 150, 50, 0, -2, 0.5f, 1);
        var pillText = Theme.Label("Text", pill, "Collect", 28, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        Theme.LiftAboveLip(pillText.SceneObject, Theme.YellowButton, 8);

        // The managed look: a blue pill with the manager's hood where the collect pill was.
        var managed = row.collectButtonObjectBlue;
        managed.Rect.Place(0.5f, 1, 150, 50, 0, 14, 0.5f, 1);
        DressAsPicture(managed.FindChild("ManagedBack"), Theme.BlueButton);
        var hood = Theme.Icon("ManagerIcon", managed, "icons/cowled").SceneObject;
        hood.Rect.At(8, 3, 38, 38);
        var auto = Theme.Label("Text", managed, "Auto", 28, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        auto.SceneObject.Rect.Stretch(44, 2, 8, 2 + Theme.ButtonLip);

        // Level in a small well, the milestone bar beside it.
        var levelBack = row.unlockFillBar.SceneObject.Parent!;
        var levelWell = Theme.Panel("LevelWell", face, Theme.SlotPicture).SceneObject;
        levelWell.Rect.At(204, 72, 130, 48);
        var lv = Theme.Label("LevelCaption", levelWell, "Lv", 24, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        lv.SceneObject.Rect.At(14, 0, 40, 48);
        row.productLevelText.SceneObject.SetParent(levelWell);
        Theme.Style(row.productLevelText, null, 32, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        row.productLevelText.SceneObject.Rect.At(46, 0, 76, 48);

        levelBack.Rect.At(344, 80, 340, 32);
        DressAsPicture(levelBack, Theme.BarBack);
        row.unlockFillBar.SceneObject.Rect.Stretch();
        DressAsFill(row.unlockFillBar, Theme.BarFillGold);

        // Batch bar with the coins per batch on it, the timer in a well beside it.
        var batchBack = row.fillBar.SceneObject.Parent!;
        batchBack.Rect.At(204, 128, 370, 52);
        DressAsPicture(batchBack, Theme.BarBack);
        row.fillBar.SceneObject.Rect.Stretch();
        DressAsFill(row.fillBar, Theme.BarFill);
        Theme.Style(row.productPowerText, null, 34, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        row.productPowerText.SceneObject.Rect.Stretch(16, 0, 16, 0);

        var timerWell = Theme.Panel("TimerWell", face, Theme.SlotPicture).SceneObject;
        timerWell.Rect.At(582, 128, 102, 52);
        row.productTimerText.SceneObject.SetParent(timerWell);
        Theme.Style(row.productTimerText, null, 32, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        row.productTimerText.SceneObject.Rect.Stretch(6, 0, 6, 0);

        // Buy: quantity, price number and price name on the yellow or gray button.
        var buy = row.buyLevelButton.SceneObject;
        buy.Rect.At(700, 16, 340, 160);
        row.collectButtonImage.SliceBorder = Theme.ButtonInset;
        row.collectButtonImage.BlocksPointer = true;
        Theme.Style(row.productButtonBuyMultiplierText, null, 32, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        row.productButtonBuyMultiplierText.SceneObject.Rect.At(16, 10, 308, 40);
        Theme.Style(row.productUpgradeCostNumberText, null, 48, Theme.TextOnYellow, TextAlign.Center, Theme.TitleFont);
        row.productUpgradeCostNumberText.SceneObject.Rect.At(16, 50, 308, 56);
        Theme.Style(row.productUpgradeCostStringText, null, 30, Theme.Colour("text_soft"), TextAlign.Center, Theme.BodyFont);
        row.productUpgradeCostStringText.SceneObject.Rect.At(16, 106, 308, 38);
    }

    private static void StyleLockedFace(Products row)
    {
        var face = row.locked;
        var stone = Theme.Panel("LockedBack", face, Theme.RowLockedPicture).SceneObject;
        stone.Rect.Stretch();
        stone.SetSiblingIndex(0);

        var well = Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject;
        well.Rect.At(16, 14, 168, 164);
        well.SetSiblingIndex(1);
        row.productIconLocked.SceneObject.Rect.At(30, 22, 140, 140);
        // Greyed and dimmed: the line is there to be bought, not yet to be worked.
        row.productIconLocked.Color = new Color(150, 144, 136, 150);

        var unlock = row.unlockButton.SceneObject;
        unlock.Rect.At(204, 74, 836, 108);
        row.unlockProductButtonImage.SliceBorder = Theme.UnlockInset;
        row.unlockProductButtonImage.BlocksPointer = true;
        if (unlock.FindChild("UnlockCaption")?.GetComponent<Label>() is { } caption)
        {
            Theme.Style(caption, null, 42, Theme.TextOnYellow, TextAlign.Left, Theme.BoldFont);
            caption.SceneObject.Rect.At(34, 6, 240, 108 - 12 - Theme.UnlockLip);
        }
        Theme.Style(row.unlockPriceText, null, 46, Theme.TextOnYellow, TextAlign.Right, Theme.TitleFont);
        row.unlockPriceText.SceneObject.Rect.At(280, 6, 520, 108 - 12 - Theme.UnlockLip);
    }

    // ---- notifications ----

    private static void StyleNotifications(MainScreenView v)
    {
        var panel = v.notificationPanel;
        panel.Rect.TopStrip(ListTop + 10, 0);
        panel.SetSiblingIndex(v.Screen.Children.Count - 1);
        panel.AddComponent<StackLayout>().spacing = 14;
    }

    // ---- joining the navigation layer ----

    private static void JoinTabs(MainScreenView v, TabPanels tabs, Button menuButton)
    {
        // The badges the manager lights are the ones on the dropdown menu's buttons.
        v.upgradesNotify = tabs.UpgradesBadge;
        v.managersNotify = tabs.ManagersBadge;
        v.raidersNotify = tabs.RaidersBadge;
        v.loginRewardsNotify = tabs.LoginRewardsBadge;
        v.shopNotify = tabs.ShopBadge;
        v.Screen.FindChild("Menu")?.SetActive(false);

        // The view's tab bodies (coin totals, the unlock entries) move into the navigator's panels.
        MoveInto(v.tabs.FindChild("UpgradesTab"), tabs.Upgrades, v.productUpgradesCoinText);
        MoveInto(v.tabs.FindChild("ManagersTab"), tabs.Managers, v.managerUpgradesCoinText);
        MoveInto(v.tabs.FindChild("ShopTab"), tabs.Shop, v.shopCoinText);
        MoveInto(v.unlocksTab, tabs.Unlocks, null);
        v.tabs.SetActive(false);
        tabs.Unlocks.ClearPlaceholder();
        if (v.shopGemsText != null) Theme.Style(v.shopGemsText, null, 40, Theme.Text, TextAlign.Right, Theme.BoldFont);
        if (v.freeShopItemText != null) Theme.Style(v.freeShopItemText, null, 36, Theme.TextSoft, TextAlign.Center);

        // One boost panel: the navigator's, holding the view's label and buttons.
        var boostPanel = tabs.BoostWithAd;
        var old = v.boostWithAdPanel;
        foreach (var child in old.Children.ToArray())
        {
            if (child.Name.EndsWith("Back", StringComparison.Ordinal)) continue;
            child.SetParent(boostPanel.Content);
        }
        old.SetActive(false);
        v.boostWithAdPanel = boostPanel.Panel;
        boostPanel.ClearPlaceholder();
        StyleBoostPanel(v, boostPanel);
        v.watchAdForBoostButton.OnClick.AddListener(tabs.Navigator.OpenBoostWithAdPanel);
    }

    private static void StyleBoostPanel(MainScreenView v, TabPanel panel)
    {
        if (panel.Content.FindChild("BoostTitle")?.GetComponent<Label>() is { } title)
        {
            Theme.Style(title, null, 44, Theme.Text, TextAlign.Center, Theme.TitleFont, wrap: true);
            title.SceneObject.Rect.TopStrip(10, 110);
        }
        Theme.Style(v.popUpWatchAdforBoostText, null, 46, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont);
        v.popUpWatchAdforBoostText.SceneObject.Rect.TopStrip(130, 70);
        StylePanelButton(v.payGemsForBoostButton, Theme.YellowButton, 240);
        StylePanelButton(v.closeBoostTabButton, Theme.GrayButton, 400);
    }

    private static void StylePanelButton(Button button, string picture, float top)
    {
        var obj = button.SceneObject;
        obj.Rect.Place(0.5f, 0, 480, 124, 0, top, 0.5f, 0);
        var back = obj.Children.FirstOrDefault(c => c.Name.EndsWith("Back", StringComparison.Ordinal));
        DressAsPicture(back, picture);
        if (back?.GetComponent<Image>() is { } face) button.TargetImage = face;
        var caption = obj.Children.FirstOrDefault(c => c.Name.EndsWith("Caption", StringComparison.Ordinal))?.GetComponent<Label>();
        if (caption != null)
        {
            Theme.Style(caption, null, 46, Theme.TextColourOn(picture), TextAlign.Center, Theme.BoldFont);
            Theme.LiftAboveLip(caption.SceneObject, picture);
        }
    }

    private static void MoveInto(SceneObject? body, TabPanel panel, Label? coins)
    {
        if (body == null) return;
        body.SetParent(panel.Content);
        body.Rect.Stretch();
        body.SetActive(true);
        foreach (var child in body.Children)
            if (child.Name.EndsWith("Back", StringComparison.Ordinal)) child.SetActive(false);
        if (coins == null) return;
        // The coin total heads the tab, the coin icon before it.
        var icon = Theme.Icon("CoinIcon", body, "icons/two-coins").SceneObject;
        icon.Rect.At(0, 0, 80, 80);
        Theme.Style(coins, null, 48, Theme.Text, TextAlign.Left, Theme.TitleFont);
        coins.SceneObject.Rect.At(96, 0, 560, 80);
        panel.Placeholder?.SceneObject.Rect.TopStrip(130, 160, 20, 20);
    }

    // ---- helpers ----

    private static void Place(SceneObject? obj, float x, float y, float w, float h) => obj?.Rect.At(x, y, w, h);

    /// <summary>Turns a plain box of the view into one of the sliced pictures.</summary>
    private static void DressAsPicture(SceneObject? obj, string picture)
    {
        if (obj == null) return;
        var img = obj.GetComponent<Image>() ?? obj.AddComponent<Image>();
        img.Picture = picture;
        img.SliceBorder = Theme.InsetOf(picture);
        img.Color = Color.White;
    }

    private static void DressAsFill(Image fill, string picture)
    {
        fill.Picture = picture;
        fill.SliceBorder = Theme.InsetOf(picture);
        fill.Color = Color.White;
        fill.Fill = FillMethod.Horizontal;
    }

    private static void StyleBadge(SceneObject badge, float size)
    {
        badge.Rect.Place(1, 0, size, size, -size * 0.15f, size * 0.15f, 0.5f, 0.5f);
        foreach (var child in badge.Children) child.SetActive(false);
        var img = badge.GetComponent<Image>() ?? badge.AddComponent<Image>();
        img.Picture = Theme.BadgePicture;
        img.Color = Color.White;
    }
}
