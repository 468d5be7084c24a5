using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>A panel's frame: the panel object, its title, its close button and the area its body fills.</summary>
public sealed record PanelFrame([property: Panel] SceneObject Panel, Label? Title, Button? CloseButton, SceneObject Content);

/// <summary>One entry of a tab's list: the row, its icon well and icon, its text and its button (null without one).</summary>
public sealed record EntryParts(SceneObject Root, SceneObject Slot, Image Icon, Label Text, Button? Button);

/// <summary>A filled bar: the sliced track and the fill clipped to its fraction.</summary>
public sealed record BarParts(SceneObject Track, Image Fill);

/// <summary>A price button: its face (takes the yellow or gray picture), the quantity, and the price's number and name.</summary>
public sealed record PriceButtonParts(Button Button, Image Face, Label Quantity, Label Number, Label Name);

/// <summary>
/// The shared pieces every screen is built from, in the house look: panel frames (full tab, pop-up card),
/// titles, the close button, entry rows, scroll lists, bars, price buttons and the coin strip of a tab.
/// </summary>
public static class Kit
{
    public const float CloseButtonSize = 110;
    public const float EntryHeight = 190f;
    public const float EntryGap = 14f;
    public const float CoinBarHeight = 120f;
    public const float EntrySecondLineSize = 34f;
    /// <summary>An entry's first line, and where its text starts (right of the icon well).</summary>
    public const float EntryTextSize = 38f, EntryTextLeft = 168f;
    /// <summary>Every panel title has this size, font and colour; its strip holds it at the largest text scale.</summary>
    public const float TitleSize = 62;

    // ---- frames ----

    /// <summary>A full tab: the whole canvas in dark wood, the title and close button across the top, a parchment body.</summary>
    public static PanelFrame TabFrame(SceneObject parent, string name, string title)
    {
        var panel = new SceneObject(name, parent);
        panel.Rect.Stretch();
        Theme.Picture(panel, Theme.PanelDarkPicture, blocksPointer: true);

        var frame = Frame(panel, title, titleTop: 40, titleHeight: 110, titleSide: CloseButtonSize + 70, bodyTop: 176, padding: 32);
        panel.SetActive(false);
        return frame;
    }

    /// <summary>A pop-up: a dim over everything beneath (it takes the pointer) and a card in the middle.</summary>
    public static PanelFrame PopUpFrame(SceneObject parent, string name, string title, float width = 940, float height = 860)
    {
        var panel = new SceneObject(name, parent);
        panel.Rect.Stretch();
        Dim(panel);
        var frame = Card(panel, title, width, height);
        panel.SetActive(false);
        return frame with { Panel = panel };
    }

    /// <summary>Gives a full-canvas object the dim that covers and blocks everything beneath it.</summary>
    public static Image Dim(SceneObject obj)
    {
        var dim = obj.GetComponent<Image>() ?? obj.AddComponent<Image>();
        dim.Color = Theme.Overlay;
        dim.BlocksPointer = true;
        return dim;
    }

    /// <summary>A card in the middle of its parent: dark wood, the title and close button across the top, a parchment body.</summary>
    public static PanelFrame Card(SceneObject parent, string title, float width = 940, float height = 860)
    {
        var card = Theme.Panel("Card", parent, Theme.PanelDarkPicture, blocksPointer: true).SceneObject;
        card.Rect.Place(0.5f, 0.5f, width, height);
        return Frame(card, title, titleTop: 30, titleHeight: 110, titleSide: CloseButtonSize + 60, bodyTop: 160, padding: 28);
    }

    // The title and close button across the top of a card or tab, and the parchment body under them. The title's
    // strip runs from near the left edge to the close button, so a long title keeps its size.
    private static PanelFrame Frame(SceneObject card, string title, float titleTop, float titleHeight, float titleSide,
        float bodyTop, float padding)
    {
        var titleLabel = Title(card, title);
        titleLabel.SceneObject.Rect.TopStrip(titleTop, titleHeight, 40, titleSide);
        var close = CloseButton(card);
        var body = Theme.Panel("Body", card, Theme.PanelPicture).SceneObject;
        body.Rect.Stretch(36, bodyTop, 36, 40);
        var content = new SceneObject("Content", body);
        content.Rect.Stretch(padding, padding, padding, padding);
        return new PanelFrame(card, titleLabel, close, content);
    }

    /// <summary>A panel's title: one size, font and colour for every panel.</summary>
    public static Label Title(SceneObject parent, string text) =>
        Theme.Label("Title", parent, text, TitleSize, Theme.TextGold, TextAlign.Center, Theme.TitleFont);

    /// <summary>A red round close button at the top-right corner of a card.</summary>
    public static Button CloseButton(SceneObject card)
    {
        var obj = new SceneObject("CloseButton", card);
        obj.Rect.Place(1, 0, CloseButtonSize, CloseButtonSize, -30, 26);
        var rim = obj.AddComponent<Image>();
        rim.Color = Theme.Colour("red_dark");
        rim.CornerRadius = CloseButtonSize / 2;
        rim.BlocksPointer = true;
        // The lighter face above the rim's lip is what lights up on hover and darkens when pressed.
        var face = Theme.Box("Face", obj, Theme.Colour("red"), CloseButtonSize / 2 - 6);
        face.SceneObject.Rect.Stretch(6, 4, 6, 12);
        var button = obj.AddComponent<Button>();
        button.TargetImage = face;
        button.FocusRole = FocusRole.Dismiss;
        var x = Theme.Label("Text", obj, "X", 56, Theme.TextLight, TextAlign.Center, Theme.BoldFont);
        x.SceneObject.Rect.Stretch(0, 0, 0, 6);
        return button;
    }

    /// <summary>A panel whose whole body is one line of text.</summary>
    public static Label Placeholder(SceneObject content, string text, float top = 40)
    {
        var label = Theme.Label("Placeholder", content, text, Theme.BodySize, Theme.TextSoft, TextAlign.Center, Theme.BodyFont, wrap: true);
        label.SceneObject.Rect.TopStrip(top, 160, 20, 20);
        return label;
    }

    // ---- lists ----

    /// <summary>The coin total at the top of a tab: the coin icon and the amount beside it.</summary>
    public static Label CoinBar(SceneObject parent, string name)
    {
        Theme.Icon("CoinIcon", parent, "icons/two-coins").SceneObject.Rect.At(0, 0, 80, 80);
        var label = Theme.Label(name, parent, "", 48, Theme.Text, TextAlign.Left, Theme.TitleFont);
        label.SceneObject.Rect.At(96, 0, 560, 80);
        return label;
    }

    /// <summary>A vertical scroll view under <paramref name="top"/> whose content fits <paramref name="count"/> entries.</summary>
    public static SceneObject ScrollList(SceneObject parent, float top, int count, float pitch = EntryHeight + EntryGap)
    {
        var view = new SceneObject("Scroll", parent);
        view.Rect.Stretch(0, top, 0, 0);
        var content = new SceneObject("Entries", view);
        content.Rect.TopStrip(0, count * pitch);
        view.AddComponent<ScrollView>().Content = content;
        return content;
    }

    /// <summary>
    /// A scroll view for a list that can grow long (the inventory, the leaderboard): it makes only the cells in view,
    /// from <paramref name="cell"/>, and binds them again as it scrolls (see <see cref="VirtualList"/>). The caller
    /// places the view (the list's object), gives it <see cref="VirtualList.Bind"/> and fills it. A cell width of 0
    /// makes each cell a strip across the list.
    /// </summary>
    public static VirtualList CellList(SceneObject parent, string name, Template cell, float cellHeight, float rowPitch,
        int columns = 1, float cellWidth = 0, float columnPitch = 0)
    {
        var view = new SceneObject(name, parent);
        view.Rect.Stretch();
        var content = new SceneObject("Cells", view);
        content.Rect.TopStrip(0, 0);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        var list = view.AddComponent<VirtualList>();
        list.View = scroll;
        list.Cell = cell;
        list.Columns = columns;
        list.CellSize = new System.Numerics.Vector2(cellWidth, cellHeight);
        list.Pitch = new System.Numerics.Vector2(columnPitch, rowPitch);
        return list;
    }

    /// <summary>One entry row: an icon well on the left, a wrapped text, and a green/gray button on the right if it has one.</summary>
    public static EntryParts EntryRow(SceneObject content, int index, string name, string? buttonText)
    {
        var root = new SceneObject(name, content);
        root.Rect.TopStrip(index * (EntryHeight + EntryGap), EntryHeight);
        // Wood rows: the grey second line of an entry's text needs a dark ground to read.
        Theme.Picture(root, Theme.PanelDarkPicture);

        var slot = Theme.Panel("Slot", root, Theme.SlotPicture).SceneObject;
        slot.Rect.Place(0, 0.5f, 136, 136, 16, 0);
        var icon = Theme.Icon("Icon", slot, null);
        icon.SceneObject.Rect.Stretch(12, 12, 12, 12);

        var text = Theme.Label("Description", root, "", EntryTextSize, Theme.TextLight, TextAlign.Left, Theme.BodyFont, wrap: true);
        // The entries' grey second lines are tagged small; drawn at least this size they still read at the default window size.
        text.MinimumSize = EntrySecondLineSize;
        text.SceneObject.Rect.Stretch(EntryTextLeft, 10, buttonText != null ? 238 : 24, 10);

        Button? button = null;
        if (buttonText != null)
        {
            button = Theme.Button("Button", root, Theme.GrayButton, buttonText, 42, out _, Theme.TextOnGreen);
            button.SceneObject.Rect.Place(1, 0.5f, 204, 116, -18, 0);
        }
        return new EntryParts(root, slot, icon, text, button);
    }

    // ---- bars and buttons ----

    /// <summary>A horizontal bar: a sliced track and a sliced fill clipped to its fraction.</summary>
    public static BarParts Bar(string name, SceneObject parent, string fillPicture, string fillName = "Fill")
    {
        var track = new SceneObject(name, parent);
        Theme.Picture(track, Theme.BarBack);
        var fillObj = new SceneObject(fillName, track);
        fillObj.Rect.Stretch();
        var fill = Theme.Picture(fillObj, fillPicture);
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return new BarParts(track, fill);
    }

    /// <summary>
    /// A price button: the quantity one press buys, the price's number large and its name below. Its face
    /// starts without a picture; the game gives it the yellow or gray one by what the player can afford.
    /// </summary>
    public static PriceButtonParts PriceButton(SceneObject parent, string name)
    {
        // The quantity beside the number, the name under both: each line has room for the largest text scale.
        var (button, face) = FaceButton(parent, name, Theme.ButtonInset);
        var obj = button.SceneObject;
        var quantity = Theme.Label("BuyQuantity", obj, "", 32, Theme.TextOnYellow, TextAlign.Center, Theme.BoldFont);
        quantity.SceneObject.Rect.At(10, 12, 90, 84);
        var number = Theme.Label("BuyCostNumber", obj, "", 46, Theme.TextOnYellow, TextAlign.Center, Theme.TitleFont);
        number.SceneObject.Rect.At(100, 12, 230, 84);
        var priceName = Theme.Label("BuyCostName", obj, "", 28, Theme.TextSoft, TextAlign.Center, Theme.BodyFont);
        priceName.SceneObject.Rect.At(12, 98, 316, 52);
        return new PriceButtonParts(button, face, quantity, number, priceName);
    }

    /// <summary>A button whose face takes its picture later (yellow or gray by what the player can afford).</summary>
    public static (Button Button, Image Face) FaceButton(SceneObject parent, string name, float inset)
    {
        var obj = new SceneObject(name, parent);
        var face = obj.AddComponent<Image>();
        face.SliceBorder = inset;
        face.BlocksPointer = true;
        var button = obj.AddComponent<Button>();
        button.TargetImage = face;
        return (button, face);
    }

    /// <summary>A wide button of a pop-up, centred, its top at <paramref name="top"/>.</summary>
    public static Button CardButton(SceneObject parent, string name, string picture, string text, float top)
    {
        var button = Theme.Button(name, parent, picture, text, 46, out _);
        button.SceneObject.Rect.Place(0.5f, 0, 480, 124, 0, top, 0.5f, 0);
        return button;
    }

    // ---- questions ----

    /// <summary>
    /// A question on the top layer, built when asked and gone once answered: a card whose body the caller fills
    /// (the returned content), a confirming button and a keeping one. The card's close button and the back key
    /// keep, as the second button does; Enter gives the default answer, the one drawn as the primary button
    /// (keeping, when <paramref name="keepIsDefault"/>: a question that would lose something). Shown at once.
    /// </summary>
    public static SceneObject Ask(TopLayer layer, string name, string title, float width, float height,
        (string Text, string Picture) yes, Action onYes, string no, bool keepIsDefault = false)
    {
        var overlay = layer.Add(name);
        void Close()
        {
            layer.Hide(overlay);
            overlay.Destroy();
        }
        layer.SetBackAction(overlay, Close);
        var card = Card(overlay, title, width, height);
        card.CloseButton!.OnClick.AddListener(Close);

        var confirm = Theme.Button("YesButton", card.Content, keepIsDefault ? Theme.GrayButton : yes.Picture, yes.Text, 44, out _);
        confirm.SceneObject.Rect.Place(0.5f, 1, 300, 120, -170, -10, 0.5f, 1);
        confirm.OnClick.AddListener(() =>
        {
            Close();
            onYes();
        });
        var keep = Theme.Button("NoButton", card.Content, keepIsDefault ? Theme.YellowButton : Theme.GrayButton, no, 44, out _);
        keep.SceneObject.Rect.Place(0.5f, 1, 300, 120, 170, -10, 0.5f, 1);
        keep.OnClick.AddListener(Close);
        var answer = overlay.AddComponent<DefaultAnswer>();
        answer.layer = layer;
        answer.button = keepIsDefault ? keep : confirm;
        answer.button.FocusRole = FocusRole.Preferred; // the focus ring comes to the question on its default answer
        layer.Show(overlay);
        return card.Content;
    }
}

/// <summary>
/// Enter presses a question's default answer while the question is the topmost overlay, unless the focus ring is
/// on one of the question's buttons: then Enter presses the one the player moved the ring to.
/// </summary>
public sealed class DefaultAnswer : Component
{
    public TopLayer layer = null!;
    public Button button = null!;

    protected override void OnFrame()
    {
        if (!Input.KeyPressed(Input.Enter) || layer.Topmost != SceneObject) return;
        if (Focus.ShownBeforeThisFrame && Focus.Current is { } focused && focused.SceneObject.IsUnder(SceneObject)) return;
        button.Click();
    }
}
