using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Shows at most one of the dropdown menu, the tabs and the pop-ups of the panel table, and closes what is
/// open on the back key; while the top layer shows something, the back key goes to it instead.
/// The menu and close buttons call its operations.
/// </summary>
public sealed class Navigator : Component
{
    /// <summary>How the main screen is refreshed where closing or opening asks for it: the game manager's full refresh.</summary>
    public Action RefreshMainScreen = static () => InGameManager.instance?.RefreshUI();

    /// <summary>What sits above the panels; it takes the back key first while it shows anything.</summary>
    public TopLayer? topLayer;

    private readonly List<(PanelRow Row, SceneObject Panel)> tabs = new();

    /// <summary>Adds a panel in the table's order: the order of hiding and of the back key's tests.</summary>
    public void Add(PanelRow row, SceneObject panel) => tabs.Add((row, panel));

    public SceneObject? PanelOf(string key)
    {
        foreach (var (row, panel) in tabs) if (row.Key == key) return panel;
        return null;
    }

    public SceneObject? DropdownMenu => PanelOf(PanelTable.Menu);
    public SceneObject? SettingsTab => PanelOf("settings");
    public SceneObject? UpgradesTab => PanelOf("upgrades");
    public SceneObject? ManagersTab => PanelOf("managers");
    public SceneObject? InventoryTab => PanelOf("inventory");
    public SceneObject? ShopTab => PanelOf("shop");
    public SceneObject? RaidersTab => PanelOf("raiders");
    public SceneObject? LoginRewardsTab => PanelOf("loginRewards");
    public SceneObject? UnlocksTab => PanelOf("unlocks");
    public SceneObject? BoostWithAdPanel => PanelOf("boostWithAd");
    public SceneObject? OneHourBoostAdPanel => PanelOf("oneHourBoostAd");
    public SceneObject? FreeGemsAdPanel => PanelOf("freeGemsAd");

    /// <summary>True while any panel of the list is shown.</summary>
    public bool AnyOpen
    {
        get
        {
            foreach (var (_, panel) in tabs) if (panel.ActiveSelf) return true;
            return false;
        }
    }

    private void HideAll()
    {
        foreach (var (_, panel) in tabs) panel.SetActive(false);
    }

    private void PlayDropdownAnimation() => DropdownMenu?.GetComponent<Animation>()?.Play();

    /// <summary>Hides all, then shows the panel of that key: the dropdown menu with its animation, the inventory after a refresh.</summary>
    public void Open(string key)
    {
        HideAll();
        foreach (var (row, panel) in tabs)
        {
            if (row.Key != key) continue;
            if (row.Key == PanelTable.Menu) PlayDropdownAnimation();
            if (row.RefreshOnOpen) RefreshMainScreen();
            panel.SetActive(true);
            return;
        }
    }

    public void OpenDropdownMenu() => Open(PanelTable.Menu);

    public void CloseDropdownMenu()
    {
        HideAll();
        RefreshMainScreen();
    }

    /// <summary>Closing a tab goes back to the dropdown menu.</summary>
    public void CloseTabs()
    {
        HideAll();
        PlayDropdownAnimation();
        RefreshMainScreen();
        DropdownMenu?.SetActive(true);
    }

    /// <summary>What closing a panel of that kind does, by its close button or the back key.</summary>
    public void Close(PanelKind kind)
    {
        if (kind == PanelKind.Tab) CloseTabs();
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
        // Each test sees what the ones before it did: from settings, the first lands on the menu and the second closes it.
        foreach (var (row, panel) in tabs)
            if (panel.ActiveSelf) Close(row.Kind);
    }
}
