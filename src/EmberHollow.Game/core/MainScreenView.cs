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
    SceneObject Screen, SceneObject Header, SceneObject CoinIcon,
    Label TotalCoinNumberText, Label TotalCoinStringText, Label IncomeText, Label InGameGemText,
    Button WatchAdForBoostButton, Label WatchAdForBoostText, Image Get2xOuterImage,
    Button MenuButton, SceneObject MenuPanelNotify, Label FpsCounter,
    Button BuyMultiplierButton, Label BuyMultiplierButtonText, RewardButtonsParts RewardButtons,
    SceneObject ProductsScroll, IReadOnlyList<RowParts> Rows, Template CoinEffect, Template NotificationCard, SceneObject Crest);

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
    /// <summary>Ten rows at this pitch fill the canvas's height, so a wide window shows them all.</summary>
    public const float RowPitch = 190;
    public const float RowHeight = RowPitch - 12;
    /// <summary>The menu and buy-mode buttons of the toolbar; the two reward buttons share the rest.</summary>
    public const float ToolbarButtonWidth = 250;

    /// <summary>Where a row's icon (its collect button) ends and its buy button begins, in row units.</summary>
    public const float RowMiddleLeft = 198, RowMiddleRight = 690;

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
        var (coinIcon, coinNumber, coinString, income) = Coins(header);
        var gems = Gems(header);
        var (boostButton, boostText, glow) = Boost(header);

        var (menuButton, menuBadge) = MenuButton(screen);
        float rewardsLeft = Margin + ToolbarButtonWidth + 12;
        var rewards = RewardViews.Buttons(screen, rewardsLeft, ToolbarTop, ToolbarHeight,
            (RectTransform.ReferenceWidth - 2 * rewardsLeft - 12) / 2);
        // A strip of its own under the rows while it shows (the layout makes the room): clear of every button.
        var fps = Theme.Label("FpsCounter", screen, "", 26, Theme.Colour("gold_light"), TextAlign.Right, Theme.BoldFont);
        fps.SceneObject.Rect.At(Margin, RectTransform.CanvasHeight - Margin - 46, RectTransform.ReferenceWidth - 2 * Margin, 46);
        var (modeButton, modeText) = BuyModeButton(screen);

        var scroll = new SceneObject("ProductsScroll", screen);
        scroll.Rect.Stretch(Margin, ListTop, Margin, Margin);
        var content = new SceneObject("ProductsContent", scroll);
        content.Rect.TopStrip(0, Lines.Count * RowPitch);
        scroll.AddComponent<ScrollView>().Content = content;
        var rows = new RowParts[Lines.Count];
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(content, i);
        AttachTooltips(rows, income);

        return new MainScreenParts(screen, header, coinIcon, coinNumber, coinString, income, gems, boostButton, boostText, glow,
            menuButton, menuBadge, fps, modeButton, modeText, rewards, scroll, rows, MainTemplates.CoinEffect(), MainTemplates.Notification(),
            Crest(screen));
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

    // Every label's box leaves room for its text at the largest text scale (one and a half times its size).
    private static (SceneObject Icon, Label Number, Label Name, Label Income) Coins(SceneObject header)
    {
        var icon = Theme.Icon("CoinIcon", header, "icons/two-coins").SceneObject;
        icon.Rect.At(24, 24, 120, 120);
        var number = Theme.Label("TotalCoinNumber", header, "", 60, Theme.Colour("gold_light"), TextAlign.Left, Theme.TitleFont);
        number.SceneObject.Rect.At(156, 12, 520, 104);
        var name = Theme.Label("TotalCoinString", header, "", 38, Theme.TextLight, TextAlign.Left, Theme.TitleFont);
        name.SceneObject.Rect.At(158, 114, 518, 66);

        // Income sits in a sunken well with its own caption.
        var well = Theme.Panel("IncomeWell", header, Theme.SlotPicture).SceneObject;
        well.Rect.At(24, 184, 652, 92);
        var caption = Theme.Label("IncomeCaption", well, "Income", Theme.SmallSize, Theme.TextGold, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.Place(0, 0.5f, 170, 92, 22, 0);
        var income = Theme.Label("Income", well, "", 40, Theme.TextLight, TextAlign.Left, Theme.BodyFont);
        income.SceneObject.Rect.Stretch(196, 0, 16, 0);
        return (icon, number, name, income);
    }

    private static Label Gems(SceneObject header)
    {
        var well = Theme.Panel("GemWell", header, Theme.SlotPicture).SceneObject;
        well.Rect.At(700, 24, 332, 100);
        Theme.Icon("GemIcon", well, "icons/cut-diamond").SceneObject.Rect.Place(0, 0.5f, 72, 72, 16, 0);
        var gems = Theme.Label("InGameGems", well, "", 50, Theme.TextLight, TextAlign.Left, Theme.BoldFont);
        gems.SceneObject.Rect.Stretch(100, 0, 16, 0);
        return gems;
    }

    /// <summary>The four-hour boost: a yellow button, with a glow around it while no boost runs.</summary>
    private static (Button Button, Label Text, Image Glow) Boost(SceneObject header)
    {
        var boost = new SceneObject("BoostButton", header);
        boost.Rect.At(700, 140, 332, 136);
        var glow = Theme.Box("Get2xOuter", boost, Theme.Colour("gold_light").WithAlpha(0.55f), 34);
        glow.SceneObject.Rect.Stretch(-9, -9, -9, -9);
        var face = Theme.Panel("BoostBack", boost, Theme.YellowButton);
        face.SceneObject.Rect.Stretch();
        // Wrapped: at the larger text scales the invitation takes two lines rather than shrinking.
        var text = Theme.Label("WatchAdForBoost", boost, "", 30, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont, wrap: true);
        text.SceneObject.Rect.Stretch(92, 8, 12, 8 + Theme.ButtonLip);
        Theme.Icon("BoostIcon", boost, "icons/hourglass").SceneObject.Rect.Place(0, 0.5f, 72, 72, 14, -Theme.ButtonLip / 2);
        var button = boost.AddComponent<Button>();
        button.TargetImage = face;
        return (button, text, glow);
    }

    // ---- toolbar: the menu button, the frame counter, the buy mode ----

    private static (Button Button, SceneObject Badge) MenuButton(SceneObject screen)
    {
        // Three bars and a caption on a green button, with the menu's badge; kept together in its middle.
        var menu = new SceneObject("MenuButton", screen);
        menu.Rect.At(Margin, ToolbarTop, ToolbarButtonWidth, ToolbarHeight);
        var button = Theme.MakeButton(menu, Theme.GreenButton);
        for (int i = 0; i < 3; i++)
            Theme.Box("MenuBar" + i, menu, Theme.Colour("green_edge"), 4).SceneObject.Rect.Place(0.5f, 0, 48, 9, -78, 22 + i * 17, 0.5f, 0);
        var caption = Theme.Label("MenuCaption", menu, "Menu", 42, Theme.TextOnGreen, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.Place(0.5f, 0, 150, ToolbarHeight - 4 - Theme.ButtonLip, 28, 4, 0.5f, 0);
        return (button, Theme.Badge("MenuPanelNotify", menu, 56));
    }

    /// <summary>A blue button reading "Buy x1".</summary>
    private static (Button Button, Label Mode) BuyModeButton(SceneObject screen)
    {
        var mode = new SceneObject("BuyMultiplierButton", screen);
        mode.Rect.At(RectTransform.ReferenceWidth - Margin - ToolbarButtonWidth, ToolbarTop, ToolbarButtonWidth, ToolbarHeight);
        var button = Theme.MakeButton(mode, Theme.BlueButton);
        float height = ToolbarHeight - 4 - Theme.ButtonLip;
        var buy = Theme.Label("BuyCaption", mode, "Buy", 34, Theme.TextLight, TextAlign.Right, Theme.BoldFont);
        buy.SceneObject.Rect.Place(0.5f, 0, 92, height, -64, 4, 0.5f, 0);
        var text = Theme.Label("BuyMultiplierText", mode, "", 42, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        text.SceneObject.Rect.Place(0.5f, 0, 128, height, 50, 4, 0.5f, 0);
        return (button, text);
    }

    /// <summary>The shop's sign, for the foot of the wide layout's left column; the layout shows it there only.</summary>
    private static SceneObject Crest(SceneObject screen)
    {
        var crest = new SceneObject("Crest", screen);
        crest.Rect.At(0, 0, 600, 420);
        Theme.Icon("Emblem", crest, "icon").SceneObject.Rect.Place(0.5f, 0, 280, 280, 0, 0, 0.5f, 0);
        var name = Theme.Label("GameName", crest, "Ember Hollow", 56, Theme.Colour("gold_light"), TextAlign.Center, Theme.TitleFont);
        name.SceneObject.Rect.TopStrip(296, 100);
        crest.SetActive(false);
        return crest;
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
        var nameText = Theme.Label("ProductName", row, "", 40, Theme.Text, TextAlign.Left, Theme.BoldFont);
        nameText.SceneObject.Rect.At(RowMiddleLeft, 6, RowMiddleRight - RowMiddleLeft, 70);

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
        Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject.Rect.At(14, 8, 168, 162);
        var icon = Theme.Icon("ProductIcon", face, null);
        icon.SceneObject.Rect.At(28, 14, 140, 140);

        // Collect: the whole icon is the button; a pill under it says so while the line waits for a tap.
        var collect = new SceneObject("CollectButton", icon.SceneObject);
        collect.Rect.Stretch(-14, -6, -14, -16);
        collect.AddComponent<Image>().Color = Color.Clear;
        var collectButton = collect.AddComponent<Button>();
        var pillFace = Theme.Panel("CollectPill", collect, Theme.YellowButton);
        collectButton.TargetImage = pillFace; // the icon's clear box cannot light up: the pill shows hover and press
        var pill = pillFace.SceneObject;
        pill.Rect.Place(0.5f, 1, 156, 56, 0, 0, 0.5f, 1);
        var pillText = Theme.Label("Text", pill, "Collect", 24, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        Theme.LiftAboveLip(pillText.SceneObject, Theme.YellowButton, 8);

        // The managed look: a blue pill with the manager's hood where the collect pill was.
        var managed = Theme.Panel("ManagedMark", icon.SceneObject, Theme.BlueButton).SceneObject;
        managed.Rect.Place(0.5f, 1, 156, 56, 0, 16, 0.5f, 1);
        Theme.Icon("ManagerIcon", managed, "icons/cowled").SceneObject.Rect.At(8, 6, 38, 38);
        var auto = Theme.Label("Text", managed, "Auto", 24, Theme.TextOnBlue, TextAlign.Center, Theme.BoldFont);
        auto.SceneObject.Rect.Stretch(46, 4, 8, 4 + Theme.ButtonLip);

        // The milestone bar, the batch bar with the coins per batch on it, then the buy button.
        var milestone = Kit.Bar("UnlockBarBack", face, Theme.BarFillGold, "UnlockFillBar");
        milestone.Track.Rect.At(342, 88, 348, 32);
        var batch = Kit.Bar("BatchBarBack", face, Theme.BarFill, "BatchFillBar");
        batch.Track.Rect.At(198, 130, 384, 42);
        var power = Theme.Label("ProductPower", batch.Track, "", 28, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        power.SceneObject.Rect.Stretch(12, -6, 12, -6);

        var buy = Kit.PriceButton(face, "BuyLevelButton");
        buy.Button.SceneObject.Rect.At(700, 8, 340, 162);

        // Level in a small well beside the milestone bar; the timer in a well beside the batch bar.
        var levelWell = Theme.Panel("LevelWell", face, Theme.SlotPicture).SceneObject;
        levelWell.Rect.At(198, 80, 134, 48);
        Theme.Label("LevelCaption", levelWell, "Lv", 22, Theme.TextGold, TextAlign.Left, Theme.BoldFont).SceneObject.Rect.At(10, 0, 36, 48);
        var level = Theme.Label("ProductLevel", levelWell, "", 28, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        level.SceneObject.Rect.At(44, 0, 84, 48);

        var timerWell = Theme.Panel("TimerWell", face, Theme.SlotPicture).SceneObject;
        timerWell.Rect.At(590, 130, 100, 42);
        var timer = Theme.Label("ProductTimer", timerWell, "", 28, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        timer.SceneObject.Rect.Stretch(6, -4, 6, -4);

        return new UnlockedParts(icon, collect, collectButton, managed, milestone, level, batch, power, timer, buy);
    }

    private static (Image Icon, Button Button, Image Face, Label Price) LockedFace(SceneObject face)
    {
        Theme.Panel("LockedBack", face, Theme.RowLockedPicture).SceneObject.Rect.Stretch();
        Theme.Panel("IconWell", face, Theme.SlotPicture).SceneObject.Rect.At(14, 8, 168, 162);
        var icon = Theme.Icon("ProductIconLocked", face, null);
        icon.SceneObject.Rect.At(28, 14, 140, 140);
        // Greyed and dimmed: the line is there to be bought, not yet to be worked.
        icon.Color = new Color(150, 144, 136, 150);

        var (button, unlockFace) = Kit.FaceButton(face, "UnlockButton", Theme.UnlockInset);
        var unlock = button.SceneObject;
        unlock.Rect.At(198, 80, 842, 92);
        float height = 92 - 12 - Theme.UnlockLip;
        var caption = Theme.Label("UnlockCaption", unlock, "Unlock", 36, Theme.TextOnYellow, TextAlign.Left, Theme.BoldFont);
        caption.SceneObject.Rect.At(30, 6, 250, height);
        var price = Theme.Label("UnlockPrice", unlock, "", 38, Theme.TextOnYellow, TextAlign.Right, Theme.TitleFont);
        price.SceneObject.Rect.At(290, 6, 522, height);
        return (icon, button, unlockFace, price);
    }
}
