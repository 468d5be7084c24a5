using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

/// <summary>Where the focus moves among buttons, how a list is scrolled to the focused entry, and the gamepad seam.</summary>
public class FocusTests : EngineTest
{
    private readonly Dictionary<string, Button> buttons = new();
    private SceneObject root = null!;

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

    private List<FocusTarget> Candidates()
    {
        var list = new List<FocusTarget>();
        FocusSearch.Collect([root], list);
        return list;
    }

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
        Make(r, "mode", 700, 0, 300, 90);
        Make(r, "a0", 20, 120);
        Make(r, "b0", 500, 120);
        Make(r, "a1", 20, 250);
        Make(r, "b1", 500, 250);
        Make(r, "side", 900, 260, 100, 60);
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
            Make(r, "close", 900, 0, 100, 100, FocusRole.Dismiss);
            Make(r, "first", 0, 200);
            Make(r, "answer", 0, 400, role: FocusRole.Preferred);
        });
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
        FocusSearch.Reveal(buttons["b2"]);
        Assert.Equal(0, view.Offset); // already in view

        FocusSearch.Reveal(buttons["b7"]); // row 7 spans 840..950 in the content; the view is 500 tall
        Assert.Equal(950 - 500 + FocusSearch.RevealMargin, view.Offset, 3);
        var shown = FocusSearch.VisibleRect(buttons["b7"]);
        Assert.Equal(buttons["b7"].SceneObject.Rect.CanvasRect, shown);

        FocusSearch.Reveal(buttons["b1"]);
        Assert.Equal(120 - FocusSearch.RevealMargin, view.Offset, 3);
        Assert.Equal(0, FocusSearch.VisibleRect(buttons["b7"]).Height); // scrolled out of sight again
    }

    /// <summary>A list that keeps only the cells in view, as a long list does: four cells over a hundred items.</summary>
    private sealed class ShortList : Component, IFocusList
    {
        public ScrollView View = null!;
        public readonly List<SceneObject> Cells = new();
        public int First;
        public const int Shown = 4, Pitch = 120;
        public int ItemCount => 100;
        public int ItemsPerRow => 1;
        public int Asked = -1;

        public int ItemOf(SceneObject cell) => Cells.IndexOf(cell) is var i and >= 0 ? First + i : -1;

        public SceneObject? BringIntoView(int index)
        {
            Asked = index;
            if (index < First) First = index;
            else if (index >= First + Shown) First = index - Shown + 1;
            View.Offset = First * Pitch;
            for (int i = 0; i < Shown; i++) Cells[i].Rect.TopStrip((First + i) * Pitch, 110);
            return Cells[index - First];
        }
    }

    [Fact]
    public void In_a_list_of_cells_made_for_the_view_the_focus_goes_by_item_and_leaves_it_past_its_ends()
    {
        ShortList list = null!;
        Load(r =>
        {
            var viewObj = new SceneObject("View", r);
            viewObj.Rect.Place(0, 0, 600, ShortList.Shown * ShortList.Pitch, 0, 100);
            var content = new SceneObject("Content", viewObj);
            content.Rect.TopStrip(0, 100 * ShortList.Pitch);
            var view = viewObj.AddComponent<ScrollView>();
            view.Content = content;
            list = viewObj.AddComponent<ShortList>();
            list.View = view;
            for (int i = 0; i < ShortList.Shown; i++)
            {
                var cell = new SceneObject("Cell" + i, content);
                cell.Rect.TopStrip(i * ShortList.Pitch, 110);
                Make(cell, "info" + i, 10, 5, 150, 100);
                Make(cell, "buy" + i, 400, 5, 150, 100);
                list.Cells.Add(cell);
            }
            Make(r, "above", 0, 0, 300, 80);
            Make(r, "below", 0, 1000, 300, 80);
        });

        var last = buttons["buy3"]; // item 3, the last cell built
        var next = FocusSearch.Move(last, FocusMove.Down, Candidates());
        Assert.Equal(4, list.Asked);                      // the list was asked for the item no cell showed
        Assert.Same(list.Cells[3], next!.SceneObject.Parent); // the cell reused for it ...
        Assert.Equal("buy3", next.SceneObject.Name);          // ... and the same button of it
        var viewport = list.View.SceneObject.Rect.CanvasRect;
        Assert.InRange(next.SceneObject.Rect.CanvasRect.Bottom, viewport.Y, viewport.Bottom); // in view

        Assert.Equal("info3", FocusSearch.Move(next, FocusMove.Previous, Candidates())?.SceneObject.Name); // its own cell first
        list.BringIntoView(0);
        Assert.Equal("above", Move("info0", FocusMove.Up));
        list.BringIntoView(99);
        Assert.Equal("below", Move("buy3", FocusMove.Down));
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
        Assert.Equal(PadDirection.Down, PadFrame(PadButtons.DPadDown));
        var moves = new List<int>();
        for (int frame = 1; frame <= 60; frame++)
            if (PadFrame(PadButtons.DPadDown) == PadDirection.Down) moves.Add(frame);
        // Held a second at 60 frames a second: a pause of 0.4 s, then one move each 0.12 s (7 or 8 frames).
        Assert.Equal(24, moves[0]);
        Assert.InRange(moves.Count, 5, 6);
        Assert.All(moves.Zip(moves.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 7, 8));
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None));

        Assert.Equal(PadDirection.Left, PadFrame(PadButtons.DPadLeft));
        Assert.Equal(PadDirection.Left, PadFrame(PadButtons.DPadLeft, seconds: 5f)); // a stall: one move, not forty
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.DPadLeft));
    }

    [Fact]
    public void The_stick_points_past_its_threshold_and_lets_go_only_near_the_middle()
    {
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.45f));
        Assert.Equal(PadDirection.Right, PadFrame(PadButtons.None, 0.6f, 0.2f));
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.35f)); // a shaky thumb: still right, no new move
        Assert.Equal(PadDirection.None, PadFrame(PadButtons.None, 0.1f));  // back near the middle
        Assert.Equal(PadDirection.Right, PadFrame(PadButtons.None, 0.7f));
        Assert.Equal(PadDirection.Up, PadFrame(PadButtons.None, 0.1f, -0.9f));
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
        PadFrame(PadButtons.None);

        var field = new SceneObject("Field").AddComponent<TextField>();
        World.AddRoot(field.SceneObject);
        field.Focus();
        PadFrame(PadButtons.A | PadButtons.DPadDown);
        Assert.False(Gamepad.Pressed(PadButtons.A));
        Assert.Equal(PadDirection.None, Gamepad.Moved);
    }
}
