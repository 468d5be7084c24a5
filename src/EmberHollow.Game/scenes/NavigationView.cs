/*
 * Turns a static table of menu entries and a run of panel builders into one object tree, and
 * returns its parts as a TabPanels. Build makes the layer and its navigator first, because the
 * dropdown and the panels hook their buttons to that navigator's methods as they are created. The
 * finished panels are then assigned to the navigator's fields, and the settings tab is filled
 * last. The dropdown and each panel are switched off at the end of their own building, so the
 * layer starts with nothing open. Tabs other than settings carry a placeholder line until
 * TabPanel.ClearPlaceholder removes it.
 */
using System.Numerics;
using System.Text;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Builds the layer over the main screen: the dropdown menu with its open animation, one panel per entry of
/// the navigator's list (each with a title and a close button), the settings tab, and the navigator and
/// keyboard shortcuts that drive them.
/// </summary>
public static class NavigationView
{
    /// <summary>Where the dropdown menu's card starts, below the main screen's header.</summary>
    public const float DropdownTop = 250;
    /// <summary>
    /// Title insets are derived from this size, so a larger button narrows the titles by itself.
    /// The title heights and body offsets are plain numbers and have to be checked by hand when it
    /// changes.
    /// </summary>
    public const float CloseButtonSize = 110;

    /// <summary>
    /// Open takes the navigator as an argument because the table is static and shared, while each
    /// Build makes a navigator of its own.
    /// </summary>
    private sealed record MenuItem(string Key, string Text, string Icon, Action<Navigator> Open);

    /// <summary>
    /// The order here is the layout order, filled left to right in two columns. Key is what
    /// TabPanels.Entry looks up and what the badge set is matched against, so a renamed key must
    /// change in those places too. Text without its spaces names the button's object: "Daily
    /// Rewards" gives DailyRewardsButton.
    /// </summary>
    private static readonly MenuItem[] menu =
    [
        new("upgrades", "Upgrades", "icons/histogram", n => n.OpenUpgrades()),
        new("unlocks", "Unlocks", "icons/trophy", n => n.OpenUnlocks()),
        new("managers", "Managers", "icons/cowled", n => n.OpenManagers()),
        new("raiders", "Raiders", "icons/character", n => n.OpenRaiders()),
        new("inventory", "Inventory", "icons/chest-armor", n => n.OpenInventory()),
        new("shop", "Shop", "icons/cut-diamond", n => n.OpenShop()),
        new("loginRewards", "Daily Rewards", "icons/two-coins", n => n.OpenLoginRewards()),
        new("settings", "Settings", "icons/settings-knobs", n => n.OpenSettings()),
    ];

    // Which menu entries get a badge: the five the badge rules light (the menu button's own is on the header).
    private static readonly HashSet<string> badged = ["upgrades", "managers", "raiders", "loginRewards", "shop"];

    /// <param name="collectButtons">The rows' collect buttons in line order, for the number keys.</param>
    /// <param name="buyModeButton">The buy-mode button, for the B key.</param>
    public static TabPanels Build(SceneObject root, IReadOnlyList<Button>? collectButtons = null, Button? buyModeButton = null)
    {
        var layer = new SceneObject("Navigation", root);
        layer.Rect.Stretch();
        var navigator = layer.AddComponent<Navigator>();
        var shortcuts = layer.AddComponent<KeyboardShortcuts>();
        shortcuts.navigator = navigator;
        shortcuts.buyModeButton = buyModeButton;
        // The null test comes first so that Count is not read without a list. Buttons past
        // LineCount are ignored, and with fewer buttons the remaining slots stay untouched.
        // ScreenBinding.Bind later writes the same slots and the buy-mode button from the main
        // screen's rows.
        for (int i = 0; collectButtons != null && i < Math.Min(collectButtons.Count, KeyboardShortcuts.LineCount); i++)
            shortcuts.collectButtons[i] = collectButtons[i];

        var dropdown = BuildDropdown(layer, navigator, out var entries);

        // The ad panels close to the main screen, as the back key does from them.
        var settings = FullTab(layer, "SettingsTab", "Settings", navigator, null);
        var upgrades = FullTab(layer, "UpgradesTab", "Upgrades", navigator, "Production upgrades for your lines will be listed here.");
        var unlocks = FullTab(layer, "UnlocksTab", "Unlocks", navigator, "The milestones of every line will be listed here.");
        var managers = FullTab(layer, "ManagersTab", "Managers", navigator, "Managers who run your lines will be hired here.");
        var inventory = FullTab(layer, "InventoryTab", "Inventory", navigator, "Your items and what you wear will be shown here.");
        var shop = FullTab(layer, "ShopTab", "Shop", navigator, "The gem shop opens here soon.");
        var raiders = FullTab(layer, "RaidersTab", "Raiders", navigator, "Raiders you can recruit will be shown here.");
        var login = FullTab(layer, "LoginRewardsTab", "Daily Rewards", navigator, "Your daily login rewards will be shown here.");
        var boost = AdPanel(layer, "BoostWithAdPanel", "2x Profit", navigator, "Double every payout for four hours.");
        var oneHour = AdPanel(layer, "OneHourBoostAdPanel", "One Hour of Income", navigator, "Take an hour of income at once.");
        var freeGems = AdPanel(layer, "FreeGemsAdPanel", "Free Gems", navigator, "Claim free gems every four hours.");

        // The close buttons already hold the navigator's methods, but those run only on a click,
        // so the panels can be assigned after the buttons were wired. A new panel needs its line
        // here as well as in the TabPanels below.
        navigator.DropdownMenu = dropdown;
        navigator.SettingsTab = settings.Panel;
        navigator.UpgradesTab = upgrades.Panel;
        navigator.UnlocksTab = unlocks.Panel;
        navigator.ManagersTab = managers.Panel;
        navigator.InventoryTab = inventory.Panel;
        navigator.ShopTab = shop.Panel;
        navigator.RaidersTab = raiders.Panel;
        navigator.LoginRewardsTab = login.Panel;
        navigator.BoostWithAdPanel = boost.Panel;
        navigator.OneHourBoostAdPanel = oneHour.Panel;
        navigator.FreeGemsAdPanel = freeGems.Panel;

        // The settings tab was made with a null placeholder, so its content area is empty here and
        // needs no clearing first.
        var (version, keys, help, credits) = FillSettings(settings.Content);

        return new TabPanels
        {
            Layer = layer, Navigator = navigator, Shortcuts = shortcuts, DropdownMenu = dropdown,
            Settings = settings, Upgrades = upgrades, Unlocks = unlocks, Managers = managers, Inventory = inventory,
            Shop = shop, Raiders = raiders, LoginRewards = login, BoostWithAd = boost, OneHourBoostAd = oneHour,
            FreeGemsAd = freeGems, MenuEntries = entries,
            VersionLabel = version, KeyboardKeysLabel = keys, KeyboardHelpLabel = help, CreditsLabel = credits,
        };
    }

    // ---- dropdown menu ----

    private static SceneObject BuildDropdown(SceneObject layer, Navigator navigator, out List<MenuEntry> entries)
    {
        var dropdown = new SceneObject("DropdownMenu", layer);
        dropdown.Rect.Stretch();
        // The clip is only registered here, not played. It runs 0.22 seconds from an offset of 90,
        // full transparency and 96% size.
        dropdown.AddComponent<Animation>().AddClip(new AnimationClip
        {
            Name = "open", Duration = 0.22f, SlideFrom = new Vector2(0, -90), FadeFrom = 0f, FadeTo = 1f, ScaleFrom = 0.96f,
        });

        // The dim reaches past the canvas so the slide never uncovers an edge; a click on it closes the menu.
        var dim = Theme.Box("Dim", dropdown, Theme.Overlay, blocksPointer: true);
        // The overhang of 120 has to stay larger than the clip's slide of 90, with some to spare
        // for the shrink to 96%.
        dim.SceneObject.Rect.Stretch(-120, -120, -120, -120);
        dim.SceneObject.AddComponent<Button>().OnClick.AddListener(navigator.CloseDropdownMenu);

        const float cardWidth = 980, pad = 40, titleHeight = 150, rowHeight = 170, gap = 24;
        // Rounds up so that an odd last entry still gets a row: 8 entries make 4 rows, 9 would
        // make 5.
        int rows = (menu.Length + 1) / 2;
        // With 4 rows this is 150 + 680 + 72 + 40 + 16 = 958. The last row ends at 902, which
        // leaves 56 under it.
        float cardHeight = titleHeight + rows * rowHeight + (rows - 1) * gap + pad + 16;
        // The card blocks the pointer so that a click between the buttons stops here instead of
        // reaching the dim, which would close the menu.
        var card = Theme.Panel("Card", dropdown, Theme.PanelDarkPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0, cardWidth, cardHeight, 0, DropdownTop);

        var title = Theme.Label("Title", card, "Menu", Theme.TitleSize, Theme.TextGold, TextAlign.Center, Theme.TitleFont);
        // Equal insets on both sides keep the title centred on the card. At 170 they clear the
        // close button, which takes up 140 from the right edge.
        title.SceneObject.Rect.TopStrip(28, titleHeight - 40, CloseButtonSize + 60, CloseButtonSize + 60);
        var close = CloseButton(card);
        close.OnClick.AddListener(navigator.CloseDropdownMenu);

        entries = new List<MenuEntry>();
        // Both paddings and the one gap come off the card's width before halving: (980 - 80 - 24)
        // / 2 = 438.
        float colWidth = (cardWidth - 2 * pad - gap) / 2;
        for (int i = 0; i < menu.Length; i++)
        {
            var item = menu[i];
            // Even indexes go left and odd ones right. Shop, at index 5, gets column 1 and row 2,
            // which puts it at x = 40 + 462 = 502 and y = 150 + 2 * 194 = 538.
            int col = i % 2, row = i / 2;
            var obj = new SceneObject(item.Text.Replace(" ", "") + "Button", card);
            obj.Rect.At(pad + col * (colWidth + gap), titleHeight + row * (rowHeight + gap), colWidth, rowHeight);
            var button = Theme.MakeButton(obj, Theme.PanelPicture);
            // A local of this pass, so each button keeps its own action. A lambda that read
            // menu[i] instead would see the loop's final i on a click and index past the end.
            var open = item.Open;
            button.OnClick.AddListener(() => open(navigator));

            var well = Theme.Panel("IconWell", obj, Theme.SlotPicture).SceneObject;
            well.Rect.Place(0, 0.5f, 128, 128, 22, 0);
            var icon = Theme.Icon("Icon", well, item.Icon).SceneObject;
            icon.Rect.Stretch(10, 10, 10, 10);
            var label = Theme.Label("Text", obj, item.Text, 46, Theme.Text, TextAlign.Left, Theme.BoldFont);
            label.SceneObject.Rect.Stretch(170, 10, 20, 10);
            // Entries outside the set get a null badge. The badge properties of TabPanels assume
            // theirs exists, so a key taken out of the set makes the matching property return
            // null.
            var badge = badged.Contains(item.Key) ? Theme.Badge(item.Key + "Notify", obj, 54) : null;
            entries.Add(new MenuEntry(item.Key, button, label, badge));
        }

        // Switched off only after the card and its buttons are complete.
        dropdown.SetActive(false);
        return dropdown;
    }

    // ---- panels ----

    /// <summary>A red round close button at the top-right corner of a card.</summary>
    private static Button CloseButton(SceneObject card)
    {
        // The click listener is left to the caller, because the panels close differently: full
        // tabs use CloseTabs, the menu and the ad panels CloseDropdownMenu.
        var obj = new SceneObject("CloseButton", card);
        obj.Rect.Place(1, 0, CloseButtonSize, CloseButtonSize, -30, 26);
        var rim = obj.AddComponent<Image>();
        rim.Color = Theme.Colour("red_dark");
        // Half the size as radius turns the square into a circle.
        rim.CornerRadius = CloseButtonSize / 2;
        rim.BlocksPointer = true;
        // The lighter face above the rim's lip is what lights up on hover and darkens when pressed.
        var face = Theme.Box("Face", obj, Theme.Colour("red"), CloseButtonSize / 2 - 6);
        // The larger bottom inset leaves the rim visible as a lip; the face comes out 98 wide and
        // 94 high.
        face.SceneObject.Rect.Stretch(6, 4, 6, 12);
        var button = obj.AddComponent<Button>();
        button.TargetImage = face;
        var x = Theme.Label("Text", obj, "X", 56, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        // The 6 at the bottom lifts the X by 3, towards the middle of the raised face.
        x.SceneObject.Rect.Stretch(0, 0, 0, 6);
        return button;
    }

    /// <summary>
    /// Builds a tab that covers the whole layer. Its background blocks the pointer, so clicks do
    /// not fall through to the screen behind. A null placeholder leaves the content area empty for
    /// a caller that fills it at once, as settings does.
    /// </summary>
    private static TabPanel FullTab(SceneObject layer, string name, string title, Navigator navigator, string? placeholder)
    {
        var panel = new SceneObject(name, layer);
        panel.Rect.Stretch();
        Theme.Picture(panel, Theme.PanelDarkPicture, blocksPointer: true);

        var titleLabel = Theme.Label("Title", panel, title, Theme.TitleSize + 8, Theme.TextGold, TextAlign.Center, Theme.TitleFont);
        titleLabel.SceneObject.Rect.TopStrip(40, 110, CloseButtonSize + 70, CloseButtonSize + 70);
        var close = CloseButton(panel);
        close.OnClick.AddListener(navigator.CloseTabs);

        var body = Theme.Panel("Body", panel, Theme.PanelPicture).SceneObject;
        // The title strip ends at 150 and the close button at 136, so a body starting at 176 stays
        // clear of both.
        body.Rect.Stretch(36, 176, 36, 40);
        var content = new SceneObject("Content", body);
        content.Rect.Stretch(32, 32, 32, 32);

        // Key is the object name, such as UpgradesTab, and not the menu key "upgrades" that
        // TabPanels.Entry expects.
        var tab = new TabPanel { Key = name, Panel = panel, Content = content, Title = titleLabel, CloseButton = close };
        if (placeholder != null) tab.SetPlaceholder(Placeholder(content, placeholder));
        panel.SetActive(false);
        return tab;
    }

    /// <summary>
    /// Builds a centred card over a dimmed screen. Unlike the dropdown's dim, this one has no
    /// button: it stops clicks beside the card but does not close the panel.
    /// </summary>
    private static TabPanel AdPanel(SceneObject layer, string name, string title, Navigator navigator, string placeholder)
    {
        var panel = new SceneObject(name, layer);
        panel.Rect.Stretch();
        var dim = panel.AddComponent<Image>();
        dim.Color = Theme.Overlay;
        dim.BlocksPointer = true;

        var card = Theme.Panel("Card", panel, Theme.PanelDarkPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0.5f, 940, 860);
        var titleLabel = Theme.Label("Title", card, title, Theme.TitleSize, Theme.TextGold, TextAlign.Center, Theme.TitleFont);
        titleLabel.SceneObject.Rect.TopStrip(36, 100, CloseButtonSize + 60, CloseButtonSize + 60);
        var close = CloseButton(card);
        close.OnClick.AddListener(navigator.CloseDropdownMenu);

        var body = Theme.Panel("Body", card, Theme.PanelPicture).SceneObject;
        body.Rect.Stretch(36, 160, 36, 40);
        var content = new SceneObject("Content", body);
        content.Rect.Stretch(28, 28, 28, 28);

        var tab = new TabPanel { Key = name, Panel = panel, Content = content, Title = titleLabel, CloseButton = close };
        tab.SetPlaceholder(Placeholder(content, placeholder));
        panel.SetActive(false);
        return tab;
    }

    /// <summary>
    /// The caller must pass the returned label to SetPlaceholder, or ClearPlaceholder will not find
    /// it and the line stays under the real contents.
    /// </summary>
    private static Label Placeholder(SceneObject content, string text)
    {
        var label = Theme.Label("Placeholder", content, text, Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        label.SceneObject.Rect.TopStrip(40, 160, 20, 20);
        return label;
    }

    // ---- settings ----

    private static (Label Version, Label Keys, Label Help, Label Credits) FillSettings(SceneObject content)
    {
        var heading = Theme.Label("GameName", content, "Ember Hollow", Theme.HeadingSize + 6, Theme.Text, TextAlign.Center, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(10, 80);
        var version = Theme.Label("Version", content, "Version " + AppPlatform.Version, Theme.SmallSize, Theme.TextSoft, TextAlign.Center);
        version.SceneObject.Rect.TopStrip(92, 50);

        Section(content, "KeyboardTitle", "Keyboard", 180);
        // Two columns of the same size and spacing, so each key lines up with what it does.
        var keys = Theme.Label("KeyboardKeys", content, KeyColumn(), Theme.BodySize, Theme.Colour("gold_dark"), TextAlign.Right, Theme.BoldFont);
        keys.VerticalAlignment = VerticalAlign.Top;
        // Shrinking is off in both columns, since one that shrank alone would lose its
        // line-by-line match with the other. In return, a longer shortcut list needs taller
        // rectangles than 200, and the credits section moved down.
        keys.ShrinkToFit = false;
        keys.SceneObject.Rect.At(24, 270, 230, 200);
        var help = Theme.Label("KeyboardHelp", content, ActionColumn(), Theme.BodySize, Theme.Text, TextAlign.Left);
        help.VerticalAlignment = VerticalAlign.Top;
        help.ShrinkToFit = false;
        help.SceneObject.Rect.At(290, 270, 600, 200);

        Section(content, "CreditsTitle", "Credits", 500);
        var credits = Theme.Label("Credits", content, CreditsText(), Theme.SmallSize + 2, Theme.Text, TextAlign.Left, Theme.BodyFont, wrap: true);
        credits.VerticalAlignment = VerticalAlign.Top;
        credits.SceneObject.Rect.TopStrip(590, 760, 24, 24);
        return (version, keys, help, credits);
    }

    /// <summary>
    /// Heading and rule take up 75 from top. Both callers start their contents 90 below it: 180 to
    /// 270 and 500 to 590.
    /// </summary>
    private static void Section(SceneObject content, string name, string text, float top)
    {
        var label = Theme.Label(name, content, text, Theme.HeadingSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        label.SceneObject.Rect.TopStrip(top, 70, 24, 24);
        var rule = Theme.Box(name + "Rule", content, Theme.Colour("parchment_edge"));
        rule.SceneObject.Rect.TopStrip(top + 72, 3, 24, 24);
    }

    /// <summary>
    /// Both columns walk the same Help list in the same order, which is what pairs line n of one
    /// with line n of the other. A line break inside an entry would shift the rows after it.
    /// </summary>
    public static string KeyColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Key));
    public static string ActionColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Action));

    /// <summary>The credits that ship with the game (content/credits.txt).</summary>
    public static string CreditsText()
    {
        // A missing file gives an empty credits label, while a file that exists but cannot be read
        // still throws.
        var path = Path.Combine(Content.Root, "credits.txt");
        if (!File.Exists(path)) return "";
        // One paragraph per line in the file; a blank line between them reads better in the tab.
        var lines = File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Lines are trimmed and blank ones dropped before joining, so blank lines in the file do
        // not add up: "A", two empty lines and " B" give A and B with one blank line between.
        return string.Join("\n\n", lines);
    }
}
