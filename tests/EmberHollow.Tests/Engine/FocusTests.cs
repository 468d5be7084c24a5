/*
 * Checks keyboard and gamepad navigation in small scenes built from plain buttons. Load builds a
 * scene and runs a frame, Candidates collects the buttons that can take the focus, and FocusSearch
 * picks one of them from the position and role of each. The list tests add scrolling, where a move
 * or a reveal can shift the content or make new cells, so candidates are collected afresh for each
 * move. The gamepad tests need no scene: PadFrame plays one frame at a time, and the state left by
 * one call decides what the next returns.
 */
using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

/// <summary>Where the focus moves among buttons, how a list is scrolled to the focused entry, and the gamepad seam.</summary>
public class FocusTests : EngineTest
{
    /// <summary>
    /// Filled by Make under each button's name; a name used twice, as in a list's rows, would keep
    /// only the later button.
    /// </summary>
    private readonly Dictionary<string, Button> buttons = new();
    /// <summary>
    /// Set while Load builds the scene, so Candidates can be called only after a Load.
    /// </summary>
    private SceneObject root = null!;

    /// <summary>
    /// Positions run from the top left with y growing downwards: a1 at y 250 stands below a0 at y
    /// 120.
    /// </summary>
    private Button Make(SceneObject parent, string name, float x, float y, float w = 200, float h = 100, FocusRole role = FocusRole.Normal)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(0, 0, w, h, x, y);
        var b = obj.AddComponent<Button>();
        b.FocusRole = role;
        buttons[name] = b;
        return b;
    }

    private void Load(Action<SceneObject> build)
    {
        Scenes.Register("F", r => { root = r; build(r); });
        Scenes.Load("F");
        World.Frame(0.016f);
    }

    /// <summary>
    /// Collected anew on each call, so a button hidden, disabled or scrolled since the last one is
    /// judged as it is now.
    /// </summary>
    private List<FocusTarget> Candidates()
    {
        var list = new List<FocusTarget>();
        FocusSearch.Collect([root], list);
        return list;
    }

    /// <summary>
    /// Gives null when there is nothing to move to, which the cases below read as the focus staying
    /// put.
    /// </summary>
    private string? Move(string from, FocusMove move) =>
        FocusSearch.Move(buttons[from], move, Candidates())?.SceneObject.Name;

    // A toolbar over a grid of two columns, a wide button below it, and a small one off to the right.
    //
    //   [menu]                 [mode]
    //   [a0]        [b0]
    //   [a1]        [b1]             [side]
    //   [   wide             ]
    private void Grid() => Load(r =>
    {
        Make(r, "menu", 0, 0, 300, 90);
        // mode starts at x 700, just where b0 (500 to 700) ends. The edges touch without
        // overlapping, which the Up case from b0 depends on.
        Make(r, "mode", 700, 0, 300, 90);
        Make(r, "a0", 20, 120);
        Make(r, "b0", 500, 120);
        Make(r, "a1", 20, 250);
        Make(r, "b1", 500, 250);
        // Spans y 260 to 320, inside b1's 250 to 350, so it is in line to the right of b1.
        Make(r, "side", 900, 260, 100, 60);
        // Spans x 20 to 700, with a1 and b1 placed symmetrically above it and equally near. Up
        // from here is therefore a tie, and it goes to a1, which was made first.
        Make(r, "wide", 20, 400, 680, 100);
    });

    [Theory]
    [InlineData("a0", FocusMove.Down, "a1")]
    [InlineData("a0", FocusMove.Right, "b0")]   // in line beats the toolbar's nearer corner
    [InlineData("a0", FocusMove.Up, "menu")]
    [InlineData("b0", FocusMove.Up, "mode")]    // nothing in line above (touching is not in line): the nearest off to the side
    [InlineData("b1", FocusMove.Right, "side")]
    [InlineData("b1", FocusMove.Down, "wide")]
    [InlineData("wide", FocusMove.Up, "a1")]
    [InlineData("a1", FocusMove.Left, null)]    // nothing that way: the focus stays
    [InlineData("menu", FocusMove.Up, null)]
    [InlineData("a0", FocusMove.Next, "b0")]    // reading order is draw order
    [InlineData("wide", FocusMove.Next, "menu")] // and goes round
    [InlineData("menu", FocusMove.Previous, "wide")]
    public void A_move_lands_on_the_nearest_button_that_way_one_in_line_first(string from, FocusMove move, string? expected)
    {
        Grid();
        Assert.Equal(expected, Move(from, move));
    }

    [Fact]
    public void The_focus_starts_on_the_preferred_button_never_on_one_that_takes_none_and_on_a_way_out_last()
    {
        Load(r =>
        {
            Make(r, "dim", 0, 0, 1080, 1920, FocusRole.None);
            // Made before "first", so if draw order alone decided, this button would win; its role
            // puts it last.
            Make(r, "close", 900, 0, 100, 100, FocusRole.Dismiss);
            Make(r, "first", 0, 200);
            Make(r, "answer", 0, 400, role: FocusRole.Preferred);
        });
        // Each step takes the current choice out of the running, once by hiding its object and
        // once by disabling its button, and the next best has to follow.
        Assert.Equal("answer", FocusSearch.Default(Candidates())?.SceneObject.Name);
        buttons["answer"].SceneObject.SetActive(false);
        Assert.Equal("first", FocusSearch.Default(Candidates())?.SceneObject.Name);
        buttons["first"].Enabled = false;
        Assert.Equal("close", FocusSearch.Default(Candidates())?.SceneObject.Name);
        Assert.DoesNotContain(Candidates(), c => c.Button == buttons["dim"]);
    }

    [Fact]
    public void A_hidden_focused_button_is_moved_from_where_it_stands()
    {
        Grid();
        // The hidden button is no longer a candidate, yet its place on the screen and in the draw
        // order still serves as the starting point.
        buttons["a0"].SceneObject.SetActive(false); // a collect button while its batch runs
        Assert.Equal("a1", Move("a0", FocusMove.Down));
        Assert.Equal("b0", Move("a0", FocusMove.Next));
    }

    [Fact]
    public void Revealing_a_focused_entry_scrolls_its_whole_row_into_view_and_no_further()
    {
        ScrollView view = null!;
        Load(r =>
        {
            var viewObj = new SceneObject("View", r);
            viewObj.Rect.Place(0, 0, 600, 500, 0, 100);
            var content = new SceneObject("Content", viewObj);
            // Twenty rows at a pitch of 120 make 2400 of content behind a view 500 tall.
            content.Rect.TopStrip(0, 20 * 120);
            view = viewObj.AddComponent<ScrollView>();
            view.Content = content;
            for (int i = 0; i < 20; i++)
            {
                var row = new SceneObject("Row" + i, content);
                row.Rect.TopStrip(i * 120, 110);
                Make(row, "b" + i, 400, 5, 150, 100);
            }
        });
        // Row 2 spans 240 to 350, inside the 0 to 500 on view at the start.
        FocusSearch.Reveal(buttons["b2"]);
        Assert.Equal(0, view.Offset); // already in view

        FocusSearch.Reveal(buttons["b7"]); // row 7 spans 840..950 in the content; the view is 500 tall
        // The row's bottom edge plus the margin meets the bottom of the view. The button alone
        // ends at 945, so the 950 shows that the row is what counts.
        Assert.Equal(950 - 500 + FocusSearch.RevealMargin, view.Offset, 3);
        var shown = FocusSearch.VisibleRect(buttons["b7"]);
        Assert.Equal(buttons["b7"].SceneObject.Rect.CanvasRect, shown);

        // Row 1 starts at 120, now above the view, so the list scrolls back only until that edge
        // and the margin show at the top.
        FocusSearch.Reveal(buttons["b1"]);
        Assert.Equal(120 - FocusSearch.RevealMargin, view.Offset, 3);
        Assert.Equal(0, FocusSearch.VisibleRect(buttons["b7"]).Height); // scrolled out of sight again
    }

    [Fact]
    public void In_a_list_that_makes_only_the_cells_in_view_the_focus_goes_by_item_and_leaves_it_past_its_ends()
    {
        VirtualList list = null!;
        const float pitch = 120;
        Load(r =>
        {
            var viewObj = new SceneObject("View", r);
            // Room for four cells at a time, far fewer than the hundred items filled in below.
            viewObj.Rect.Place(0, 0, 600, 4 * pitch, 0, 100);
            var content = new SceneObject("Content", viewObj);
            content.Rect.TopStrip(0, 0);
            var view = viewObj.AddComponent<ScrollView>();
            view.Content = content;
            list = viewObj.AddComponent<VirtualList>();
            list.View = view;
            list.Pitch = new Vector2(0, pitch);
            list.CellSize = new Vector2(0, 110);
            // Cells share the same two button names, which is how a move down can be checked to
            // stay on the same button of the next item.
            list.Cell = new Template("Cell", parent =>
            {
                var cell = new SceneObject("Cell", parent);
                new SceneObject("Info", cell).AddComponent<Button>().SceneObject.Rect.Place(0, 0, 150, 100, 10, 5);
                new SceneObject("Buy", cell).AddComponent<Button>().SceneObject.Rect.Place(0, 0, 150, 100, 400, 5);
                return cell;
            });
            Make(r, "above", 0, 0, 300, 80);
            Make(r, "below", 0, 1000, 300, 80);
        });
        list.Fill(100);
        World.Frame(0.016f);
        var (_, lastShown) = list.InView;
        // Guards the walk below: if cells for all items existed, reaching item 13 would prove
        // nothing about making or reusing them.
        Assert.True(lastShown < 10, "the list made a cell for every item");

        // Works only for an item that has a cell at the moment; for one out of view there may be
        // none.
        Button BuyOf(int item) => list.CellOf(item)!.FindChild("Buy")!.GetComponent<Button>()!;
        Button InfoOf(int item) => list.CellOf(item)!.FindChild("Info")!.GetComponent<Button>()!;
        var next = BuyOf(3);
        // Ten steps down from item 3 lead to item 13. The candidates are collected inside the loop
        // because the cells change as the list scrolls.
        for (int i = 0; i < 10; i++) next = FocusSearch.Move(next, FocusMove.Down, Candidates())!; // past the cells made at first
        Assert.Equal(13, list.ItemOf(next.SceneObject.Parent!)); // the cell made, or reused, for item 13
        Assert.Equal("Buy", next.SceneObject.Name);              // and the same button of it
        var viewport = list.View.SceneObject.Rect.CanvasRect;
        var shown = next.SceneObject.Parent!.Rect.CanvasRect;
        Assert.True(shown.Y >= viewport.Y && shown.Bottom <= viewport.Bottom, "item 13 is not in view");

        Assert.Same(InfoOf(13), FocusSearch.Move(next, FocusMove.Previous, Candidates())); // its own cell first
        Assert.Equal(12, list.ItemOf(FocusSearch.Move(InfoOf(13), FocusMove.Previous, Candidates())!.SceneObject.Parent!));
        // Item 0 has to be in view before InfoOf can find its cell. No frame runs in between, so
        // the cell must be there as soon as this returns.
        list.BringIntoView(0);
        Assert.Equal("above", FocusSearch.Move(InfoOf(0), FocusMove.Up, Candidates())?.SceneObject.Name);
        list.BringIntoView(99);
        Assert.Equal("below", FocusSearch.Move(BuyOf(99), FocusMove.Down, Candidates())?.SceneObject.Name);
    }

    // One frame of the pad as the host hands it over; what the game saw pointing.
    private static PadDirection PadFrame(PadButtons held, float x = 0, float y = 0, float seconds = 1 / 60f)
    {
        Input.BeginFrame(false);
        Gamepad.BeginFrame(new GamepadState(held, x, y), seconds);
        return Gamepad.Moved;
    }

    [Fact]
    public void A_held_direction_moves_once_then_repeats_after_a_pause_and_never_twice_in_a_frame()
    {
        // The first press moves at once and counts as frame 0 for the loop below.
        Assert.Equal(PadDirection.Down, PadFrame(PadButtons.DPadDown));
        var moves = new List<int>();
        for (int frame = 1; frame <= 60; frame++)
            if (PadFrame(PadButtons.DPadDown) == PadDirection.Down) moves.Add(frame);
        // Held a second at 60 frames a second: a pause of 0.4 s, then one move each 0.12 s (7 or 8 frames).
        Assert.Equal(24, moves[0]);
        // Moves fall due at 0.4, 0.52, 0.64, 0.76, 0.88 and 1.0 s. The sixth lands right on frame
        // 60, so rounding decides whether it is counted.
        Assert.InRange(moves.Count, 5, 6);
        Assert.All(moves.Zip(moves.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 7, 8));
        // Letting go ends the repeat, so the next direction moves at once without waiting out a
        // pause.
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None));

        Assert.Equal(PadDirection.Left, PadFrame(PadButtons.DPadLeft));
        Assert.Equal(PadDirection.Left, PadFrame(PadButtons.DPadLeft, seconds: 5f)); // a stall: one move, not forty
        // The repeats missed during the stall are not made up in the frames after it.
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.DPadLeft));
    }

    [Fact]
    public void The_stick_points_past_its_threshold_and_lets_go_only_near_the_middle()
    {
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.45f));
        // Both axes are off centre here and the larger one gives the direction.
        Assert.Equal(PadDirection.Right, PadFrame(PadButtons.None, 0.6f, 0.2f));
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.35f)); // a shaky thumb: still right, no new move
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.1f));  // back near the middle
        // Right moves again only because the stick had let go at 0.1; far too little time has
        // passed for a repeat.
        Assert.Equal(PadDirection.Right, PadFrame(PadButtons.None, 0.7f));
        // A change of direction moves at once, and a negative y points up.
        Assert.Equal(PadDirection.Up, PadFrame(PadButtons.None, 0.1f, -0.9f));
        // A reading that is not a number counts as no direction at all.
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, float.NaN, float.NaN));
    }

    [Fact]
    public void B_is_the_back_key_and_a_text_field_with_the_keyboard_takes_the_pad_too()
    {
        PadFrame(PadButtons.B);
        Assert.True(Input.BackPressed);
        Assert.True(Gamepad.Pressed(PadButtons.B));
        PadFrame(PadButtons.B); // held, not pressed again
        Assert.False(Input.BackPressed);
        // Released first, so that the presses below are new ones.
        PadFrame(PadButtons.None);

        var field = new SceneObject("Field").AddComponent<TextField>();
        World.AddRoot(field.SceneObject);
        field.Focus();
        // Without the focused field, both the button and the direction would register in this
        // frame.
        PadFrame(PadButtons.A | PadButtons.DPadDown);
        Assert.False(Gamepad.Pressed(PadButtons.A));
        Assert.Equal(PadDirection.None, Gamepad.Moved);
    }
}
