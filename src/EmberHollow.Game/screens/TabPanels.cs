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

    public TabPanel this[string key]
    {
        get
        {
            for (int i = 0; i < Panels.Count; i++)
                if (Panels[i].Key == key) return Panels[i];
            throw new KeyNotFoundException($"No panel '{key}'.");
        }
    }

    public SceneObject DropdownMenu => this[PanelTable.Menu].Panel;

    /// <summary>Every tab and pop-up in the navigator's order, the dropdown menu excepted.</summary>
    public IEnumerable<TabPanel> All => Panels.Where(p => p.Row.Kind != PanelKind.Overlay);

    /// <summary>The dropdown menu's buttons, in the order they are laid out.</summary>
    public IReadOnlyList<MenuEntry> MenuEntries => menuEntries ??= ((DropdownMenuParts)this[PanelTable.Menu].Parts!).Entries;

    public MenuEntry Entry(string key) =>
        FindEntry(key) ?? throw new KeyNotFoundException($"No menu entry '{key}'.");

    /// <summary>The menu entry of that key, or null; the badges are read through it every frame.</summary>
    public MenuEntry? FindEntry(string key)
    {
        if (entriesByKey == null)
        {
            var byKey = new Dictionary<string, MenuEntry>();
            foreach (var e in MenuEntries) byKey.TryAdd(e.Key, e);
            entriesByKey = byKey;
        }
        return entriesByKey.GetValueOrDefault(key);
    }

    private IReadOnlyList<MenuEntry>? menuEntries;
    private Dictionary<string, MenuEntry>? entriesByKey;

    /// <summary>The parts of the one panel whose builder returned that type.</summary>
    /// <remarks>Read by labels and timers every frame, so the lookup is built once and allocates nothing after.</remarks>
    public T PartsOf<T>() where T : class, IPanelParts
    {
        partsByType ??= BuildPartsByType();
        return partsByType.TryGetValue(typeof(T), out var parts)
            ? (T)parts
            : Panels.Select(p => p.Parts).OfType<T>().Single();
    }

    private Dictionary<Type, IPanelParts>? partsByType;

    private Dictionary<Type, IPanelParts> BuildPartsByType()
    {
        var byType = new Dictionary<Type, IPanelParts>();
        var doubled = new HashSet<Type>();
        foreach (var parts in Panels.Select(p => p.Parts).OfType<IPanelParts>())
            if (!byType.TryAdd(parts.GetType(), parts)) doubled.Add(parts.GetType());
        foreach (var type in doubled) byType.Remove(type);
        return byType;
    }
}
