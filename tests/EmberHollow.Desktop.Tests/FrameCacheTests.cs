/*
 * Drives a game without its host loop, draws it through a Renderer in a real window, and checks
 * the renderer's frame cache from two sides. The first test draws each game state twice, cached
 * and in full, and compares the pixels read back by Grab within the tolerance of Close. The second
 * asks Prepare whether a frame needs drawing at all, after changes and after none. In both,
 * game.Frame advances the state and the renderer then looks at it, so the order of these calls
 * decides what is being compared.
 */
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>
/// The kept frame redraws only what changed; every frame must still be the picture a full redraw gives.
/// The main scene runs in this process with a real window, busy with everything that moves.
/// </summary>
[Collection("window")]
public sealed class FrameCacheTests
{
    // Tall, and wide with the rows and the panels side by side.
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public unsafe void Every_cached_frame_matches_a_full_redraw_while_the_main_screen_moves(int width, int height)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "eh-cache-" + Guid.NewGuid().ToString("N"));
        // The time lookup is pointed at a loopback port before the scene loads, so the run does
        // not depend on an outside time server.
        using var game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () => { Settings.Override("ntpHost", "127.0.0.1"); Settings.Override("ntpPort", "9"); },
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "Ember Hollow cache test");
        // The canvas size is static state shared with other tests; the finally block sets it back
        // to the reference size.
        RectTransform.FitCanvas(width, height);
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        var renderer = new Renderer(textures, fonts);
        try
        {
            game.Frame(1 / 60f);
            var m = game.Find<InGameManager>()!;
            var nav = game.Find<Navigator>()!;
            var scroll = m.productsScroll!.GetComponent<ScrollView>()!;
            // Ample coins let the purchases in the loop go through, and six products loading under
            // managers keep several rows changing at the same time.
            m.data.coins = 1e12;
            foreach (var p in m.ProductsList.Take(6)) { p.unlocked = true; p.manager = true; p.loading = true; }
            m.RefreshUI();

            int mismatched = 0;
            string? first = null;
            for (int frame = 0; frame < 150; frame++)
            {
                // Something new every few frames: purchases (coins, notifications), the menu opening, scrolling.
                if (frame % 7 == 0) m.BuyLevel(frame % 3);
                if (frame == 40) nav.OpenDropdownMenu();
                if (frame == 70) nav.CloseDropdownMenu();
                // Frames 91 to 109 scroll by 37 each, 19 * 37 = 703 in all; frames 111 to 117 then
                // go back by 7 * 60 = 420.
                if (frame is > 90 and < 110) scroll.ScrollBy(37);
                if (frame is > 110 and < 118) scroll.ScrollBy(-60); // rows that left the view come back into it
                if (frame == 120) nav.OpenUpgrades();
                if (frame == 135) nav.CloseDropdownMenu();
                game.Frame(1 / 60f);

                // No game.Frame runs between the two grabs, so both show the same state and a
                // difference can only come from the way it was drawn.
                renderer.CacheFrames = true;
                var cached = Grab(renderer);
                renderer.CacheFrames = false;
                var full = Grab(renderer);
                int differ = 0;
                var where = new List<string>();
                // The index is turned back into coordinates: at width 540, i = 1085 is pixel (5,
                // 2). Only the first eight positions are kept, which keeps the failure message
                // readable.
                for (int i = 0; i < cached.Length; i++) if (!Close(cached[i], full[i])) { differ++; if (where.Count < 8) where.Add($"({i % width},{i / width}) {cached[i]:X6}/{full[i]:X6}"); }
                if (differ > 0)
                {
                    mismatched++;
                    // The loop runs on after a mismatch to count them all, but keeps the details
                    // of the earliest, where a stale area first showed.
                    first ??= $"frame {frame}: {differ} pixels differ at " + string.Join(" ", where);
                }
            }
            Assert.True(mismatched == 0, $"{mismatched} cached frames differ from a full redraw; first: {first}");
        }
        finally
        {
            // The renderer, fonts and textures are released while the window's graphics context
            // still exists, the renderer first because it was built on the other two.
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            RectTransform.FitCanvas(RectTransform.ReferenceWidth, RectTransform.CanvasHeight);
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void A_frame_that_changes_nothing_on_screen_asks_for_no_drawing_and_a_changed_label_does()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "eh-cache-" + Guid.NewGuid().ToString("N"));
        using var game = HeadlessGame.Start(dataDir, PlaceholderScene.Name, new GameOptions { LogToConsole = false });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(360, 640, "Ember Hollow cache test");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        var renderer = new Renderer(textures, fonts);
        try
        {
            // The placeholder's spinning coin is the one thing that moves by itself.
            foreach (var spin in World.FindAll<Rotate2D>()) spin.SceneObject.SetActive(false);
            // The label is picked by its starting text, so First throws here if the placeholder
            // scene's wording changes.
            var status = World.FindAll<Label>().First(l => l.Text == "Not clicked yet");
            game.Frame(1 / 60f);
            // Prepare only answers whether drawing is due; the Grab after it does the drawing,
            // which gives the following calls a finished frame to be unchanged from.
            Assert.True(renderer.Prepare(360, 640), "the first frame must be drawn");
            Grab(renderer);
            for (int i = 0; i < 5; i++)
            {
                game.Frame(1 / 60f);
                Assert.False(renderer.Prepare(360, 640), $"frame {i} changed nothing but asked to be drawn");
            }
            status.Text = "Clicked 1 time";
            game.Frame(1 / 60f);
            Assert.True(renderer.Prepare(360, 640), "a changed label was not drawn");
            Grab(renderer);
            game.Frame(1 / 60f);
            Assert.False(renderer.Prepare(360, 640));
            // The previous call returned false for the same state at 360 wide, so the new width
            // alone must cause this answer.
            Assert.True(renderer.Prepare(400, 640), "a resized window must be drawn");
        }
        finally
        {
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    // The texture and the window blend in different pixel formats, which may round a channel by a step or two.
    private static bool Close(int a, int b)
    {
        // Shifts 0, 8 and 16 compare the three low bytes one by one, and the top byte is ignored.
        // Channel values 0x80 and 0x83 pass; 0x80 and 0x84 do not.
        for (int shift = 0; shift <= 16; shift += 8)
            if (Math.Abs((a >> shift & 0xFF) - (b >> shift & 0xFF)) > 3) return false;
        return true;
    }

    /// <summary>
    /// Draws one frame and returns its pixels. The screen is read before EndDrawing, because that
    /// call swaps the buffers and the frame just drawn can no longer be relied on in the back
    /// buffer.
    /// </summary>
    private static int[] Grab(Renderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try { return Pixels.Of(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
