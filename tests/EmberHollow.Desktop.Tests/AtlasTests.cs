/*
 * Packs pictures and glyphs into the shared atlas in a real window, reads the texture back and
 * compares it pixel by pixel with its source: the picture files, or a font sheet made by raylib
 * itself. A further test gives the font library unusable files and expects a usable fallback. Each
 * test opens its own window first, since textures need its GL context, and creates the textures
 * before the fonts, which are handed their atlas. The finally blocks undo this in reverse, closing
 * the window after both are disposed.
 */
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop.Tests;

/// <summary>The pictures and glyphs are packed into shared textures; every one must come out as it went in.</summary>
[Collection("window")]
public sealed class AtlasTests
{
    [WindowFact]
    public unsafe void Every_picture_keeps_its_pixels_and_its_own_edge_in_an_atlas_sized_to_what_ships()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 240, "Ember Hollow atlas test");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        try
        {
            var shipped = Textures.Shipped(Content.Root).ToList();
            Assert.True(shipped.Count > 20, "the content folder has no pictures");
            // Glyphs go in between, as they do in play, so blocks of both kinds must share the page.
            var face = fonts.Get("body");
            var glyphs = new List<(string Name, Rectangle Block)>();
            foreach (var size in new[] { 12f, 30f, 60f })
            {
                var sheet = face.SheetFor(size);
                foreach (char c in "Ag?")
                {
                    ref readonly var g = ref sheet[face.IndexOf(c)];
                    // The block is recorded with its margin, by the sheet's own padding, for the
                    // overlap check at the end.
                    glyphs.Add(($"'{c}' at {sheet.BaseSize}", Grow(g.Source, sheet.Padding)));
                    Assert.Equal(textures.Atlas.White.Texture.Id, g.Texture.Id);
                }
            }
            // The pictures are asked for after the glyphs, so they must find room around blocks
            // already placed. A picture that fails to load stops the test here by name.
            var placed = shipped.ToDictionary(p => p.Name, p => textures.Get(p.Name) ?? throw new InvalidOperationException($"{p.Name} did not load"));
            Assert.Equal(1, textures.Atlas.PageCount);

            // The page holds what ships, not a fixed size: rounding each side up to a power of two at most doubles it.
            long needed = shipped.Sum(p => (long)(p.Width + 3 * TextureAtlas.Padding) * (p.Height + 3 * TextureAtlas.Padding)) + TextureAtlas.DefaultSpareArea;
            var (pageWidth, pageHeight) = textures.Atlas.FirstPageSize;
            // Doubling each side multiplies the area by up to four, hence 4 * needed. The cast to
            // long comes before the multiplication, so a large page cannot overflow an int.
            Assert.True((long)pageWidth * pageHeight <= 4 * needed, $"a {pageWidth}x{pageHeight} page for {needed} pixels of pictures and room");

            var page = textures.Atlas.White.Texture;
            var pageImage = Raylib.LoadImageFromTexture(page);
            var pixels = TextureAtlas.Rgba(pageImage);
            Raylib.UnloadImage(pageImage);
            int pw = page.Width;
            // Reads one page pixel as a single number, four bytes to a pixel and row after row. On
            // a page 1024 wide, pixel (3,2) starts at byte (2 * 1024 + 3) * 4 = 8204.
            uint At(int x, int y) => BitConverter.ToUInt32(pixels, (y * pw + x) * 4);

            foreach (var (name, _, _) in shipped)
            {
                // Only this one page was read back, so a picture on another texture would be
                // compared with the wrong pixels.
                Assert.Equal(page.Id, placed[name].Texture.Id);
                var src = placed[name].Source;
                var image = Raylib.LoadImage(Content.PicturePath(name));
                var want = TextureAtlas.Rgba(image);
                int w = image.Width, h = image.Height;
                Raylib.UnloadImage(image);
                // The picture must lie in the page unscaled; the loop below uses the file's width
                // and height for both buffers.
                Assert.Equal((w, h), ((int)src.Width, (int)src.Height));
                int x0 = (int)src.X, y0 = (int)src.Y, bad = 0;
                // The picture itself, and the padding around it repeating its nearest edge pixel.
                for (int y = -TextureAtlas.Padding; y < h + TextureAtlas.Padding; y++)
                    for (int x = -TextureAtlas.Padding; x < w + TextureAtlas.Padding; x++)
                    {
                        // Clamping turns a padding position into its nearest edge pixel: with w =
                        // 10, x = -1 reads column 0 and x = 10 reads column 9. Inside the picture
                        // it changes nothing.
                        int sx = Math.Clamp(x, 0, w - 1), sy = Math.Clamp(y, 0, h - 1);
                        if (At(x0 + x, y0 + y) != BitConverter.ToUInt32(want, (sy * w + sx) * 4)) bad++;
                    }
                Assert.True(bad == 0, $"{name}: {bad} pixels differ at ({x0},{y0})");
            }

            // No two blocks overlap, padding and glyph margins included.
            var blocks = placed.Select(p => (p.Key, Grow(p.Value.Source, TextureAtlas.Padding))).Concat(glyphs).ToList();
            // Starting j after i compares each pair once and no block with itself.
            for (int i = 0; i < blocks.Count; i++)
                for (int j = i + 1; j < blocks.Count; j++)
                    Assert.False(Raylib.CheckCollisionRecs(blocks[i].Item2, blocks[j].Item2), $"{blocks[i].Item1} overlaps {blocks[j].Item1}");
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A glyph is rasterised on its own the first time it is drawn at a size; it must be exactly the glyph
    /// raylib's own font sheet holds at that size (pixels, margin and offsets), so text looks as it did.
    /// </summary>
    [WindowTheory]
    [InlineData("Body.ttf", "body", 24)]
    [InlineData("Title.ttf", "title", 54)]
    [InlineData("TitleBold.ttf", "bold", 12)]
    public unsafe void A_glyph_drawn_on_its_own_is_the_glyph_of_the_whole_font_sheet(string file, string faceName, int size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 240, "Ember Hollow glyph test");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(Path.Combine(Content.Root, "fonts"), textures.Atlas);
        // The reference sheet is built from the same codepoint array that gives the indexes below,
        // so one index finds the same character in its rectangles, its glyphs and the sheet under
        // test.
        var reference = Raylib.LoadFontEx(Path.Combine(Content.Root, "fonts", file), size, Codepoints.All, Codepoints.All.Length);
        try
        {
            var face = fonts.Get(faceName);
            var sheet = face.SheetFor(size);
            Assert.Equal(size, sheet.BaseSize);
            // Getting a sheet must not draw any glyph; the count after the loop shows that the
            // lookups did.
            Assert.Equal(0, sheet.Rasterised);
            var sheetImage = Raylib.LoadImageFromTexture(reference.Texture);
            var want = TextureAtlas.Rgba(sheetImage);
            int ww = sheetImage.Width;
            Raylib.UnloadImage(sheetImage);

            string text = "Healing Potion 1,234.5 ×·é…";
            foreach (var c in text.Distinct())
            {
                int index = Array.IndexOf(Codepoints.All, (int)c);
                ref readonly var g = ref sheet[index];
                var r = reference.Recs[index];
                var info = reference.Glyphs[index];
                Assert.Equal((info.OffsetX, info.OffsetY), (g.OffsetX, g.OffsetY));
                Assert.Equal((r.Width, r.Height), (g.Source.Width, g.Source.Height));
                // A glyph without width has no pixels to compare; its offsets and size have been
                // checked by now.
                if (r.Width == 0) continue;
                Assert.Equal(reference.GlyphPadding, sheet.Padding);
                // The page is read back inside the loop because this glyph was drawn into it only
                // by the lookup above; a copy taken earlier would lack it.
                var pageImage = Raylib.LoadImageFromTexture(g.Texture);
                var got = TextureAtlas.Rgba(pageImage);
                int gw = pageImage.Width;
                Raylib.UnloadImage(pageImage);
                int pad = sheet.Padding, bad = 0;
                // The glyph and its margin, which must be white and clear so the glyph's filtered edge is not darkened.
                for (int y = -pad; y < r.Height + pad; y++)
                    for (int x = -pad; x < r.Width + pad; x++)
                    {
                        // The two buffers differ in width and in where the glyph lies, so each
                        // offset uses its own. With the source at (100,50), a margin of 4 and a
                        // page 1024 wide, the first pixel is (96,46), at byte (46 * 1024 + 96) * 4
                        // = 188800.
                        uint a = BitConverter.ToUInt32(got, ((int)g.Source.Y + y) * gw * 4 + ((int)g.Source.X + x) * 4);
                        uint b = BitConverter.ToUInt32(want, ((int)r.Y + y) * ww * 4 + ((int)r.X + x) * 4);
                        if (a != b) bad++;
                    }
                Assert.True(bad == 0, $"'{c}' at {size}: {bad} pixels differ from the font sheet");
            }
            // One rasterised glyph per distinct character, those without width included.
            Assert.Equal(text.Distinct().Count(), sheet.Rasterised);
        }
        finally
        {
            Raylib.UnloadFont(reference);
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void A_missing_damaged_or_empty_font_file_draws_with_the_built_in_font()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 240, "Ember Hollow font test");
        Assert.True(Raylib.IsWindowReady(), "no window");
        var folder = Directory.CreateTempSubdirectory("eh-fonts-").FullName;
        // The cast keeps the low eight bits, so i = 7 gives 259 - 256 = 3. The bytes are no font,
        // yet the same in each run.
        File.WriteAllBytes(Path.Combine(folder, "Body.ttf"), Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        File.WriteAllBytes(Path.Combine(folder, "TitleBold.ttf"), []);
        var textures = new Textures(Content.PicturePath);
        var fonts = new FontLibrary(folder, textures.Atlas); // Title.ttf is not there at all
        try
        {
            foreach (var name in new[] { "body", "title", "bold" })
            {
                var face = fonts.Get(name);
                Assert.False(face.IsTrueType, name);
                int a = face.IndexOf('A');
                Assert.True(face.Advance(a) > 0, $"{name}: 'A' has no width");
                ref readonly var g = ref face.SheetFor(24)[a];
                // Texture id 0 means no texture in raylib, so the fallback glyph must have a real
                // one.
                Assert.NotEqual(0u, g.Texture.Id);
                Assert.True(g.Source.Width > 0, $"{name}: 'A' has no pixels");
            }
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            Raylib.CloseWindow();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Widens a block by its margin on all sides, less a hundredth of a pixel, so neighbours that
    /// only touch do not count as overlapping. A 10 pixel block at 1 grown by 1 covers 0 to 11.99,
    /// clear of one starting at 12; an overlap of a whole pixel is still found.
    /// </summary>
    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by - 0.01f, r.Height + 2 * by - 0.01f);
}
