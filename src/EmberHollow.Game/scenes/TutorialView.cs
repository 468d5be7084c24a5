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
        return Build(hints.Layer, potion.CollectButton, potion.Buy.Button, potionManager, main.MenuButton, panels.Entry("managers").Button);
    }

    public static TutorialManager Build(SceneObject hintLayer, Button potionCollect, Button potionBuy, Button potionManagerClaim,
        Button dropdownMenu, Button dropdownManager)
    {
        var obj = new SceneObject("Tutorial", hintLayer);
        obj.Rect.Stretch();
        var tutorial = obj.AddComponent<TutorialManager>();
        tutorial.potionCollectButton = potionCollect;
        tutorial.potionBuyButton = potionBuy;
        tutorial.potionManagerClaimButton = potionManagerClaim;
        tutorial.dropdownMenuButton = dropdownMenu;
        tutorial.dropdownManagerButton = dropdownManager;
        tutorial.hand = Hand(obj, "Hand");
        tutorial.hand2 = Hand(obj, "Hand2");
        tutorial.hand3 = Hand(obj, "Hand3");
        return tutorial;
    }

    private static SceneObject Hand(SceneObject parent, string name)
    {
        // An image that does not block: a click on the hand reaches the button under its fingertip.
        var hand = Theme.Icon(name, parent, HandPicture).SceneObject;
        hand.Rect.Place(0, 0, HandWidth, HandHeight, 0, 0, TutorialManager.Fingertip.X, TutorialManager.Fingertip.Y);
        hand.AddComponent<HandPointer>();
        hand.Alpha = 0; // drawn once it has been moved onto a button it can see

        return hand;
    }
}

/// <summary>
/// Draws a hand only where its button can be seen and pressed: a tab, a pop-up or the top layer over the button,
/// or a list scrolled past it, fades the hand out rather than leave it pointing at something hidden. It also
/// swells a little and back about the fingertip, so the eye finds it.
/// </summary>
public sealed class HandPointer : Component
{
    public float period = 0.9f;
    /// <summary>The button the hand was last moved to.</summary>
    public Button? target;
    private float t;

    public bool Visible => SceneObject.Alpha > 0;

    protected override void OnFrame()
    {
        t = (t + Time.DeltaTime) % period;
        float k = Look.ReduceMotion ? 1 : 1 + 0.04f * MathF.Sin(t / period * MathF.Tau);
        SceneObject.Rect.Scale = new System.Numerics.Vector2(k, k);
        Refresh();
    }

    /// <summary>Takes a new button and shows or fades the hand for it at once, not a frame late.</summary>
    public void PointAt(Button button)
    {
        target = button;
        Refresh();
    }

    private void Refresh() => SceneObject.Alpha = target != null && Reachable(target) ? 1f : 0f;

    /// <summary>Whether a press at the button's middle would reach it: shown, on screen and nothing drawn over it that takes the pointer.</summary>
    public static bool Reachable(Button button)
    {
        if (!button.IsActiveAndEnabled) return false;
        var r = button.SceneObject.Rect.CanvasRect;
        return Pointer.HitTest(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)).Target == button;
    }
}
