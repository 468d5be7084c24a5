using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Engine;

namespace EmberHollow.Tests.Screens;

/// <summary>The first-start tutorial over the real main screen, driven by clicks where the hands point.</summary>
public class TutorialTests : EngineTest
{
    private const float Step = 1 / 30f;
    /// <summary>
    /// Filled by Start, not by a constructor, so that a test can plant prefs first or start a
    /// second game.
    /// </summary>
    private HeadlessGame game = null!;
    private TutorialManager tutorial = null!;
    private Button collect = null!, buy = null!, claim = null!, menu = null!, managers = null!;

    private void Start(Action? prefs = null)
    {
        // The callback runs before the scene loads, so the planted prefs are there when the
        // tutorial starts. The loopback address keeps the time request on this machine.
        game = HeadlessGame.Start(DataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
                prefs?.Invoke();
            },
        });
        World.RethrowComponentErrors = true;
        // The scene wired these; the clicks below show each one is the button it should be.
        tutorial = game.Find<TutorialManager>()!;
        (collect, buy, claim, menu, managers) = (tutorial.potionCollectButton, tutorial.potionBuyButton,
            tutorial.potionManagerClaimButton, tutorial.dropdownMenuButton, tutorial.dropdownManagerButton);
    }

    private Navigator Nav => game.Find<Navigator>()!;

    /// <summary>From a first start to phase j by the clicks a player makes.</summary>
    private void WalkToTheHire()
    {
        // The frames between taps are needed because some phases advance only when a frame runs.
        // The coin amounts clear two limits: 5 covers the first level's 4.28, and the manager
        // needs more than its exact cost before the hand shows.
        Frame();
        game.Tap(collect);
        Frame();
        Coins(5);
        game.Tap(buy);
        Coins(Potion.managerCost.ToDouble() + 1);
        Frame();
        game.Tap(menu);
        Frame();
        game.Tap(managers);
        Frame();
        Check(TutorialManager.Phase.j, "hand3 on claim");
    }

    public override void Dispose()
    {
        // The game is null if Start was never reached or failed. It closes before the base class
        // cleans up.
        game?.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up on each use rather than cached, because a test can start a second game.
    /// </summary>
    private InGameManager M => InGameManager.instance!;
    private ProductsData Potion => M.ProductsList[0];
    private void Frame() => game.Frame(Step);
    /// <summary>
    /// The balance is written straight into the data, so the UI is refreshed by hand.
    /// </summary>
    private void Coins(double coins) { M.data.coins = coins; M.RefreshUI(); }

    /// <summary>Which hands show, and the button under the fingertip of each one shown.</summary>
    private string Hands()
    {
        var parts = new List<string>();
        foreach (var (name, hand) in new[] { ("hand", tutorial.hand), ("hand2", tutorial.hand2), ("hand3", tutorial.hand3) })
        {
            // Shown by the tutorial and drawn: a hand over a covered button is faded out.
            if (!hand.ActiveInHierarchy || hand.Alpha == 0) continue;
            // Fingertip is a fraction of the hand's size: a hand at x 100 and 80 wide, with a
            // fraction of 0.25, would point at x 120.
            var r = hand.Rect.CanvasRect;
            var tip = new Vector2(r.X + r.Width * TutorialManager.Fingertip.X, r.Y + r.Height * TutorialManager.Fingertip.Y);
            // If the tip lies over several buttons, the first in this list is named. A tip over
            // none of them gives "nothing", which fails the check.
            var under = new[] { ("collect", collect), ("buy", buy), ("claim", claim), ("menu", menu), ("managers", managers) }
                .Where(b => b.Item2.SceneObject.Rect.CanvasRect.Contains(tip)).Select(b => b.Item1).FirstOrDefault() ?? "nothing";
            parts.Add(name + " on " + under);
        }
        return parts.Count == 0 ? "no hand" : string.Join(", ", parts);
    }

    private void Check(TutorialManager.Phase phase, string hands)
    {
        Assert.Equal(phase, tutorial.myPhase);
        Assert.Equal(hands, Hands());
    }

    [Fact]
    public void A_first_start_walks_from_the_collect_button_to_the_hired_manager()
    {
        Start();
        // Counted before the first frame, as the baseline for the last assertion: once finished,
        // the tutorial must have taken its handlers off again.
        int collectListeners = collect.OnClick.ListenerCount, buyListeners = buy.OnClick.ListenerCount;
        int menuListeners = menu.OnClick.ListenerCount, managerListeners = managers.OnClick.ListenerCount;
        Frame();
        Check(TutorialManager.Phase.b, "hand on collect");
        Nav.OpenSettings();                                   // a tab over the row: no hand pointing through it
        Frame();
        Check(TutorialManager.Phase.b, "no hand");
        Nav.CloseTabs();
        Nav.CloseDropdownMenu();
        Frame();
        Check(TutorialManager.Phase.b, "hand on collect");

        // The tap itself moves the phase to c; d needs the next frame.
        game.Tap(collect);
        Assert.True(Potion.loading, "the collect click did not start a potion batch");
        Check(TutorialManager.Phase.c, "hand on collect");
        Frame();
        Check(TutorialManager.Phase.d, "no hand");         // under 4 coins the buy button is not pointed at
        Coins(3);
        Frame();
        Check(TutorialManager.Phase.d, "no hand");
        Coins(4);
        Frame();
        Check(TutorialManager.Phase.d, "hand on buy");

        var level = Potion.productLevel;
        Coins(5);                                             // the first level costs 4.28
        game.Tap(buy);
        Assert.Equal(level + 1, Potion.productLevel); // the buy click bought a level
        Assert.Equal(1, Prefs.GetInt(PrefKeys.PotionBuyTotorial));
        Check(TutorialManager.Phase.e, "no hand");
        Coins(Potion.managerCost.ToDouble());                 // as much as the manager costs is not yet enough
        Frame();
        Check(TutorialManager.Phase.e, "no hand");
        Coins(Potion.managerCost.ToDouble() + 1);
        Frame();
        Check(TutorialManager.Phase.f, "hand on menu");

        game.Tap(menu);
        Assert.True(Nav.DropdownMenu!.ActiveSelf);
        Check(TutorialManager.Phase.g, "no hand");
        Frame();
        Check(TutorialManager.Phase.h, "hand2 on managers");
        // A second frame shows that phase h holds until the button is clicked.
        Frame();
        Check(TutorialManager.Phase.h, "hand2 on managers");

        game.Tap(managers);
        Assert.True(Nav.ManagersTab!.ActiveSelf);
        Check(TutorialManager.Phase.i, "no hand");           // placed, and drawn, when the next frame runs
        Frame();
        Check(TutorialManager.Phase.j, "hand3 on claim");
        // In phase j the tutorial's own handler is on this button as well, so one is subtracted to
        // get the count expected at the end.
        int claimListeners = claim.OnClick.ListenerCount - 1; // the hire button's own, bound once its tab was shown

        game.Tap(claim);
        Assert.True(Potion.manager);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));
        Frame();
        Assert.True(tutorial.IsDestroyed);
        Assert.Null(game.FindObject("Hand3"));
        Assert.Equal((collectListeners, buyListeners, menuListeners, managerListeners, claimListeners),
            (collect.OnClick.ListenerCount, buy.OnClick.ListenerCount, menu.OnClick.ListenerCount, managers.OnClick.ListenerCount, claim.OnClick.ListenerCount));
    }

    [Fact]
    public void The_hand_follows_the_claim_button_as_the_managers_list_scrolls()
    {
        Start();
        WalkToTheHire();
        var before = tutorial.hand3.Rect.CanvasRect.Y;
        // The scroll view sits three parents above the claim button; a change to the list's
        // nesting breaks this lookup. Scrolling by 90 moves the content up, so the hand's Y falls
        // by 90.
        claim.SceneObject.Parent!.Parent!.Parent!.GetComponent<ScrollView>()!.ScrollBy(90);
        Frame();
        Assert.Equal(before - 90, tutorial.hand3.Rect.CanvasRect.Y, 2);
        Check(TutorialManager.Phase.j, "hand3 on claim");
    }

    [Fact]
    public void In_a_wide_window_the_hands_find_the_menu_and_the_hire_button_in_the_other_column()
    {
        try
        {
            Start();
            // The canvas size is static and outlives the game, hence the reset in the finally
            // block.
            RectTransform.FitCanvas(2400, 1080); // the layout follows the canvas from the next frame
            Frame();
            Assert.True(game.Find<ScreenLayout>()!.IsWide);
            WalkToTheHire();
            // A gap of more than 500 units proves the two buttons stand in different columns.
            Assert.True(claim.SceneObject.Rect.CanvasRect.X > collect.SceneObject.Rect.CanvasRect.Right + 500);
        }
        finally { RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight); }
    }

    [Fact]
    public void After_a_potion_purchase_the_hand_never_shows_on_the_collect_or_buy_buttons()
    {
        Start(() => Prefs.SetInt(PrefKeys.PotionBuyTotorial, 1));
        Frame();
        Check(TutorialManager.Phase.b, "no hand");
        game.Tap(collect);
        // On a first start 4 coins are enough to bring the hand to the buy button, so 50 would
        // show it if the stored purchase were ignored.
        Coins(50);
        Frame();
        Check(TutorialManager.Phase.d, "no hand");
        Frame();
        Check(TutorialManager.Phase.d, "no hand");
    }

    [Fact]
    public void Hiring_the_potion_manager_any_other_way_ends_it_next_frame_and_unbinds_its_handlers()
    {
        Start();
        int buyListeners = buy.OnClick.ListenerCount;
        Frame();
        game.Tap(collect);
        Frame();                                            // phase d: its handler sits on the buy button
        Assert.Equal(buyListeners + 1, buy.OnClick.ListenerCount);
        Assert.Equal(1, tutorial.BoundHandlers);

        // The flag is set without a click, so the tutorial has to notice it by itself in its next
        // frame.
        Potion.manager = true;
        Frame();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(buyListeners, buy.OnClick.ListenerCount);
        Assert.Equal(0, tutorial.BoundHandlers);
    }

    [Fact]
    public void With_the_potion_manager_hired_the_tutorial_is_skipped_every_other_start()
    {
        Start();
        Frame();
        Potion.manager = true;
        Frame();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));
        game.Dispose();

        // Removed at its creation, it runs no frame, so it cannot store the completion again over the start's 0.
        Start();
        Frame();
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TutorialCompleted));
        game.Dispose();

        // The next start runs it, and its first frame ends it at once: the manager is hired.
        Start();
        Assert.False(tutorial.IsDestroyed);
        Frame();
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));
    }

    [Fact]
    public void A_start_after_a_finished_tutorial_skips_it_and_the_one_after_runs_it_again()
    {
        Start(() => Prefs.SetInt(PrefKeys.TutorialCompleted, 1));
        Frame();
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.TutorialCompleted)); // the game manager's start clears it
        // Closed by hand because the next Start overwrites the field, and the test's own Dispose
        // would then reach only the second game.
        game.Dispose();

        // Uses the same data directory, so the cleared flag carries over and the tutorial runs
        // again.
        Start();
        Frame();
        Check(TutorialManager.Phase.b, "hand on collect");
    }
}
