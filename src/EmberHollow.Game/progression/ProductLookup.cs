using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Shared look-ups of the tab entries: a line's record, and the image a button shows.</summary>
internal static class ProductLookup
{
    /// <summary>The first loaded product record of that line, or null before the records are loaded.</summary>
    public static ProductsData? Record(ProductType type) => GameSession.Current.LoadedRecord(type);

    public static Image? ImageOf(Button button) => button.TargetImage ?? button.GetComponent<Image>();
}
