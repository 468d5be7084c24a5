using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Shows at most one of the dropdown menu, the tabs and the ad panels laid over the main screen, and
/// closes what is open on the back key. The menu and close buttons call its operations.
/// </summary>
public sealed class Navigator : Component
{
    public SceneObject? DropdownMenu;
    public SceneObject? SettingsTab;
    public SceneObject? UpgradesTab;
    public SceneObject? ManagersTab;
    public SceneObject? InventoryTab;
    public SceneObject? ShopTab;
    public SceneObject? RaidersTab;
    public SceneObject? LoginRewardsTab;
    public SceneObject? UnlocksTab;
    public SceneObject? BoostWithAdPanel;
    public SceneObject? OneHourBoostAdPanel;
    public SceneObject? FreeGemsAdPanel;

    /// <summary>How the main screen is refreshed where closing or opening asks for it: the game manager's full refresh.</summary>
    public Action RefreshMainScreen = static () => InGameManager.instance?.RefreshUI();

    private readonly List<SceneObject?> tabs = new();

    /// <summary>True while any panel of the list is shown.</summary>
    public bool AnyOpen
    {
        get
        {
            FillTabs();
            foreach (var t in tabs) if (t != null && t.ActiveSelf) return true;
            return false;
        }
    }

    protected override void OnCreate() => FillTabs();

    // Filled when the component first runs; a button may be wired before that, so the operations fill it too.
    private void FillTabs()
    {
        if (tabs.Count > 0) return;
        tabs.AddRange([
            SettingsTab, DropdownMenu, UpgradesTab, UnlocksTab, ManagersTab, InventoryTab, ShopTab,
            RaidersTab, LoginRewardsTab, BoostWithAdPanel, OneHourBoostAdPanel, FreeGemsAdPanel,
        ]);
    }

    private void HideAll()
    {
        FillTabs();
        foreach (var t in tabs) t?.SetActive(false);
    }

    private void PlayDropdownAnimation() => DropdownMenu?.GetComponent<Animation>()?.Play();

    private void Refresh() => RefreshMainScreen();

    private void Show(SceneObject? panel)
    {
        HideAll();
        panel?.SetActive(true);
    }

    public void OpenDropdownMenu()
    {
        HideAll();
        PlayDropdownAnimation();
        DropdownMenu?.SetActive(true);
    }

    public void CloseDropdownMenu()
    {
        HideAll();
        Refresh();
    }

    /// <summary>Closing a tab goes back to the dropdown menu.</summary>
    public void CloseTabs()
    {
        HideAll();
        PlayDropdownAnimation();
        Refresh();
        DropdownMenu?.SetActive(true);
    }

    public void OpenSettings() => Show(SettingsTab);
    public void OpenUpgrades() => Show(UpgradesTab);
    public void OpenUnlocks() => Show(UnlocksTab);
    public void OpenManagers() => Show(ManagersTab);

    public void OpenInventory()
    {
        HideAll();
        Refresh();
        InventoryTab?.SetActive(true);
    }

    public void OpenShop() => Show(ShopTab);
    public void OpenRaiders() => Show(RaidersTab);
    public void OpenLoginRewards() => Show(LoginRewardsTab);
    public void OpenBoostWithAdPanel() => Show(BoostWithAdPanel);

    protected override void OnFrame()
    {
        if (!AppPlatform.IsPrimaryMobilePath) return;
        // Each test sees what the ones before it did: from settings, the first lands on the menu and the second closes it.
        if (Back(SettingsTab)) CloseTabs();
        if (Back(DropdownMenu)) CloseDropdownMenu();
        if (Back(UpgradesTab)) CloseTabs();
        if (Back(UnlocksTab)) CloseTabs();
        if (Back(ManagersTab)) CloseTabs();
        if (Back(InventoryTab)) CloseTabs();
        if (Back(ShopTab)) CloseTabs();
        if (Back(RaidersTab)) CloseTabs();
        if (Back(LoginRewardsTab)) CloseTabs();
        if (Back(BoostWithAdPanel)) CloseDropdownMenu();
        if (Back(OneHourBoostAdPanel)) CloseDropdownMenu();
        if (Back(FreeGemsAdPanel)) CloseDropdownMenu();
    }

    private static bool Back(SceneObject? panel) => Input.BackPressed && panel != null && panel.ActiveSelf;
}
