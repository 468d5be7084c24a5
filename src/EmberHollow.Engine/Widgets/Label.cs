namespace EmberHollow.Engine;

public enum TextAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A text label. <see cref="Text"/> is kept exactly as set; inline size and colour tags are parsed for drawing.</summary>
public sealed class Label : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(text, value) || text == value) return;
            text = value;
            Version++;
        }
    }

    /// <summary>
    /// Sets the text from characters put together elsewhere (on the stack, say): a new string is made only
    /// when they differ from the text shown, so a label refreshed every frame allocates only on a change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(text)) return;
        text = new string(value);
        Version++;
    }

    /// <summary>Size in reference-canvas units.</summary>
    public float FontSize { get; set; } = 40f;
    public Color Color { get; set; } = Color.Black;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }
    /// <summary>Shrinks the text to fit its box instead of overflowing it.</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>Which font face to draw with: "body", "title" or "bold".</summary>
    public string Font { get; set; } = "body";
    /// <summary>Bumped on every change of text, so the renderer can cache layout.</summary>
    public int Version { get; private set; }

    private IReadOnlyList<TextRun>? runs;
    private int runsVersion;
    private float runsSize;
    private Color runsColor;

    /// <summary>The text parsed into drawable runs; parsed again only after the text, size or colour changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runs == null || runsVersion != Version || !runsSize.Equals(FontSize) || runsColor != Color)
            {
                runs = Markup.Parse(text, FontSize, Color);
                runsVersion = Version;
                runsSize = FontSize;
                runsColor = Color;
            }
            return runs;
        }
    }

    /// <summary>The text as drawn, without its tags.</summary>
    public string PlainText => Markup.Strip(text);
}
