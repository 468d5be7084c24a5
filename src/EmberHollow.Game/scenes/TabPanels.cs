using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One panel over the main screen: the panel itself, its title and close button, and the area for its contents.</summary>
public sealed class TabPanel
{
    public required string Key { get; init; }
    public required SceneObject Panel { get; init; }
    /// <summary>The area under the title bar where the tab's contents go.</summary>
    public required SceneObject Content { get; init; }
    public required Label Title { get; init; }
    public required Button CloseButton { get; init; }
    /// <summary>The "coming soon" line of a tab whose contents are built elsewhere; null once removed.</summary>
    public Label? Placeholder { get; private set; }

    internal void SetPlaceholder(Label label) => Placeholder = label;

    /// <summary>Takes the placeholder line away; a tab's builder calls it when it fills <see cref="Content"/>.</summary>
    public void ClearPlaceholder()
    {
        Placeholder?.SceneObject.Destroy();
        Placeholder = null;
    }
}

/// <summary>A button of the dropdown menu with its badge (hidden until the badge rules light it).</summary>
public sealed record MenuEntry(string Key, Button Button, Label Label, SceneObject? Badge);

/// <summary>What the navigation layer built: the navigator, the dropdown menu, every tab panel and the menu's badges.</summary>
public sealed class TabPanels
{
    public required SceneObject Layer { get; init; }
    public required Navigator Navigator { get; init; }
    public required KeyboardShortcuts Shortcuts { get; init; }
    public required SceneObject DropdownMenu { get; init; }

    public required TabPanel Settings { get; init; }
    public required TabPanel Upgrades { get; init; }
    public required TabPanel Unlocks { get; init; }
    public required TabPanel Managers { get; init; }
    public required TabPanel Inventory { get; init; }
    public required TabPanel Shop { get; init; }
    public required TabPanel Raiders { get; init; }
    public required TabPanel LoginRewards { get; init; }
    public required TabPanel BoostWithAd { get; init; }
    public required TabPanel OneHourBoostAd { get; init; }
    public required TabPanel FreeGemsAd { get; init; }

    /// <summary>The dropdown menu's buttons, in the order they are laid out.</summary>
    public required IReadOnlyList<MenuEntry> MenuEntries { get; init; }

    // Badge objects for the badge rules: upgradesNotify, managersNotify, raidersNotify, loginRewardsNotify, shopNotify.
    public SceneObject UpgradesBadge => Entry("upgrades").Badge!;
    public SceneObject ManagersBadge => Entry("managers").Badge!;
    public SceneObject RaidersBadge => Entry("raiders").Badge!;
    public SceneObject LoginRewardsBadge => Entry("loginRewards").Badge!;
    public SceneObject ShopBadge => Entry("shop").Badge!;

    /// <summary>The settings tab's labels, kept for tests and later settings.</summary>
    public required Label VersionLabel { get; init; }
    public required Label CreditsLabel { get; init; }
    public required Label KeyboardKeysLabel { get; init; }
    public required Label KeyboardHelpLabel { get; init; }

    public MenuEntry Entry(string key) =>
        MenuEntries.FirstOrDefault(e => e.Key == key) ?? throw new KeyNotFoundException($"No menu entry '{key}'.");

    /// <summary>Every panel in the navigator's order, the dropdown menu excepted.</summary>
    public IEnumerable<TabPanel> All =>
        [Settings, Upgrades, Unlocks, Managers, Inventory, Shop, Raiders, LoginRewards, BoostWithAd, OneHourBoostAd, FreeGemsAd];
}
