using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

/// <summary>A grid of three columns, 180-unit cells every 200 units, in a viewport 600 wide and 1000 tall.</summary>
public class VirtualListTests : EngineTest
{
    /// <summary>What a cell shows, as the list bound it.</summary>
    private sealed class Shown : Component
    {
        public int Index = -1;
    }

    private VirtualList list = null!;
    private readonly List<int> binds = new();
    private readonly List<int> clicked = new();

    private void Load()
    {
        Scenes.Register("L", root =>
        {
            var cell = new Template("Cell", parent =>
            {
                var obj = new SceneObject("Cell", parent);
                obj.AddComponent<Shown>();
                obj.AddComponent<Button>();
                return obj;
            });
            var view = new SceneObject("View", root);
            view.Rect.Place(0, 0, 600, 1000);
            var content = new SceneObject("Content", view);
            content.Rect.TopStrip(0, 0);
            var scroll = view.AddComponent<ScrollView>();
            scroll.Content = content;
            list = view.AddComponent<VirtualList>();
            list.View = scroll;
            list.Cell = cell;
            list.Columns = 3;
            list.CellSize = new Vector2(180, 180);
            list.Pitch = new Vector2(200, 200);
            list.CellMade = c =>
            {
                var shown = c.GetComponent<Shown>()!;
                c.GetComponent<Button>()!.OnClick.AddListener(() => clicked.Add(shown.Index));
            };
            list.Bind = (c, i) =>
            {
                c.GetComponent<Shown>()!.Index = i;
                binds.Add(i);
            };
        });
        Scenes.Load("L");
        World.Frame(0.016f);
    }

    private ScrollView View => list.View;
    private List<int> InView() => list.CellsInView().Select(c => c.GetComponent<Shown>()!.Index).ToList();
    private int Made => View.Content!.Children.Count;

    [Fact]
    public void Only_the_cells_in_view_are_made_and_a_scroll_binds_only_the_rows_that_come_into_view()
    {
        Load();
        list.Fill(3000);
        Assert.Equal(1000 * 200, View.Content!.Rect.Size.Y);   // the scroll reaches every row
        Assert.Equal(Enumerable.Range(0, 15), InView());         // rows 0-4; row 5 starts at the viewport's bottom
        Assert.True(Made <= 21, $"{Made} cells made");

        var kept = Enumerable.Range(3, 12).Select(list.CellOf).ToList();
        binds.Clear();
        View.Offset = 250;                                       // row 0 leaves (its bottom at 180), row 5 and 6 come in
        Assert.Equal(Enumerable.Range(3, 18), InView());
        Assert.Equal(Enumerable.Range(15, 6), binds.Order());
        Assert.Equal(kept, Enumerable.Range(3, 12).Select(list.CellOf));

        // The pointer reaches the cell that shows the item drawn there.
        Pointer.Tap(new Vector2(2 * 200 + 90, 5 * 200 - 250 + 90)); // row 5, column 2
        Assert.Equal([17], clicked);

        int made = Made;
        View.Offset = View.ScrollRange;
        Assert.Equal(2999, InView()[^1]);
        Assert.Equal(2999, list.CellOf(2999)!.GetComponent<Shown>()!.Index);
        Assert.Null(list.CellOf(0));
        Assert.Equal(made, Made);
    }

    [Fact]
    public void A_shorter_list_keeps_the_scroll_inside_its_end_and_hides_the_cells_it_no_longer_needs()
    {
        Load();
        list.Fill(3000);
        View.Offset = View.ScrollRange;
        binds.Clear();

        list.Fill(10);                                           // four rows: shorter than the viewport
        Assert.Equal(0, View.Offset);
        Assert.Equal(Enumerable.Range(0, 10), InView());
        Assert.Equal(Enumerable.Range(0, 10), binds.Order());    // a fill binds every cell in view again
        Assert.Equal(10, View.Content!.Children.Count(c => c.ActiveSelf));

        list.Fill(0);
        Assert.Empty(InView());
        Assert.DoesNotContain(View.Content.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void A_taller_viewport_or_content_moved_by_hand_shows_the_rows_now_in_view_after_the_next_frame()
    {
        Load();
        list.Fill(300);
        list.SceneObject.Rect.Size = new Vector2(600, 1500);
        World.Frame(0.016f);
        Assert.Equal(Enumerable.Range(0, 24), InView());         // rows 0-7

        View.Content!.Rect.Position = new Vector2(0, -2000);     // not through the scroll view
        World.Frame(0.016f);
        Assert.Equal(Enumerable.Range(30, 24), InView());
    }
}
