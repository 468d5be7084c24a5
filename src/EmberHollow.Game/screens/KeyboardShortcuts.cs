using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Keys for desktop players, beside the mouse: 1 to 9 and 0 press the collect button of lines 1 to 10,
/// B presses the buy-mode button. They press the same buttons a click would, so a hidden or disabled
/// button ignores its key too.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    public const int LineCount = 10;
    private static readonly char[] lineKeys = ['1', '2', '3', '4', '5', '6', '7', '8', '9', '0'];

    /// <summary>The collect buttons of the ten rows, in line order.</summary>
    public readonly Button?[] collectButtons = new Button?[LineCount];
    public Button? buyModeButton;
    /// <summary>While it shows a tab or the menu, the rows underneath are out of reach, as they are for the mouse.</summary>
    public Navigator? navigator;
    /// <summary>In the wide layout the panels stand beside the rows, so an open one leaves the keys to the rows.</summary>
    public ScreenLayout? layout;
    /// <summary>While it shows anything, it owns the keys too.</summary>
    public TopLayer? topLayer;

    /// <summary>The help shown in the settings tab.</summary>
    public static readonly IReadOnlyList<(string Key, string Action)> Help =
    [
        ("1 - 9, 0", "collect lines 1 to 10"),
        ("B", "change the buy amount"),
        ("Esc", "back / close"),
        ("F3", "show the frame rate"),
        ("F11", "fullscreen"),
        ("M", "mute the sound"),
    ];

    /// <summary>The key that presses line <paramref name="index"/>'s collect button (0-based).</summary>
    public static char KeyForLine(int index) => lineKeys[index];

    protected override void OnFrame()
    {
        // Most frames have no key down: one look at the keyboard instead of one per shortcut.
        if (!Input.AnyKeyPressed) return;
        // The meter is no button under a panel: its key works wherever the player is.
        if (Input.KeyPressed(Input.F3)) GameSettings.ShowFrameMeter = !GameSettings.ShowFrameMeter;
        if (navigator != null && navigator.AnyOpen && layout is not { IsWide: true }) return;
        if (topLayer != null && topLayer.AnyShown) return;
        for (int i = 0; i < LineCount; i++)
            if (Input.KeyPressed(lineKeys[i])) collectButtons[i]?.Click();
        if (Input.KeyPressed('B')) buyModeButton?.Click();
    }
}
