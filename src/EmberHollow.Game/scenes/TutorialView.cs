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
        hand.AddComponent<HandPulse>();
        return hand;
    }
}

/// <summary>Swells a hand a little and back, so the eye finds it; the scale is about the fingertip, which stays put.</summary>
public sealed class HandPulse : Component
{
    public float period = 0.9f;
    private float t;

    protected override void OnFrame()
    {
        t = (t + Time.DeltaTime) % period;
        float k = MathF.Sin(t / period * MathF.Tau);
        SceneObject.Rect.Scale = new System.Numerics.Vector2(1 + 0.04f * k, 1 + 0.04f * k);
    }
}
