using System.Numerics;
using System.Text;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Builds the layer over the main screen from the panel table: each row's frame by its kind (a full tab or a
/// pop-up card with its title and close button), its body by its builder, and the navigator and keyboard
/// shortcuts that drive them.
/// </summary>
public static class NavigationView
{
    public static TabPanels Build(SceneObject root, IReadOnlyList<PanelRow>? table = null)
    {
        table ??= PanelTable.Rows;
        var layer = new SceneObject("Navigation", root);
        layer.Rect.Stretch();
        var navigator = layer.AddComponent<Navigator>();
        var shortcuts = layer.AddComponent<KeyboardShortcuts>();
        shortcuts.navigator = navigator;

        var panels = new List<TabPanel>(table.Count);
        foreach (var row in table)
        {
            var frame = Frame(layer, row, navigator);
            var parts = row.Build(new PanelContext(row, frame, navigator, table));
            navigator.Add(row, frame.Panel);
            panels.Add(new TabPanel(row, frame, parts));
        }
        return new TabPanels { Layer = layer, Navigator = navigator, Shortcuts = shortcuts, Panels = panels };
    }

    private static PanelFrame Frame(SceneObject layer, PanelRow row, Navigator navigator)
    {
        PanelFrame frame;
        switch (row.Kind)
        {
            case PanelKind.Tab:
                frame = Kit.TabFrame(layer, row.ObjectName, row.Title);
                break;
            case PanelKind.PopUp:
                frame = Kit.PopUpFrame(layer, row.ObjectName, row.Title);
                break;
            default:
                var panel = new SceneObject(row.ObjectName, layer);
                panel.Rect.Stretch();
                panel.SetActive(false);
                return new PanelFrame(panel, null, null, panel);
        }
        var kind = row.Kind;
        frame.CloseButton?.OnClick.AddListener(() => navigator.Close(kind));
        return frame;
    }
}

/// <summary>The dropdown menu's buttons, for the badge rules.</summary>
public sealed record DropdownMenuParts(IReadOnlyList<MenuEntry> Entries) : IPanelParts
{
    public void Bind(ScreenBinding binding)
    {
        var m = binding.Manager;
        m.upgradesNotify = Badge("upgrades");
        m.managersNotify = Badge("managers");
        m.raidersNotify = Badge("raiders");
        m.loginRewardsNotify = Badge("loginRewards");
        m.shopNotify = Badge("shop");
    }

    private SceneObject? Badge(string key) => Entries.FirstOrDefault(e => e.Key == key)?.Badge;
}

/// <summary>The dropdown menu: a card of the table's menu entries over a dim, sliding in when opened.</summary>
public static class DropdownMenuView
{
    /// <summary>Where the dropdown menu's card starts, below the main screen's header.</summary>
    public const float DropdownTop = 250;

    public static IPanelParts Build(PanelContext c)
    {
        var dropdown = c.Frame.Panel;
        var navigator = c.Navigator;
        dropdown.AddComponent<Animation>().AddClip(new AnimationClip
        {
            Name = "open",
            Duration = 0.22f,
            SlideFrom = new Vector2(0, -90),
            FadeFrom = 0f,
            FadeTo = 1f,
            ScaleFrom = 0.96f,
        });

        // The dim reaches past the canvas so the slide never uncovers an edge; a click on it closes the menu.
        var dim = Theme.Box("Dim", dropdown, Theme.Overlay, blocksPointer: true);
        dim.SceneObject.Rect.Stretch(-120, -120, -120, -120);
        dim.SceneObject.AddComponent<Button>().OnClick.AddListener(navigator.CloseDropdownMenu);

        var items = c.Table.Where(r => r.Menu != null).OrderBy(r => r.Menu!.Order).ToList();
        const float cardWidth = 980, pad = 40, titleHeight = 150, rowHeight = 170, gap = 24;
        int rows = (items.Count + 1) / 2;
        float cardHeight = titleHeight + rows * rowHeight + (rows - 1) * gap + pad + 16;
        var card = Theme.Panel("Card", dropdown, Theme.PanelDarkPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0, cardWidth, cardHeight, 0, DropdownTop);

        var title = Kit.Title(card, c.Row.Title);
        title.SceneObject.Rect.TopStrip(28, titleHeight - 40, Kit.CloseButtonSize + 60, Kit.CloseButtonSize + 60);
        Kit.CloseButton(card).OnClick.AddListener(navigator.CloseDropdownMenu);

        var entries = new List<MenuEntry>();
        float colWidth = (cardWidth - 2 * pad - gap) / 2;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            int col = i % 2, row = i / 2;
            var obj = new SceneObject(item.Title.Replace(" ", "") + "Button", card);
            obj.Rect.At(pad + col * (colWidth + gap), titleHeight + row * (rowHeight + gap), colWidth, rowHeight);
            var button = Theme.MakeButton(obj, Theme.PanelPicture);
            string key = item.Key;
            button.OnClick.AddListener(() => navigator.Open(key));

            var well = Theme.Panel("IconWell", obj, Theme.SlotPicture).SceneObject;
            well.Rect.Place(0, 0.5f, 128, 128, 22, 0);
            Theme.Icon("Icon", well, item.Menu!.Icon).SceneObject.Rect.Stretch(10, 10, 10, 10);
            var label = Theme.Label("Text", obj, item.Title, 46, Theme.Text, TextAlign.Left, Theme.BoldFont);
            label.SceneObject.Rect.Stretch(170, 10, 20, 10);
            var badge = item.Menu.Badge ? Theme.Badge(item.Key + "Notify", obj, 54) : null;
            entries.Add(new MenuEntry(item.Key, button, label, badge));
        }
        return new DropdownMenuParts(entries);
    }
}

/// <summary>The settings tab's labels.</summary>
public sealed record SettingsTabParts(Label Version, Label Keys, Label Help, Label Credits, GameServicesSectionParts GameServices) : IPanelParts
{
    public void Bind(ScreenBinding binding) { }
}

/// <summary>The settings tab: the game's name and version, the keyboard help and the credits.</summary>
public static class SettingsTabView
{
    public static IPanelParts Build(PanelContext c)
    {
        var content = c.Frame.Content;
        var heading = Theme.Label("GameName", content, "Ember Hollow", Theme.HeadingSize + 6, Theme.Text, TextAlign.Center, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(10, 80);
        var version = Theme.Label("Version", content, "Version " + AppPlatform.Version, Theme.SmallSize, Theme.TextSoft, TextAlign.Center);
        version.SceneObject.Rect.TopStrip(92, 50);

        Section(content, "KeyboardTitle", "Keyboard", 180);
        // Two columns of the same size and spacing, so each key lines up with what it does.
        var keys = Theme.Label("KeyboardKeys", content, KeyColumn(), Theme.BodySize, Theme.Colour("gold_dark"), TextAlign.Right, Theme.BoldFont);
        keys.VerticalAlignment = VerticalAlign.Top;
        keys.ShrinkToFit = false;
        keys.SceneObject.Rect.At(24, 270, 230, 200);
        var help = Theme.Label("KeyboardHelp", content, ActionColumn(), Theme.BodySize, Theme.Text, TextAlign.Left);
        help.VerticalAlignment = VerticalAlign.Top;
        help.ShrinkToFit = false;
        help.SceneObject.Rect.At(290, 270, 600, 200);

        Section(content, "CreditsTitle", "Credits", 500);
        var credits = Theme.Label("Credits", content, CreditsText(), Theme.SmallSize + 2, Theme.Text, TextAlign.Left, Theme.BodyFont, wrap: true);
        credits.VerticalAlignment = VerticalAlign.Top;
        credits.SceneObject.Rect.TopStrip(590, 400, 24, 24);

        var services = GameServicesSection.Build(content, 1000);
        return new SettingsTabParts(version, keys, help, credits, services);
    }

    private static void Section(SceneObject content, string name, string text, float top)
    {
        var label = Theme.Label(name, content, text, Theme.HeadingSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        label.SceneObject.Rect.TopStrip(top, 70, 24, 24);
        var rule = Theme.Box(name + "Rule", content, Theme.Colour("parchment_edge"));
        rule.SceneObject.Rect.TopStrip(top + 72, 3, 24, 24);
    }

    public static string KeyColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Key));
    public static string ActionColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Action));

    /// <summary>The credits that ship with the game (content/credits.txt).</summary>
    public static string CreditsText()
    {
        var path = Path.Combine(Content.Root, "credits.txt");
        if (!File.Exists(path)) return "";
        // One paragraph per line in the file; a blank line between them reads better in the tab.
        var lines = File.ReadAllText(path, Encoding.UTF8).Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join("\n\n", lines);
    }
}
