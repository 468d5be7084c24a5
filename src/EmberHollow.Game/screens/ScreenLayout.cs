using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// Arranges the main scene for the canvas: on the portrait canvas the panels lie over the main screen; on a
/// wide one the main screen and the panels stand side by side as two columns, so the rows stay in reach while
/// a tab is open. It follows the canvas live as the window is resized.
/// </summary>
public sealed class ScreenLayout : Component
{
    public const float ColumnWidth = RectTransform.ReferenceWidth;
    public const float MaxGap = 200;

    public SceneObject? backdrop;
    public SceneObject? mainScreen;
    public SceneObject? panels;
    public SceneObject? hints;

    private float arrangedFor = float.NaN;

    /// <summary>True while the rows and the panels stand side by side.</summary>
    public bool IsWide { get; private set; }

    protected override void OnCreate() => Arrange();

    protected override void OnFrame()
    {
        if (RectTransform.CanvasWidth != arrangedFor) Arrange();
    }

    /// <summary>Lays the columns out for the canvas as it is now.</summary>
    public void Arrange()
    {
        arrangedFor = RectTransform.CanvasWidth;
        IsWide = RectTransform.IsWideCanvas && arrangedFor >= 2 * ColumnWidth;
        backdrop?.SetActive(IsWide);
        if (!IsWide)
        {
            foreach (var o in new[] { mainScreen, panels, hints }) o?.Rect.Stretch();
            return;
        }
        // The columns stand close, centred; the gap stays wider than the dropdown's dim reaches past its column.
        float spare = arrangedFor - 2 * ColumnWidth;
        float gap = MathF.Min(spare / 3, MaxGap);
        float side = (spare - gap) / 2;
        mainScreen?.Rect.At(side, 0, ColumnWidth, RectTransform.CanvasHeight);
        hints?.Rect.At(side, 0, ColumnWidth, RectTransform.CanvasHeight);
        panels?.Rect.At(side + ColumnWidth + gap, 0, ColumnWidth, RectTransform.CanvasHeight);
    }
}
