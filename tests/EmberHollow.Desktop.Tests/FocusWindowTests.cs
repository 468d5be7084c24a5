namespace EmberHollow.Desktop.Tests;

/// <summary>The focus ring played with real key presses on the real window.</summary>
[Collection("window")]
public sealed class FocusWindowTests
{
    [WindowFact]
    public void The_arrows_Tab_Shift_Tab_Enter_Space_and_Escape_play_the_shop_through_the_window()
    {
        using var game = GameProcess.Start("--scene", "Main", "--probe", "--dump-widgets");
        game.WaitForLine("First frame drawn");
        using var x = X11.Open();
        var window = x.FindWindow("Ember Hollow");
        x.MoveTo(window, 100, 100); // with no window manager, keys go to the window under the pointer
        Thread.Sleep(100);

        void Expect(ulong key, string line)
        {
            x.Tap(key);
            game.WaitForLine(line);
        }
        Expect(X11.KeyReturn, "Probe: focus on CollectButton"); // the first key shows the ring where it starts
        Expect(X11.KeyRight, "Probe: focus on BuyLevelButton");
        Expect(X11.KeyUp, "Probe: focus on BuyMultiplierButton");
        Expect(X11.KeySpace, "Probe: key Space");                // Space presses it, as Enter does
        x.Chord(X11.KeyShiftLeft, X11.KeyTab);                   // back one in reading order
        game.WaitForLine("Probe: key Tab with Shift");
        game.WaitForLine("Probe: focus on OneHourButton");
        Expect(X11.KeyLeft, "Probe: focus on FreeGemsButton");
        Expect(X11.KeyLeft, "Probe: focus on MenuButton");
        Expect(X11.KeyReturn, "Probe: focus on UpgradesButton");  // the menu opened on its first entry
        Expect(X11.KeyDown, "Probe: focus on ManagersButton");
        Expect(X11.KeyEscape, "Probe: focus on MenuButton");      // the menu closed, the ring back on its button
        Assert.False(game.HasExited, "a key closed the window");

        x.RequestClose(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.Lines, l => l.Contains("Widget label 'BuyMultiplierText': x5", StringComparison.Ordinal)); // Space pressed it once
    }
}
