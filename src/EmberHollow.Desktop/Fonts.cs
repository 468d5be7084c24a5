using System.Runtime.InteropServices;
using EmberHollow.Engine;
using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>What text layout needs to know of a face: glyph indices, advances and the ascent, per unit of font size.</summary>
public interface IGlyphMetrics
{
    /// <summary>The glyph index of a codepoint (possibly one of a fallback face), or the index of '?' when no face has it.</summary>
    int IndexOf(int codepoint);
    /// <summary>Horizontal advance of a glyph for a font size of 1.</summary>
    float Advance(int index);
    /// <summary>Distance from the top of a line box to the baseline, for a font size of 1.</summary>
    float Ascent { get; }
}

/// <summary>
/// One TTF face, drawn from glyphs rasterised at a few pixel sizes so text stays crisp at any window size. A
/// glyph is rasterised at a size the first time it is drawn at that size and goes into the shared atlas on its
/// own, so the atlas holds the glyphs the game shows, not every glyph the face has at every size it ever drew.
/// </summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    // Layout is measured at one mid size; every size has the same glyphs in the same order.
    private const int MetricsSize = 64;
    /// <summary>Transparent margin kept around each glyph; a glyph is drawn with it, as raylib's own font sheets do.</summary>
    public const int GlyphPadding = 4;
    /// <summary>Marks an index as one of the <see cref="Fallback"/> face's glyphs.</summary>
    public const int FallbackBit = 1 << 20;
    private static readonly int[] Buckets = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 64, 72, 80, 90, 100, 112, 128 };

    private readonly byte[]? file;
    private readonly int[] codepoints;
    private readonly Dictionary<int, int> indexOf = new();
    private readonly GlyphSheet?[] sheets = new GlyphSheet?[Buckets.Length];
    private readonly GlyphSheet? builtIn;
    private readonly float[] advances;
    private readonly int fallbackIndex;
    private readonly HashSet<int> reportedMissing = new();
    private readonly bool[] blank;
    private readonly TextureAtlas atlas;

    public string Name { get; }
    /// <summary>False when the TTF was missing and raylib's built-in font stands in.</summary>
    public bool IsTrueType => file != null;
    public float Ascent { get; }
    /// <summary>The face that draws what this one lacks (the capitals face has no arrows, for one).</summary>
    public FontFace? Fallback { get; set; }
    /// <summary>How many sizes have glyphs rasterised so far.</summary>
    public int SheetCount { get { int n = 0; foreach (var s in sheets) if (s != null) n++; return n; } }

    /// <param name="atlas">Where the glyphs go (the pictures' atlas, so text and pictures share a texture).</param>
    public FontFace(string name, string path, TextureAtlas atlas)
    {
        Name = name;
        this.atlas = atlas;
        GlyphInfo* glyphs = null;
        int count = 0;
        if (File.Exists(path))
        {
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { file = null; }
            if (file is { Length: > 0 })
            {
                fixed (byte* data = file) fixed (int* cps = Codepoints.All)
                    glyphs = Raylib.LoadFontData(data, file.Length, MetricsSize, cps, Codepoints.All.Length, FontType.Default);
                count = Codepoints.All.Length;
            }
            // A file the font reader cannot read yields no glyphs, or none with any pixels.
            bool any = false;
            for (int i = 0; glyphs != null && i < count && !any; i++) any = glyphs[i].Image.Width > 0;
            if (!any)
            {
                Log.Warn($"Font {path} could not be read; drawing {name} text with the built-in font.");
                if (glyphs != null) Raylib.UnloadFontData(glyphs, count);
                glyphs = null;
                file = null;
            }
        }
        else Log.Warn($"Font {path} not found; drawing {name} text with the built-in font.");

        if (file == null)
        {
            var font = Raylib.GetFontDefault();
            builtIn = GlyphSheet.Of(font);
            count = font.GlyphCount;
            codepoints = new int[count];
            advances = new float[count];
            blank = new bool[count];
            for (int i = 0; i < count; i++)
            {
                codepoints[i] = font.Glyphs[i].Value;
                indexOf.TryAdd(font.Glyphs[i].Value, i);
                float adv = font.Glyphs[i].AdvanceX != 0 ? font.Glyphs[i].AdvanceX : font.Recs[i].Width;
                advances[i] = (adv + 1) / font.BaseSize; // the built-in font has no side bearings; raylib spaces it by a pixel
            }
            fallbackIndex = indexOf.TryGetValue('?', out int dq) ? dq : 0;
            Ascent = indexOf.TryGetValue('H', out int dh) ? (font.Glyphs[dh].OffsetY + font.Recs[dh].Height) / (float)font.BaseSize : 0.8f;
            return;
        }

        codepoints = Codepoints.All;
        advances = new float[count];
        blank = new bool[count];
        for (int i = 0; i < count; i++)
        {
            var g = glyphs[i];
            // A face without a glyph yields an empty one; only spaces are meant to be empty.
            blank[i] = g.Value > ' ' && g.Value != 0xA0 && g.Image.Width == 0;
            indexOf.TryAdd(g.Value, i);
            float adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
            advances[i] = adv / MetricsSize;
        }
        fallbackIndex = indexOf.TryGetValue('?', out int q) ? q : 0;
        // The bottom of 'H' sits on the baseline; raylib measures glyph offsets from the top of the line box.
        Ascent = indexOf.TryGetValue('H', out int h) ? (glyphs[h].OffsetY + glyphs[h].Image.Height) / (float)MetricsSize : 0.8f;
        Raylib.UnloadFontData(glyphs, count);
    }

    public int IndexOf(int codepoint)
    {
        if (codepoint == 0xA0) codepoint = ' '; // a no-break space looks like a space; layout keeps it from breaking
        if (TryOwnIndex(codepoint, out int i)) return i;
        if (Fallback != null && Fallback.TryOwnIndex(codepoint, out int f)) return f | FallbackBit;
        if (reportedMissing.Add(codepoint)) Log.Warn($"Font {Name} has no glyph for U+{codepoint:X4}; drawing '?'.");
        return fallbackIndex;
    }

    private bool TryOwnIndex(int codepoint, out int index) =>
        indexOf.TryGetValue(codepoint, out index) && !blank[index];

    public float Advance(int index)
    {
        if ((index & FallbackBit) != 0) return Fallback?.Advance(index & ~FallbackBit) ?? 0;
        return (uint)index < (uint)advances.Length ? advances[index] : 0;
    }

    /// <summary>The glyphs to draw text that covers <paramref name="pixelSize"/> screen pixels.</summary>
    public GlyphSheet SheetFor(float pixelSize)
    {
        if (builtIn != null) return builtIn;
        int b = 0;
        while (b < Buckets.Length - 1 && Buckets[b] < pixelSize * 0.95f) b++;
        return sheets[b] ??= new GlyphSheet(Buckets[b], codepoints.Length, GlyphPadding, Rasterise);
    }

    /// <summary>Rasterises one glyph at one size and copies it, with its transparent margin, into the atlas.</summary>
    private GlyphSheet.Glyph Rasterise(int size, int index)
    {
        int codepoint = codepoints[index];
        GlyphInfo* g;
        fixed (byte* data = file) g = Raylib.LoadFontData(data, file!.Length, size, &codepoint, 1, FontType.Default);
        if (g == null) return default;
        try
        {
            var image = g->Image;
            int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
            var source = default(Rectangle);
            Texture2D texture = default;
            if (w > 0 && h > 0 && image.Data != null)
            {
                // White throughout, the glyph's coverage as alpha: what raylib's font sheets hold. The margin is
                // white too, so filtering at the glyph's edge blends towards white, not black, and no edge darkens.
                int bw = w + 2 * GlyphPadding, bh = h + 2 * GlyphPadding;
                var block = new byte[bw * bh * 4];
                MemoryMarshal.Cast<byte, uint>(block.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
                var coverage = new ReadOnlySpan<byte>(image.Data, w * h);
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        block[((y + GlyphPadding) * bw + x + GlyphPadding) * 4 + 3] = coverage[y * w + x];
                var placed = atlas.AddBlock(bw, bh, block);
                texture = placed.Texture;
                source = new Rectangle(placed.Source.X + GlyphPadding, placed.Source.Y + GlyphPadding, w, h);
            }
            return new GlyphSheet.Glyph(texture, source, g->OffsetX, g->OffsetY, true);
        }
        finally { Raylib.UnloadFontData(g, 1); }
    }

    public void Dispose()
    {
        Array.Clear(sheets);
    }
}

/// <summary>One face's glyphs at one pixel size: where each sits in its texture and how it is offset from the pen.</summary>
public sealed class GlyphSheet
{
    /// <summary>A glyph's texture and pixels there (empty for a glyph without pixels), and its offset from the line box's top left.</summary>
    public readonly record struct Glyph(Texture2D Texture, Rectangle Source, int OffsetX, int OffsetY, bool Ready);

    private readonly Glyph[] glyphs;
    private readonly Func<int, int, Glyph>? rasterise;

    /// <summary>The pixel size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }
    /// <summary>Transparent margin around each glyph in its texture, drawn with it.</summary>
    public int Padding { get; }
    /// <summary>How many glyphs are rasterised so far.</summary>
    public int Rasterised { get; private set; }

    internal GlyphSheet(int baseSize, int count, int padding, Func<int, int, Glyph> rasterise)
    {
        BaseSize = baseSize;
        Padding = padding;
        glyphs = new Glyph[count];
        this.rasterise = rasterise;
    }

    private GlyphSheet(int baseSize, int padding, Glyph[] glyphs)
    {
        BaseSize = baseSize;
        Padding = padding;
        this.glyphs = glyphs;
        Rasterised = glyphs.Length;
    }

    /// <summary>raylib's built-in font, all of whose glyphs are ready in its own texture.</summary>
    internal static unsafe GlyphSheet Of(Font font)
    {
        var all = new Glyph[font.GlyphCount];
        for (int i = 0; i < all.Length; i++)
            all[i] = new Glyph(font.Texture, font.Recs[i], font.Glyphs[i].OffsetX, font.Glyphs[i].OffsetY, true);
        return new GlyphSheet(font.BaseSize, font.GlyphPadding, all);
    }

    /// <summary>The glyph at <paramref name="index"/>, rasterised now if this is its first use at this size.</summary>
    public ref readonly Glyph this[int index]
    {
        get
        {
            if ((uint)index >= (uint)glyphs.Length) index = 0;
            ref var g = ref glyphs[index];
            if (!g.Ready && rasterise != null)
            {
                g = rasterise(BaseSize, index);
                g = g with { Ready = true };
                Rasterised++;
            }
            return ref g;
        }
    }
}

/// <summary>Every codepoint the game can show; a face measures exactly these.</summary>
public static class Codepoints
{
    public static readonly int[] All = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);          // ASCII
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);      // Latin-1 and Latin Extended-A: the accented names, ×, ·
        int[] symbols =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2032, 0x2033,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2713, 0x2715,
            0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2665, 0x2248, 0x2264, 0x2265,
        };
        list.AddRange(symbols);
        return list.ToArray();
    }
}

/// <summary>The game's three faces: "body", "title" and "bold".</summary>
public sealed class FontLibrary : IDisposable
{
    private readonly FontFace body, title, bold;

    /// <param name="atlas">Where the glyphs go (the pictures' atlas, so text and pictures share a texture).</param>
    public FontLibrary(string fontsFolder, TextureAtlas atlas)
    {
        body = new FontFace("body", Path.Combine(fontsFolder, "Body.ttf"), atlas);
        title = new FontFace("title", Path.Combine(fontsFolder, "Title.ttf"), atlas);
        bold = new FontFace("bold", Path.Combine(fontsFolder, "TitleBold.ttf"), atlas);
        if (body.IsTrueType)
        {
            title.Fallback = body;
            bold.Fallback = body;
        }
    }

    public FontFace Get(string? face) => face switch
    {
        "title" => title,
        "bold" => bold,
        _ => body,
    };

    public void Dispose()
    {
        body.Dispose();
        title.Dispose();
        bold.Dispose();
    }
}
