using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Tests.Engine;

/// <summary>Which tooltip a resting mouse is over, for how long, and what takes it away.</summary>
public class HoverTests : EngineTest
{
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        obj.Rect.Place(0, 0, w, h, x, y);
        return obj;
    }

    private static Tooltip Tip(SceneObject obj, string text)
    {
        var t = obj.AddComponent<Tooltip>();
        t.Text = () => text;
        return t;
    }

    private static void Load(Action<SceneObject> build)
    {
        Scenes.Register("H", build);
        Scenes.Load("H");
        World.Frame(0.016f);
    }

    private static string? TipAt(float x, float y) => Pointer.HitTest(new Vector2(x, y)).Tip?.Text?.Invoke();

    [Fact]
    public void The_tooltip_under_the_pointer_is_the_nearest_one_around_it_unless_something_that_takes_the_pointer_covers_it()
    {
        SceneObject cover = null!;
        Load(root =>
        {
            var row = Box(root, "row", 0, 0, 500, 200);
            Tip(row, "row");
            Box(row, "collect", 0, 0, 100, 100).AddComponent<Button>();   // no tooltip of its own
            var buy = Box(row, "buy", 300, 0, 200, 200);
            buy.AddComponent<Button>();
            Tip(buy, "buy");
            Box(root, "hint", 0, 0, 100, 100).AddComponent<Label>().Text = "drawn above, takes no pointer";

            Tip(Box(root, "under", 0, 300, 500, 200), "under");
            cover = Box(root, "cover", 0, 300, 250, 200);
            cover.AddComponent<Image>().BlocksPointer = true;
        });

        Assert.Equal("row", TipAt(200, 150));     // the row's own ground
        Assert.Equal("row", TipAt(50, 50));       // a button inside it without a tooltip, under a hint
        Assert.Equal("buy", TipAt(400, 100));     // a button's own tooltip speaks for it
        Assert.Null(TipAt(100, 400));             // a panel that takes the pointer hides what is beneath
        Assert.Equal("under", TipAt(400, 400));   // beside the panel it shows again
        Assert.Null(TipAt(700, 50));              // nothing there
        cover.SetActive(false);
        Assert.Equal("under", TipAt(100, 400));
    }

    [Fact]
    public void Only_a_mouse_resting_since_its_last_move_hovers_a_tooltip_and_a_press_takes_it_away()
    {
        Tooltip tip = null!;
        Load(root =>
        {
            var obj = Box(root, "thing", 0, 0, 400, 400);
            obj.AddComponent<Button>();
            tip = Tip(obj, "thing");
        });

        Pointer.Tap(new(100, 100));               // a tap, as on a touch screen: no hover at all
        Pointer.Frame(1f);
        Assert.Null(Pointer.HoveredTip);

        Pointer.Move(new(100, 100));
        Pointer.Frame(0.3f);
        Pointer.Move(new(120, 100));              // moving within the same thing keeps counting
        Pointer.Frame(0.3f);
        Assert.Same(tip, Pointer.HoveredTip);
        Assert.Equal(0.6f, Pointer.TipSeconds, 3);

        Pointer.Down(new(120, 100));
        Assert.Null(Pointer.HoveredTip);
        Pointer.Up(new(120, 100));
        Pointer.Frame(1f);
        Assert.Null(Pointer.HoveredTip);          // not again until the mouse moves

        Pointer.Move(new(130, 100));
        Assert.Same(tip, Pointer.HoveredTip);
        Assert.Equal(0f, Pointer.TipSeconds);

        Pointer.Leave();
        Pointer.Frame(1f);
        Assert.Null(Pointer.HoveredTip);
        Assert.Null(Pointer.HoveredButton);
    }

    [Fact]
    public void A_still_pointer_notices_what_opens_over_it_or_hides_beneath_it()
    {
        SceneObject panel = null!, thing = null!;
        Button? button = null;
        Load(root =>
        {
            thing = Box(root, "thing", 0, 0, 400, 400);
            button = thing.AddComponent<Button>();
            Tip(thing, "thing");
            panel = Box(root, "panel", 0, 0, 400, 400);
            panel.AddComponent<Image>().BlocksPointer = true;
            panel.SetActive(false);
        });
        Pointer.Move(new(100, 100));
        Assert.Same(button, Pointer.HoveredButton);

        panel.SetActive(true);
        Pointer.Frame(Pointer.RefreshSeconds / 2);
        Assert.NotNull(Pointer.HoveredTip);       // looked at again only now and then, not every frame
        Pointer.Frame(Pointer.RefreshSeconds / 2);
        Assert.Null(Pointer.HoveredTip);
        Assert.Null(Pointer.HoveredButton);

        panel.SetActive(false);
        Pointer.Frame(Pointer.RefreshSeconds);
        Assert.NotNull(Pointer.HoveredTip);
        thing.SetActive(false);                   // gone from the screen: gone at the next frame
        Pointer.Frame(0.01f);
        Assert.Null(Pointer.HoveredTip);

        // A click that opens the panel: the button beneath stops being hovered at the very next frame.
        thing.SetActive(true);
        panel.SetActive(false);
        button!.OnClick.AddListener(() => panel.SetActive(true));
        Pointer.Move(new(100, 100));
        Pointer.Tap(new(100, 100));
        Assert.Same(button, Pointer.HoveredButton);
        Pointer.Frame(0.01f);
        Assert.Null(Pointer.HoveredButton);
    }
}
