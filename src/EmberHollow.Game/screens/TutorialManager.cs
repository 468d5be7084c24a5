using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Walks a new player through the first potion: collect, buy a level, open the menu, open the managers tab,
/// hire the potion manager. Up to three pointing hands sit on the button to press next; each step binds a
/// handler to that button, and the tutorial removes itself once the potion line has a manager.
/// </summary>
public sealed class TutorialManager : Component
{
    public enum Phase { a = 0, b = 1, c = 2, d = 3, e = 4, f = 5, g = 6, h = 7, i = 8, j = 9, idle = 10 }

    public Phase myPhase;
    public Button potionCollectButton = null!;
    public Button potionBuyButton = null!;
    public Button potionManagerClaimButton = null!;
    public Button dropdownMenuButton = null!;
    public Button dropdownManagerButton = null!;
    public SceneObject hand = null!;
    public SceneObject hand2 = null!;
    public SceneObject hand3 = null!;

    /// <summary>Where a hand's fingertip sits on its picture, as a fraction of its size (the tip touches the button's centre).</summary>
    public static readonly System.Numerics.Vector2 Fingertip = new(0.5f, 0.04f);

    private readonly List<(Button Button, Action Handler)> bound = new();
    private bool removing, completed;

    private static bool PotionBought => Prefs.GetInt(PrefKeys.PotionBuyTotorial) == 1;

    protected override void OnCreate()
    {
        if (Prefs.GetInt(PrefKeys.TutorialCompleted) == 1)
        {
            hand.SetActive(false);
            Remove();
            return;
        }
        hand.SetActive(true);
        hand2.SetActive(false);
        hand3.SetActive(false);
        if (PotionBought) hand.SetActive(false);
        myPhase = Phase.a;
    }

    protected override void OnFrame()
    {
        var game = InGameManager.instance;
        if (game == null) return;
        var potion = game.data.Potion ?? (game.ProductsList.Count > 0 ? game.ProductsList[0] : null);
        if (potion is { manager: true })
        {
            Complete();
            Remove();
        }

        if (myPhase == Phase.a)
        {
            if (!PotionBought) MoveTo(hand, potionCollectButton);
            SetPhaseA();
        }
        if (myPhase == Phase.b)
        {
            if (PotionBought) hand.SetActive(false);
            else MoveTo(hand, potionCollectButton);
        }
        if (myPhase == Phase.c)
        {
            if (PotionBought) hand.SetActive(false);
            else MoveTo(hand, potionBuyButton);
            SetPhaseC();
        }
        if (myPhase == Phase.d)
        {
            hand.SetActive(game.data.coins >= 4 && !PotionBought);
            MoveTo(hand, potionBuyButton);
        }
        if (myPhase == Phase.e && game.ProductsList.Count > 0 && game.data.coins > game.ProductsList[0].managerCost)
        {
            hand.SetActive(true);
            DropDownPhase1Tutorial();
        }

        // Read once more: a phase set below is handled from the next frame, except i, which runs on into j.
        var phase = myPhase;
        if (phase == Phase.h) MoveTo(hand2, dropdownManagerButton);
        if (phase == Phase.g) { SetPhaseG(); phase = myPhase; }
        if (phase == Phase.i) { SetPhaseI(); phase = myPhase; }
        if (phase == Phase.j) MoveTo(hand3, potionManagerClaimButton);

        if (Prefs.GetInt(PrefKeys.TutorialCompleted) == 1) Remove();
    }

    protected override void OnDestroyed()
    {
        // Gone for good: nothing of it may stay on the game's buttons.
        foreach (var (button, handler) in bound) button.OnClick.RemoveListener(handler);
        bound.Clear();
    }

    // ---- step operations ----

    public void SetPhaseA()
    {
        Bind(potionCollectButton, PotionCollectTutorial);
        myPhase = Phase.b;
    }

    public void SetPhaseC()
    {
        if (PotionBought) hand.SetActive(false);
        else MoveTo(hand, potionBuyButton);
        Bind(potionBuyButton, PotionBuyTutorial);
        myPhase = Phase.d;
    }

    public void DropDownPhase1Tutorial()
    {
        hand.SetActive(true);
        MoveTo(hand, dropdownMenuButton);
        Bind(dropdownMenuButton, OpenDropdownMenuTutorial);
        myPhase = Phase.f;
    }

    public void SetPhaseG()
    {
        hand2.SetActive(true);
        MoveTo(hand2, dropdownManagerButton);
        Bind(dropdownManagerButton, OpenManagerPanelTutorial);
        myPhase = Phase.h;
    }

    public void SetPhaseI()
    {
        MoveTo(hand3, potionManagerClaimButton);
        Bind(potionManagerClaimButton, ClaimManagerTutorial);
        myPhase = Phase.j;
    }

    // ---- button handlers ----

    public void PotionCollectTutorial()
    {
        Unbind(potionCollectButton, PotionCollectTutorial);
        myPhase = Phase.c;
    }

    public void PotionBuyTutorial()
    {
        Prefs.SetInt(PrefKeys.PotionBuyTotorial, 1);
        Unbind(potionBuyButton, PotionBuyTutorial);
        myPhase = Phase.e;
        hand.SetActive(false);
    }

    public void OpenDropdownMenuTutorial()
    {
        Unbind(dropdownMenuButton, OpenDropdownMenuTutorial);
        hand.SetActive(false);
        myPhase = Phase.g;
    }

    public void OpenManagerPanelTutorial()
    {
        hand2.SetActive(false);
        hand3.SetActive(true);
        Unbind(dropdownManagerButton, OpenManagerPanelTutorial);
        myPhase = Phase.i;
    }

    public void ClaimManagerTutorial()
    {
        Unbind(potionManagerClaimButton, ClaimManagerTutorial);
        hand3.SetActive(false);
        Complete();
    }

    // The flag, and the game told once, however many of the last steps see it done.
    private void Complete()
    {
        Prefs.SetInt(PrefKeys.TutorialCompleted, 1);
        if (completed) return;
        completed = true;
        InGameManager.instance?.Session.TutorialCompleted();
    }

    /// <summary>The handlers still bound to the game's buttons.</summary>
    public int BoundHandlers => bound.Count;

    private void Bind(Button button, Action handler)
    {
        button.OnClick.AddListener(handler);
        bound.Add((button, handler));
    }

    private void Unbind(Button button, Action handler)
    {
        button.OnClick.RemoveListener(handler);
        int i = bound.FindIndex(b => b.Button == button && b.Handler == handler);
        if (i >= 0) bound.RemoveAt(i);
    }

    /// <summary>Puts the hand's fingertip on the middle of the button, wherever lists and panels have moved it.</summary>
    public static void MoveTo(SceneObject handObject, Button button)
    {
        var target = button.SceneObject.Rect.CanvasRect;
        var parent = handObject.Parent?.Rect.CanvasRect ?? new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        var rt = handObject.Rect;
        rt.AnchorMin = rt.AnchorMax = System.Numerics.Vector2.Zero;
        rt.Pivot = Fingertip;
        rt.Position = new System.Numerics.Vector2(target.X + target.Width / 2 - parent.X, target.Y + target.Height / 2 - parent.Y);
        handObject.GetComponent<HandPointer>()?.PointAt(button);
    }

    private void Remove()
    {
        if (removing) return;
        removing = true;
        SceneObject.Destroy();
    }
}
