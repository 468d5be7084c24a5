using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One product row's widgets and its <see cref="Products"/> component.</summary>
public sealed record RowParts(
    Products Controller, SceneObject Root, int Index, string Name, string Icon,
    Label LevelText, Label NameText, Label PowerText, Label TimerText, Image FillBar, Image UnlockFillBar,
    SceneObject CollectButtonObject, SceneObject ManagedMark, Button CollectButton,
    PriceButtonParts Buy, SceneObject Unlocked, SceneObject Locked,
    Image IconLocked, Image IconUnlocked, Button UnlockButton, Image UnlockFace, Label UnlockPriceText);

/// <summary>
/// What the main screen is made of: the header's labels and buttons, the toolbar, the ten rows, and the two
/// pieces it makes many of (the coin effect of a purchase and the card of a milestone).
/// </summary>
public sealed record MainScreenParts(
    SceneObject Screen,
    Label TotalCoinNumberText, Label TotalCoinStringText, Label IncomeText, Label InGameGemText,
    Button WatchAdForBoostButton, Label WatchAdForBoostText, Image Get2xOuterImage,
    Button MenuButton, SceneObject MenuPanelNotify, Label FpsCounter,
    Button BuyMultiplierButton, Label BuyMultiplierButtonText, RewardButtonsParts RewardButtons,
    SceneObject ProductsScroll, IReadOnlyList<RowParts> Rows, Template CoinEffect, Template NotificationCard);

/// <summary>Everything the game manager shows the game on: the main screen, the panels, and the top and hint layers.</summary>
public sealed record ScreenParts(MainScreenParts Main, TabPanels Panels, TopLayerParts Top, HintLayerParts Hints);

/// <summary>
/// Builds the main screen in its finished look: the header with coins, income, gems and the boost, the
/// toolbar with the menu and buy-mode buttons, and the ten product rows in their scroll view.
/// </summary>
public static class MainScreenView
{
    public const float Margin = 12;
    public const float HeaderHeight = 290;
    public const float ToolbarTop = Margin + HeaderHeight + 12;
    public const float ToolbarHeight = 96;
    public const float ListTop = ToolbarTop + ToolbarHeight + 14;
    public const float RowPitch = 206;
    public const float RowHeight = RowPitch - 14;

    /// <summary>Where a row's icon (its collect button) ends and its buy button begins, in row units.</summary>
    public const float RowMiddleLeft = 204, RowMiddleRight = 684;

    /// <summary>Display names and icons of the rows, in line order.</summary>
    public static readonly IReadOnlyList<(string Name, string Icon)> Lines = [.. GameContent.Shipped.Lines.Select(l => (l.Name, l.Icon))];

    public static MainScreenParts Build(SceneObject parent)
    {
        var screen = new SceneObject("MainScreen", parent);
        screen.Rect.Stretch();
        Theme.Box("Background", screen, Theme.Colour("wood_dark")).SceneObject.Rect.Stretch();

        var header = new SceneObject("Header", screen);
        header.Rect.TopStrip(Margin, HeaderHeight, Margin, Margin);
        Theme.Panel("HeaderBack", header, Theme.PanelDarkPicture).SceneObject.Rect.Stretch();
        var (coinNumber, coinString, income) = Coins(header);
        var gems = Gems(header);
        var (boostButton, boostText, glow) = Boost(header);

        var (menuButton, menuBadge) = MenuButton(screen);
        var rewards = RewardViews.Buttons(screen, Margin + 300 + 24, ToolbarTop, ToolbarHeight);
        // Under the header's corner, out of the toolbar's way.
        var fps = Theme.Label("FpsCounter", screen, "", 30, Theme.Colour("parchment_edge"), TextAlign.Right);
        fps.SceneObject.Rect.At(RectTransform.CanvasWidth - Margin - 360, Margin + HeaderHeight - 8, 360, 30);
        var (modeButton, modeText) = BuyModeButton(screen);

        var scroll = new SceneObject("ProductsScroll", screen);
        scroll.Rect.Stretch(Margin, ListTop, Margin, Margin);
        var content = new SceneObject("ProductsContent", scroll);
        content.Rect.TopStrip(0, Lines.Count * RowPitch);
        scroll.AddComponent<ScrollView>().Content = content;
        var rows = new RowParts[Lines.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(content, i);
        AttachTooltips(rows, income);

        return new MainScreenParts(screen, coinNumber, coinString, income, gems, boostButton, boostText, glow,
            menuButton, menuBadge, fps, modeButton, modeText, rewards, scroll, rows, MainTemplates.CoinEffect(), MainTemplates.Notification());
    }

    // What the rows and the income say when the mouse rests on them, read from the game running then.
    private static void AttachTooltips(IReadOnlyList<RowParts> rows, Label income)
    {
        foreach (var row in rows)
        {
            int id = row.Index;
            Tooltips.Attach(row.Root, () => InGameManager.instance is { } m ? Tooltips.Milestone(m, id) : null);
            Tooltips.Attach(row.Buy.Button.SceneObject, () => InGameManager.instance is { } m ? Tooltips.Buy(m, id) : null);
            Tooltips.Attach(row.UnlockButton.SceneObject, () => InGameManager.instance is { } m ? Tooltips.Unlock(m, id) : null);
        }
        // The whole income well speaks, its caption included.
        Tooltips.Attach(income.SceneObject.Parent ?? income.SceneObject, () => InGameManager.instance is { } m ? Tooltips.Income(m) : null);
    }

    // ---- header: coins, income, gems, the boost ----

    private static (Label Number, Label Name, Label Income) Coins(SceneObject header)
    {
        Theme.Icon("CoinIcon", header, "icons/two-coins").SceneObject.Rect.At(26, 22, 124, 124);
        var number = Theme.Label("TotalCoinNumber", header, "", 70, Theme.Colour("gold_light"), TextAlign.Left, Theme.TitleFont);
        number.SceneObject.Rect.At(164, 16, 510, 86);
        var name = Theme.Label("TotalCoinString", header, "", 42, Theme.TextLight, TextAlign.Left, Theme.TitleFont);
        name.SceneObject.Rect.At(166, 100, 508, 54);

        // Income sits in a sunken well with its own caption.
        var well = Theme.Panel("IncomeWell", header, Theme.SlotPicture).SceneObject;
        well.Rect.At(24, 172, 650, 94);
        var caption = Theme.Label("IncomeCaption", well, "Income", Theme.SmallSize, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(26, 0, 170, 94);
        var income = Theme.Label("Income", well, "", 44, Theme.TextLight, TextAlign.Left, Theme.BodyFont);
        income.SceneObject.Rect.At(196, 0, 430, 94);
        return (number, name, income);
    }

    private static Label Gems(SceneObject header)
    {
        var well = Theme.Panel("GemWell", header, Theme.SlotPicture).SceneObject;
        well.Rect.At(700, 22, 332, 100);
        Theme.Icon("GemIcon", well, "icons/cut-diamond").SceneObject.Rect.At(16, 12, 76, 76);
        var gems = Theme.Label("InGameGems", well, "", 52, Theme.TextLight, TextAlign.Left, Theme.BoldFont);
        gems.SceneObject.Rect.At(106, 0, 210, 100);
        return gems;
    }

    /// <summary>The four-hour boost: a yellow button, with a glow around it while no boost runs.</summary>
    private static (Button Button, Label Text, Image Glow) Boost(SceneObject header)
    {
        var boost = new SceneObject("BoostButton", header);
        boost.Rect.At(700, 140, 332, 126);
        var glow = Theme.Box("Get2xOuter", boost, Theme.Colour("gold_light").WithAlpha(0.55f), 34);
        glow.SceneObject.Rect.Stretch(-9, -9, -9, -9);
        var face = Theme.Panel("BoostBack", boost, Theme.YellowButton);
        face.SceneObject.Rect.Stretch();
        var text = Theme.Label("WatchAdForBoost", boost, "", 40, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        text.SceneObject.Rect.Stretch(96, 10, 14, 10 + Theme.ButtonLip);
        Theme.Icon("BoostIcon", boost, "icons/hourglass").SceneObject.Rect.At(16, 20, 78, 78);
        var button = boost.AddComponent<Button>();
        button.TargetImage = face;
        return (button, text, glow);
    }

    // ---- toolbar: the menu button, the frame counter, the buy mode ----

    private static (Button Button, SceneObject Badge) MenuButton(SceneObject screen)
    {
        // Three bars and a caption on a green button, with the menu's badge.
        var menu = new SceneObject("MenuButton", screen);
        menu.Rect.At(Margin, ToolbarTop, 300, ToolbarHeight);
        var button = Theme.MakeButton(menu, Theme.GreenButton);
        for (int i = 0; i < 3; i++)
            Theme.Box("MenuBar" + i, menu, Theme.Colour("green_edge"), 4).SceneObject.Rect.At(30, 22 + i * 17, 54, 9);
        var caption = Theme.Label("MenuCaption", menu, "Menu", 46, Theme.TextOnGreen, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(104, 4, 180, ToolbarHeight - 4 - Theme.ButtonLip);
        return (button, Theme.Badge("MenuPanelNotify", menu, 56));
    }

    /// <summary>A blue button reading "Buy x1".</summary>
    private static (Button Button, Label Mode) BuyModeButton(SceneObject screen)
    {
        var mode = new SceneObject("BuyMultiplierButton", screen);
        mode.Rect.At(RectTransform.ReferenceWidth - Margin - 300, ToolbarTop, 300, ToolbarHeight);
        var button = Theme.MakeButton(mode, Theme.BlueButton);
        var buy = Theme.Label("BuyCaption", mode, "Buy", 38, Theme.TextLight, TextAlign.Right, Theme.BoldFont);
        buy.SceneObject.Rect.At(20, 4, 110, ToolbarHeight - 4 - Theme.ButtonLip);
        var text = Theme.Label("BuyMultiplierText", mode, "", 50, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        text.SceneObject.Rect.At(136, 4, 150, ToolbarHeight - 4 - Theme.ButtonLip);
        return (button, text);
    }

    // ---- the ten rows ----

    private static RowParts Row(SceneObject content, int index)
    {
        var (name, icon) = Lines[index];
        var row = new SceneObject("Row" + index + "_" + name.Replace(" ", ""), content);
        row.Rect.TopStrip(index * RowPitch, RowHeight);
        var controller = row.AddComponent<Products>();
        Theme.Panel("RowBack", row, Theme.RowPicture).SceneObject.Rect.Stretch();

        var unlocked = new SceneObject("Unlocked", row);
        unlocked.Rect.Stretch();
        var face = UnlockedFace(unlocked);

        var locked = new SceneObject("Locked", row);
        locked.Rect.Stretch();
        var (iconLocked, unlockButton, unlockFace, unlockPrice) = LockedFace(locked);
        locked.SetActive(false);

        // The name is shared by both faces; drawn last so the locked face's stone stays under it.
        var nameText = Theme.Label("ProductName", row, "", 44, Theme.Text, TextAlign.Left, Theme.BoldFont);
        nameText.SceneObject.Rect.At(204, 12, 480, 58);

        var parts = new RowParts(controller, row, index, name, icon, face.Level, nameText, face.Power, face.Timer, face.Batch.Fill,
            face.Milestone.Fill, face.Collect, face.Managed, face.CollectButton, face.Buy, unlocked, locked,
            iconLocked, face.Icon, unlockButton, unlockFace, unlockPrice);
        controller.parts = parts;
        return parts;
    }

    private sealed record UnlockedParts(Image Icon, SceneObject Collect, Button CollectButton, SceneObject Managed,
        BarParts Milestone, Label Level, BarParts Batch, Label Power, Label Timer, PriceButtonParts Buy);

    private static UnlockedParts UnlockedFace(SceneObject face)
    {
        Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject.Rect.At(16, 14, 168, 164);
        var icon = Theme.Icon("ProductIcon", face, null);
        icon.SceneObject.Rect.At(30, 22, 140, 140);

        // Collect: the whole icon is the button; a pill under it says so while the line waits for a tap.
        var collect = new SceneObject("CollectButton", icon.SceneObject);
        collect.Rect.Stretch(-14, -8, -14, -16);
        collect.AddComponent<Image>().Color = Color.Clear;
        var collectButton = collect.AddComponent<Button>();
        var pillFace = Theme.Panel("CollectPill", collect, Theme.YellowButton);
        collectButton.TargetImage = pillFace; // the icon's clear box cannot light up: the pill shows hover and press
        var pill = pillFace.SceneObject;
        pill.Rect.Place(0.5f, 1, 150, 50, 0, -2, 0.5f, 1);
        var pillText = Theme.Label("Text", pill, "Collect", 28, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        Theme.LiftAboveLip(pillText.SceneObject, Theme.YellowButton, 8);

        // The managed look: a blue pill with the manager's hood where the collect pill was.
        var managed = Theme.Panel("ManagedMark", icon.SceneObject, Theme.BlueButton).SceneObject;
        managed.Rect.Place(0.5f, 1, 150, 50, 0, 14, 0.5f, 1);
        Theme.Icon("ManagerIcon", managed, "icons/cowled").SceneObject.Rect.At(8, 3, 38, 38);
        var auto = Theme.Label("Text", managed, "Auto", 28, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        auto.SceneObject.Rect.Stretch(44, 2, 8, 2 + Theme.ButtonLip);

        // The milestone bar, the batch bar with the coins per batch on it, then the buy button.
        var milestone = Kit.Bar("UnlockBarBack", face, Theme.BarFillGold, "UnlockFillBar");
        milestone.Track.Rect.At(344, 80, 340, 32);
        var batch = Kit.Bar("BatchBarBack", face, Theme.BarFill, "BatchFillBar");
        batch.Track.Rect.At(204, 128, 370, 52);
        var power = Theme.Label("ProductPower", batch.Track, "", 34, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        power.SceneObject.Rect.Stretch(16, 0, 16, 0);

        var buy = Kit.PriceButton(face, "BuyLevelButton");
        buy.Button.SceneObject.Rect.At(700, 16, 340, 160);

        // Level in a small well beside the milestone bar; the timer in a well beside the batch bar.
        var levelWell = Theme.Panel("LevelWell", face, Theme.SlotPicture).SceneObject;
        levelWell.Rect.At(204, 72, 130, 48);
        Theme.Label("LevelCaption", levelWell, "Lv", 24, Theme.TextGold, TextAlign.Left, Theme.BoldFont).SceneObject.Rect.At(14, 0, 40, 48);
        var level = Theme.Label("ProductLevel", levelWell, "", 32, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        level.SceneObject.Rect.At(46, 0, 76, 48);

        var timerWell = Theme.Panel("TimerWell", face, Theme.SlotPicture).SceneObject;
        timerWell.Rect.At(582, 128, 102, 52);
        var timer = Theme.Label("ProductTimer", timerWell, "", 32, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.Stretch(6, 0, 6, 0);

        return new UnlockedParts(icon, collect, collectButton, managed, milestone, level, batch, power, timer, buy);
    }

    private static (Image Icon, Button Button, Image Face, Label Price) LockedFace(SceneObject face)
    {
        Theme.Panel("LockedBack", face, Theme.RowLockedPicture).SceneObject.Rect.Stretch();
        Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject.Rect.At(16, 14, 168, 164);
        var icon = Theme.Icon("ProductIconLocked", face, null);
        icon.SceneObject.Rect.At(30, 22, 140, 140);
        // Greyed and dimmed: the line is there to be bought, not yet to be worked.
        icon.Color = new Color(150, 144, 136, 150);

        var (button, unlockFace) = Kit.FaceButton(face, "UnlockButton", Theme.UnlockInset);
        var unlock = button.SceneObject;
        unlock.Rect.At(204, 74, 836, 108);
        var caption = Theme.Label("UnlockCaption", unlock, "Unlock", 42, Theme.TextOnYellow, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(34, 6, 240, 108 - 12 - Theme.UnlockLip);
        var price = Theme.Label("UnlockPrice", unlock, "", 46, Theme.TextOnYellow, TextAlign.Right, Theme.TitleFont);
        price.SceneObject.Rect.At(280, 6, 520, 108 - 12 - Theme.UnlockLip);
        return (icon, button, unlockFace, price);
    }
}
