using System.Globalization;
using System.Text;

namespace EmberHollow.Engine;

/// <summary>A stretch of label text drawn in one size and colour; it may contain line breaks.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color);

/// <summary>
/// The label markup: <c>&lt;size=N&gt;…&lt;/size&gt;</c> and <c>&lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;</c>, nested freely.
/// Anything else that looks like a tag (unknown, malformed, a closing tag with nothing open) is plain text,
/// so a stray "&lt;" in a name can never break a label. Tags left open run to the end.
/// </summary>
public static class Markup
{
    private const float MaxSize = 1000f;

    public static IReadOnlyList<TextRun> Parse(string text, float baseSize, Color baseColor)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var sizes = new List<float>();
        var colors = new List<Color>();
        var pending = new StringBuilder();
        float size = baseSize;
        Color color = baseColor;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > 0 && TryTag(text.AsSpan(i + 1, close - i - 1), sizes, colors, out var newSize, out var newColor, size, color, baseSize, baseColor))
                {
                    if (newSize != size || newColor != color) Flush(runs, pending, size, color);
                    size = newSize;
                    color = newColor;
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(c);
            i++;
        }
        Flush(runs, pending, size, color);
        return runs;
    }

    /// <summary>The text as drawn, without its tags (measuring, accessibility, tests).</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text, 1f, Color.White);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool TryTag(ReadOnlySpan<char> tag, List<float> sizes, List<Color> colors,
        out float size, out Color color, float curSize, Color curColor, float baseSize, Color baseColor)
    {
        size = curSize;
        color = curColor;
        if (tag.SequenceEqual("/size"))
        {
            if (sizes.Count == 0) return false;
            sizes.RemoveAt(sizes.Count - 1);
            size = sizes.Count > 0 ? sizes[^1] : baseSize;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colors.Count == 0) return false;
            colors.RemoveAt(colors.Count - 1);
            color = colors.Count > 0 ? colors[^1] : baseColor;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = tag["size=".Length..];
            if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float s)
                || !(s > 0) || s > MaxSize) return false;
            sizes.Add(s);
            size = s;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag["color=".Length..];
            if (value.Length == 0 || value[0] != '#' || !Color.TryParseHex(value, out var col)) return false;
            colors.Add(col);
            color = col;
            return true;
        }
        return false;
    }

    private static void Flush(List<TextRun> runs, StringBuilder pending, float size, Color color)
    {
        if (pending.Length == 0) return;
        var text = pending.ToString();
        pending.Clear();
        if (runs.Count > 0 && runs[^1].Size == size && runs[^1].Color == color)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else
            runs.Add(new TextRun(text, size, color));
    }
}
