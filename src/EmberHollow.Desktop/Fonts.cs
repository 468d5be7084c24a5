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

/// <summary>One TTF face, rasterised into atlases at a few pixel sizes so text stays crisp at any window size.</summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    // Layout is measured on one mid-sized atlas; every atlas holds the same glyphs in the same order.
    private const int MetricsSize = 64;
    /// <summary>Marks an index as one of the <see cref="Fallback"/> face's glyphs.</summary>
    public const int FallbackBit = 1 << 20;
    private static readonly int[] Buckets = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 64, 72, 80, 90, 100, 112, 128 };

    private readonly string? path;
    private readonly Dictionary<int, int> indexOf = new();
    private readonly Font?[] atlases = new Font?[Buckets.Length];
    private readonly float[] advances;
    private readonly int fallbackIndex;
    private readonly Font metrics;
    private readonly HashSet<int> reportedMissing = new();
    private readonly bool[] blank;

    public string Name { get; }
    /// <summary>False when the TTF was missing and raylib's built-in font stands in.</summary>
    public bool IsTrueType => path != null;
    public float Ascent { get; }
    /// <summary>The face that draws what this one lacks (the capitals face has no arrows, for one).</summary>
    public FontFace? Fallback { get; set; }
    public int AtlasCount { get { int n = 0; foreach (var a in atlases) if (a != null) n++; return n; } }

    private readonly TextureAtlas? atlas;
    /// <summary>Atlases whose glyph sheet now lives in the shared atlas; they are freed without their texture.</summary>
    private readonly HashSet<int> packed = new();

    public FontFace(string name, string file, TextureAtlas? atlas = null)
    {
        Name = name;
        this.atlas = atlas;
        if (File.Exists(file))
        {
            path = file;
            metrics = Load(MetricsSize);
            // raylib hands back its built-in font when it cannot read a file.
            if (metrics.GlyphCount <= 0 || metrics.Texture.Id == 0 || metrics.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            {
                Log.Warn($"Font {file} could not be read; drawing {name} text with the built-in font.");
                path = null;
            }
        }
        else Log.Warn($"Font {file} not found; drawing {name} text with the built-in font.");

        if (path == null) metrics = Raylib.GetFontDefault();
        else
        {
            int bucket = Array.IndexOf(Buckets, MetricsSize);
            atlases[bucket] = metrics;
        }

        advances = new float[metrics.GlyphCount];
        blank = new bool[metrics.GlyphCount];
        for (int i = 0; i < metrics.GlyphCount; i++)
        {
            var g = metrics.Glyphs[i];
            // A face without a glyph yields an empty one; only spaces are meant to be empty.
            blank[i] = path != null && g.Value > ' ' && g.Value != 0xA0 && metrics.Recs[i].Width == 0;
            indexOf.TryAdd(g.Value, i);
            float adv = g.AdvanceX != 0 ? g.AdvanceX : metrics.Recs[i].Width;
            if (path == null) adv += 1; // the built-in font has no side bearings; raylib spaces it by a pixel
            advances[i] = adv / metrics.BaseSize;
        }
        fallbackIndex = indexOf.TryGetValue('?', out int q) ? q : 0;
        // The bottom of 'H' sits on the baseline; raylib measures glyph offsets from the top of the line box.
        Ascent = indexOf.TryGetValue('H', out int h)
            ? (metrics.Glyphs[h].OffsetY + metrics.Recs[h].Height) / (float)metrics.BaseSize
            : 0.8f;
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

    /// <summary>The atlas to draw a glyph that covers <paramref name="pixelSize"/> screen pixels.</summary>
    public Font AtlasFor(float pixelSize)
    {
        if (path == null) return metrics;
        int b = 0;
        while (b < Buckets.Length - 1 && Buckets[b] < pixelSize * 0.95f) b++;
        return atlases[b] ??= Load(Buckets[b]);
    }

    private Font Load(int size)
    {
        var font = Raylib.LoadFontEx(path!, size, Codepoints.All, Codepoints.All.Length);
        if (atlas != null && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            // The glyph sheet moves into the shared atlas, so text batches with the pictures around it.
            var sheet = Raylib.LoadImageFromTexture(font.Texture);
            var block = atlas.AddBlock(sheet.Width, sheet.Height, TextureAtlas.Rgba(sheet));
            Raylib.UnloadImage(sheet);
            Raylib.UnloadTexture(font.Texture);
            for (int i = 0; i < font.GlyphCount; i++)
            {
                font.Recs[i].X += block.Source.X;
                font.Recs[i].Y += block.Source.Y;
            }
            font.Texture = block.Texture;
            packed.Add(size);
            return font;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        if (path == null) return;
        for (int i = 0; i < atlases.Length; i++)
        {
            if (atlases[i] is { } f)
            {
                if (packed.Contains(f.BaseSize))
                {
                    // Its texture belongs to the shared atlas: free only what raylib allocated for the font.
                    Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                    Raylib.MemFree(f.Recs);
                }
                else Raylib.UnloadFont(f);
            }
            atlases[i] = null;
        }
    }
}

/// <summary>Every codepoint the game can show; the atlases are rasterised with exactly these.</summary>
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

    /// <param name="atlas">Where the glyph sheets go (the pictures' atlas, so text and pictures share a texture); null keeps a texture per sheet.</param>
    public FontLibrary(string fontsFolder, TextureAtlas? atlas = null)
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
