using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Owns which panels of the panel table are shown: one stack, the last shown on top, with the top layer above
/// it. Every "open" hides all and then shows its target; a pop-up a component opens (a reward's) is shown over
/// what is open and hidden again on its own. Nothing else shows or hides a panel. The back key closes what is
/// open; while the top layer shows something, the back key goes to it instead. The menu and close buttons call
/// its operations. In the wide layout a tab always stands docked beside the rows: the last one opened, the
/// upgrades tab at first; closing one docks the default again, and the back key steps out of the top panel only.
/// </summary>
[PanelOwner]
public sealed class Navigator : Component
{
    /// <summary>How the main screen is refreshed where closing or opening asks for it: the game manager's full refresh.</summary>
    public Action RefreshMainScreen = static () => InGameManager.instance?.RefreshUI();

    /// <summary>What sits above the panels; it takes the back key first while it shows anything.</summary>
    public TopLayer? topLayer;

    /// <summary>The tab docked in the wide layout until another is opened.</summary>
    public const string DefaultDock = "upgrades";

    private readonly List<(PanelRow Row, SceneObject Panel)> tabs = new();
    private string docked = DefaultDock;
    private bool docks;
    // The shown panels, the last shown on top.
    private readonly List<SceneObject> stack = new();

    /// <summary>The panels shown now, the topmost last.</summary>
    public IReadOnlyList<SceneObject> Shown => stack;

    /// <summary>The panel shown on top, or null when none is.</summary>
    public SceneObject? TopPanel => stack.Count > 0 ? stack[^1] : null;

    /// <summary>Raised after the shown panels changed.</summary>
    public event Action? Changed;

    /// <summary>Adds a panel in the table's order: the order of hiding and of the back key's tests.</summary>
    public void Add(PanelRow row, SceneObject panel) => tabs.Add((row, panel));

    public SceneObject? PanelOf(string key)
    {
        foreach (var (row, panel) in tabs) if (row.Key == key) return panel;
        return null;
    }

    [Panel] public SceneObject? DropdownMenu => PanelOf(PanelTable.Menu);
    [Panel] public SceneObject? SettingsTab => PanelOf("settings");
    [Panel] public SceneObject? UpgradesTab => PanelOf("upgrades");
    [Panel] public SceneObject? ManagersTab => PanelOf("managers");
    [Panel] public SceneObject? InventoryTab => PanelOf("inventory");
    [Panel] public SceneObject? ShopTab => PanelOf("shop");
    [Panel] public SceneObject? RaidersTab => PanelOf("raiders");
    [Panel] public SceneObject? LoginRewardsTab => PanelOf("loginRewards");
    [Panel] public SceneObject? UnlocksTab => PanelOf("unlocks");
    [Panel] public SceneObject? BoostWithAdPanel => PanelOf("boostWithAd");
    [Panel] public SceneObject? OneHourBoostAdPanel => PanelOf("oneHourBoostAd");
    [Panel] public SceneObject? FreeGemsAdPanel => PanelOf("freeGemsAd");

    /// <summary>True while any panel of the list is shown.</summary>
    public bool AnyOpen => stack.Count > 0;

    /// <summary>
    /// Whether a tab stays docked whatever else opens or closes (the wide layout, where the panels have a column
    /// of their own). Switched on, the last tab opened is shown at once.
    /// </summary>
    public bool Docks
    {
        get => docks;
        set
        {
            if (docks == value) return;
            docks = value;
            // A tall window starts on the rows: a tab that was only docked beside them would now cover them.
            if (!docks) HideAll();
            Dock();
        }
    }

    private void HideAll()
    {
        // In the table's order, as the game has always hidden them.
        foreach (var (_, panel) in tabs) panel.SetActive(false);
        bool had = stack.Count > 0;
        stack.Clear();
        if (had) Changed?.Invoke();
    }

    // Docking, a column that shows no tab gets the docked one back, beneath whatever else is shown.
    private void Dock()
    {
        if (!docks) return;
        foreach (var (row, panel) in tabs) if (row.Kind == PanelKind.Tab && stack.Contains(panel)) return;
        if (PanelOf(docked) is not { } tab) return;
        stack.Insert(0, tab);
        tab.SetSiblingIndex(0);
        tab.SetActive(true);
        Changed?.Invoke();
    }

    /// <summary>Shows a panel of this navigator over what is open (it comes to the top of the stack).</summary>
    public void Show(SceneObject panel)
    {
        if (!Owns(panel)) return;
        stack.Remove(panel);
        stack.Add(panel);
        // Drawn in the stack's order too: the menu or a pop-up over a docked tab is over it on screen.
        if (panel.Parent is { } layer) panel.SetSiblingIndex(layer.Children.Count - 1);
        panel.SetActive(true);
        Changed?.Invoke();
    }

    /// <summary>Hides one panel of this navigator; what was open under it stays.</summary>
    public void Hide(SceneObject panel)
    {
        if (!Owns(panel)) return;
        bool was = stack.Remove(panel);
        panel.SetActive(false);
        if (!was) return;
        Changed?.Invoke();
        Dock();
    }

    private bool Owns(SceneObject panel)
    {
        foreach (var (_, p) in tabs) if (p == panel) return true;
        return false;
    }

    /// <summary>Shows a panel through the navigator it belongs to (a reward's pop-up, say).</summary>
    public static void ShowPanel(SceneObject? panel)
    {
        if (panel == null) return;
        if (panel.Parent?.GetComponent<Navigator>() is { } navigator) navigator.Show(panel);
        else panel.SetActive(true);
    }

    /// <summary>Hides a panel through the navigator it belongs to.</summary>
    public static void HidePanel(SceneObject? panel)
    {
        if (panel == null) return;
        if (panel.Parent?.GetComponent<Navigator>() is { } navigator) navigator.Hide(panel);
        else panel.SetActive(false);
    }

    private void PlayDropdownAnimation() => DropdownMenu?.GetComponent<Animation>()?.Play();

    /// <summary>
    /// Hides all, then shows the panel of that key: the dropdown menu with its animation, the inventory after a
    /// refresh. Docking, a tab opened becomes the docked one, and anything else opens over the docked tab.
    /// </summary>
    public void Open(string key)
    {
        HideAll();
        foreach (var (row, panel) in tabs)
        {
            if (row.Key != key) continue;
            if (row.Kind == PanelKind.Tab) docked = key;
            else Dock();
            if (row.Key == PanelTable.Menu) PlayDropdownAnimation();
            if (row.RefreshOnOpen) RefreshMainScreen();
            Show(panel);
            return;
        }
        Dock();
    }

    public void OpenDropdownMenu() => Open(PanelTable.Menu);

    public void CloseDropdownMenu()
    {
        HideAll();
        RefreshMainScreen();
        Dock();
    }

    /// <summary>Closing a tab goes back to the dropdown menu (docking, over the default tab, docked again).</summary>
    public void CloseTabs()
    {
        HideAll();
        docked = DefaultDock;
        Dock();
        PlayDropdownAnimation();
        RefreshMainScreen();
        if (DropdownMenu is { } menu) Show(menu);
    }

    /// <summary>
    /// What closing a panel of that kind does, by its close button or the back key. Docking, a tab's close button
    /// docks the default tab again rather than leave its column empty.
    /// </summary>
    public void Close(PanelKind kind)
    {
        if (kind == PanelKind.Tab && docks)
        {
            HideAll();
            docked = DefaultDock;
            RefreshMainScreen();
            Dock();
        }
        else if (kind == PanelKind.Tab) CloseTabs();
        else CloseDropdownMenu();
    }

    public void OpenSettings() => Open("settings");
    public void OpenUpgrades() => Open("upgrades");
    public void OpenUnlocks() => Open("unlocks");
    public void OpenManagers() => Open("managers");
    public void OpenInventory() => Open("inventory");
    public void OpenShop() => Open("shop");
    public void OpenRaiders() => Open("raiders");
    public void OpenLoginRewards() => Open("loginRewards");
    public void OpenBoostWithAdPanel() => Open("boostWithAd");

    protected override void OnFrame()
    {
        if (!AppPlatform.IsPrimaryMobilePath || !Input.BackPressed) return;
        if (topLayer != null && topLayer.AnyShown)
        {
            topLayer.Back();
            return;
        }
        if (docks)
        {
            BackDocked();
            return;
        }
        // Each test sees what the ones before it did: from settings, the first lands on the menu and the second closes it.
        foreach (var (row, panel) in tabs)
            if (stack.Contains(panel)) Close(row.Kind);
    }

    // Docking, the back key steps out of the top panel alone (the dock would otherwise open what the next test
    // closes): a tab goes to the menu over the docked default, the settings tab straight back to the default, as
    // it goes to the main screen in a tall window, and the menu or a pop-up closes over the docked tab.
    private void BackDocked()
    {
        if (TopPanel is not { } top) return;
        foreach (var (row, panel) in tabs)
        {
            if (panel != top) continue;
            if (row.Kind != PanelKind.Tab) CloseDropdownMenu();
            else if (row.Key == "settings") Close(PanelKind.Tab);
            else CloseTabs();
            return;
        }
    }
}
