namespace EmberHollow.Engine;

public enum FillMethod { None, Horizontal, Radial }

/// <summary>A picture or a plain coloured box; a filled image shows only <see cref="FillAmount"/> of itself.</summary>
public sealed class Image : Component
{
    /// <summary>Name of a picture under content/ (without extension), or null for a plain box.</summary>
    public string? Picture { get; set; }
    public Color Color { get; set; } = Color.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    private float fillAmount = 1f;
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner radius in canvas units for plain boxes (pictures carry their own corners).</summary>
    public float CornerRadius { get; set; }
    /// <summary>Inset in picture pixels kept unstretched at each edge (9-slice); 0 stretches the whole picture.</summary>
    public float SliceBorder { get; set; }
    /// <summary>Whether the pointer stops at this image (a panel that blocks clicks to what lies beneath).</summary>
    public bool BlocksPointer { get; set; }
}
