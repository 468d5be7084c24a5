using System.Numerics;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The tooltip card on the hint layer: once a mouse has rested over something with a <see cref="Tooltip"/>
/// for <see cref="Delay"/> seconds, shows its text beside the pointer, inside the screen. It holds no button
/// and no image that blocks the pointer, so everything beneath stays clickable; a press hides it.
/// </summary>
public sealed class TooltipView : Component
{
    public const float Delay = 0.5f;
    /// <summary>How often an open tooltip asks for its text again (a countdown to affordable moves on).</summary>
    public const float RefreshSeconds = 0.5f;
    public const float TextSize = 32;
    public const float Padding = 22;
    /// <summary>Keeps the card clear of the arrow cursor, which hangs below and right of the pointer.</summary>
    public static readonly Vector2 CursorClearance = new(30, 44);
    public const float EdgeMargin = 12;
    public const float MinWidth = 220;
    // About half an em per character in the body font; the label shrinks if a line runs wider still.
    private const float CharWidth = 0.46f;

    public SceneObject Card = null!;
    public Label TextLabel = null!;

    private Tooltip? shownFor;
    private float sinceText;

    public bool IsShown => Card.ActiveSelf;

    public static TooltipView Build(SceneObject hintLayer)
    {
        var card = new SceneObject("Tooltip", hintLayer);
        card.Rect.At(0, 0, MinWidth, 80);
        Theme.Panel("TooltipBack", card, Theme.PanelDarkPicture).SceneObject.Rect.Stretch();
        var text = Theme.Label("TooltipText", card, "", TextSize, Theme.TextLight, TextAlign.Left, Theme.BodyFont);
        text.SceneObject.Rect.Stretch(Padding, Padding * 0.7f, Padding, Padding * 0.7f);
        card.SetActive(false);
        var view = hintLayer.AddComponent<TooltipView>();
        view.Card = card;
        view.TextLabel = text;
        return view;
    }

    // Where the pointer stood when the screen was last laid out; no tooltip opens before it moves from there.
    private Vector2 restingAt = new(float.NaN);
    private float laidOutFor = float.NaN;
    private bool armed;

    protected override void OnFrame()
    {
        // A pointer that happens to rest where the window opened, or where a new layout put something, asked for
        // nothing: only a mouse moved since may open a tooltip.
        if (RectTransform.CanvasWidth != laidOutFor || float.IsNaN(restingAt.X))
        {
            laidOutFor = RectTransform.CanvasWidth;
            restingAt = Pointer.Position;
            armed = false;
        }
        else if (!armed && Pointer.Position != restingAt) armed = true;
        // Tooltips are for a mouse: a touch screen has no hover to rest.
        var tip = armed && AppPlatform.Current == RuntimePlatform.Desktop ? Pointer.HoveredTip : null;
        if (tip == null || Pointer.TipSeconds < Delay) { Hide(); return; }
        if (tip != shownFor)
        {
            shownFor = tip;
            anchor = Pointer.Position;
            Show(tip);
            return;
        }
        sinceText += Time.DeltaTime;
        if (sinceText >= RefreshSeconds) Show(tip);
    }

    public void Hide()
    {
        shownFor = null;
        if (Card.ActiveSelf) Card.SetActive(false);
    }

    private Vector2 anchor;

    private void Show(Tooltip tip)
    {
        sinceText = 0;
        string? text = tip.Text?.Invoke();
        if (string.IsNullOrEmpty(text))
        {
            if (Card.ActiveSelf) Card.SetActive(false);
            return;
        }
        TextLabel.Text = text;
        Place(anchor);
        if (Card.ActiveSelf) return;
        // Hints added since (a tutorial hand) would be drawn over it: it goes on top of the layer.
        if (Card.Parent is { } layer && layer.Children[^1] != Card) Card.SetSiblingIndex(layer.Children.Count);
        Card.SetActive(true);
    }

    /// <summary>Sizes the card to its text and puts it below and right of the pointer, or flips it to stay inside.</summary>
    private void Place(Vector2 pointer)
    {
        // The whole canvas, not the hint layer: on a wide window the layer covers the rows' column only, and
        // a tooltip over the open tab beside it must stay there.
        var bounds = new CanvasRect(0, 0, RectTransform.CanvasWidth, RectTransform.CanvasHeight);
        var layer = SceneObject.Rect.CanvasRect;
        // Counted in place, skipping the colour and size tags: an open tooltip is measured a few times a second.
        string text = TextLabel.Text;
        int lines = 1, longest = 0, run = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && TagEnd(text, i) is var end and > 0) { i = end; continue; }
            if (ch == '\n') { lines++; run = 0; continue; }
            if (++run > longest) longest = run;
        }
        float size = TextSize * Label.TextScale;
        float w = Math.Clamp(longest * size * CharWidth + 2 * Padding, MinWidth, bounds.Width - 2 * EdgeMargin);
        float h = Math.Min(lines * size * 1.2f + 1.4f * Padding, bounds.Height - 2 * EdgeMargin);

        float x = pointer.X + CursorClearance.X, y = pointer.Y + CursorClearance.Y;
        if (x + w > bounds.Right - EdgeMargin) x = pointer.X - 12 - w;
        if (y + h > bounds.Bottom - EdgeMargin) y = pointer.Y - 12 - h;
        x = Math.Clamp(x, bounds.X + EdgeMargin, bounds.Right - EdgeMargin - w);
        y = Math.Clamp(y, bounds.Y + EdgeMargin, bounds.Bottom - EdgeMargin - h);
        Card.Rect.At(x - layer.X, y - layer.Y, w, h);
    }

    // The index of the '>' closing a colour or size tag that starts at `start`, or 0.
    private static int TagEnd(string text, int start)
    {
        var rest = text.AsSpan(start);
        if (!rest.StartsWith("<color") && !rest.StartsWith("</color") && !rest.StartsWith("<size") && !rest.StartsWith("</size")) return 0;
        int close = rest.IndexOf('>');
        return close < 0 ? 0 : start + close;
    }
}
