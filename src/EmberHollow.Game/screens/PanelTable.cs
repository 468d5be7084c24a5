using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>How a panel sits over the main screen, which decides its frame, its close button and the back key.</summary>
public enum PanelKind
{
    /// <summary>Covers the whole screen; closing it or the back key returns to the dropdown menu.</summary>
    Tab,
    /// <summary>A card over a dim; closing it or the back key returns to the main screen.</summary>
    PopUp,
    /// <summary>Builds its own look over the whole screen (the dropdown menu); the back key returns to the main screen.</summary>
    Overlay,
}

/// <summary>A panel's entry in the dropdown menu: its icon, its place there, and whether a badge rule lights it.</summary>
public sealed record MenuItem(string Icon, int Order, bool Badge = false);

/// <summary>What a panel's builder gets: its row, its frame (the body goes in <see cref="PanelFrame.Content"/>), the navigator and the table.</summary>
public sealed record PanelContext(PanelRow Row, PanelFrame Frame, Navigator Navigator, IReadOnlyList<PanelRow> Table);

/// <summary>Builds a panel's body and returns its parts for the bind step (null when nothing needs binding).</summary>
public delegate IPanelParts? PanelBuilder(PanelContext context);

/// <summary>A panel's built parts; <see cref="Bind"/> hands them to the game's components.</summary>
public interface IPanelParts
{
    void Bind(ScreenBinding binding);
}

/// <summary>One panel: its key, its title, its kind, the object's name, its builder and its menu entry.</summary>
public sealed record PanelRow(string Key, string Title, PanelKind Kind, string ObjectName, PanelBuilder Build,
    MenuItem? Menu = null, bool RefreshOnOpen = false);

/// <summary>A panel whose body is one line of text.</summary>
public sealed record PlaceholderParts(Label Line) : IPanelParts
{
    public void Bind(ScreenBinding binding) { }

    public static PanelBuilder Saying(string text) => c => new PlaceholderParts(Kit.Placeholder(c.Frame.Content, text));
}

/// <summary>
/// Every panel over the main screen, one row each. The navigator hides them in this order and the back key
/// tests them in this order; the dropdown menu lists the rows that have a menu entry, by their menu order.
/// </summary>
public static class PanelTable
{
    public const string Menu = "menu";

    public static readonly IReadOnlyList<PanelRow> Rows =
    [
        new("settings", "Settings", PanelKind.Tab, "SettingsTab", SettingsTabView.Build, new("icons/settings-knobs", 7)),
        new(Menu, "Menu", PanelKind.Overlay, "DropdownMenu", DropdownMenuView.Build),
        new("upgrades", "Upgrades", PanelKind.Tab, "UpgradesTab", UpgradesTabView.Build, new("icons/histogram", 0, Badge: true)),
        new("unlocks", "Unlocks", PanelKind.Tab, "UnlocksTab", UnlocksTabView.Build, new("icons/trophy", 1)),
        new("managers", "Managers", PanelKind.Tab, "ManagersTab", ManagersTabView.Build, new("icons/cowled", 2, Badge: true)),
        new("inventory", "Inventory", PanelKind.Tab, "InventoryTab", InventoryTabView.Build, new("icons/chest-armor", 4), RefreshOnOpen: true),
        new("shop", "Shop", PanelKind.Tab, "ShopTab", ShopTabView.Build, new("icons/cut-diamond", 5, Badge: true)),
        new("raiders", "Raiders", PanelKind.Tab, "RaidersTab", RaidersTabView.Build, new("icons/character", 3, Badge: true)),
        new("loginRewards", "Daily Rewards", PanelKind.Tab, "LoginRewardsTab", LoginRewardsView.Build, new("icons/two-coins", 6, Badge: true)),
        new("statistics", "Statistics", PanelKind.Tab, "StatisticsTab", StatisticsView.Build, new("icons/hourglass", 8)),
        new("boostWithAd", "2x Profit", PanelKind.PopUp, "BoostWithAdPanel", BoostPanelView.Build),
        new("oneHourBoostAd", "One Hour of Income", PanelKind.PopUp, "OneHourBoostAdPanel", RewardViews.OneHourPanel),
        new("freeGemsAd", "Free Gems", PanelKind.PopUp, "FreeGemsAdPanel", RewardViews.FreeGemsPanel),
    ];
}
