using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The number a label was last given and the text made for it: a refresh that finds the same number, the
/// same way of writing amounts, and the label still showing that text, makes no new string.
/// </summary>
internal struct ShownNumber
{
    private LargeNumber value;
    private string? text;
    private int style;

    /// <summary>True when <paramref name="label"/> still shows the text made for <paramref name="now"/>.</summary>
    public readonly bool Shows(Label label, LargeNumber now) =>
        text is not null && ReferenceEquals(label.Text, text) && value.Equals(now) && style == Notation.Style;

    public void Show(Label label, LargeNumber now, string newText)
    {
        label.Text = newText;
        value = now;
        text = label.Text;
        style = Notation.Style;
    }
}
