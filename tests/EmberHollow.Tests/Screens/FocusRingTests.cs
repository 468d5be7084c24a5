using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Screens;

/// <summary>The whole game by keys and by a scripted gamepad, on the real main scene.</summary>
public class FocusRingTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;
    private FocusRing Ring => Game.Find<FocusRing>()!;
    private TutorialManager Tutorial => Game.Find<TutorialManager>()!;
    private Button Collect => Row(ProductType.potion).collectButton;
    private Button Buy => Row(ProductType.potion).buyLevelButton;

    private void Key(int key)
    {
        Game.PressKeys(key);
        Frames(1);
    }

    private void Pad(PadButtons buttons)
    {
        Game.PressPad(buttons);
        Frames(2); // down, then up again: a second press needs the button let go

    }

    private static string Path(Button? b)
    {
        var names = new List<string>();
        for (var o = b?.SceneObject; o != null; o = o.Parent) names.Add(o.Name);
        return string.Join("<", names);
    }

    /// <summary>A player's hands: a move of the ring and a press, by keys or by the pad.</summary>
    private sealed record Hands(Action<FocusMove> Move, Action Press, Action Back);

    private Hands Keys => new(m => Key(m switch
    {
        FocusMove.Up => Input.Up,
        FocusMove.Down => Input.Down,
        FocusMove.Left => Input.Left,
        _ => Input.Right,
    }), () => Key(Input.Enter), () => { Game.PressBack(); Frames(1); });

    private Hands Gamepad => new(m => Pad(m switch
    {
        FocusMove.Up => PadButtons.DPadUp,
        FocusMove.Down => PadButtons.DPadDown,
        FocusMove.Left => PadButtons.DPadLeft,
        _ => PadButtons.DPadRight,
    }), () => Pad(PadButtons.A), () => Pad(PadButtons.B));

    /// <summary>
    /// From the first press to more coins than the potion manager costs, as a player does it: collect, and buy a
    /// level whenever one is affordable, moving the ring between the two buttons.
    /// </summary>
    private void EarnTheManager(Hands hands)
    {
        hands.Press();
        Assert.Same(Collect, Focus.Current); // the first press shows the ring on the first line's collect button
        Assert.True(Focus.Visible);
        hands.Press();
        Assert.True(Line(ProductType.potion).loading, "the press did not collect");

        for (int round = 0; round < 2000 && M.data.coins <= Line(ProductType.potion).managerCost; round++)
        {
            Frames(40, 1 / 60f); // a batch of 0.6 s is paid
            if (Line(ProductType.potion).productLevel < 25 && M.data.coins >= Line(ProductType.potion).currentUpgradeCost)
            {
                hands.Move(FocusMove.Right);
                Assert.Same(Buy, Focus.Current);
                hands.Press();
                hands.Move(FocusMove.Left);
                Assert.Same(Collect, Focus.Current);
            }
            hands.Press();
        }
        Assert.True(M.data.coins > Line(ProductType.potion).managerCost, $"never earned the manager: {M.data.coins} coins, level {Line(ProductType.potion).productLevel}, ring on {Path(Focus.Current)}");
        Frames(1);
        Assert.Equal(TutorialManager.Phase.f, Tutorial.myPhase);
    }

    // The menu button, the menu, the managers tab, the hire, and back out again to the rows.
    private void HireThePotionManager(Hands hands)
    {
        var tutorial = Tutorial;
        var menu = tutorial.dropdownMenuButton;
        var managersEntry = tutorial.dropdownManagerButton;
        var hire = tutorial.potionManagerClaimButton;
        hands.Move(FocusMove.Up); // from the collect button straight up to the menu button
        Assert.Same(menu, Focus.Current);
        hands.Press();
        Assert.True(Nav.DropdownMenu!.ActiveSelf);
        Assert.InRange(tutorial.myPhase, TutorialManager.Phase.g, TutorialManager.Phase.h); // the menu click reached the tutorial
        hands.Move(FocusMove.Down); // the menu's first entry (Upgrades) above Managers
        Assert.Same(managersEntry, Focus.Current);
        hands.Press();
        Assert.True(Nav.ManagersTab!.ActiveSelf);
        Assert.Same(hire, Focus.Current); // a tab opens on its first entry, not its close button
        hands.Press();
        Assert.True(Line(ProductType.potion).manager);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.TutorialCompleted));

        hands.Back();
        Assert.Same(Nav.DropdownMenu, Nav.TopPanel);
        Assert.Same(managersEntry, Focus.Current); // back where it was when the tab opened
        hands.Back();
        Assert.Null(Nav.TopPanel);
        Assert.Same(menu, Focus.Current);
        Frames(2);
        Assert.True(tutorial.IsDestroyed);
    }

    [Fact]
    public void A_fresh_game_plays_through_the_tutorial_to_the_first_manager_with_keys_only()
    {
        EarnTheManager(Keys);
        HireThePotionManager(Keys);
    }

    [Fact]
    public void A_scripted_gamepad_plays_through_the_tutorial_to_the_first_manager()
    {
        EarnTheManager(Gamepad);
        HireThePotionManager(Gamepad);
    }
}
