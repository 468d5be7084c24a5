/*
 * Turns a label's styled runs into positioned glyphs and keeps the result for reuse. A caller asks
 * Matches whether the stored layout still applies; if not, it calls Build for the new glyphs and
 * Remember to store the inputs they came from. Build flattens the runs into one stream, cuts that
 * into lines, repeats the cutting at smaller scales if shrinking is on, and then places the
 * glyphs. The stream and line tables are static and shared by all instances, so builds must not
 * overlap, and only the instance fields outlive a call.
 */
using EmberHollow.Engine;

namespace EmberHollow.Desktop;

/// <summary>A glyph placed inside a label's box: canvas units from the box's top-left, Y at the top of its run's line box.</summary>
public struct PlacedGlyph
{
    public int Index;
    public float X, Y, Size;
    public Color Color;
}

/// <summary>
/// A label's text broken into lines and placed in its box. Laid out in canvas units, so it stays valid
/// across window sizes; rebuilt only when the label's text, style or box changes.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.15f;

    public PlacedGlyph[] Glyphs = new PlacedGlyph[16];
    /// <summary>
    /// Number of valid entries at the start of Glyphs. The array is usually longer and may hold
    /// leftovers from an earlier build beyond this point.
    /// </summary>
    public int Count;
    /// <summary>How much ShrinkToFit scaled the text down (1 when it fit).</summary>
    public float Factor = 1;
    /// <summary>
    /// Extent of the text after Factor is applied: the widest line without its trailing spaces, and
    /// the sum of the line heights. Either can exceed the box when the text does not fit.
    /// </summary>
    public float Width, Height;
    public int LineCount;

    // What the layout was made from; any change lays it out again.
    internal int Version = -1;
    internal float FontSize, Scale, BoxWidth, BoxHeight;
    internal TextAlign Align;
    internal VerticalAlign VAlign;
    internal bool Wrap, Shrink;
    internal Color BaseColor;
    internal IGlyphMetrics? Face;

    /// <summary>
    /// Compares exactly, without tolerance, so the smallest change in box size counts as a
    /// mismatch. Colour is included because each placed glyph stores its own. An input added here
    /// must also be stored in Remember, or the check compares against a stale value.
    /// </summary>
    public bool Matches(Label label, IGlyphMetrics face, float boxWidth, float boxHeight) =>
        Version == label.Version && FontSize == label.FontSize && Scale == Label.TextScale && BoxWidth == boxWidth && BoxHeight == boxHeight
        && Align == label.Alignment && VAlign == label.VerticalAlignment && Wrap == label.Wrap
        && Shrink == label.ShrinkToFit && BaseColor == label.Color && ReferenceEquals(Face, face);

    /// <summary>
    /// Build does not call this, so the caller must pair the two with the same label, face and box.
    /// Otherwise Matches goes on judging by the previous inputs.
    /// </summary>
    public void Remember(Label label, IGlyphMetrics face, float boxWidth, float boxHeight)
    {
        Version = label.Version; FontSize = label.FontSize; Scale = Label.TextScale; BoxWidth = boxWidth; BoxHeight = boxHeight;
        Align = label.Alignment; VAlign = label.VerticalAlignment; Wrap = label.Wrap;
        Shrink = label.ShrinkToFit; BaseColor = label.Color; Face = face;
    }

    // Scratch for the main thread's layout passes: one flat glyph stream and the lines cut from it.
    private static Flat[] flat = new Flat[256];
    private static int[] lineStart = new int[16], lineEnd = new int[16];
    private static float[] lineWidth = new float[16], lineSize = new float[16];

    private struct Flat
    {
        /// <summary>
        /// Index is the face's glyph index, or -1 for a newline, which is never placed.
        /// </summary>
        public int Codepoint, Index;
        /// <summary>
        /// Advance is a multiple of Size, and both are unscaled, so the stream can be cut again at
        /// another factor without flattening it anew.
        /// </summary>
        public float Size, Advance;
        public Color Color;
    }

    /// <summary>Lays <paramref name="runs"/> out in a box of the given size.</summary>
    public void Build(IReadOnlyList<TextRun> runs, IGlyphMetrics face, float boxWidth, float boxHeight,
        TextAlign align, VerticalAlign valign, bool wrap, bool shrink, float defaultSize)
    {
        int n = Flatten(runs, face, defaultSize);
        float factor = 1;
        // The first cut is at full size. Its line tables are what Place uses if no shrinking
        // follows.
        int lines = BreakLines(n, face, boxWidth, wrap, factor, out float width, out float height);
        if (shrink && n > 0 && !Fits(width, height, boxWidth, boxHeight))
        {
            if (!wrap)
            {
                // Without wrapping everything scales together, so one division finds the fitting size.
                factor = MathF.Min(boxWidth / MathF.Max(width, 1e-3f), boxHeight / MathF.Max(height, 1e-3f));
                // The lower limit keeps a zero-sized box from giving a zero scale, at the price
                // that the text may still overflow. Example: text 300 wide in a box 200 wide, with
                // height to spare, gets 200 / 300, about 0.67.
                factor = Math.Clamp(factor, 0.05f, 1f);
                // Line widths and sizes are stored already scaled, so they must be rebuilt for the
                // new factor before Place reads them.
                lines = BreakLines(n, face, boxWidth, wrap, factor, out width, out height);
            }
            else
            {
                // With wrapping, a smaller size also moves the line breaks, so the scale is found
                // by trying. Steps of 8% end after at most 15 passes, near 0.29, and the text is
                // then placed even if it still does not fit.
                while (factor > 0.3f && !Fits(width, height, boxWidth, boxHeight))
                {
                    factor *= 0.92f;
                    lines = BreakLines(n, face, boxWidth, wrap, factor, out width, out height);
                }
            }
        }
        Place(n, lines, face, boxWidth, boxHeight, align, valign, factor, width, height);
    }

    /// <summary>
    /// Half a unit of slack keeps rounding in the sums from shrinking text that in effect fits.
    /// </summary>
    private static bool Fits(float w, float h, float boxW, float boxH) => w <= boxW + 0.5f && h <= boxH + 0.5f;

    private static int Flatten(IReadOnlyList<TextRun> runs, IGlyphMetrics face, float defaultSize)
    {
        int n = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var text = run.Text;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                // Joins a surrogate pair into one code point, and the ++i skips its second half.
                // An unpaired surrogate goes through as it is.
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[++i]);
                // Dropping carriage returns makes "\r\n" count as one line break.
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                // Must come before the ref below is taken, since resizing swaps in a new array and
                // the ref would still point into the old one.
                if (n == flat.Length) Array.Resize(ref flat, n * 2);
                ref var f = ref flat[n++];
                f.Codepoint = cp;
                // Newlines get a size too, because AddLine needs it for the height of an empty
                // line.
                f.Size = run.Size > 0 ? run.Size : defaultSize;
                f.Color = run.Color;
                f.Index = cp == '\n' ? -1 : face.IndexOf(cp);
                f.Advance = cp == '\n' ? 0 : face.Advance(f.Index);
            }
        }
        return n;
    }

    // Cuts the flat stream into lines: at newlines, and when wrapping at the last space that fits
    // (or mid-word when a single word is wider than the box).
    private static int BreakLines(int n, IGlyphMetrics face, float boxWidth, bool wrap, float factor, out float maxWidth, out float height)
    {
        int lines = 0;
        int start = 0, lastSpace = -1;
        float x = 0;
        maxWidth = 0; height = 0;
        // Runs one step past the end and treats that as a newline, so the last line is closed like
        // the others. Empty text therefore still gives one line, with zero width and height.
        for (int i = 0; i <= n; i++)
        {
            bool end = i == n;
            int cp = end ? '\n' : flat[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(ref lines, start, i, factor, ref maxWidth, ref height, end ? -1 : i);
                start = i + 1; lastSpace = -1; x = 0;
                continue;
            }
            float adv = flat[i].Advance * flat[i].Size * factor;
            // Spaces never start a new line, so they may hang over the edge. The i > start test
            // keeps at least one glyph on a line, even if that glyph is wider than the box.
            if (wrap && cp != ' ' && x + adv > boxWidth && i > start)
            {
                // With glyphs 10 wide and a box of 70, "aaaa bbbb" overflows at the third b. The
                // line is cut at the space, index 4, and the next starts at 5, leaving the space
                // on neither line.
                int cut = lastSpace >= start ? lastSpace : i;
                AddLine(ref lines, start, cut, factor, ref maxWidth, ref height, -1);
                start = lastSpace >= start ? lastSpace + 1 : i;
                lastSpace = -1;
                x = 0;
                // Glyphs between the cut and i now belong to the new line, so their width is
                // counted again. In the example above x becomes 20 for two b's before the third is
                // added.
                for (int j = start; j < i; j++) x += flat[j].Advance * flat[j].Size * factor;
            }
            if (cp == ' ') lastSpace = i;
            x += adv;
        }
        return lines;
    }

    private static void AddLine(ref int lines, int start, int end, float factor, ref float maxWidth, ref float height, int newlineAt)
    {
        if (lines == lineStart.Length)
        {
            // The four tables share one index and are checked through lineStart alone, so they
            // must grow together.
            int size = lines * 2;
            Array.Resize(ref lineStart, size); Array.Resize(ref lineEnd, size);
            Array.Resize(ref lineWidth, size); Array.Resize(ref lineSize, size);
        }
        int visibleEnd = end;
        while (visibleEnd > start && flat[visibleEnd - 1].Codepoint == ' ') visibleEnd--; // trailing spaces take no room
        float w = 0, size1 = 0;
        for (int j = start; j < visibleEnd; j++) w += flat[j].Advance * flat[j].Size * factor;
        // Measures up to end, not visibleEnd, so a large trailing space still raises the line
        // although it adds no width.
        for (int j = start; j < end; j++) size1 = MathF.Max(size1, flat[j].Size);
        // An empty line takes the size of its own newline, or else of the item before it. So text
        // that ends in a newline gets one more line, as high as that newline's size.
        if (size1 == 0) size1 = newlineAt >= 0 ? flat[newlineAt].Size : (start > 0 ? flat[start - 1].Size : 0);
        lineStart[lines] = start; lineEnd[lines] = visibleEnd;
        lineWidth[lines] = w; lineSize[lines] = size1 * factor;
        lines++;
        maxWidth = MathF.Max(maxWidth, w);
        height += size1 * factor * LineSpacing;
    }

    private void Place(int n, int lines, IGlyphMetrics face, float boxWidth, float boxHeight, TextAlign align, VerticalAlign valign,
        float factor, float width, float height)
    {
        // There is at most one glyph per stream item, so n entries are enough. Old contents need
        // no copying because Count restarts at zero.
        if (Glyphs.Length < n) Glyphs = new PlacedGlyph[Math.Max(n, Glyphs.Length * 2)];
        Count = 0;
        Factor = factor; Width = width; Height = height; LineCount = lines;
        // When the text is higher than the box the offset turns negative: bottom alignment
        // overflows at the top, and centring overflows equally on both sides.
        float y = valign switch
        {
            VerticalAlign.Top => 0,
            VerticalAlign.Bottom => boxHeight - height,
            _ => (boxHeight - height) / 2,
        };
        for (int l = 0; l < lines; l++)
        {
            float lineH = lineSize[l] * LineSpacing;
            // Splits the extra line spacing evenly above and below. At size 40 the line is 46
            // high, so 3 units lie above; with an ascent of 0.8 the baseline is at 3 + 32 = 35.
            float baseline = y + (lineH - lineSize[l]) / 2 + lineSize[l] * face.Ascent;
            float x = align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => boxWidth - lineWidth[l],
                _ => (boxWidth - lineWidth[l]) / 2,
            };
            for (int j = lineStart[l]; j < lineEnd[l]; j++)
            {
                ref var f = ref flat[j];
                float size = f.Size * factor;
                // Spaces only move x on and produce no glyph, so Count can be lower than n.
                if (f.Codepoint != ' ')
                {
                    ref var g = ref Glyphs[Count++];
                    g.Index = f.Index;
                    g.X = x;
                    // Measured up from the shared baseline, so mixed sizes on a line stand on the
                    // same level. In a line with its baseline at 35 and an ascent of 0.8, a size
                    // 20 glyph gets 35 - 16 = 19.
                    g.Y = baseline - size * face.Ascent;
                    g.Size = size;
                    g.Color = f.Color;
                }
                x += f.Advance * size;
            }
            y += lineH;
        }
    }
}
