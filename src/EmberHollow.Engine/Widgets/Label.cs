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

    /// <summary>The player's text scale (1 = as built), applied to every run's size; a shrinking label still fits its box.</summary>
    public static float TextScale
    {
        get => EngineWorld.Current.textScale;
        set => EngineWorld.Current.textScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }
    public Color Color { get; set; } = Color.Black;
    public TextAlign Alignment { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }
    /// <summary>Shrinks the text to fit its box instead of overflowing it.</summary>
    public bool ShrinkToFit { get; set; } = true;
    /// <summary>Which font face to draw with: "body", "title" or "bold".</summary>
    public string Font { get; set; } = "body";
    /// <summary>
    /// False draws the text exactly as it stands, tags and all: for text the player or a service supplies
    /// (a player's name), which must never restyle the label.
    /// </summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            Version++;
        }
    }
    private bool richText = true;

    /// <summary>Inline size tags smaller than this are drawn at this size, so a small second line stays readable (0: as tagged).</summary>
    public float MinimumSize
    {
        get => minimumSize;
        set
        {
            if (minimumSize.Equals(value)) return;
            minimumSize = value;
            Version++;
        }
    }

    private float minimumSize;

    /// <summary>Bumped on every change of text or of how it is sized, so the renderer can cache layout.</summary>
    public int Version { get; private set; }

    private IReadOnlyList<TextRun>? runs;
    private int runsVersion;
    private float runsSize;
    private Color runsColor;
    private float runsScale = 1f;

    /// <summary>The text parsed into drawable runs; parsed again only after the text, size or colour changed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            // A label made on its own (no object yet) reads the current world's scale.
            float textScale = (SceneObject?.World ?? EngineWorld.Current).textScale;
            if (runs == null || runsVersion != Version || !runsSize.Equals(FontSize) || runsColor != Color || !runsScale.Equals(textScale))
            {
                runs = richText ? Markup.Parse(text, FontSize, Color)
                    : text.Length == 0 ? [] : [new TextRun(text, FontSize, Color)];
                if (minimumSize > 0 && runs.Any(r => r.Size < minimumSize))
                    runs = runs.Select(r => r.Size < minimumSize ? r with { Size = minimumSize } : r).ToList();
                if (textScale != 1f) runs = runs.Select(r => r with { Size = r.Size * textScale }).ToArray();
                runsVersion = Version;
                runsSize = FontSize;
                runsColor = Color;
                runsScale = textScale;
            }
            return runs;
        }
    }

    /// <summary>The text as drawn, without its tags.</summary>
    public string PlainText => richText ? Markup.Strip(text) : text;
}
