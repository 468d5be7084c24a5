using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>
/// The kept frame redraws only what changed; what the window shows must still be the picture a full redraw
/// gives, frame after frame. The main scene runs in this process with a real window, busy with everything that
/// moves, and the window's own pixels (as the X server holds them) are compared with a full redraw.
/// </summary>
[Collection("window")]
public sealed class FrameCacheTests
{
    // Tall, and wide with the rows and the panels side by side; the back buffer keeping the frame (only the
    // changed regions sent to the window), and a texture keeping it (the whole window presented).
    [WindowTheory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 800, true)]
    [InlineData(540, 960, false)]
    public unsafe void What_the_window_shows_matches_a_full_redraw_while_the_main_screen_moves(int width, int height, bool regions)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "eh-cache-" + Guid.NewGuid().ToString("N"));
        using var game = HeadlessGame.Start(dataDir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () => { Settings.Override("ntpHost", "127.0.0.1"); Settings.Override("ntpPort", "9"); },
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        const string title = "Ember Hollow cache test";
        Raylib.InitWindow(width, height, title);
        RectTransform.FitCanvas(width, height);
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        var renderer = new Renderer(textures, fonts);
        var whole = Raylib.LoadRenderTexture(width, height);
        using var x11 = X11.Open();
        using var grab = WindowGrab.Open();
        try
        {
            // Xvfb's Mesa offers copy-sub-buffer; without it the regions case would quietly test the other one.
            if (regions) Assert.True(renderer.PresentsRegions, "the GL here cannot present regions");
            renderer.PresentsRegions = regions;
            var window = x11.FindWindow(title);
            game.Frame(1 / 60f);
            var m = game.Find<InGameManager>()!;
            var nav = game.Find<Navigator>()!;
            var scroll = m.productsScroll!.GetComponent<ScrollView>()!;
            m.data.coins = 1e12;
            foreach (var p in m.ProductsList.Take(6)) { p.unlocked = true; p.manager = true; p.loading = true; }
            m.RefreshUI();

            int mismatched = 0, partial = 0;
            string? first = null;
            for (int frame = 0; frame < 150; frame++)
            {
                // Something new every few frames: purchases (coins, notifications), the menu opening, scrolling.
                if (frame % 7 == 0) m.BuyLevel(frame % 3);
                if (frame == 40) nav.OpenDropdownMenu();
                if (frame == 70) nav.CloseDropdownMenu();
                if (frame is > 90 and < 110) scroll.ScrollBy(37);
                if (frame is > 110 and < 118) scroll.ScrollBy(-60); // rows that left the view come back into it
                if (frame == 120) nav.OpenUpgrades();
                if (frame == 135) nav.CloseDropdownMenu();
                game.Frame(1 / 60f);

                bool changed = renderer.Prepare(width, height);
                Raylib.BeginDrawing();
                renderer.Draw(width, height);
                renderer.Present();
                Raylib.PollInputEvents();
                if (changed && renderer.RegionsRedrawn > 0 && frame > 2) partial++;
                WindowGrab.AfterPresent();
                var shown = grab.Capture(window, width, height);

                Raylib.BeginTextureMode(whole);
                renderer.DrawWhole(width, height);
                Raylib.EndTextureMode();
                var full = TexturePixels(whole.Texture);

                int differ = 0;
                var where = new List<string>();
                for (int i = 0; i < shown.Length; i++) if (!Close(shown[i], full[i])) { differ++; if (where.Count < 8) where.Add($"({i % width},{i / width}) {shown[i]:X6}/{full[i]:X6}"); }
                if (differ > 0)
                {
                    mismatched++;
                    first ??= $"frame {frame}: {differ} pixels differ at " + string.Join(" ", where);
                }
            }
            Assert.True(mismatched == 0, $"{mismatched} frames on screen differ from a full redraw; first: {first}");
            Assert.True(partial > 50, $"only {partial} frames redrew a part of the window: the kept frame was not kept");
        }
        finally
        {
            Raylib.UnloadRenderTexture(whole);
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
            var status = World.FindAll<Label>().First(l => l.Text == "Not clicked yet");
            game.Frame(1 / 60f);
            Assert.True(renderer.Prepare(360, 640), "the first frame must be drawn");
            Show(renderer);
            // The frame after the first swap is drawn whole again: what a swap leaves behind is not known.
            game.Frame(1 / 60f);
            if (renderer.Prepare(360, 640)) Show(renderer);
            for (int i = 0; i < 5; i++)
            {
                game.Frame(1 / 60f);
                Assert.False(renderer.Prepare(360, 640), $"frame {i} changed nothing but asked to be drawn");
            }
            status.Text = "Clicked 1 time";
            game.Frame(1 / 60f);
            Assert.True(renderer.Prepare(360, 640), "a changed label was not drawn");
            Show(renderer);
            game.Frame(1 / 60f);
            Assert.False(renderer.Prepare(360, 640));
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

    private static void Show(Renderer renderer)
    {
        Raylib.BeginDrawing();
        renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.Present();
        Raylib.PollInputEvents();
    }

    // A render texture's rows run from the bottom up.
    private static int[] TexturePixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFlipVertical(ref image);
        try { return Pixels.Of(image); }
        finally { Raylib.UnloadImage(image); }
    }
}
