using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

public class PointerTests : EngineTest
{
    private readonly List<string> clicks = new();

    private Button MakeButton(SceneObject parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(0, 0, w, h, x, y);
        var b = obj.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    private SceneObject Load(Action<SceneObject> build)
    {
        Scenes.Register("P", build);
        var root = Scenes.Load("P");
        World.Frame(0.016f);
        return root;
    }

    [Fact]
    public void The_topmost_button_takes_the_press_later_siblings_and_children_on_top()
    {
        Button under = null!, over = null!, child = null!;
        Load(root =>
        {
            under = MakeButton(root, "under", 100, 100);
            over = MakeButton(root, "over", 150, 100);          // overlaps under's right half
            child = MakeButton(under.SceneObject, "child", 0, 0, 50, 50); // inside under, drawn above it
        });

        Pointer.Tap(new(120, 150));    // only under
        Pointer.Tap(new(250, 150));    // under and over: over is later
        Pointer.Tap(new(110, 110));    // under and its child: the child
        Assert.Equal(["under", "over", "child"], clicks);
    }

    [Fact]
    public void Inactive_disabled_and_non_interactable_buttons_get_nothing()
    {
        Button a = null!, b = null!, c = null!;
        Load(root =>
        {
            a = MakeButton(root, "a", 0, 0);
            b = MakeButton(root, "b", 0, 200);
            c = MakeButton(root, "c", 0, 400);
            MakeButton(root, "under-c", 0, 400);
            c.SceneObject.SetSiblingIndex(99);                 // c on top of under-c
        });
        a.SceneObject.SetActive(false);
        b.Enabled = false;
        c.Interactable = false;
        Pointer.Tap(new(50, 50));
        Pointer.Tap(new(50, 250));
        Pointer.Tap(new(50, 450));     // a greyed-out button still covers what lies beneath it
        Assert.Empty(clicks);
        Assert.Null(Pointer.HitTest(new(50, 450)).Button);
    }

    [Fact]
    public void A_blocking_image_stops_the_pointer_and_a_plain_one_does_not()
    {
        Load(root =>
        {
            MakeButton(root, "below", 0, 0, 400, 400);
            var veil = new SceneObject("veil", root);
            veil.Rect.Place(0, 0, 200, 400);
            veil.AddComponent<Image>().BlocksPointer = true;
            var glass = new SceneObject("glass", root);
            glass.Rect.Place(0, 0, 400, 400);
            glass.AddComponent<Image>();                        // decoration: lets the pointer through
        });
        Pointer.Tap(new(100, 100));
        Pointer.Tap(new(300, 100));
        Assert.Equal(["below"], clicks);
    }

    private (ScrollView View, Button Inside, Button Far) ScrollScene(SceneObject root)
    {
        var viewObj = new SceneObject("view", root);
        viewObj.Rect.Place(0, 0, 400, 400, 0, 100);        // viewport y 100..500
        var view = viewObj.AddComponent<ScrollView>();
        var content = new SceneObject("content", viewObj);
        content.Rect.TopStrip(0, 2000);
        view.Content = content;
        var inside = MakeButton(content, "inside", 0, 50);  // y 150..250 on the canvas
        var far = MakeButton(content, "far", 0, 600);       // y 700..800: scrolled out of the viewport
        return (view, inside, far);
    }

    [Fact]
    public void A_button_outside_its_scroll_views_viewport_gets_nothing()
    {
        ScrollView view = null!;
        Load(root =>
        {
            (view, _, _) = ScrollScene(root);
            MakeButton(root, "beneath", 0, 700, 400, 100);      // under the clipped-away row, outside the view
            root.Children[^1].SetSiblingIndex(0);
        });
        Pointer.Tap(new(100, 750));
        Assert.Equal(["beneath"], clicks);

        clicks.Clear();
        view.Offset = 500;                                  // "far" now at y 200..300
        Pointer.Tap(new(100, 250));
        Assert.Equal(["far"], clicks);
    }

    [Fact]
    public void A_drag_scrolls_and_cancels_the_press_the_wheel_scrolls()
    {
        (ScrollView View, Button Inside, Button Far) s = (null!, null!, null!);
        Load(root => s = ScrollScene(root));

        Pointer.Down(new(100, 200));
        Assert.True(s.Inside.Pressed);
        Pointer.Move(new(100, 190));                        // within the threshold: still a press
        Assert.True(s.Inside.Pressed);
        Pointer.Move(new(100, 120));
        Pointer.Up(new(100, 120));
        Assert.False(s.Inside.Pressed);
        Assert.Empty(clicks);
        Assert.Equal(80, s.View.Offset, 3);                 // followed the pointer from 200 to 120

        Pointer.Wheel(new(100, 300), -2);                   // towards the bottom
        Assert.Equal(80 + 2 * s.View.WheelStep, s.View.Offset, 3);
        Pointer.Wheel(new(100, 300), 10);                   // far past the top: clamped
        Assert.Equal(0, s.View.Offset);
        Pointer.Wheel(new(100, 700), -1);                   // outside the viewport: nothing
        Assert.Equal(0, s.View.Offset);
    }

    [Fact]
    public void A_release_off_the_pressed_button_does_not_click_and_hover_follows_the_pointer()
    {
        Button a = null!;
        Load(root => { a = MakeButton(root, "a", 0, 0); MakeButton(root, "b", 300, 0); });
        Pointer.Move(new(50, 50));
        Assert.True(a.Hovered);
        Pointer.Down(new(50, 50));
        Pointer.Up(new(350, 50));
        Assert.Empty(clicks);
        Assert.False(a.Hovered);
    }

    /// <summary>
    /// Whether a press reaches a button, asked of its own branch and two cover layers: a main layer with the button
    /// in a scroll view, a panel layer (a full panel, a small card aside, a panel holding a second button), a top
    /// layer with a full overlay and a hint layer whose picture over the button takes no pointer; and a later root.
    /// </summary>
    [Theory]
    [InlineData("shown", "button", true)]
    [InlineData("hidden", "button", false)]
    [InlineData("disabled", "button", false)]
    [InlineData("scrolled out", "button", false)]
    [InlineData("panel shown", "button", false)]
    [InlineData("card aside shown", "button", true)]
    [InlineData("overlay shown", "button", false)]
    [InlineData("panel shown, panel layer drawn first", "button", true)]
    [InlineData("later root shown", "button", false)]
    [InlineData("shown", "in its panel", true)]
    [InlineData("overlay shown", "in its panel", false)]
    public void Reaching_a_button_through_its_branch_and_the_cover_layers_agrees_with_a_hit_test(string state, string which, bool reached)
    {
        SceneObject panels = null!, top = null!, panel = null!, card = null!, overlay = null!, later = null!;
        ScrollView view = null!;
        Button button = null!, inner = null!;
        Load(root =>
        {
            var main = new SceneObject("main", root);
            main.Rect.Stretch();
            (view, button, _) = ScrollScene(main);
            panels = new SceneObject("panels", root);
            panels.Rect.Stretch();
            panel = Blocker(panels, "panel", 0, 0, 1080, 1920);
            card = Blocker(panels, "card", 600, 0, 300, 300);
            var holder = new SceneObject("holder", panels);
            holder.Rect.Stretch();
            inner = MakeButton(holder, "inner", 500, 1000);
            top = new SceneObject("top", root);
            top.Rect.Stretch();
            overlay = Blocker(top, "overlay", 0, 0, 1080, 1920);
            var hints = new SceneObject("hints", root);
            hints.Rect.Stretch();
            new SceneObject("hand", hints).AddComponent<Image>();
            panel.SetActive(false);
            card.SetActive(false);
            overlay.SetActive(false);
        });
        later = new SceneObject("later");
        later.Rect.Stretch();
        Blocker(later, "veil", 0, 0, 1080, 1920);
        later.SetActive(false);
        World.AddRoot(later);

        if (state == "hidden") button.SceneObject.SetActive(false);
        if (state == "disabled") button.Enabled = false;
        if (state == "scrolled out") view.Offset = 200;
        if (state.StartsWith("panel shown", StringComparison.Ordinal)) panel.SetActive(true);
        if (state == "panel shown, panel layer drawn first") panels.SetSiblingIndex(0);
        if (state == "card aside shown") card.SetActive(true);
        if (state == "overlay shown") overlay.SetActive(true);
        if (state == "later root shown") later.SetActive(true);

        var target = which == "button" ? button : inner;
        Assert.Equal(reached, Pointer.Reaches(target, [panels, top]));
        var r = target.SceneObject.Rect.CanvasRect;
        Assert.Equal(reached, Pointer.HitTest(new(r.X + r.Width / 2, r.Y + r.Height / 2)).Target == target);
    }

    private static SceneObject Blocker(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(0, 0, w, h, x, y);
        obj.AddComponent<Image>().BlocksPointer = true;
        return obj;
    }
}
