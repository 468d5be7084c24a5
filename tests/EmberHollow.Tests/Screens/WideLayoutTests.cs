using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The main scene in a tall and in a wide window: where the rows and an open tab stand, and clicks on the rows.</summary>
public class WideLayoutTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;

    /// <summary>
    /// Changing the canvas does not move anything by itself; the layout follows in the frame run
    /// here.
    /// </summary>
    private void Window(int width, int height)
    {
        RectTransform.FitCanvas(width, height);
        Frames(1);
    }

    private static Vector2 Centre(CanvasRect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(CanvasRect inner, CanvasRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Y >= outer.Y - 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as 0 to 10 and 10 to 20, do not
    /// overlap.
    /// </summary>
    private static bool Overlap(CanvasRect a, CanvasRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1000, false)] // squarer than 4:3 keeps the portrait column
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    public void Rows_and_an_open_tab_stand_where_the_window_shape_puts_them(int width, int height, bool wide)
    {
        Window(width, height);
        Nav.OpenUpgrades();
        Frames(1);

        var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        var rows = M.productsScroll!.Rect.CanvasRect;
        var tab = Nav.UpgradesTab!.Rect.CanvasRect;
        Assert.Equal(wide, Game.Find<ScreenLayout>()!.IsWide);
        Assert.True(Inside(rows, canvas) && Inside(tab, canvas));
        // The tab keeps the reference width in both layouts; only its place, and in the wide one
        // its full height, is checked by shape.
        Assert.Equal(RectTransform.ReferenceWidth, tab.Width);
        if (wide)
        {
            Assert.True(tab.X >= rows.Right, $"the tab at {tab} is not beside the rows at {rows}");
            Assert.Equal(RectTransform.CanvasHeight, tab.Height);
        }
        else
        {
            // The rows lying inside the tab's rectangle means the tab covers them completely.
            Assert.True(Inside(rows, tab), "the tab does not lie over the rows");
        }
    }

    [Fact]
    public void A_click_on_a_buy_button_buys_in_both_layouts_and_the_switch_follows_the_window_live()
    {
        // Enough coins for the three purchases below, one for each window.
        SetCoins(1e6);
        var row = Row(ProductType.potion);
        // Wide, tall, wide in one running game, so the layout has to switch in both directions.
        foreach (var (width, height) in new[] { (1280, 800), (540, 960), (1920, 1080) })
        {
            Window(width, height);
            bool wide = width > height;
            // Wide: the upgrades tab stays open beside the rows; tall: it would cover them, so it is closed.
            if (wide) Nav.OpenUpgrades(); else Nav.CloseDropdownMenu();
            Frames(1);

            double level = Line(ProductType.potion).productLevel.ToDouble();
            // The position is read again for each window, because the button moves with the
            // layout. The hit test first proves that nothing covers it, so a failed purchase
            // cannot be blamed on a missed click.
            var at = Centre(row.buyLevelButton.SceneObject.Rect.CanvasRect);
            Assert.Same(row.buyLevelButton, Pointer.HitTest(at).Button);
            Pointer.Tap(at);
            Frames(1);
            Assert.Equal(level + 1, Line(ProductType.potion).productLevel.ToDouble());

            // A click on the open tab's entry lands on the tab, not on a row.
            if (wide)
            {
                // Taken from the open tab, whose entry must receive the hit at its own centre.
                var entry = Game.FindAll<UpgradeObject>().First(u => u.productType == ProductType.potion);
                var hit = Pointer.HitTest(Centre(entry.ClaimButton.SceneObject.Rect.CanvasRect));
                Assert.Same(entry.ClaimButton, hit.Target);
            }
        }
    }

    [Fact]
    public void In_the_wide_layout_number_keys_reach_the_rows_while_a_tab_is_open_and_cards_stay_off_the_buttons()
    {
        Window(1280, 800);
        Nav.OpenUpgrades();
        // Runs the frame directly in order to pass a pressed key; 1 collects the first row, which
        // starts a potion batch.
        GameBoot.Frame(Frame60, pressedKeys: ['1']);
        Assert.True(Line(ProductType.potion).loading);

        var note = M.notificationPanelTransform.Rect.CanvasRect;
        var row = Row(ProductType.potion);
        // The panel's rectangle is stretched to 500 units, so the space cards may take below its
        // top is tested, not just its present height.
        Assert.False(Overlap(note with { Height = 500 }, row.buyLevelButton.SceneObject.Rect.CanvasRect));
        Assert.False(Overlap(note with { Height = 500 }, row.collectButton.SceneObject.Rect.CanvasRect));
    }

    // What of an object shows through the lists it is scrolled in.
    private static CanvasRect Seen(SceneObject o)
    {
        var r = o.Rect.CanvasRect;
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() != null) r = r.Intersect(p.Rect.CanvasRect);
        return r;
    }

    private string[] Stack() => [.. Nav.Shown.Select(p => p.Name)];

    [Fact]
    public void In_a_wide_window_a_tab_is_always_docked_and_closing_it_docks_the_default()
    {
        Window(1280, 800);
        Assert.Equal(["UpgradesTab"], Stack());                      // docked from the start

        Nav.OpenShop();
        Assert.Equal(["ShopTab"], Stack());
        Nav.Close(PanelKind.Tab);                                     // its close button
        Assert.Equal(["UpgradesTab"], Stack());

        Nav.OpenShop();
        Nav.Open("boostWithAd");                                      // a pop-up opens over the docked tab
        Assert.Equal(["ShopTab", "BoostWithAdPanel"], Stack());
        Nav.Close(PanelKind.PopUp);
        Assert.Equal(["ShopTab"], Stack());
        Nav.OpenDropdownMenu();                                       // so does the menu, drawn over it
        Assert.Equal(["ShopTab", "DropdownMenu"], Stack());
        Assert.True(Nav.DropdownMenu!.SiblingIndex > Nav.ShopTab!.SiblingIndex);
        // Its dim keeps to its column: every row beside it still takes a click.
        foreach (var p in M.ProductsList) p.unlocked = true;
        M.RefreshUI();
        Frames(1);
        foreach (var p in M.ProductsList)
        {
            var buy = M.DataToObject(p).buyLevelButton;
            var r = buy.SceneObject.Rect.CanvasRect;
            Assert.Same(buy, Pointer.HitTest(new Vector2(r.Right - 8, r.Y + r.Height / 2)).Button); // its right edge too
        }
        Nav.CloseDropdownMenu();
        Assert.Equal(["ShopTab"], Stack());

        // Leaving for a tall window, the rows come back uncovered.
        Window(540, 960);
        Assert.Empty(Stack());
    }

    [Theory]
    // start, after one back press, after a second one
    [InlineData("shop", "UpgradesTab DropdownMenu", "UpgradesTab")]
    [InlineData("upgrades", "UpgradesTab DropdownMenu", "UpgradesTab")]
    [InlineData("settings", "UpgradesTab", "UpgradesTab DropdownMenu")] // settings goes straight back, as in a tall window
    [InlineData("freeGemsAd", "UpgradesTab", "UpgradesTab DropdownMenu")]
    public void In_a_wide_window_the_back_key_steps_out_of_the_top_panel_only(string start, string afterOne, string afterTwo)
    {
        Window(1280, 800);
        Nav.Open(start);
        GameBoot.Frame(Frame60, backPressed: true);
        Assert.Equal(afterOne, string.Join(' ', Stack()));
        GameBoot.Frame(Frame60, backPressed: true);
        Assert.Equal(afterTwo, string.Join(' ', Stack()));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void F3_shows_the_frame_rate_meter_in_a_place_of_its_own_clear_of_every_button(int width, int height)
    {
        Window(width, height);
        foreach (var p in M.ProductsList) p.unlocked = true;
        M.RefreshUI();
        Assert.False(M.fpsCounter!.SceneObject.ActiveSelf);
        GameBoot.Frame(Frame60, pressedKeys: [Input.F3]);
        Frames(2);
        var meter = M.fpsCounter.SceneObject;
        Assert.True(meter.ActiveInHierarchy);
        Assert.StartsWith("FPS: ", M.fpsCounter.Text);
        var r = meter.Rect.CanvasRect;
        Assert.True(Inside(r, new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight)));
        var under = Game.FindAll<Button>().Where(b => b.IsActiveAndEnabled && Overlap(Seen(b.SceneObject), r)).Select(b => b.SceneObject.Name);
        Assert.Empty(under);
        // Nothing drawn later lies over it: at its middle the pointer finds the screen itself, no panel or row.
        Assert.Null(Pointer.HitTest(Centre(r)).Button);
        Assert.False(Overlap(M.productsScroll!.Rect.CanvasRect, r));
    }
}
