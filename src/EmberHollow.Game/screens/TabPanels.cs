using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One built panel of the table: its row, its frame, the parts its builder returned and its controller.</summary>
public sealed record TabPanel(PanelRow Row, PanelFrame Frame, IPanelParts? Parts, IPanelController? Controller)
{
    public string Key => Row.Key;
    public SceneObject Panel => Frame.Panel;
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

    public TabPanel this[string key]
    {
        get
        {
            // A loop, not a query: the badges ask for the menu's entries every frame.
            for (int i = 0; i < Panels.Count; i++)
                if (Panels[i].Key == key) return Panels[i];
            throw new KeyNotFoundException($"No panel '{key}'.");
        }
    }

    public SceneObject DropdownMenu => this[PanelTable.Menu].Panel;

    /// <summary>Every tab and pop-up in the navigator's order, the dropdown menu excepted.</summary>
    public IEnumerable<TabPanel> All => Panels.Where(p => p.Row.Kind != PanelKind.Overlay);

    /// <summary>The dropdown menu's buttons, in the order they are laid out.</summary>
    public IReadOnlyList<MenuEntry> MenuEntries => ((DropdownMenuParts)this[PanelTable.Menu].Parts!).Entries;

    public MenuEntry Entry(string key) =>
        MenuEntries.FirstOrDefault(e => e.Key == key) ?? throw new KeyNotFoundException($"No menu entry '{key}'.");

    /// <summary>The parts of the one panel whose builder returned that type.</summary>
    public T PartsOf<T>() where T : class, IPanelParts
    {
        // Asked every frame (the badges, the boost countdown): looked up once per type.
        if (partsByType.TryGetValue(typeof(T), out var known)) return (T)known;
        var parts = Panels.Select(p => p.Parts).OfType<T>().Single();
        partsByType[typeof(T)] = parts;
        return parts;
    }

    private readonly Dictionary<Type, IPanelParts> partsByType = new();
}
