/*
 * Loads the UI and icon pictures and three sizes of one font into a shared atlas in a real raylib
 * window, then reads the atlas page back and checks it. Each picture is compared with its own file
 * pixel by pixel, and afterwards the padded blocks are tested in pairs for overlap. Grow and
 * GlyphBounds supply the rectangles for that second check. The window has to be open before the
 * textures are made and is closed last.
 */
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>The pictures and glyph sheets are packed into shared textures; every one must come out as it went in.</summary>
[Collection("window")]
public sealed class AtlasTests
{
    [WindowFact]
    public unsafe void Every_picture_keeps_its_pixels_and_its_own_edge_in_the_atlas()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 240, "Ember Hollow atlas test");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        try
        {
            var names = new[] { "ui", "icons" }
                .SelectMany(folder => Directory.GetFiles(Path.Combine(Content.Root, folder), "*.png")
                    .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f)))
                .Order().ToList();
            // The loops below would pass on a nearly empty list without proving much, so a minimum
            // number of pictures is required first.
            Assert.True(names.Count > 20, "the content folder has no pictures");
            // Glyph sheets go in between, as they do in play, so blocks of both kinds must share the pages.
            var face = fonts.Get("body");
            var sheets = new[] { 12f, 30f, 60f }.Select(face.AtlasFor).ToList();
            var placed = names.ToDictionary(n => n, n => textures.Get(n) ?? throw new InvalidOperationException($"{n} did not load"));
            // Only one page is read back below, so a picture placed on a second page would be
            // compared with the wrong pixels.
            Assert.Equal(1, textures.Atlas.PageCount);
            Assert.All(sheets, s => Assert.Equal(placed[names[0]].Texture.Id, s.Texture.Id));

            var page = placed[names[0]].Texture;
            var pageImage = Raylib.LoadImageFromTexture(page);
            var pixels = TextureAtlas.Rgba(pageImage);
            Raylib.UnloadImage(pageImage);
            int pw = page.Width;
            // Pixels are four bytes each, row by row: on a page 1024 wide, pixel (3, 2) starts at
            // byte (2 * 1024 + 3) * 4 = 8204. Reading them as one uint compares all four channels
            // at once.
            uint At(int x, int y) => BitConverter.ToUInt32(pixels, (y * pw + x) * 4);

            foreach (var name in names)
            {
                var src = placed[name].Source;
                var image = Raylib.LoadImage(Content.PicturePath(name));
                var want = TextureAtlas.Rgba(image);
                int w = image.Width, h = image.Height;
                Raylib.UnloadImage(image);
                Assert.Equal((w, h), ((int)src.Width, (int)src.Height));
                int x0 = (int)src.X, y0 = (int)src.Y, bad = 0;
                // The picture itself, and the padding around it repeating its nearest edge pixel.
                for (int y = -TextureAtlas.Padding; y < h + TextureAtlas.Padding; y++)
                    for (int x = -TextureAtlas.Padding; x < w + TextureAtlas.Padding; x++)
                    {
                        // Clamping sends padding positions to the nearest edge pixel: for a
                        // picture 16 wide, x = -1 is compared with column 0 and x = 16 with column
                        // 15.
                        int sx = Math.Clamp(x, 0, w - 1), sy = Math.Clamp(y, 0, h - 1);
                        if (At(x0 + x, y0 + y) != BitConverter.ToUInt32(want, (sy * w + sx) * 4)) bad++;
                    }
                Assert.True(bad == 0, $"{name}: {bad} pixels differ at ({x0},{y0})");
            }

            // No two blocks overlap, padding included (a glyph sheet's rectangle is its glyphs' bounds).
            var blocks = placed.Select(p => (p.Key, Grow(p.Value.Source, TextureAtlas.Padding)))
                .Concat(sheets.Select(s => ($"glyphs {s.BaseSize}", GlyphBounds(s)))).ToList();
            for (int i = 0; i < blocks.Count; i++)
                for (int j = i + 1; j < blocks.Count; j++)
                    Assert.False(Raylib.CheckCollisionRecs(blocks[i].Item2, blocks[j].Item2), $"{blocks[i].Item1} overlaps {blocks[j].Item1}");
        }
        finally
        {
            // Textures belong to the window's graphics context, so they are released before
            // CloseWindow destroys it.
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The 0.01 taken off keeps blocks that merely touch from counting as overlapping through float
    /// rounding: x = 10, width 16, by = 2 covers 8 to 27.99.
    /// </summary>
    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by - 0.01f, r.Height + 2 * by - 0.01f);

    private static unsafe Rectangle GlyphBounds(Font font)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            // A glyph without width has no pixels to protect, and its position would only stretch
            // the bounds.
            if (r.Width <= 0) continue;
            x0 = Math.Min(x0, r.X); y0 = Math.Min(y0, r.Y);
            x1 = Math.Max(x1, r.X + r.Width); y1 = Math.Max(y1, r.Y + r.Height);
        }
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
