/*
 * Checks the arithmetic of TextLayout without a window or a real font. Monospace makes each glyph
 * half its size wide, so an expected width is the letter count times half the size. Lay builds a
 * single run with that face, while the last test builds two runs itself to mix sizes.
 */
using EmberHollow.Engine;

namespace EmberHollow.Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every glyph half a unit of size wide, so widths are easy to reason about.
    private sealed class Monospace : IGlyphMetrics
    {
        /// <summary>
        /// The index is the codepoint itself, which lets LineText turn glyphs back into letters.
        /// </summary>
        public int IndexOf(int codepoint) => codepoint;
        public float Advance(int index) => 0.5f;
        public float Ascent => 0.8f;
    }

    private static readonly Monospace Face = new();
    private static readonly Color Ink = Color.Black;

    /// <summary>
    /// Shrinking is on unless a test turns it off, so a text too big for its box comes out smaller
    /// rather than spilling over.
    /// </summary>
    private static TextLayout Lay(string text, float size, float w, float h, bool wrap = false, bool shrink = true,
        TextAlign align = TextAlign.Left, VerticalAlign valign = VerticalAlign.Top)
    {
        var layout = new TextLayout();
        layout.Build(new[] { new TextRun(text, size, Ink) }, Face, w, h, align, valign, wrap, shrink, size);
        return layout;
    }

    /// <summary>
    /// Reads only the first Count glyphs. The match on y is exact, so pass a Y taken from a glyph,
    /// not a computed one.
    /// </summary>
    private static string LineText(TextLayout l, float y) =>
        new(l.Glyphs.Take(l.Count).Where(g => g.Y == y).Select(g => (char)g.Index).ToArray());

    [Fact]
    public void Wrapping_breaks_at_the_last_space_that_fits_and_a_long_word_mid_word()
    {
        // Letters are 5 wide, so "aaaa bbbb" takes 45 of the 50 and the next word does not fit.
        // The line reads back as "aaaabbbb" because spaces leave no glyph.
        var l = Lay("aaaa bbbb cccc", 10, 50, 500, wrap: true);
        Assert.Equal(2, l.LineCount);
        var ys = l.Glyphs.Take(l.Count).Select(g => g.Y).Distinct().ToArray();
        Assert.Equal("aaaabbbb", LineText(l, ys[0]));
        Assert.Equal("cccc", LineText(l, ys[1]));
        Assert.Equal(45, l.Width); // the trailing space takes no room

        var word = Lay("abcdefghijklmnop", 10, 30, 500, wrap: true, shrink: false);
        Assert.Equal(3, word.LineCount); // six letters of 5 fit in 30
        Assert.All(word.Glyphs.Take(word.Count), g => Assert.True(g.X + 5 <= 30.01f));
    }

    [Fact]
    public void Shrink_to_fit_scales_one_line_into_its_box_and_leaves_it_alone_when_off()
    {
        // Ten letters at size 20 are 100 wide, twice the box, so the factor is 0.5 and the glyphs
        // come out at size 10.
        var shrunk = Lay("abcdefghij", 20, 50, 100);
        Assert.Equal(0.5f, shrunk.Factor, 3);
        Assert.True(shrunk.Width <= 50.01f);
        Assert.All(shrunk.Glyphs.Take(shrunk.Count), g => Assert.Equal(10, g.Size, 3));

        var overflowing = Lay("abcdefghij", 20, 50, 100, shrink: false);
        Assert.Equal(1f, overflowing.Factor);
        Assert.Equal(100, overflowing.Width);

        // At full size two words fit a line (90 of 100), but three lines of 23 make 69, more than
        // the height of 50. The height forces the shrinking here.
        var wrapped = Lay("aaaa bbbb cccc dddd eeee", 20, 100, 50, wrap: true);
        Assert.True(wrapped.Factor < 1f);
        Assert.True(wrapped.Height <= 50.5f && wrapped.Width <= 100.5f);
    }

    [Theory]
    [InlineData(TextAlign.Left, VerticalAlign.Top, 0, 0)]
    [InlineData(TextAlign.Right, VerticalAlign.Bottom, 90, 100 - 11.5f)]
    [InlineData(TextAlign.Center, VerticalAlign.Middle, 45, (100 - 11.5f) / 2)]
    public void Alignment_places_the_line_in_its_box(TextAlign align, VerticalAlign valign, float x, float y)
    {
        var l = Lay("ab", 10, 100, 100, align: align, valign: valign);
        // The 0.75 below is half of what the line has over the glyph: (11.5 - 10) / 2.
        Assert.Equal(x, l.Glyphs[0].X, 3);
        // The line box is 1.15 of the size; the glyph's em box sits centred in it.
        Assert.Equal(y + 0.75f, l.Glyphs[0].Y, 3);
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline_and_newlines_make_lines()
    {
        var layout = new TextLayout();
        layout.Build(new[] { new TextRun("a", 10, Ink), new TextRun("b\n\nc", 20, Color.White) }, Face, 500, 500,
            TextAlign.Left, VerticalAlign.Top, false, false, 10);
        // The lines are "ab", an empty one and "c". Newlines leave no glyph, so Count is 3 as
        // well.
        Assert.Equal(3, layout.LineCount);
        var a = layout.Glyphs[0];
        var b = layout.Glyphs[1];
        // A baseline lies 0.8 of the size below a glyph's Y: 8 for a and 16 for b, so the smaller
        // letter starts 8 lower.
        Assert.Equal(a.Y + 10 * 0.8f, b.Y + 20 * 0.8f, 3);
        Assert.Equal(5, b.X);
        Assert.Equal(Color.White, b.Color);
        Assert.Equal(3, layout.Count);
    }
}
