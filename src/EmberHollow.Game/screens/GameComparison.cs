using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One answer of a question: the button's text and picture, and what it does.</summary>
public readonly record struct Answer(string Text, string Picture, Action Act);

/// <summary>The parts of a comparison question on screen: the overlay, its answers' buttons and its note.</summary>
public sealed record GameComparisonParts(SceneObject Overlay, Button First, Button Second, Button? Later, Label Note);

/// <summary>
/// A question that shows two games side by side (coins, gems, raiders, time played, when saved) before the
/// player chooses between them: an import over the game on screen, a save from elsewhere against this one. On
/// the top layer, built when asked and gone once answered; the card's close button and the back key give the
/// second answer, so the safe one goes there, or the third when there is one ("decide later").
/// </summary>
public static class GameComparison
{
    public const float Width = 960, Height = 1040;
    private const float RowHeight = 78, CaptionWidth = 250, LaterRowHeight = 130;

    public static GameComparisonParts Ask(TopLayer layer, string name, string title, (string Caption, GameSummary Game) first,
        (string Caption, GameSummary Game) second, string note, Answer firstAnswer, Answer secondAnswer, Answer? later = null)
    {
        var overlay = layer.Add(name);
        bool answered = false;
        void Answer(Action act)
        {
            if (answered) return; // a second press in the same frame answers nothing more
            answered = true;
            layer.Hide(overlay);
            overlay.Destroy();
            act();
        }
        var dismiss = later?.Act ?? secondAnswer.Act;
        layer.SetBackAction(overlay, () => Answer(dismiss));
        // A third answer goes on a row of its own under the two.
        float laterRow = later == null ? 0 : LaterRowHeight;
        var card = Kit.Card(overlay, title, Width, Height + laterRow);
        card.CloseButton!.OnClick.AddListener(() => Answer(dismiss));
        var content = card.Content;

        // Two columns of values under their captions, the row names on the left.
        const float columns = Width - 2 * 36 - 2 * 28 - CaptionWidth;
        Heading(content, "FirstCaption", first.Caption, CaptionWidth, columns / 2);
        Heading(content, "SecondCaption", second.Caption, CaptionWidth + columns / 2, columns / 2);
        var left = first.Game.Values();
        var right = second.Game.Values();
        for (int i = 0; i < GameSummary.Captions.Length; i++)
        {
            float top = 80 + i * RowHeight;
            var stripe = Theme.Box("Row" + i, content, Theme.Colour("parchment_dark").WithAlpha(i % 2 == 0 ? 0.6f : 0f), 12);
            stripe.SceneObject.Rect.TopStrip(top, RowHeight - 6);
            Theme.Label("Caption", stripe.SceneObject, GameSummary.Captions[i], Theme.SmallSize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont)
                .SceneObject.Rect.At(16, 0, CaptionWidth - 16, RowHeight - 6);
            Value(stripe.SceneObject, "First", left[i], CaptionWidth, columns / 2);
            Value(stripe.SceneObject, "Second", right[i], CaptionWidth + columns / 2, columns / 2);
        }
        float noteTop = 80 + GameSummary.Captions.Length * RowHeight + 24;
        var text = Theme.Label("Note", content, note, Theme.SmallSize, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        text.VerticalAlignment = VerticalAlign.Top;
        text.SceneObject.Rect.TopStrip(noteTop, 140, 10, 10);

        var one = Theme.Button("FirstAnswer", content, firstAnswer.Picture, firstAnswer.Text, 42, out _);
        one.SceneObject.Rect.Place(0.5f, 1, 370, 120, -200, -10 - laterRow, 0.5f, 1);
        one.OnClick.AddListener(() => Answer(firstAnswer.Act));
        var two = Theme.Button("SecondAnswer", content, secondAnswer.Picture, secondAnswer.Text, 42, out _);
        two.SceneObject.Rect.Place(0.5f, 1, 370, 120, 200, -10 - laterRow, 0.5f, 1);
        two.OnClick.AddListener(() => Answer(secondAnswer.Act));
        Button? three = null;
        if (later is { } third)
        {
            three = Theme.Button("LaterAnswer", content, third.Picture, third.Text, 40, out _);
            three.SceneObject.Rect.Place(0.5f, 1, 420, 110, 0, -10, 0.5f, 1);
            three.OnClick.AddListener(() => Answer(third.Act));
        }
        layer.Show(overlay);
        return new GameComparisonParts(overlay, one, two, three, text);
    }

    private static void Heading(SceneObject content, string name, string text, float x, float width) =>
        Theme.Label(name, content, text, Theme.BodySize, Theme.Colour("gold_edge"), TextAlign.Center, Theme.BoldFont)
            .SceneObject.Rect.At(x, 0, width, 70);

    private static void Value(SceneObject row, string name, string text, float x, float width)
    {
        var label = Theme.Label(name, row, text, Theme.SmallSize, Theme.Text, TextAlign.Center, Theme.BoldFont);
        label.RichText = false; // numbers and dates only, never markup
        label.SceneObject.Rect.At(x, 0, width, RowHeight - 6);
    }
}

/// <summary>A short word on the top layer: a title, a text and OK. The back key and the card's close button close it too.</summary>
public static class Notice
{
    public static SceneObject Show(TopLayer layer, string name, string title, string text)
    {
        var overlay = layer.Add(name);
        void Close()
        {
            layer.Hide(overlay);
            overlay.Destroy();
        }
        layer.SetBackAction(overlay, Close);
        var card = Kit.Card(overlay, title, 860, 700);
        card.CloseButton!.OnClick.AddListener(Close);
        var label = Theme.Label("NoticeText", card.Content, text, Theme.BodySize, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        label.RichText = false; // it may carry a path or a file's own words
        label.SceneObject.Rect.Stretch(10, 0, 10, 150);
        var ok = Theme.Button("OkButton", card.Content, Theme.YellowButton, "OK", 44, out _);
        ok.SceneObject.Rect.Place(0.5f, 1, 300, 120, 0, -10, 0.5f, 1);
        ok.OnClick.AddListener(Close);
        layer.Show(overlay);
        return overlay;
    }
}
