using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One built panel of the table: its row, its frame, the parts its builder returned and its controller.</summary>
public sealed record TabPanel(PanelRow Row, PanelFrame Frame, IPanelParts? Parts, IPanelController? Controller)
{
    public string Key => Row.Key;
    [Panel] public SceneObject Panel => Frame.Panel;
    public SceneObject Content => Frame.Content;
    public Label? Title => Frame.Title;
    public Button? CloseButton => Frame.CloseButton;
}

/// <summary>A button of the dropdown menu with its badge (hidden until the badge rules light it).</summary>
public sealed record MenuEntry(string Key, Button Button, Label Label, SceneObject? Badge);

/// <summary>What the navigation layer built: the navigator, the keyboard shortcuts and every panel of the table.</summary>
public sealed class TabPanels
{
    public required SceneObject Layer { get; init; }
    public required Navigator Navigator { get; init; }
    public required KeyboardShortcuts Shortcuts { get; init; }
    /// <summary>Every panel, in the table's order.</summary>
    public required IReadOnlyList<TabPanel> Panels { get; init; }

    public TabPanel this[string key] =>
        Panels.FirstOrDefault(p => p.Key == key) ?? throw new KeyNotFoundException($"No panel '{key}'.");

    public SceneObject DropdownMenu => this[PanelTable.Menu].Panel;

    /// <summary>Every tab and pop-up in the navigator's order, the dropdown menu excepted.</summary>
    public IEnumerable<TabPanel> All => Panels.Where(p => p.Row.Kind != PanelKind.Overlay);

    /// <summary>The dropdown menu's buttons, in the order they are laid out.</summary>
    public IReadOnlyList<MenuEntry> MenuEntries => ((DropdownMenuParts)this[PanelTable.Menu].Parts!).Entries;

    public MenuEntry Entry(string key) =>
        MenuEntries.FirstOrDefault(e => e.Key == key) ?? throw new KeyNotFoundException($"No menu entry '{key}'.");

    /// <summary>The parts of the one panel whose builder returned that type.</summary>
    public T PartsOf<T>() where T : class, IPanelParts => Panels.Select(p => p.Parts).OfType<T>().Single();
}
