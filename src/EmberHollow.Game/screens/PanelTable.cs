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

/// <summary>
/// What a panel's builder gets: its row, its frame (the body goes in <see cref="PanelFrame.Content"/>), the
/// navigator, the table, and the top layer, where its pop-ups and questions go.
/// </summary>
public sealed record PanelContext(PanelRow Row, PanelFrame Frame, Navigator Navigator, IReadOnlyList<PanelRow> Table, TopLayer Top);

/// <summary>Builds a panel's body, its components included, and returns its parts for the panel's controller.</summary>
public delegate IPanelParts? PanelBuilder(PanelContext context);

/// <summary>A panel's built parts: the widgets and components its builder made, handed to its controller.</summary>
public interface IPanelParts;

/// <summary>
/// A panel's controller: the component that keeps its panel showing the game. The bind step hands it the
/// panel's parts and what the scene around them holds (the rows, the game manager, the top layer).
/// </summary>
public interface IPanelController
{
    void Hand(IPanelParts parts, ScreenBinding binding);
}

/// <summary>Puts a panel's controller on its panel object.</summary>
public delegate IPanelController PanelControllerFactory(SceneObject panel);

/// <summary>One panel: its key, its title, its kind, the object's name, its builder, its controller and its menu entry.</summary>
public sealed record PanelRow(string Key, string Title, PanelKind Kind, string ObjectName, PanelBuilder Build,
    PanelControllerFactory? Controller = null, MenuItem? Menu = null, bool RefreshOnOpen = false)
{
    /// <summary>A controller of type <typeparamref name="T"/> on the panel.</summary>
    public static PanelControllerFactory Run<T>() where T : Component, IPanelController, new() => panel => panel.AddComponent<T>();
}

/// <summary>A panel whose body is one line of text.</summary>
public sealed record PlaceholderParts(Label Line) : IPanelParts
{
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
        new("settings", "Settings", PanelKind.Tab, "SettingsTab", SettingsTabView.Build, PanelRow.Run<SettingsTab>(),
            new("icons/settings-knobs", 7)),
        new(Menu, "Menu", PanelKind.Overlay, "DropdownMenu", DropdownMenuView.Build),
        new("upgrades", "Upgrades", PanelKind.Tab, "UpgradesTab", UpgradesTabView.Build, PanelRow.Run<UpgradesTab>(),
            new("icons/histogram", 0, Badge: true)),
        new("unlocks", "Unlocks", PanelKind.Tab, "UnlocksTab", UnlocksTabView.Build, PanelRow.Run<UnlocksTab>(),
            new("icons/trophy", 1)),
        new("managers", "Managers", PanelKind.Tab, "ManagersTab", ManagersTabView.Build, PanelRow.Run<ManagerEntryList>(),
            new("icons/cowled", 2, Badge: true)),
        new("inventory", "Inventory", PanelKind.Tab, "InventoryTab", InventoryTabView.Build, PanelRow.Run<InventoryManager>(),
            new("icons/chest-armor", 4), RefreshOnOpen: true),
        new("shop", "Shop", PanelKind.Tab, "ShopTab", ShopTabView.Build, PanelRow.Run<ShopManager>(),
            new("icons/cut-diamond", 5, Badge: true)),
        new("raiders", "Raiders", PanelKind.Tab, "RaidersTab", RaidersTabView.Build, PanelRow.Run<PrestigeManager>(),
            new("icons/character", 3, Badge: true)),
        new("loginRewards", "Daily Rewards", PanelKind.Tab, "LoginRewardsTab", LoginRewardsView.Build, PanelRow.Run<LoginRewardsManager>(),
            new("icons/two-coins", 6, Badge: true)),
        new("statistics", "Statistics", PanelKind.Tab, "StatisticsTab", StatisticsView.Build, PanelRow.Run<StatisticsPanel>(),
            new("icons/hourglass", 8)),
        new(AchievementsTabView.Key, "Achievements", PanelKind.Tab, "AchievementsTab", AchievementsTabView.Build,
            PanelRow.Run<AchievementsTab>(), new("icons/laurels", 9, Badge: true)),
        new("boostWithAd", "2x Profit", PanelKind.PopUp, "BoostWithAdPanel", BoostPanelView.Build, PanelRow.Run<BoostPanelLook>()),
        new("oneHourBoostAd", "One Hour of Income", PanelKind.PopUp, "OneHourBoostAdPanel", RewardViews.OneHourPanel,
            PanelRow.Run<OneHourPanel>()),
        new("freeGemsAd", "Free Gems", PanelKind.PopUp, "FreeGemsAdPanel", RewardViews.FreeGemsPanel, PanelRow.Run<FreeGemsPanel>()),
    ];
}
