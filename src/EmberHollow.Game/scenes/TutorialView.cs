using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The tutorial and its three pointing hands, on a layer above the screen that never takes the pointer.</summary>
public static class TutorialView
{
    public const string HandPicture = "ui/hand";
    public const float HandWidth = 150, HandHeight = 188;

    /// <summary>The tutorial over the main scene: the potion row's buttons, the menu button, the menu's managers entry and the potion manager's hire button.</summary>
    public static TutorialManager Build(HintLayerParts hints, MainScreenParts main, TabPanels panels)
    {
        var potion = main.Rows[(int)ProductType.potion];
        var potionManager = panels.PartsOf<ManagersTabParts>().Entries[(int)ProductType.potion].Entry.Button!;
        SceneObject[] covers = panels.Navigator.topLayer is { } top ? [panels.Layer, top.SceneObject] : [panels.Layer];
        return Build(hints.Layer, potion.CollectButton, potion.Buy.Button, potionManager, main.MenuButton, panels.Entry("managers").Button, covers);
    }

    /// <summary>
    /// The tutorial on <paramref name="hintLayer"/>; <paramref name="covers"/> are the layers whose shown panels and
    /// overlays can lie over the buttons (a hand fades out while its button is under one).
    /// </summary>
    public static TutorialManager Build(SceneObject hintLayer, Button potionCollect, Button potionBuy, Button potionManagerClaim,
        Button dropdownMenu, Button dropdownManager, IReadOnlyList<SceneObject> covers)
    {
        var obj = new SceneObject("Tutorial", hintLayer);
        obj.Rect.Stretch();
        var tutorial = obj.AddComponent<TutorialManager>();
        tutorial.potionCollectButton = potionCollect;
        tutorial.potionBuyButton = potionBuy;
        tutorial.potionManagerClaimButton = potionManagerClaim;
        tutorial.dropdownMenuButton = dropdownMenu;
        tutorial.dropdownManagerButton = dropdownManager;
        tutorial.hand = Hand(obj, "Hand", covers);
        tutorial.hand2 = Hand(obj, "Hand2", covers);
        tutorial.hand3 = Hand(obj, "Hand3", covers);
        return tutorial;
    }

    private static SceneObject Hand(SceneObject parent, string name, IReadOnlyList<SceneObject> covers)
    {
        // An image that does not block: a click on the hand reaches what lies beneath it.
        var hand = Theme.Icon(name, parent, HandPicture).SceneObject;
        hand.Rect.Place(0, 0, HandWidth, HandHeight);
        hand.AddComponent<HandPointer>().covers = covers;
        hand.Alpha = 0; // drawn once it has been moved beside a button it can see

        return hand;
    }
}

/// <summary>
/// Draws a hand beside its button, and only where the button can be seen and pressed: a tab, a pop-up or the top
/// layer over the button, or a list scrolled past it, fades the hand out rather than leave it pointing at something
/// hidden. It also swells a little and back, so the eye finds it.
/// </summary>
public sealed class HandPointer : Component
{
    public float period = 0.9f;
    /// <summary>The button the hand was last moved to.</summary>
    public Button? target;
    /// <summary>The layers whose shown panels and overlays can lie over the button.</summary>
    public IReadOnlyList<SceneObject> covers = [];
    private float t;
    private Action? follow;

    public bool Visible => SceneObject.Alpha > 0;

    // The hand follows its button at the end of each frame, after whatever moved the button in it (a list
    // scrolled, the menu sliding in), so it is never drawn where the button was.
    protected override void OnEnabled()
    {
        follow ??= Follow;
        SceneObject.World.FrameFinished += follow;
    }

    protected override void OnDisabled()
    {
        if (follow != null) SceneObject.World.FrameFinished -= follow;
    }

    /// <summary>Takes a new button: the hand goes beside it and shows or fades at once, not a frame late.</summary>
    public void PointAt(Button button)
    {
        if (button == target) return;
        target = button;
        Place();
    }

    private void Follow()
    {
        t = (t + Time.DeltaTime) % period;
        float k = Look.ReduceMotion ? 1 : 1 + 0.04f * MathF.Sin(t / period * MathF.Tau);
        SceneObject.Rect.Scale = new System.Numerics.Vector2(k, k);
        Place();
    }

    private void Place()
    {
        if (target == null) return;
        // A faded hand stays where it was: it moves again once its button can be pressed.
        bool reached = Pointer.Reaches(target, covers, out var rect);
        if (reached) Beside(SceneObject, target.SceneObject, rect);
        SceneObject.Alpha = reached ? 1f : 0f;
    }

    /// <summary>
    /// Whether a press at the button's middle would reach it: shown, inside the lists it scrolls in, and under no
    /// shown panel or overlay that takes the pointer there. Asked of the button's own branch and of the cover
    /// layers only, never by hit-testing the whole screen.
    /// </summary>
    public bool Reachable(Button button) => Pointer.Reaches(button, covers);

    /// <summary>Canvas units between a hand's fingertip and the edge of what it points at.</summary>
    public const float Gap = 14;

    /// <summary>
    /// Puts a hand beside a button: under it pointing up, or over it pointing down where the canvas ends too soon
    /// below. Its fingertip points at the middle of the button's edge; the hand never lies over the button or a
    /// label on it, whatever its swell.
    /// </summary>
    public static void Beside(SceneObject hand, SceneObject button) => Beside(hand, button, button.Rect.CanvasRect);

    private static void Beside(SceneObject hand, SceneObject button, CanvasRect buttonRect)
    {
        var rt = hand.Rect;
        var area = CaptionArea(button, buttonRect);
        var parent = hand.Parent?.Rect.CanvasRect ?? new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        float height = rt.Size.Y;
        // The hand swells and turns about its middle, so that is its pivot; from there to the fingertip:
        float tipToMiddle = height * (0.5f - TutorialManager.Fingertip.Y);
        bool below = area.Bottom + Gap + tipToMiddle + height * 0.55f <= RectTransform.CanvasHeight;
        float middleY = below ? area.Bottom + Gap + tipToMiddle : area.Y - Gap - tipToMiddle;
        rt.AnchorMin = rt.AnchorMax = System.Numerics.Vector2.Zero;
        rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.Rotation = below ? 0 : 180;
        rt.Position = new System.Numerics.Vector2(area.X + area.Width / 2 - parent.X, middleY - parent.Y);
    }

    /// <summary>The button's rectangle with every label under it: what a hand beside it must leave uncovered.</summary>
    public static CanvasRect CaptionArea(SceneObject button) => CaptionArea(button, button.Rect.CanvasRect);

    private static CanvasRect CaptionArea(SceneObject button, CanvasRect rect)
    {
        var area = rect;
        var children = button.Children;
        for (int i = 0; i < children.Count; i++) AddLabels(children[i], rect, ref area);
        return area;
    }

    private static void AddLabels(SceneObject obj, CanvasRect parentRect, ref CanvasRect area)
    {
        if (!obj.ActiveSelf) return;
        var rect = obj.Rect.LocalRect(parentRect);
        if (obj.GetComponent<Label>() is { Enabled: true })
        {
            float x = MathF.Min(area.X, rect.X), y = MathF.Min(area.Y, rect.Y);
            area = new CanvasRect(x, y, MathF.Max(area.Right, rect.Right) - x, MathF.Max(area.Bottom, rect.Bottom) - y);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddLabels(children[i], rect, ref area);
    }
}
