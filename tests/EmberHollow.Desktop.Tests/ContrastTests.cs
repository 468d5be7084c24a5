using System.Numerics;
using EmberHollow.Engine;
using EmberHollow.Game;
using Raylib_cs;
using EColor = EmberHollow.Engine.Color;
using Image = EmberHollow.Engine.Image;

namespace EmberHollow.Desktop.Tests;

/// <summary>
/// With high contrast on, every label the player can see, on every screen and in both layouts, stands at 4.5:1 or
/// more against what it is drawn on: each glyph's colour as the renderer draws it (the look's palette) against the
/// colour beneath that glyph, worked out from the pictures' own pixels and the boxes drawn under it in draw order.
/// A label inside a disabled button (drawn greyed, as WCAG allows) and a glyph something opaque covers are left out.
/// </summary>
[Collection("window")]
public sealed class ContrastTests
{
    private const double Needed = 4.5;

    [WindowTheory]
    [InlineData(540, 960, false)]
    [InlineData(1600, 900, false)]
    [InlineData(540, 960, true)]
    [InlineData(1600, 900, true)]
    public void Every_visible_label_stands_at_four_and_a_half_to_one_with_high_contrast_on(int width, int height, bool colourBlind)
    {
        using var window = new InProcessWindow("Ember Hollow contrast test", width, height);
        var game = window.Game;
        var low = new List<string>();
        using (game.Enter())
        {
            GameSettings.HighContrast = true;
            GameSettings.ColourBlind = colourBlind;
        }
        game.Frame(1 / 60f);
        var m = game.Find<InGameManager>()!;
        var nav = game.Find<Navigator>()!;
        var top = game.Find<TopLayer>()!;
        var pictures = new PictureColours();

        void CheckShown(string where)
        {
            using var scope = game.Enter();
            var walk = new Walk(pictures);
            foreach (var label in game.FindAll<Label>())
            {
                if (!label.IsActiveAndEnabled || label.PlainText.Trim().Length == 0) continue;
                var problem = walk.Check(label, window.Fonts);
                if (problem != null) low.Add($"{where}: {problem}");
            }
        }

        // What shows now, then each list scrolled halfway and to its end (the settings' lower sections).
        void Check(string where, int frames = 3)
        {
            game.Frames(frames, 1 / 60f);
            CheckShown(where);
            List<ScrollView> lists;
            using (game.Enter()) lists = game.FindAll<ScrollView>().Where(v => v.IsActiveAndEnabled && v.ScrollRange > 0).ToList();
            foreach (var list in lists)
            {
                foreach (var at in new[] { 0.5f, 1f })
                {
                    using (game.Enter()) list.Offset = list.ScrollRange * at;
                    game.Frames(2, 1 / 60f);
                    CheckShown(where + " scrolled");
                }
                using (game.Enter()) list.Offset = 0;
            }
        }

        using (game.Enter())
        {
            // Early: one line, gray buttons; then late: every line bought into, long amounts.
            Check("main screen, start");
            m.data.coins = 1.234e45;
            foreach (var p in m.ProductsList.Skip(5)) p.unlocked = true;
            m.RefreshUI();
        }
        Check("main screen");
        foreach (var row in PanelTable.Rows)
        {
            using (game.Enter()) nav.Open(row.Key);
            Check(row.Key);
        }
        using (game.Enter())
        {
            nav.CloseDropdownMenu();
            top.Show(m.NetworkErrorPanel!);
        }
        Check("network error");
        using (game.Enter())
        {
            top.Hide(m.NetworkErrorPanel!);
            top.Show(m.offlinePopUp!);
        }
        Check("offline");
        using (game.Enter())
        {
            top.Hide(m.offlinePopUp!);
            var potion = m.ProductsList[0];
            potion.productLevel = m.LadderOf(potion.productType)[0].tresholdLevel - 1;
            m.BuyLevel(0);
        }
        Check("milestone card", frames: 40); // once it has slid in

        var services = game.Find<LeaderboardScreen>()!;
        using (game.Enter()) top.Show(services.panel!);
        Check("leaderboard");
        var profile = game.Find<PlayerProfile>()!;
        using (game.Enter())
        {
            top.Hide(services.panel!);
            profile.popUp!.Problem.Text = "That name is taken.";
            top.Show(profile.popUp.Overlay);
        }
        Check("rename");
        using (game.Enter())
        {
            top.Hide(profile.popUp!.Overlay);
            nav.OpenSettings();
            game.FindAll<SettingsTab>().Single().controls.Delete.Click();
        }
        Check("delete question");

        Assert.True(low.Count == 0, $"texts under {Needed}:1 ({low.Count}):\n" + string.Join("\n", low.Distinct().Take(80)));
    }

    [WindowFact]
    public void The_plain_look_fails_where_the_check_says_so()
    {
        // The check must find low contrast where there is some: the plain look's gray second lines on parchment-light rows.
        using var window = new InProcessWindow("Ember Hollow contrast check test");
        var game = window.Game;
        game.Frame(1 / 60f);
        using var scope = game.Enter();
        var walk = new Walk(new PictureColours());
        var fps = game.FindAll<Label>().Single(l => l.SceneObject.Name == "FpsCounter");
        fps.SceneObject.SetActive(true);
        fps.Text = "60 FPS";
        fps.Color = new EColor(70, 50, 40); // dark brown on the dark wood
        Assert.NotNull(walk.Check(fps, window.Fonts));
        fps.Color = new EColor(255, 244, 220);
        Assert.Null(walk.Check(fps, window.Fonts));
    }

    /// <summary>The colours of the pictures as the renderer draws them, read from their own files.</summary>
    private sealed class PictureColours
    {
        private readonly Dictionary<string, (int W, int H, EColor[] Pixels)?> known = new();

        public unsafe (int W, int H, EColor[] Pixels)? Of(string name)
        {
            if (known.TryGetValue(name, out var k)) return k;
            var path = Content.PicturePath(name);
            (int, int, EColor[])? result = null;
            if (File.Exists(path))
            {
                var image = Raylib.LoadImage(path);
                var colours = Raylib.LoadImageColors(image);
                var pixels = new EColor[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++) pixels[i] = new EColor(colours[i].R, colours[i].G, colours[i].B, colours[i].A);
                result = (image.Width, image.Height, pixels);
                Raylib.UnloadImageColors(colours);
                Raylib.UnloadImage(image);
            }
            known[name] = result;
            return result;
        }
    }

    /// <summary>What lies under a point of the screen, walked in the renderer's draw order.</summary>
    private sealed class Walk(PictureColours pictures)
    {
        public string? Check(Label label, FontLibrary fonts)
        {
            if (InDisabledButton(label)) return null;
            var r = label.SceneObject.Rect.CanvasRect;
            var layout = new TextLayout();
            layout.Build(label.Runs, fonts.Get(label.Font), r.Width, r.Height, label.Alignment, label.VerticalAlignment,
                label.Wrap, label.ShrinkToFit, label.FontSize * Label.TextScale);
            double worst = double.MaxValue;
            string? worstAt = null;
            int step = Math.Max(1, layout.Count / 16);
            for (int i = 0; i < layout.Count; i += step)
            {
                var g = layout.Glyphs[i];
                var p = new Vector2(r.X + g.X + g.Size * 0.25f, r.Y + g.Y + g.Size * 0.6f);
                if (!Ground(label, p, out var ground)) continue; // covered, or off the canvas
                var text = Look.Colour(g.Color);
                if (text.A < 128) continue;
                var drawn = Over(ground, text);
                double ratio = Ratio(drawn, ground);
                if (ratio < worst)
                {
                    worst = ratio;
                    worstAt = $"{Hex(Look.Colour(g.Color))} on {Hex(ground)}";
                }
            }
            return worst < Needed
                ? $"'{Path(label.SceneObject)}' \"{label.PlainText.Replace('\n', '|')}\" {worst:0.00}:1 ({worstAt})"
                : null;
        }

        private static bool InDisabledButton(Label label)
        {
            for (var o = label.SceneObject; o != null; o = o.Parent)
                if (o.GetComponent<Button>() is { Interactable: false }) return true;
            return false;
        }

        // The colour beneath the label at p: every image drawn before it over p, blended in order; false when
        // something opaque drawn after it covers p, or p lies outside what the scroll views show.
        private bool Ground(Label target, Vector2 p, out EColor ground)
        {
            var colour = Look.Colour(Theme.Colour("background"));
            bool reached = false, covered = false, clipped = false;
            var canvas = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
            foreach (var root in World.Roots) Visit(root, canvas, canvas, 1f);
            ground = colour;
            return reached && !covered && !clipped;

            void Visit(SceneObject obj, CanvasRect parent, CanvasRect clip, float alpha)
            {
                if (!obj.ActiveSelf || obj.IsDestroyed || covered) return;
                alpha *= obj.Alpha;
                if (alpha <= 0.002f) return;
                var rect = obj.Rect.LocalRect(parent);
                bool inside = rect.Contains(p) && clip.Contains(p);
                foreach (var c in obj.Components)
                {
                    if (c is Label l && l == target)
                    {
                        reached = true;
                        clipped = !clip.Contains(p);
                        continue;
                    }
                    if (c is not Image img || !img.Enabled || !inside) continue;
                    if (Sample(img, rect, p, alpha) is not { } pixel) continue;
                    if (!reached) colour = Over(colour, pixel);
                    else if (pixel.A >= 192) covered = true;
                }
                if (obj.GetComponent<ScrollView>() is { Enabled: true }) clip = clip.Intersect(rect);
                foreach (var child in obj.Children) Visit(child, rect, clip, alpha);
            }
        }

        // The colour an image puts at p, as the renderer draws it (the look's picture or box colour, its fill).
        private EColor? Sample(Image img, CanvasRect r, Vector2 p, float alpha)
        {
            float fill = img.Fill == FillMethod.None ? 1 : img.FillAmount;
            if (fill <= 0 || (img.Fill == FillMethod.Horizontal && p.X >= r.X + r.Width * fill)) return null;
            EColor c;
            if (img.Picture == null) c = Look.Colour(img.Color);
            else
            {
                if (pictures.Of(Look.Picture(img.Picture)!) is not { } pic) return null;
                float px = Slice(p.X - r.X, r.Width, pic.W, img.SliceBorder), py = Slice(p.Y - r.Y, r.Height, pic.H, img.SliceBorder);
                var pixel = pic.Pixels[Math.Clamp((int)py, 0, pic.H - 1) * pic.W + Math.Clamp((int)px, 0, pic.W - 1)];
                c = new EColor((byte)(pixel.R * img.Color.R / 255), (byte)(pixel.G * img.Color.G / 255), (byte)(pixel.B * img.Color.B / 255),
                    (byte)(pixel.A * img.Color.A / 255));
            }
            return c with { A = (byte)Math.Clamp(c.A * alpha, 0, 255) };
        }

        // A 9-slice's picture pixel for a point d units into a box `size` long (1:1 in the corners, stretched between).
        private static float Slice(float d, float size, int pictureSize, float border)
        {
            if (border <= 0) return d / size * pictureSize;
            float s = MathF.Min(border, pictureSize / 2f), ds = MathF.Min(s, size / 2);
            if (d < ds) return d / ds * s;
            if (d > size - ds) return pictureSize - (size - d) / ds * s;
            return s + (d - ds) / MathF.Max(1, size - 2 * ds) * (pictureSize - 2 * s);
        }
    }

    private static EColor Over(EColor under, EColor over)
    {
        float a = over.A / 255f;
        return new EColor((byte)(over.R * a + under.R * (1 - a)), (byte)(over.G * a + under.G * (1 - a)), (byte)(over.B * a + under.B * (1 - a)));
    }

    /// <summary>The WCAG contrast ratio of two opaque colours.</summary>
    public static double Ratio(EColor a, EColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(EColor c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(byte v)
    {
        double s = v / 255.0;
        return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
    }

    private static string Hex(EColor c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var o = obj; o != null && names.Count < 4; o = o.Parent) names.Add(o.Name);
        return string.Join("<", names);
    }
}
