using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The whole game by keys and by a scripted gamepad, on the real main scene.</summary>
public class FocusRingTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;
    private FocusRing Ring => Game.Find<FocusRing>()!;
    private TutorialManager Tutorial => Game.Find<TutorialManager>()!;
    private Button Collect => Row(ProductType.potion).collectButton;
    private Button Buy => Row(ProductType.potion).buyLevelButton;

    private void Key(int key)
    {
        Game.PressKeys(key);
        Frames(1);
    }

    private void Pad(PadButtons buttons)
    {
        Game.PressPad(buttons);
        Frames(2); // down, then up again: a second press needs the button let go

    }

    private static string Path(Button? b)
    {
        var names = new List<string>();
        for (var o = b?.SceneObject; o != null; o = o.Parent) names.Add(o.Name);
        return string.Join("<", names);
    }

    /// <summary>A player's hands: a move of the ring and a press, by keys or by the pad.</summary>
    private sealed record Hands(Action<FocusMove> Move, Action Press, Action Back);

    private Hands Keys => new(m => Key(m switch
    {
        FocusMove.Up => Input.Up,
        FocusMove.Down => Input.Down,
        FocusMove.Left => Input.Left,
        _ => Input.Right,
    }), () => Key(Input.Enter), () => { Game.PressBack(); Frames(1); });

    private Hands Gamepad => new(m => Pad(m switch
    {
        FocusMove.Up => PadButtons.DPadUp,
        FocusMove.Down => PadButtons.DPadDown,
        FocusMove.Left => PadButtons.DPadLeft,
        _ => PadButtons.DPadRight,
    }), () => Pad(PadButtons.A), () => Pad(PadButtons.B));

    /// <summary>
    /// From the first press to more coins than the potion manager costs, as a player does it: collect, and buy a
    /// level whenever one is affordable, moving the ring between the two buttons.
    /// </summary>
    private void EarnTheManager(Hands hands)
    {
        hands.Press();
        Assert.Same(Collect, Focus.Current); // the first press shows the ring on the first line's collect button
        Assert.True(Focus.Visible);
        hands.Press();
        Assert.True(Line(ProductType.potion).loading, "the press did not collect");

        for (int round = 0; round < 2000 && M.data.coins <= Line(ProductType.potion).managerCost; round++)
        {
            Frames(40, 1 / 60f); // a batch of 0.6 s is paid
            if (Line(ProductType.potion).productLevel < 25 && M.data.coins >= Line(ProductType.potion).currentUpgradeCost)
            {
                hands.Move(FocusMove.Right);
                Assert.Same(Buy, Focus.Current);
                hands.Press();
                hands.Move(FocusMove.Left);
                Assert.Same(Collect, Focus.Current);
            }
            hands.Press();
        }
        Assert.True(M.data.coins > Line(ProductType.potion).managerCost, $"never earned the manager: {M.data.coins} coins, level {Line(ProductType.potion).productLevel}, ring on {Path(Focus.Current)}");
        Frames(1);
        Assert.Equal(TutorialManager.Phase.f, Tutorial.myPhase);
    }

    // The menu button, the menu, the managers tab, the hire, and back out again to the rows.
    private void HireThePotionManager(Hands hands)
    {
        var tutorial = Tutorial;
        var menu = tutorial.dropdownMenuButton;
        var managersEntry = tutorial.dropdownManagerButton;
        var hire = tutorial.potionManagerClaimButton;
        hands.Move(FocusMove.Up); // from the collect button straight up to the menu button
        Assert.Same(menu, Focus.Current);
        hands.Press();
        Assert.True(Nav.DropdownMenu!.ActiveSelf);
        Assert.InRange(tutorial.myPhase, TutorialManager.Phase.g, TutorialManager.Phase.h); // the menu click reached the tutorial
        hands.Move(FocusMove.Down); // the menu's first entry (Upgrades) above Managers
        Assert.Same(managersEntry, Focus.Current);
        hands.Press();
        Assert.True(Nav.ManagersTab!.ActiveSelf);
        Assert.Same(hire, Focus.Current); // a tab opens on its first entry, not its close button
        hands.Press();
        Assert.True(Line(ProductType.potion).manager);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));

        hands.Back();
        Assert.Same(Nav.DropdownMenu, Nav.TopPanel);
        Assert.Same(managersEntry, Focus.Current); // back where it was when the tab opened
        hands.Back();
        Assert.Null(Nav.TopPanel);
        Assert.Same(menu, Focus.Current);
        Frames(2);
        Assert.True(tutorial.IsDestroyed);

        hands.Press(); // opened afresh, the menu starts on its first entry again, not where the ring last left it
        Assert.Same(Nav.DropdownMenu, Nav.TopPanel);
        Assert.Equal("UpgradesButton", Focus.Current!.SceneObject.Name);
        hands.Back();
    }

    [Fact]
    public void A_fresh_game_plays_through_the_tutorial_to_the_first_manager_with_keys_only()
    {
        EarnTheManager(Keys);
        HireThePotionManager(Keys);
    }

    [Fact]
    public void A_scripted_gamepad_plays_through_the_tutorial_to_the_first_manager()
    {
        EarnTheManager(Gamepad);
        HireThePotionManager(Gamepad);
    }

    private void ShowRing()
    {
        Key(Input.Enter);
        Assert.True(Focus.Visible);
    }

    [Fact]
    public void An_overlay_on_the_top_layer_holds_the_ring_until_it_goes_and_then_gives_it_back()
    {
        ShowRing();
        Key(Input.Right);
        Assert.Same(Buy, Focus.Current);
        bool asked = false;
        var top = TopLayer.Current!;
        Kit.Ask(top, "TestQuestion", "Sure?", 860, 600, ("Yes", Theme.YellowButton), () => asked = true, "No");
        Frames(1);
        var yes = Focus.Current!;
        Assert.Equal("YesButton", yes.SceneObject.Name); // its primary answer, not the card's close button
        Key(Input.Down);
        Key(Input.Up);
        Key(Input.Up);
        Assert.True(IsUnder(Focus.Current!.SceneObject, top.Topmost!), "the ring left the question for " + Path(Focus.Current));
        Key(Input.Tab);
        Key(Input.Tab);
        Key(Input.Tab); // round the question's three buttons
        Assert.True(IsUnder(Focus.Current!.SceneObject, top.Topmost!), "Tab left the question for " + Path(Focus.Current));

        Game.PressBack();
        Frames(1);
        Assert.False(top.AnyShown);
        Assert.False(asked);
        Assert.Same(Buy, Focus.Current); // where it was before the question
        Assert.True(Focus.Visible);

        // Enter presses what the ring is on, not the question's default answer.
        Kit.Ask(top, "TestQuestion", "Sure?", 860, 600, ("Yes", Theme.YellowButton), () => asked = true, "No");
        Frames(1);
        Key(Input.Right);
        Assert.Equal("NoButton", Focus.Current!.SceneObject.Name);
        Key(Input.Enter);
        Frames(1);
        Assert.False(top.AnyShown);
        Assert.False(asked);
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_text_field_with_the_keyboard_takes_the_keys_and_Escape_leaves_it()
    {
        var profile = Game.Find<PlayerProfile>()!;
        var popUp = profile.popUp!;
        ShowRing();
        TopLayer.Current!.Show(popUp.Overlay);
        Frames(1);
        var box = Focus.Current!;
        Assert.Same(popUp.Field.SceneObject, box.SceneObject); // the field's box, the pop-up's first button

        Key(Input.Enter); // pressing the box gives the field the keyboard
        Assert.True(popUp.Field.IsFocused);
        Game.Type("Ada");
        Frames(1);
        Key(Input.Left);
        Key(Input.Down);
        Key(Input.Tab);
        Assert.Same(box, Focus.Current);                  // the arrows and Tab were the field's
        Assert.Equal("Ada", popUp.Field.Text);
        Assert.Equal(2, popUp.Field.Caret);

        Game.PressBack(); // Escape cancels the typing, and the pop-up with it; nothing else sees it
        Frames(1);
        Assert.False(popUp.Field.IsFocused);
        Assert.False(popUp.Overlay.ActiveSelf);
        Assert.Null(Nav.TopPanel);
        Assert.Same(Collect, Focus.Current);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_key_shows_it_on_what_the_mouse_pressed()
    {
        ShowRing();
        Game.Tap(Tutorial.dropdownMenuButton); // the click opens a panel: the ring stays hidden there too
        Frames(1);
        Assert.Same(Nav.DropdownMenu, Nav.TopPanel);
        Assert.False(Focus.Visible);
        Assert.False(Ring.parts.Ring.ActiveSelf);
        Game.PressBack();
        Frames(1);
        Game.Tap(Buy);
        Frames(1);
        Assert.False(Focus.Visible);
        Key(Input.Down);
        Assert.True(Focus.Visible);
        Assert.Same(Buy, Focus.Current); // shown where the mouse left off, not moved yet
        Key(Input.Left);
        Assert.Same(Collect, Focus.Current);
    }

    [Fact]
    public void The_ring_is_drawn_around_its_button_and_a_move_down_a_long_list_scrolls_the_entry_into_view()
    {
        Nav.OpenUpgrades();
        ShowRing();
        var first = Focus.Current!;
        Assert.Equal("AllUpgrade", first.SceneObject.Parent!.Name);
        AssertRingAround(first);

        for (int i = 0; i < 10; i++) Key(Input.Down);
        var last = Focus.Current!;
        Assert.Equal(ProductType.eternalSword + "Upgrade", last.SceneObject.Parent!.Name);
        var view = last.SceneObject.Parent!.Parent!.Parent!.GetComponent<ScrollView>()!;
        Assert.True(view.Offset > 0, "the list did not scroll");
        var viewport = view.SceneObject.Rect.CanvasRect;
        var entry = last.SceneObject.Parent!.Rect.CanvasRect;
        Assert.True(entry.Y >= viewport.Y && entry.Bottom <= viewport.Bottom, "the focused entry is not in view");
        AssertRingAround(last);

        view.Offset = 0; // the wheel takes the list back up: no ring over whatever lies where the entry was
        Frames(1);
        Assert.False(Ring.parts.Ring.ActiveSelf);
        Key(Input.Up);
        Assert.Equal(ProductType.heavyArmor + "Upgrade", Focus.Current!.SceneObject.Parent!.Name);
        Assert.True(Ring.parts.Ring.ActiveSelf);
    }

    private void AssertRingAround(Button b)
    {
        var ring = Ring.parts.Ring;
        Assert.True(ring.ActiveInHierarchy);
        var r = b.SceneObject.Rect.CanvasRect;
        var o = FocusRingView.Outset;
        Assert.Equal(new CanvasRect(r.X - o, r.Y - o, r.Width + 2 * o, r.Height + 2 * o), ring.Rect.CanvasRect);
    }

    [Fact]
    public void Start_opens_and_closes_the_menu_and_the_shoulders_switch_the_tab_or_the_buy_amount()
    {
        Pad(PadButtons.Start);
        Assert.Same(Nav.DropdownMenu, Nav.TopPanel);
        Assert.True(Focus.Visible);
        Pad(PadButtons.Start);
        Assert.Null(Nav.TopPanel);

        var mode = M.CurrentBuyMultiplier;
        Pad(PadButtons.RightShoulder);
        Assert.NotEqual(mode, M.CurrentBuyMultiplier);
        Pad(PadButtons.LeftShoulder);
        Assert.Equal(mode, M.CurrentBuyMultiplier); // the other way round the modes

        Nav.OpenUpgrades();
        Pad(PadButtons.RightShoulder);
        Assert.Same(Nav.UnlocksTab, Nav.TopPanel);      // the menu's order: Upgrades, Unlocks, Managers, ...
        Assert.True(IsUnder(Focus.Current!.SceneObject, Nav.UnlocksTab!));
        Pad(PadButtons.LeftShoulder);
        Pad(PadButtons.LeftShoulder);
        var last = PanelTable.Rows.Where(r => r.Kind == PanelKind.Tab && r.Menu != null).MaxBy(r => r.Menu!.Order)!;
        Assert.Same(Nav.PanelOf(last.Key), Nav.TopPanel); // round to the menu's last
        Assert.Equal(mode, M.CurrentBuyMultiplier);
    }

    [Fact]
    public void Side_by_side_the_ring_crosses_between_the_rows_and_the_open_tab()
    {
        RectTransform.FitCanvas(2400, 1200);
        Frames(1);
        Assert.Same(Nav.UpgradesTab, Nav.TopPanel); // docked beside the rows from the start
        ShowRing();
        Assert.Same(Collect, Focus.Current);        // the ring starts on the rows all the same
        Nav.OpenManagers();
        Frames(1);
        Assert.True(IsUnder(Focus.Current!.SceneObject, Nav.ManagersTab!)); // into the tab just opened
        for (int i = 0; i < 6 && IsUnder(Focus.Current!.SceneObject, Nav.ManagersTab!); i++) Key(Input.Left);
        Assert.True(IsUnder(Focus.Current!.SceneObject, Ring.mainScreen), "the rows beside the tab are out of reach");
        Key(Input.Enter);
        Assert.Same(Nav.ManagersTab, Nav.TopPanel); // a press on the rows leaves the tab open
    }

    [Fact]
    public void A_ring_resting_on_a_button_shows_its_tooltip_under_it_as_a_resting_mouse_would()
    {
        var view = Game.Find<TooltipView>()!;
        ShowRing();
        Key(Input.Right);
        Frames(10);
        Assert.False(view.IsShown); // not at once: only once the ring rests
        Frames(30);
        Assert.True(view.IsShown);
        Assert.Equal(Tooltips.Buy(M, 0), view.TextLabel.Text);
        var card = view.Card.Rect.CanvasRect;
        Assert.True(card.Y > Buy.SceneObject.Rect.CanvasRect.Bottom, "the card covers the button it speaks for");

        Key(Input.Left); // a move starts the wait again, for the collect button's own row
        Frames(1);
        Assert.False(view.IsShown);
        Game.Tap(Buy); // the mouse takes over: no card for a ring that is not drawn
        Frames(40);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void Down_a_long_inventory_the_ring_brings_each_row_into_view_and_presses_the_copy_it_is_on()
    {
        M.data.InventoryID = [.. Enumerable.Range(0, 300).Select(i => new[] { 100, 103, 110, 122 }[i % 4])];
        Nav.OpenInventory();
        var inventory = Game.Find<InventoryManager>()!;
        var grid = inventory.grid;
        ShowRing();
        int Item()
        {
            for (var o = Focus.Current?.SceneObject; o != null; o = o.Parent)
                if (grid.ItemOf(o) is var item and >= 0) return item;
            return -1;
        }
        for (int i = 0; i < 6 && Item() < 0; i++) Key(Input.Down); // from the worn slots down into the grid
        int first = Item();
        Assert.InRange(first, 0, grid.Columns - 1);
        for (int i = 0; i < 30; i++) Key(Input.Down);
        int at = Item();
        Assert.Equal(first + 30 * grid.Columns, at);     // one row a press, though only the rows in view are made
        var viewport = grid.View.SceneObject.Rect.CanvasRect;
        var cell = Focus.Current!.SceneObject.Rect.CanvasRect;
        Assert.True(cell.Y >= viewport.Y && cell.Bottom <= viewport.Bottom, "the focused copy is not in view");

        Key(Input.Enter); // its details, for the copy the ring is on
        var detail = Game.FindAll<ItemDetailObject>().Single(d => !d.IsClosed);
        Assert.Equal(M.data.InventoryID[at], detail.item!.ID);
        Game.PressBack();
        Frames(1);
        Assert.Equal(at, Item()); // back on the same copy
    }
}
