using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Tests.Achievements;

/// <summary>The achievements panel, its menu badge and the unlock notice, as the player sees them.</summary>
public class AchievementScreenTests : AchievementsTest
{
    private AchievementsTabParts PartsOfPanel()
    {
        var tab = Nav.PanelOf(AchievementsTabView.Key)!;
        var rows = AchievementCatalogue.Shipped.All.Select(a => RowOf(tab, a)).ToList();
        return new AchievementsTabParts(tab.FindChild("Summary")!.GetComponent<Label>()!, rows);
    }

    private static AchievementRowParts RowOf(SceneObject tab, Achievement a)
    {
        var root = tab.FindChild("Achievement_" + a.Id)!;
        return new AchievementRowParts(a, root.GetComponent<Image>()!, root.FindChild("Icon")!.GetComponent<Image>()!,
            root.FindChild("Title")!.GetComponent<Label>()!, root.FindChild("Description")!.GetComponent<Label>()!, root.FindChild("New")!);
    }

    private AchievementRowParts Row(string id) => PartsOfPanel().Rows.Single(r => r.Achievement.Id == id);

    private void OpenFromMenu()
    {
        Nav.OpenDropdownMenu();
        Frames(1);
        Assert.True(Game.Find<Navigator>()!.DropdownMenu!.FindChild("AchievementsButton")!.GetComponent<Button>()!.Click());
        Frames(1);
    }

    private bool BadgesLit => MenuBadge.ActiveSelf && M.menuPanelNotify!.ActiveSelf;

    [Fact]
    public void Locked_rows_are_greyed_with_their_progress_hidden_ones_read_unknown_and_new_ones_are_marked_once()
    {
        OpenFromMenu();
        Assert.Equal("0 of 30 unlocked", PartsOfPanel().Summary.Text);
        var first = Row("first-collect");
        Assert.Equal(("Open for Business", "Start your first batch."), (first.Title.Text, first.Text.Text));
        Assert.Equal(AchievementsTabView.LockedIcon, first.Icon.Color);
        Assert.Contains("1 / 500 levels", Row("line-level-500").Text.Text);
        var hidden = Row("gem-hoard");
        Assert.Equal(("???", "???", "icons/padlock"), (hidden.Title.Text, hidden.Text.Text, hidden.Icon.Picture));
        Assert.NotNull(Row("coins-1e100").Text.SceneObject.Parent!.Parent!.Parent!.GetComponent<ScrollView>());
        Nav.CloseTabs();

        Assert.True(Row(ProductType.potion).collectButton.Click());
        Line(ProductType.potion).productLevel = 411;
        SetCoins(1e30);
        Assert.True(Session.BuyLevels((int)ProductType.potion).Bought);
        Frames(1);
        Assert.True(BadgesLit);

        OpenFromMenu();
        Assert.False(BadgesLit);
        Assert.Equal("4 of 30 unlocked", PartsOfPanel().Summary.Text);
        first = Row("first-collect");
        Assert.Equal(Theme.TextGold, first.Title.Color);
        Assert.Equal(Color.White, first.Icon.Color);
        Assert.True(first.NewMark.ActiveSelf);
        Assert.Contains("412 / 500 levels", Row("line-level-500").Text.Text);

        // Unlocked while the panel shows: shown at once, marked, and the badge stays out.
        Assert.True(Session.CreditGems(1000, "a test"));
        Frames(1);
        hidden = Row("gem-hoard");
        Assert.Equal(("Dragon's Hoard", "icons/cut-diamond"), (hidden.Title.Text, hidden.Icon.Picture));
        Assert.True(hidden.NewMark.ActiveSelf);
        Assert.False(BadgesLit);

        Nav.CloseTabs();
        OpenFromMenu();
        Assert.False(Row("first-collect").NewMark.ActiveSelf);
        Assert.False(Row("gem-hoard").NewMark.ActiveSelf);
    }

    [Fact]
    public void The_notice_shows_one_unlock_at_a_time_for_its_time_then_the_next()
    {
        Session.TutorialCompleted();
        Assert.True(Session.CreditGems(1000, "a test"));
        Frames(1);
        Assert.Equal(("Learning the Trade", 1), (Notice.Showing?.Title, Notice.Waiting));
        Assert.Equal("Learning the Trade", Notice.title.Text);
        Assert.True(Notice.card.ActiveInHierarchy);

        Frames((int)(AchievementNotice.ShowSeconds * 60) + 2);
        Assert.Equal(("Dragon's Hoard", 0), (Notice.Showing?.Title, Notice.Waiting));
        Assert.Equal(2, Sounds.Played.Count(s => s == AchievementNotice.SoundName));

        Frames((int)(AchievementNotice.ShowSeconds * 60) + 2);
        Assert.Null(Notice.Showing);
        Assert.False(Notice.card.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_notice_takes_no_pointer_and_covers_no_button_of_the_main_screen_or_any_panel(int width, int height)
    {
        RectTransform.FitCanvas(width, height);
        Session.TutorialCompleted();
        Frames(2);
        Assert.True(Notice.card.ActiveInHierarchy);
        Assert.Null(Notice.SceneObject.GetComponentInChildren<Button>(includeInactive: true));
        Assert.DoesNotContain(Descendants(Notice.SceneObject), o => o.GetComponent<Image>() is { BlocksPointer: true });

        var area = Notice.card.Rect.CanvasRect;
        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        foreach (var key in PanelTable.Rows.Select(r => r.Key).Prepend("none"))
        {
            if (key != "none") Nav.Open(key);
            Frames(2);
            foreach (var b in Game.FindAll<Button>().Where(b => b.SceneObject.ActiveInHierarchy))
            {
                var r = b.SceneObject.Rect.CanvasRect;
                // The menu's dim closes it wherever it is pressed: the whole canvas is that button.
                if (r.X <= canvas.X && r.Right >= canvas.Right && r.Y <= canvas.Y && r.Bottom >= canvas.Bottom) continue;
                Assert.False(area.X < r.Right && r.X < area.Right && area.Y < r.Bottom && r.Y < area.Bottom,
                    $"with {key} open the notice at {area} covers {b.SceneObject.Name} at {r}");
            }
            Nav.CloseTabs();
        }
    }

    [Fact]
    public void A_main_scene_built_again_announces_and_badges_the_kept_game_s_unlocks()
    {
        Session.TutorialCompleted();
        Scenes.Load(PlaceholderScene.Name);
        Frames(2);
        Scenes.Load(MainScene.Name);
        Frames(2);
        Assert.True(MenuBadge.ActiveSelf); // unseen from before the rebuild

        Assert.True(Session.CreditGems(1000, "a test"));
        var notice = Assert.Single(Game.FindAll<AchievementNotice>());
        Assert.Equal("gem-hoard", notice.Showing?.Id);
        OpenFromMenu();
        Assert.False(MenuBadge.ActiveSelf);
        Assert.True(Row("gem-hoard").NewMark.ActiveSelf);
    }

    private static IEnumerable<SceneObject> Descendants(SceneObject o) => o.Children.SelectMany(Descendants).Prepend(o);
}
