using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Screens;

/// <summary>The navigation layer on its own scene, the main screen's refresh counted.</summary>
public abstract class NavigationFixture : EngineTest
{
    protected TabPanels Tabs { get; private set; } = null!;
    protected Navigator Nav => Tabs.Navigator;
    protected int Refreshes { get; private set; }

    protected NavigationFixture()
    {
        Scenes.Register("NavigationTest", root =>
        {
            // The panels' pop-ups need a top layer above them, as the main scene has.
            var top = TopLayerParts.Build(root);
            Tabs = NavigationView.Build(root, top.Layer);
            top.Layer.SceneObject.SetSiblingIndex(root.Children.Count - 1);
            Tabs.Navigator.RefreshMainScreen = () => Refreshes++;
        });
        Scenes.Load("NavigationTest");
        World.Frame(1 / 60f);
    }

    protected void Frame(bool back = false, params char[] keys)
    {
        Input.BeginFrame(back, keys.Select(k => (int)k).ToArray());
        World.Frame(1 / 60f);
        Input.BeginFrame(false);
    }

    protected SceneObject? Panel(string name) => name switch
    {
        "none" => null,
        "DropdownMenu" => Nav.DropdownMenu,
        _ => Tabs.All.Single(t => t.Panel.Name == name).Panel,
    };

    /// <summary>The names of the panels shown now.</summary>
    protected List<string> Shown()
    {
        var all = new List<SceneObject> { Tabs.DropdownMenu };
        all.AddRange(Tabs.All.Select(t => t.Panel));
        return all.Where(p => p.ActiveSelf).Select(p => p.Name).ToList();
    }

    protected void Open(string name)
    {
        switch (name)
        {
            case "none": break;
            case "DropdownMenu": Nav.OpenDropdownMenu(); break;
            case "SettingsTab": Nav.OpenSettings(); break;
            case "UpgradesTab": Nav.OpenUpgrades(); break;
            case "UnlocksTab": Nav.OpenUnlocks(); break;
            case "ManagersTab": Nav.OpenManagers(); break;
            case "InventoryTab": Nav.OpenInventory(); break;
            case "ShopTab": Nav.OpenShop(); break;
            case "RaidersTab": Nav.OpenRaiders(); break;
            case "LoginRewardsTab": Nav.OpenLoginRewards(); break;
            case "BoostWithAdPanel": Nav.OpenBoostWithAdPanel(); break;
            // No open operation: other screens show these two pop-ups, through the navigator, over what is open.
            default: Nav.Show(Panel(name)!); break;
        }
    }
}

public class NavigatorTests : NavigationFixture
{
    public static TheoryData<string> Openable => new()
    {
        "DropdownMenu", "SettingsTab", "UpgradesTab", "UnlocksTab", "ManagersTab", "InventoryTab", "ShopTab",
        "RaidersTab", "LoginRewardsTab", "BoostWithAdPanel",
    };

    [Fact]
    public void Everything_starts_closed()
    {
        Assert.Empty(Shown());
        Assert.False(Nav.AnyOpen);
    }

    [Theory]
    [MemberData(nameof(Openable))]
    public void Opening_a_panel_over_any_other_leaves_only_it_shown(string target)
    {
        // Even with several shown at once (pop-ups opened by other screens), opening hides them all first.
        Nav.Show(Nav.OneHourBoostAdPanel!);
        Nav.Show(Nav.FreeGemsAdPanel!);
        foreach (var other in (IEnumerable<object[]>)Openable)
        {
            Open((string)other[0]);
            Open(target);
            Assert.Equal([target], Shown());
        }
    }

    // Start, what is shown after one back press, after a second one.
    [Theory]
    [InlineData("none", "none", "none")]
    [InlineData("SettingsTab", "none", "none")]
    [InlineData("DropdownMenu", "none", "none")]
    [InlineData("UpgradesTab", "DropdownMenu", "none")]
    [InlineData("UnlocksTab", "DropdownMenu", "none")]
    [InlineData("ManagersTab", "DropdownMenu", "none")]
    [InlineData("InventoryTab", "DropdownMenu", "none")]
    [InlineData("ShopTab", "DropdownMenu", "none")]
    [InlineData("RaidersTab", "DropdownMenu", "none")]
    [InlineData("LoginRewardsTab", "DropdownMenu", "none")]
    [InlineData("BoostWithAdPanel", "none", "none")]
    [InlineData("OneHourBoostAdPanel", "none", "none")]
    [InlineData("FreeGemsAdPanel", "none", "none")]
    public void Back_key_walks_out_one_step_at_a_time(string start, string afterOne, string afterTwo)
    {
        Open(start);
        Frame();
        Assert.Equal(start == "none" ? [] : [start], Shown()); // no key, no change

        Frame(back: true);
        Assert.Equal(afterOne == "none" ? [] : [afterOne], Shown());
        Frame(back: true);
        Assert.Equal(afterTwo == "none" ? [] : [afterTwo], Shown());
    }

    [Fact]
    public void Back_from_settings_passes_through_the_menu_in_the_same_frame()
    {
        Nav.OpenSettings();
        int before = Refreshes;
        Frame(back: true);
        // CloseTabs then CloseDropdownMenu: both refresh the main screen.
        Assert.Empty(Shown());
        Assert.Equal(before + 2, Refreshes);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone)]
    public void Back_key_is_ignored_off_the_primary_path(RuntimePlatform platform)
    {
        var saved = AppPlatform.Current;
        try
        {
            AppPlatform.Current = platform;
            foreach (var start in new[] { "SettingsTab", "DropdownMenu", "UpgradesTab", "BoostWithAdPanel" })
            {
                Open(start);
                Frame(back: true);
                Assert.Equal([start], Shown());
            }
        }
        finally { AppPlatform.Current = saved; }
    }

    [Fact]
    public void Desktop_and_android_take_the_back_key_path()
    {
        var saved = AppPlatform.Current;
        try
        {
            foreach (var platform in new[] { RuntimePlatform.Desktop, RuntimePlatform.Android })
            {
                AppPlatform.Current = platform;
                Nav.OpenUpgrades();
                Frame(back: true);
                Assert.Equal(["DropdownMenu"], Shown());
            }
        }
        finally { AppPlatform.Current = saved; }
    }

    // Which operations refresh the main screen: the two closes and opening the inventory.
    [Theory]
    [InlineData("CloseTabs", 1)]
    [InlineData("CloseDropdownMenu", 1)]
    [InlineData("OpenInventory", 1)]
    [InlineData("OpenDropdownMenu", 0)]
    [InlineData("OpenSettings", 0)]
    [InlineData("OpenUpgrades", 0)]
    [InlineData("OpenShop", 0)]
    [InlineData("OpenBoostWithAdPanel", 0)]
    public void Only_the_closes_and_the_inventory_refresh_the_main_screen(string operation, int refreshes)
    {
        typeof(Navigator).GetMethod(operation)!.Invoke(Nav, null);
        Assert.Equal(refreshes, Refreshes);
    }

    [Fact]
    public void Closing_a_tab_replays_the_menu_animation()
    {
        var anim = Tabs.DropdownMenu.GetComponent<Animation>()!;
        Nav.OpenUpgrades();
        Nav.CloseTabs();
        Assert.True(anim.IsPlaying);
        Assert.True(Tabs.DropdownMenu.Alpha < 0.5f); // the open clip fades in from nothing
        for (int i = 0; i < 30; i++) Frame();
        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, Tabs.DropdownMenu.Alpha);
        Assert.Equal(System.Numerics.Vector2.Zero, Tabs.DropdownMenu.Rect.Position); // slid back home
    }

    [Fact]
    public void Menu_buttons_open_their_tabs_and_close_buttons_go_back_as_the_back_key_does()
    {
        var expected = new Dictionary<string, string>
        {
            ["upgrades"] = "UpgradesTab", ["unlocks"] = "UnlocksTab", ["managers"] = "ManagersTab",
            ["raiders"] = "RaidersTab", ["inventory"] = "InventoryTab", ["shop"] = "ShopTab",
            ["loginRewards"] = "LoginRewardsTab", ["settings"] = "SettingsTab", ["statistics"] = "StatisticsTab",
            ["achievements"] = "AchievementsTab",
        };
        Assert.Equal(expected.Keys.Order(), Tabs.MenuEntries.Select(e => e.Key).Order());
        foreach (var entry in Tabs.MenuEntries)
        {
            Nav.OpenDropdownMenu();
            Assert.True(entry.Button.Click());
            Assert.Equal([expected[entry.Key]], Shown());
            var tab = Tabs.All.Single(t => t.Panel.Name == expected[entry.Key]);
            Assert.True(tab.CloseButton!.Click());
            Assert.Equal(["DropdownMenu"], Shown());
        }

        foreach (var ad in new[] { Tabs["boostWithAd"], Tabs["oneHourBoostAd"], Tabs["freeGemsAd"] })
        {
            Open(ad.Panel.Name);
            Assert.True(ad.CloseButton!.Click());
            Assert.Empty(Shown());
        }

        Nav.OpenDropdownMenu();
        Assert.True(Tabs.DropdownMenu.FindChild("CloseButton")!.GetComponent<Button>()!.Click());
        Assert.Empty(Shown());
    }

    [Fact]
    public void Every_panel_has_a_title_and_the_tabs_without_a_body_a_placeholder_line()
    {
        var style = Tabs["settings"].Title!;
        foreach (var tab in Tabs.All)
        {
            Assert.False(string.IsNullOrWhiteSpace(tab.Title!.Text));
            Assert.True(IsUnder(tab.Content, tab.Panel));
            // One style for every panel's title.
            Assert.Equal((style.FontSize, style.Font, style.Color), (tab.Title.FontSize, tab.Title.Font, tab.Title.Color));
        }
        // Tabs with a body of their own show no "coming soon" line.
        var withLine = Tabs.All.Where(t => t.Parts is PlaceholderParts).Select(t => t.Key).Order();
        Assert.Empty(withLine);
        foreach (var tab in Tabs.All.Where(t => t.Parts is PlaceholderParts))
            Assert.True(IsUnder(((PlaceholderParts)tab.Parts!).Line.SceneObject, tab.Content));
        Assert.Null(Tabs["upgrades"].Content.FindChild("Placeholder"));
        Assert.Null(Tabs["inventory"].Content.FindChild("Placeholder"));
        Assert.Null(Tabs["shop"].Content.FindChild("Placeholder"));
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj.Parent; o != null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    [Fact]
    public void Settings_shows_the_version_the_keyboard_help_and_the_credits()
    {
        var settings = Tabs.PartsOf<SettingsTabParts>();
        Assert.Contains(AppPlatform.Version, settings.Version.Text);
        foreach (var (key, action) in KeyboardShortcuts.Help)
        {
            Assert.Contains(key, settings.Keys.Text);
            Assert.Contains(action, settings.Help.Text);
        }
        // Key and action share a line number, so the two columns line up.
        Assert.Equal(settings.Keys.Text.Split('\n').Length, settings.Help.Text.Split('\n').Length);
        foreach (var line in File.ReadAllLines(Path.Combine(Content.Root, "credits.txt")).Where(l => l.Trim().Length > 0))
            Assert.Contains(line.Trim(), settings.Credits.Text);
        Assert.Contains("CC BY 3.0", settings.Credits.Text);
        Assert.Contains("game-icons.net", settings.Credits.Text);
    }

    [Fact]
    public void Badges_sit_on_their_menu_buttons_hidden()
    {
        foreach (var badge in new[] { "upgrades", "managers", "raiders", "loginRewards", "shop" }.Select(k => Tabs.Entry(k).Badge!))
        {
            Assert.False(badge.ActiveSelf);
            Assert.Contains(Tabs.MenuEntries, e => e.Badge == badge && badge.Parent == e.Button.SceneObject);
        }
    }
}
