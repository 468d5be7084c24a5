using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The main scene's layers: the kept manager on a rebuilt screen, the top layer's hold on input, the hint layer.</summary>
public class ScreenLayersTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;
    private TopLayer Top => Game.Find<TopLayer>()!;

    private static Vector2 Centre(SceneObject o)
    {
        var r = o.Rect.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void Main_built_again_after_another_scene_shows_and_drives_the_live_game()
    {
        M.data.coins = 1_000_000;
        Frames(1);
        Scenes.Load(PlaceholderScene.Name);
        Frames(2);
        Scenes.Load(MainScene.Name);
        Frames(1);

        var m = Game.Find<InGameManager>()!;
        Assert.Same(M, m); // one manager, kept across both loads
        Assert.Single(Game.FindAll<InGameManager>());
        Assert.Equal(EmberHollow.Game.Notation.NotateNumber(M.data.coins, 0) + " Coins", m.totalCoinNumberText.Text);
        Assert.True(m.totalCoinNumberText.SceneObject.ActiveInHierarchy, "the coins label is not on the new screen");

        // A tap on the new potion row's buy button buys on the live record, and the row shows it.
        var row = m.DataToObject(ProductType.potion);
        Assert.True(row.buyLevelButton.SceneObject.ActiveInHierarchy);
        Game.Tap(row.buyLevelButton);
        Frames(1);
        Assert.Equal(2, Line(ProductType.potion).productLevel.ToDouble());
        Assert.Equal("2", row.productLevelText.Text);
        Assert.True(M.data.coins < 1_000_000);

        // The collect button starts a batch that pays into the live game and moves the new bar.
        var before = M.data.coins;
        Game.Tap(row.collectButton);
        Frames(10);
        Assert.True(row.fillBar.FillAmount > 0);
        Frames(60);
        Assert.True(M.data.coins > before, "the batch did not pay");
        Assert.Equal(EmberHollow.Game.Notation.NotateNumber(M.data.coins, 0) + " Coins", m.totalCoinNumberText.Text);
        // The ladders the manager reads are the new screen's; the old screen's entries left with it.
        Assert.Equal(10, m.unlockObjects.Count);
        Assert.All(m.unlockObjects, u => Assert.False(u.SceneObject.IsDestroyed));
        Assert.DoesNotContain(UnlockManager.UnlockObjects, u => u.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_error_panel_shows_above_an_open_tab_and_holds_the_pointer_keys_and_back()
    {
        Nav.OpenUpgrades();
        Frames(1);
        var error = M.NetworkErrorPanel!;
        Top.Show(error);
        Frames(1);

        // Above the tab: the tab's close button under the pointer is out of reach, the panel's own one works.
        var tabClose = Nav.UpgradesTab!.FindChild("CloseButton")!;
        var hit = Pointer.HitTest(Centre(tabClose));
        Assert.True(hit.Target != null && IsUnder(hit.Target.SceneObject, error), "the error panel is not on top of the tab");

        // Number keys and B do nothing while it shows.
        var mode = M.CurrentBuyMultiplier;
        Nav.CloseDropdownMenu();
        GameBoot.Frame(Frame60, pressedKeys: ['1', 'B']);
        Assert.False(Line(ProductType.potion).loading);
        Assert.Equal(mode, M.CurrentBuyMultiplier);

        // Back closes the panel first and leaves the tab alone; the next back reaches the navigator.
        Nav.OpenUpgrades();
        Game.PressBack();
        Frames(1);
        Assert.False(error.ActiveSelf);
        Assert.True(Nav.UpgradesTab!.ActiveSelf);
        Game.PressBack();
        Frames(1);
        Assert.True(Nav.DropdownMenu!.ActiveSelf);
    }

    [Fact]
    public void Back_reaches_the_topmost_overlay_first_and_its_own_back_action()
    {
        int cancelled = 0;
        var dialog = Top.Add("Dialog", () => cancelled++);
        Top.Show(dialog);
        Top.Show(M.offlinePopUp!); // shown last, so on top
        Assert.Same(M.offlinePopUp, Top.Topmost);

        Game.PressBack();
        Frames(1);
        Assert.False(M.offlinePopUp!.ActiveSelf);
        Assert.True(dialog.ActiveSelf);

        Game.PressBack();
        Frames(1);
        Assert.Equal(1, cancelled); // its action runs instead of hiding it
        Assert.False(Nav.AnyOpen);
    }

    [Fact]
    public void Milestone_cards_take_no_pointer_and_cover_no_collect_or_buy_button()
    {
        foreach (var p in M.ProductsList) p.unlocked = true;
        SetCoins(1e300);
        var buy = Row(ProductType.potion).buyLevelButton;
        while (Game.FindAll<NotificationObject>().Count < 3)
        {
            Assert.True(buy.Click());
            Frames(1);
        }
        Frames(30);

        var view = M.productsScroll!.Rect.CanvasRect;
        var buttons = M.ProductsList.Select(M.DataToObject)
            .SelectMany(r => new[] { r.collectButton.SceneObject, r.buyLevelButton.SceneObject })
            .Select(o => o.Rect.CanvasRect)
            .Where(r => r.Bottom > view.Y && r.Y < view.Bottom)
            .ToList();
        Assert.NotEmpty(buttons);
        foreach (var card in Game.FindAll<NotificationObject>())
        {
            var c = card.SceneObject.Rect.CanvasRect;
            foreach (var b in buttons)
                Assert.False(c.X < b.Right && b.X < c.Right && c.Y < b.Bottom && b.Y < c.Bottom, $"a card at {c} covers a button at {b}");
            // Whatever is under a card is what the pointer reaches.
            var hit = Pointer.HitTest(Centre(card.SceneObject));
            Assert.False(hit.Target != null && IsUnder(hit.Target.SceneObject, card.SceneObject), "a card takes the pointer");
        }
    }
}
