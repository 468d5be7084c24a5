/*
 * Checks what the player sees under the mouse, in two ways. The cursor test starts the game twice
 * as its own process: the first run prints where the buy button is, and the second is steered over
 * X11 while its probe lines tell which cursor it set. The tooltip and hover tests run the scene in
 * this process and compare grabbed frames. They turn canvas positions into window pixels with the
 * renderer's scale and offset, which must belong to the window being measured.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using EmberHollow.Engine;
using EmberHollow.Game;

namespace EmberHollow.Desktop.Tests;

/// <summary>Feedback under the mouse in a real window: the hand over a button, and a tooltip drawn inside the window.</summary>
[Collection("window")]
public sealed class TooltipWindowTests
{
    /// <summary>
    /// Matches only a button that can be pressed. The position is in canvas units and may be
    /// negative.
    /// </summary>
    private static readonly Regex BuyLine = new(@"Widget button 'BuyLevelButton' at (?<x>-?\d+),(?<y>-?\d+) interactable True");

    [WindowFact]
    public void The_pointer_becomes_a_hand_over_a_button_and_an_arrow_again_off_it()
    {
        Vector2 buy;
        using (var game = GameProcess.Start("--scene", "Main", "--frames", "5", "--dump-widgets"))
        {
            Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
            var m = game.Lines.Select(l => BuyLine.Match(l)).First(x => x.Success);   // the potion's: the one line unlocked
            buy = new(float.Parse(m.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["y"].Value, CultureInfo.InvariantCulture));
        }

        using (var game = GameProcess.Start("--scene", "Main", "--probe"))
        {
            game.WaitForLine("First frame drawn");
            using var x = X11.Open();
            var window = x.FindWindow("Ember Hollow");
            // The second run is given no size, so this mapping holds only while its window opens
            // at 540x960.
            var (scale, offset) = Renderer.Fit(540, 960);
            (int, int) ToWindow(Vector2 c) => ((int)(c.X * scale + offset.X), (int)(c.Y * scale + offset.Y));

            var (ax, ay) = ToWindow(new Vector2(300, 60));        // the coin total: text, nothing to click
            x.MoveTo(window, ax, ay);
            // Only a pause here, while the later moves wait for the probe's line. It gives the
            // game time to react before the cursor is read.
            Thread.Sleep(200);
            var arrow = x.Cursor();
            var (bx, by) = ToWindow(buy);
            x.MoveTo(window, bx, by);
            game.WaitForLine("Probe: cursor hand", 10);
            // The probe line says what the game set; the pause lets the display catch up before it
            // is asked.
            Thread.Sleep(100);
            var hand = x.Cursor();
            x.MoveTo(window, ax, ay);
            game.WaitForLine("Probe: cursor arrow", 10);

            x.RequestClose(window);
            Assert.True(game.WaitForExit() == 0, "the game failed. Output:\n" + game.Output);
            // What the display itself shows, where the server can say.
            if (arrow != null && hand != null) Assert.NotEqual(arrow.Value.Serial, hand.Value.Serial);
        }
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]   // two columns: the upgrades tab stands beside the rows
    public void A_resting_pointer_draws_the_tooltip_inside_the_window_over_the_income_a_buy_button_and_an_upgrade(int width, int height)
    {
        using var w = new InProcessWindow("Ember Hollow tooltip test", width, height);
        var game = w.Game;
        game.Frame(1 / 60f);
        var m = game.Find<InGameManager>()!;
        var view = game.Find<TooltipView>()!;
        string? shots = Environment.GetEnvironmentVariable("EMBERHOLLOW_TEST_SCREENSHOTS");

        // Targets are functions so that each is looked up only when its turn comes. The upgrade's
        // opens the upgrades panel, which must not happen until the income and the buy button have
        // been tested.
        foreach (var (name, target) in new (string, Func<SceneObject>)[]
        {
            ("income", () => m.incomeText.SceneObject.Parent!),
            ("buy", () => m.potionProduct.buyLevelButton.SceneObject),   // at the right edge: the card turns left
            ("upgrade", () =>
            {
                game.Find<Navigator>()!.OpenUpgrades();
                game.Frame(1 / 60f);
                return game.FindAll<UpgradeObject>().Single(u => u.productType == ProductType.potion).SceneObject;
            }),
        })
        {
            var obj = target();
            game.PointAt(obj);
            // Ten frames are 1/6 s, too short a rest for the tooltip, and also time for the
            // previous target's to go. The first grab is taken with the pointer already on the
            // target, so a highlight drawn by then is in both frames and not counted as a change.
            // Thirty frames more bring the rest to 2/3 s.
            game.Frames(10, 1 / 60f);
            Assert.False(view.IsShown);
            var before = w.Grab();
            game.Frames(30, 1 / 60f);
            Assert.True(view.IsShown, "no tooltip over the " + name);
            var after = w.Grab(shots == null ? null : Path.Combine(shots, $"tooltip-{name}-{width}x{height}.png"));

            // The card is drawn where it says it is, and that lies inside the window.
            var card = view.Card.Rect.CanvasRect;
            var r = w.Renderer;
            // The edges are rounded outwards and widened by two pixels, which is why the check
            // below allows the same two. A card touching the window's left edge gives -2 and
            // passes.
            int left = (int)MathF.Floor(card.X * r.Scale + r.Offset.X) - 2, top = (int)MathF.Floor(card.Y * r.Scale + r.Offset.Y) - 2;
            int right = (int)MathF.Ceiling(card.Right * r.Scale + r.Offset.X) + 2, bottom = (int)MathF.Ceiling(card.Bottom * r.Scale + r.Offset.Y) + 2;
            Assert.True(left >= -2 && top >= -2 && right <= width + 2 && bottom <= height + 2, $"the {name} tooltip ({left},{top})-({right},{bottom}) leaves the window");
            int changed = 0;
            for (int i = 0; i < after.Length; i++)
            {
                // Turns an index back into column and row: at a width of 540, pixel 1085 is column
                // 5 of row 2.
                int px = i % width, py = i / width;
                if (after[i] != before[i] && px >= left && px <= right && py >= top && py <= bottom) changed++;
            }
            int area = (right - left) * (bottom - top);
            // Only changes under the card count, so movement elsewhere on the screen cannot make
            // up for a missing tooltip.
            Assert.True(changed > area / 2, $"the {name} tooltip changed only {changed} of the {area} pixels under it");
        }
    }

    [WindowFact]
    public void A_hovered_button_lights_up_and_a_pressed_one_darkens()
    {
        using var w = new InProcessWindow("Ember Hollow hover test");
        var game = w.Game;
        game.Frame(1 / 60f);
        var menu = game.Find<InGameManager>()!.menuPanelNotify!.Parent!;   // the menu button
        var r = menu.Rect.CanvasRect;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        string? shots = Environment.GetEnvironmentVariable("EMBERHOLLOW_TEST_SCREENSHOTS");

        // Runs one frame so that the pointer's new state is drawn, then averages red + green +
        // blue over the button, from 0 for black to 765 for white. Set the pointer before calling
        // it.
        double Brightness(string state)
        {
            game.Frame(1 / 60f);
            var pixels = w.Grab(shots == null ? null : Path.Combine(shots, "button-" + state + ".png"));
            var rd = w.Renderer;
            double sum = 0;
            int n = 0;
            // Leaves out four pixels on each side, so the border and what lies behind it stay out
            // of the mean. With nothing left to count, the result is NaN and the comparisons at
            // the end fail.
            for (int y = (int)(r.Y * rd.Scale + rd.Offset.Y) + 4; y < (int)(r.Bottom * rd.Scale + rd.Offset.Y) - 4; y++)
                for (int x = (int)(r.X * rd.Scale + rd.Offset.X) + 4; x < (int)(r.Right * rd.Scale + rd.Offset.X) - 4; x++)
                {
                    // The row length of 540 is that of the default window opened above; another
                    // size needs another factor.
                    int p = pixels[y * 540 + x];
                    sum += (p >> 16 & 0xFF) + (p >> 8 & 0xFF) + (p & 0xFF);
                    n++;
                }
            return sum / n;
        }

        // Measured before the pointer moves, as the level the other two are compared with.
        double rest = Brightness("rest");
        Pointer.Move(centre);
        // Makes sure the pointer hit the menu button, so that a miss is not mistaken for a missing
        // highlight.
        Assert.True(Pointer.HoveredButton?.SceneObject == menu, "hovered: " + Pointer.HoveredButton?.SceneObject.Name + " at " + centre);
        double hover = Brightness("hover");
        Pointer.Down(centre);
        double pressed = Brightness("pressed");
        // The pointer is static, so it is released before the brightness checks, which could
        // otherwise fail and leave it pressed for the next test.
        Pointer.Reset();
        Assert.True(hover > rest + 5, $"hovered {hover:0.0}, at rest {rest:0.0}");
        Assert.True(pressed < rest - 5, $"pressed {pressed:0.0}, at rest {rest:0.0}");
    }
}
