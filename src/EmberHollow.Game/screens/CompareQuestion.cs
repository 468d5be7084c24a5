using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One side of a <see cref="CompareQuestion"/>: the game's heading, its summary, and the button that picks it.</summary>
public sealed record CompareSide(string Heading, SaveSummary Game, string Choice, Action OnChoose);

/// <summary>A shown comparison question's parts.</summary>
public sealed record CompareQuestionParts(SceneObject Overlay, Label Text, Button Left, Button Right, Button Later);

/// <summary>
/// A question on the top layer that shows two games side by side (coins, gems, raiders, time played, when saved)
/// and lets the player pick one, or decide later. Built when asked and gone once answered; the card's close
/// button and the back key decide later, as the third button does.
/// </summary>
public static class CompareQuestion
{
    public const float Width = 1000, Height = 1320;
    private const float ColumnTop = 210, RowPitch = 96, ColumnGap = 24;

    public static CompareQuestionParts Ask(TopLayer layer, string name, string title, string text,
        CompareSide left, CompareSide right, string later, Action? onLater = null)
    {
        var overlay = layer.Add(name);
        bool answered = false;
        void Answer(Action? then)
        {
            if (answered) return;
            answered = true;
            layer.Hide(overlay);
            overlay.Destroy();
            then?.Invoke();
        }
        layer.SetBackAction(overlay, () => Answer(onLater));
        var card = Kit.Card(overlay, title, Width, Height);
        card.CloseButton!.OnClick.AddListener(() => Answer(onLater));
        var content = card.Content;

        var question = Theme.Label("Question", content, text, Theme.BodySize, Theme.Text, TextAlign.Center, Theme.BodyFont, wrap: true);
        question.SceneObject.Rect.TopStrip(0, ColumnTop - 20, 10, 10);

        var leftButton = Column(content, "Left", left, 0, () => Answer(left.OnChoose));
        var rightButton = Column(content, "Right", right, 1, () => Answer(right.OnChoose));

        var laterButton = Theme.Button("LaterButton", content, Theme.GrayButton, later, 40, out _);
        laterButton.SceneObject.Rect.Place(0.5f, 1, 420, 110, 0, -6, 0.5f, 1);
        laterButton.OnClick.AddListener(() => Answer(onLater));
        layer.Show(overlay);
        return new CompareQuestionParts(overlay, question, leftButton, rightButton, laterButton);
    }

    // A column: its heading, the five figures, and the button that picks this game.
    private static Button Column(SceneObject content, string name, CompareSide side, int index, Action choose)
    {
        var column = new SceneObject(name + "Game", content);
        float half = (Width - 2 * 64 - ColumnGap) / 2;
        column.Rect.At(index * (half + ColumnGap), ColumnTop, half, 1 + 5 * RowPitch + 90);
        Theme.Picture(column, Theme.RowPicture);
        var heading = Theme.Label("Heading", column, side.Heading, Theme.BodySize + 4, Theme.Colour("gold_dark"), TextAlign.Center, Theme.TitleFont);
        heading.SceneObject.Rect.TopStrip(14, 70, 16, 16);
        var g = side.Game;
        (string Caption, string Value)[] figures =
        [
            ("Coins", g.CoinsText), ("Gems", g.GemsText), ("Raiders", g.RaidersText),
            ("Time played", g.TimePlayedText), ("Saved", g.SavedAtText),
        ];
        for (int i = 0; i < figures.Length; i++)
        {
            float top = 90 + i * RowPitch;
            Theme.Label(figures[i].Caption, column, figures[i].Caption, Theme.TinySize, Theme.TextSoft, TextAlign.Left, Theme.BodyFont)
                .SceneObject.Rect.TopStrip(top, 36, 28, 20);
            Theme.Label(figures[i].Caption + "Value", column, figures[i].Value, Theme.BodySize, Theme.Text, TextAlign.Left, Theme.BoldFont)
                .SceneObject.Rect.TopStrip(top + 36, 54, 28, 20);
        }
        var button = Theme.Button(name + "ChoiceButton", content, Theme.YellowButton, side.Choice, 38, out _);
        button.SceneObject.Rect.At(index * (half + ColumnGap) + 10, ColumnTop + 5 * RowPitch + 120, half - 20, 120);
        button.OnClick.AddListener(choose);
        return button;
    }
}
