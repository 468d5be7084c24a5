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
    /// <summary>Builds every panel of the table under a new layer of <paramref name="root"/>; their pop-ups go on <paramref name="top"/>.</summary>
    public static TabPanels Build(SceneObject root, TopLayer top, IReadOnlyList<PanelRow>? table = null)
    {
        table ??= PanelTable.Rows;
        var layer = new SceneObject("Navigation", root);
        layer.Rect.Stretch();
        var navigator = layer.AddComponent<Navigator>();
        navigator.topLayer = top;
        var shortcuts = layer.AddComponent<KeyboardShortcuts>();
        shortcuts.navigator = navigator;
        shortcuts.topLayer = top;

        var panels = new List<TabPanel>(table.Count);
        foreach (var row in table)
        {
            var frame = Frame(layer, row, navigator);
            var parts = row.Build(new PanelContext(row, frame, navigator, table, top));
            var controller = row.Controller?.Invoke(frame.Panel);
            navigator.Add(row, frame.Panel);
            panels.Add(new TabPanel(row, frame, parts, controller));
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

/// <summary>The dropdown menu's buttons; the game manager's badge rules light their badges.</summary>
public sealed record DropdownMenuParts(IReadOnlyList<MenuEntry> Entries) : IPanelParts;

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

        // The dim reaches past the top and bottom so the slide never uncovers an edge, and no further sideways:
        // in a wide window the rows stand right beside the menu's column. A click on it closes the menu.
        var dim = Theme.Box("Dim", dropdown, Theme.Overlay, blocksPointer: true);
        dim.SceneObject.Rect.Stretch(0, -120, 0, -120);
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
            well.Rect.Place(0, 0.5f, 112, 112, 18, 0);
            Theme.Icon("Icon", well, item.Menu!.Icon).SceneObject.Rect.Stretch(10, 10, 10, 10);
            // Two words may take two lines at a large text scale rather than shrinking below their neighbours.
            var label = Theme.Label("Text", obj, item.Title, 42, Theme.Text, TextAlign.Left, Theme.BoldFont, wrap: true);
            label.SceneObject.Rect.Stretch(144, 8, 14, 8);
            var badge = item.Menu.Badge ? Theme.Badge(item.Key + "Notify", obj, 54) : null;
            entries.Add(new MenuEntry(item.Key, button, label, badge));
        }
        return new DropdownMenuParts(entries);
    }
}

/// <summary>The settings tab's labels and controls.</summary>
public sealed record SettingsTabParts(Label Version, Label Keys, Label Help, Label Credits, GameServicesSectionParts GameServices,
    SettingsControls Controls) : IPanelParts;

/// <summary>Each setting's button and the label on it, the save buttons, and the line that answers them.</summary>
public sealed record SettingsControls(SceneObject Root,
    (Button Button, Label Text) Notation, (Button Button, Label Text) TextScale, (Button Button, Label Text) FrameMeter,
    (Button Button, Label Text) Fullscreen, Button VolumeDown, Label Volume, Button VolumeUp, (Button Button, Label Text) Mute,
    (Button Button, Label Text) ConfirmRaiders, Button Export, Button Import, Button Delete, Label SaveMessage);

/// <summary>The settings tab: the game's name and version, the player's settings, the save, the keys, the credits.</summary>
public static class SettingsTabView
{
    private const float RowPitch = 112;
    /// <summary>A section's heading: its strip holds it at the largest text scale.</summary>
    public const float SectionSize = 42;

    public static IPanelParts Build(PanelContext c)
    {
        // Taller than the tab: the settings scroll like the other lists.
        var view = new SceneObject("SettingsScroll", c.Frame.Content);
        view.Rect.Stretch();
        var content = new SceneObject("SettingsContent", view);
        view.AddComponent<ScrollView>().Content = content;

        var heading = Theme.Label("GameName", content, "Ember Hollow", 48, Theme.Text, TextAlign.Center, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(6, 84);
        var version = Theme.Label("Version", content, "Version " + AppPlatform.Version, 30, Theme.TextSoft, TextAlign.Center);
        version.SceneObject.Rect.TopStrip(92, 54);

        // Game services first: its sign-in panel is what a player comes here for most.
        var services = GameServicesSection.Build(content, 160);
        float top = 160 + GameServicesSection.Height + 30;
        Section(content, "DisplayTitle", "Display", top);
        top += 100;
        var notation = Row(content, "Notation", "Numbers", ref top);
        var scale = Row(content, "TextScale", "Text size", ref top);
        var meter = Row(content, "FrameMeter", "Frame rate (F3)", ref top);
        var fullscreen = Row(content, "Fullscreen", "Fullscreen (F11)", ref top);

        Section(content, "SoundTitle", "Sound", top + 10);
        top += 110;
        Caption(content, "VolumeCaption", "Volume", top);
        var down = Theme.Button("VolumeDown", content, Theme.YellowButton, "-", 50, out _);
        down.SceneObject.Rect.Place(1, 0, 100, 96, -300, top, 1, 0);
        var volume = Theme.Label("Volume", content, "", Theme.BodySize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        volume.SceneObject.Rect.Place(1, 0, 150, 96, -140, top, 1, 0);
        var up = Theme.Button("VolumeUp", content, Theme.YellowButton, "+", 50, out _);
        up.SceneObject.Rect.Place(1, 0, 100, 96, -24, top, 1, 0);
        top += RowPitch;
        var mute = Row(content, "Mute", "Mute (M)", ref top);

        Section(content, "RaidersTitle", "Raiders", top + 10);
        top += 110;
        var confirm = Row(content, "ConfirmRaiders", "Ask before a claim", ref top);

        Section(content, "SaveTitle", "Save", top + 10);
        top += 110;
        var export = Theme.Button("ExportButton", content, Theme.BlueButton, "Export", 40, out _);
        export.SceneObject.Rect.Place(0, 0, 280, 100, 24, top);
        var import = Theme.Button("ImportButton", content, Theme.YellowButton, "Import", 40, out _);
        import.SceneObject.Rect.Place(0.5f, 0, 280, 100, 0, top, 0.5f, 0);
        var delete = Theme.Button("DeleteButton", content, Theme.GrayButton, "Delete", 40, out _);
        delete.SceneObject.Rect.Place(1, 0, 280, 100, -24, top, 1, 0);
        top += 116;
        var message = Theme.Label("SaveMessage", content, "Drop an exported save on the window to import it, or put it at "
            + SaveTransfer.ImportFileName + " in the game's data folder and press Import.",
            Theme.SmallSize + 4, Theme.TextSoft, TextAlign.Left, Theme.BodyFont, wrap: true);
        message.VerticalAlignment = VerticalAlign.Top;
        message.SceneObject.Rect.TopStrip(top, 130, 24, 24);
        top += 150;

        Section(content, "KeyboardTitle", "Keyboard", top);
        // Two columns of the same size and spacing, so each key lines up with what it does.
        var keys = Theme.Label("KeyboardKeys", content, KeyColumn(), Theme.BodySize, Theme.Colour("gold_dark"), TextAlign.Right, Theme.BoldFont);
        keys.VerticalAlignment = VerticalAlign.Top;
        keys.ShrinkToFit = false;
        float keysHeight = KeyboardShortcuts.Help.Count * 62;
        keys.SceneObject.Rect.At(24, top + 90, 230, keysHeight);
        var help = Theme.Label("KeyboardHelp", content, ActionColumn(), Theme.BodySize, Theme.Text, TextAlign.Left);
        help.VerticalAlignment = VerticalAlign.Top;
        help.ShrinkToFit = false;
        help.SceneObject.Rect.At(290, top + 90, 600, keysHeight);
        top += 110 + keysHeight;

        Section(content, "CreditsTitle", "Credits", top);
        var credits = Theme.Label("Credits", content, CreditsText(), Theme.SmallSize + 2, Theme.Text, TextAlign.Left, Theme.BodyFont, wrap: true);
        credits.VerticalAlignment = VerticalAlign.Top;
        credits.SceneObject.Rect.TopStrip(top + 90, 400, 24, 24);
        top += 510;

        content.Rect.TopStrip(0, top);

        var controls = new SettingsControls(view, notation, scale, meter, fullscreen, down, volume, up, mute, confirm,
            export, import, delete, message);
        return new SettingsTabParts(version, keys, help, credits, services, controls);
    }

    private static void Caption(SceneObject content, string name, string text, float top) =>
        Theme.Label(name, content, text, Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BodyFont)
            .SceneObject.Rect.TopStrip(top, 96, 24, 420);

    // A setting: its caption on the left and a button showing its state on the right.
    private static (Button, Label) Row(SceneObject content, string name, string caption, ref float top)
    {
        Caption(content, name + "Caption", caption, top);
        var button = Theme.Button(name + "Button", content, Theme.YellowButton, "", 38, out var text);
        button.SceneObject.Rect.Place(1, 0, 376, 96, -24, top, 1, 0);
        top += RowPitch;
        return (button, text);
    }

    private static void Section(SceneObject content, string name, string text, float top)
    {
        var label = Theme.Label(name, content, text, SectionSize, Theme.Colour("gold_edge"), TextAlign.Left, Theme.TitleFont);
        label.SceneObject.Rect.TopStrip(top, 70, 24, 24);
        var rule = Theme.Box(name + "Rule", content, Theme.Colour("parchment_edge"));
        rule.SceneObject.Rect.TopStrip(top + 72, 3, 24, 24);
    }

    public static string KeyColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Key));
    public static string ActionColumn() => string.Join('\n', KeyboardShortcuts.Help.Select(h => h.Action));

    /// <summary>The credits that ship with the game (content/credits.txt).</summary>
    public static string CreditsText()
    {
        if (Content.ReadText("credits.txt") is not { } credits) return "";
        // One paragraph per line in the file; a blank line between them reads better in the tab.
        var lines = credits.Replace("\r\n", "\n").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return string.Join("\n\n", lines);
    }
}
