using Raylib_cs;

namespace EmberHollow.Desktop;

/// <summary>Where a picture sits: the texture it lives in and its pixels' rectangle there.</summary>
public readonly record struct AtlasPicture(Texture2D Texture, Rectangle Source);

/// <summary>
/// Pictures, font glyphs and the plain white that shapes draw with, packed into a few textures, so a redrawn
/// region is one batch instead of one per picture or font change (each change flushes raylib's batch, which
/// software GL pays for dearly). The pictures that ship are known before the first is drawn: their places are
/// packed first, and the first page is the smallest power-of-two texture that holds them and the glyphs' room,
/// so the texture costs what the game shows, not a fixed size. A shelf packer fills the rest row by row; a
/// page that is full opens another, sized for what overflows.
/// </summary>
public sealed unsafe class TextureAtlas : IDisposable
{
    /// <summary>Transparent gap kept between blocks; pictures fill theirs with their own edge pixels.</summary>
    public const int Padding = 2;
    /// <summary>
    /// Least room left on the first page for glyphs and other blocks placed as they come (pixels); rounding the
    /// page up to a power of two usually leaves more. The main screen's glyphs take about half of it.
    /// </summary>
    public const int DefaultSpareArea = 512 * 1024;
    private const int MinPageSize = 256, OverflowPageSize = 1024, MaxPageSize = 4096;

    private sealed class Page
    {
        public Texture2D Texture;
        public int Width, Height;
        public int Bottom;                                  // top of the free space below the last shelf
        public readonly List<(int Y, int Height, int X)> Shelves = new();
    }

    private readonly List<Page> pages = new();
    private readonly Rectangle[] planned;
    private readonly Texture2D previousShapes;
    private readonly Rectangle previousShapesRect;

    public int PageCount => pages.Count;
    /// <summary>The first page's size: the planned pictures and the spare room, rounded up to powers of two.</summary>
    public (int Width, int Height) FirstPageSize => (pages[0].Width, pages[0].Height);
    /// <summary>A white pixel on the first page: shapes draw from it, so boxes batch with pictures and text.</summary>
    public AtlasPicture White { get; }

    /// <param name="plannedSizes">Pictures known in advance (width, height); each gets a place on the first page, kept for it.</param>
    /// <param name="spareArea">Pixels left free on the first page for blocks that come later (glyphs above all).</param>
    public TextureAtlas(IReadOnlyList<(int Width, int Height)>? plannedSizes = null, int spareArea = DefaultSpareArea)
    {
        previousShapes = Raylib.GetShapesTexture();
        previousShapesRect = Raylib.GetShapesTextureRectangle();
        plannedSizes ??= Array.Empty<(int, int)>();
        var (page, places) = Plan(plannedSizes, spareArea);
        planned = places;
        OpenPage(page);
        // A 4x4 white block, sampled at its centre, stays pure white under bilinear filtering.
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var block = Place(4, 4, white);
        White = new AtlasPicture(block.Texture, new Rectangle(block.Source.X + 1, block.Source.Y + 1, 2, 2));
        Raylib.SetShapesTexture(White.Texture, White.Source);
    }

    /// <summary>
    /// Packs the planned pictures (tallest first, padding included) into the narrowest power-of-two width that
    /// holds them with the spare room, then rounds the height up to a power of two. Returns the page, its shelves
    /// already taken, and each picture's place.
    /// </summary>
    public static (PagePlan Page, Rectangle[] Places) Plan(IReadOnlyList<(int Width, int Height)> sizes, int spareArea)
    {
        long area = Math.Max(0, spareArea);
        int widest = 4 + 2 * Padding + Padding;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 3 * Padding) * (h + 3 * Padding);
            widest = Math.Max(widest, w + 3 * Padding);
        }
        int width = PowerOfTwo(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area))));
        var page = new Page { Width = width, Height = int.MaxValue };
        var places = new Rectangle[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            int pw = w + 2 * Padding, ph = h + 2 * Padding;
            if (!TryPlace(page, pw + Padding, ph + Padding, out int x, out int y)) throw new InvalidOperationException("An atlas of unbounded height refused a block.");
            places[i] = new Rectangle(x + Padding, y + Padding, w, h);
        }
        long spareRows = (Math.Max(0, spareArea) + width - 1) / width;
        int height = PowerOfTwo((int)Math.Min(MaxPageSize, page.Bottom + spareRows));
        return (new PagePlan(width, height, page.Bottom, page.Shelves.ToArray()), places);
    }

    /// <summary>A first page as planned: its size, and the shelves the planned pictures take.</summary>
    public readonly record struct PagePlan(int Width, int Height, int Bottom, (int Y, int Height, int X)[] Shelves);

    private static int PowerOfTwo(int n)
    {
        int p = MinPageSize;
        while (p < n && p < MaxPageSize) p *= 2;
        return p;
    }

    /// <summary>
    /// Adds an RGBA picture, its edge pixels repeated into the padding so filtering never reaches a neighbour;
    /// into its planned place when given one that fits (<paramref name="plannedIndex"/>, as passed in), else wherever there is room.
    /// </summary>
    public AtlasPicture AddPicture(int width, int height, ReadOnlySpan<byte> rgba, int plannedIndex = -1)
    {
        int pw = width + 2 * Padding, ph = height + 2 * Padding;
        var padded = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Padding, 0, height - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - Padding, 0, width - 1);
                rgba.Slice((sy * width + sx) * 4, 4).CopyTo(padded.AsSpan((y * pw + x) * 4, 4));
            }
        }
        if ((uint)plannedIndex < (uint)planned.Length && planned[plannedIndex] is var place && place.Width == width && place.Height == height)
        {
            var kept = Upload(pages[0], (int)place.X - Padding, (int)place.Y - Padding, pw, ph, padded);
            return kept with { Source = place };
        }
        var placed = Place(pw, ph, padded);
        return placed with { Source = new Rectangle(placed.Source.X + Padding, placed.Source.Y + Padding, width, height) };
    }

    /// <summary>Adds a block that carries its own transparent margins (a glyph), copied as it is.</summary>
    public AtlasPicture AddBlock(int width, int height, ReadOnlySpan<byte> rgba) => Place(width, height, rgba);

    private AtlasPicture Place(int w, int h, ReadOnlySpan<byte> rgba)
    {
        int gw = w + Padding, gh = h + Padding; // the gap to the right and below
        foreach (var page in pages)
            if (TryPlace(page, gw, gh, out int x, out int y)) return Upload(page, x, y, w, h, rgba);
        int size = Math.Max(OverflowPageSize, PowerOfTwo(Math.Max(gw, gh)));
        var fresh = NewPage(Math.Max(size, gw), Math.Max(size, gh), gw, gh);
        if (!TryPlace(fresh, gw, gh, out int fx, out int fy)) throw new InvalidOperationException("A fresh atlas page cannot hold its first block.");
        return Upload(fresh, fx, fy, w, h, rgba);
    }

    private static bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        // The lowest fitting shelf that is not much taller than the block, so tall shelves are not wasted on small blocks.
        for (int i = 0; i < page.Shelves.Count; i++)
        {
            var s = page.Shelves[i];
            if (h <= s.Height && h * 2 >= s.Height && s.X + w <= page.Width)
            {
                x = s.X;
                y = s.Y;
                page.Shelves[i] = (s.Y, s.Height, s.X + w);
                return true;
            }
        }
        if (h <= page.Height - page.Bottom && w <= page.Width)
        {
            x = 0;
            y = page.Bottom;
            page.Shelves.Add((page.Bottom, h, w));
            page.Bottom += h;
            return true;
        }
        x = y = 0;
        return false;
    }

    private void OpenPage(PagePlan plan)
    {
        var page = TryPage(plan.Width, plan.Height)
            ?? throw new InvalidOperationException($"The graphics driver refused a {plan.Width}x{plan.Height} atlas texture.");
        page.Bottom = plan.Bottom;
        page.Shelves.AddRange(plan.Shelves);
        pages.Add(page);
    }

    private Page NewPage(int w, int h, int minWidth, int minHeight)
    {
        var page = TryPage(w, h);
        // A driver without room for large textures gets pages no bigger than the block they are opened for.
        for (int size = w / 2; page == null && size >= 1024; size /= 2) page = TryPage(Math.Max(size, minWidth), Math.Max(size, minHeight));
        page ??= TryPage(minWidth, minHeight) ?? throw new InvalidOperationException($"The graphics driver refused a {minWidth}x{minHeight} atlas texture.");
        pages.Add(page);
        return page;
    }

    private static Page? TryPage(int w, int h)
    {
        // Transparent from the start: blocks are copied in as they come, and the padding between them must stay clear.
        var image = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Blocks sit side by side: nothing may wrap around to the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Page { Texture = texture, Width = w, Height = h };
    }

    private static AtlasPicture Upload(Page page, int x, int y, int w, int h, ReadOnlySpan<byte> rgba)
    {
        var rect = new Rectangle(x, y, w, h);
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(page.Texture, rect, p);
        return new AtlasPicture(page.Texture, rect);
    }

    /// <summary>An image's pixels as RGBA bytes (converting a copy when it is in another format).</summary>
    public static byte[] Rgba(Raylib_cs.Image image)
    {
        var copy = Raylib.ImageCopy(image);
        try
        {
            if (copy.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(copy.Data, copy.Width * copy.Height * 4).ToArray();
        }
        finally { Raylib.UnloadImage(copy); }
    }

    public void Dispose()
    {
        Raylib.SetShapesTexture(previousShapes, previousShapesRect);
        foreach (var page in pages) Raylib.UnloadTexture(page.Texture);
        pages.Clear();
    }
}
