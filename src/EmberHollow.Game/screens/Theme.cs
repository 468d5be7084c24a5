using System.Numerics;
using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The house look: palette colours (content/ui/palette.json), font sizes, picture names with their
/// 9-slice insets, and the smallest builders (pictures, boxes, labels, icons, buttons); <see cref="Kit"/> builds the larger shared pieces from them.
/// </summary>
public static class Theme
{
    // Picture names and the insets the art was drawn with (content/ui/README.md).
    public const string PanelPicture = "ui/panel";
    public const string PanelDarkPicture = "ui/panel_dark";
    public const string RowPicture = "ui/row";
    public const string RowLockedPicture = "ui/row_locked";
    public const string SlotPicture = "ui/slot";
    public const string YellowButton = "ui/button_yellow";
    public const string GrayButton = "ui/button_gray";
    public const string GreenButton = "ui/button_green";
    public const string BlueButton = "ui/button_blue";
    public const string YellowUnlock = "ui/unlock_yellow";
    public const string GrayUnlock = "ui/unlock_gray";
    public const string BarBack = "ui/bar_back";
    public const string BarFill = "ui/bar_fill";
    public const string BarFillGold = "ui/bar_fill_gold";
    public const string BadgePicture = "ui/badge";
    public const string CoinPicture = "ui/coin";

    public const float PanelInset = 32, RowInset = 28, SlotInset = 24, ButtonInset = 30, UnlockInset = 40, BarInset = 14;
    /// <summary>The darker lip at the bottom of buttons and unlock plates; labels sit centred above it.</summary>
    public const float ButtonLip = 8, UnlockLip = 10;

    // Font sizes in canvas units (the 1080x1920 canvas shows at half size in the default window).
    public const float TitleSize = 64, HeadingSize = 50, BodySize = 40, SmallSize = 34, TinySize = 28;

    public const string BodyFont = "body", TitleFont = "title", BoldFont = "bold";

    private static readonly object gate = new();
    private static Dictionary<string, Color>? palette;
    private static string? paletteRoot;

    /// <summary>A palette colour by its name in palette.json; an unknown name is a fault of the code, so it throws.</summary>
    public static Color Colour(string name)
    {
        var p = Palette();
        return p.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"No colour '{name}' in the palette.");
    }

    public static Color Background => Colour("background");
    public static Color Text => Colour("text");
    public static Color TextSoft => Colour("text_soft");
    public static Color TextLight => Colour("text_light");
    public static Color TextGold => Colour("text_gold");
    public static Color TextLocked => Colour("text_locked");
    public static Color TextOnYellow => Colour("text_on_yellow");
    public static Color TextOnBlue => Colour("text_on_blue");
    public static Color TextOnGreen => Colour("text_on_green");
    public static Color Overlay => Colour("overlay");
    public static Color Shadow => Colour("shadow");

    private static Dictionary<string, Color> Palette()
    {
        lock (gate)
        {
            // Tests may point the content root elsewhere; the palette follows it.
            if (palette != null && paletteRoot == Content.Root) return palette;
            var map = new Dictionary<string, Color>(StringComparer.Ordinal);
            using (var doc = JsonDocument.Parse(Content.ReadText("ui/palette.json") ?? "{}"))
            {
                foreach (var prop in doc.RootElement.EnumerateObject())
                {
                    if (prop.Value.ValueKind == JsonValueKind.String && Color.TryParseHex(prop.Value.GetString(), out var c))
                        map[prop.Name] = c;
                }
            }
            palette = map;
            paletteRoot = Content.Root;
            return map;
        }
    }

    /// <summary>The inset that goes with one of the interface pictures (0 for pictures drawn whole).</summary>
    public static float InsetOf(string picture) => picture switch
    {
        PanelPicture or PanelDarkPicture => PanelInset,
        RowPicture or RowLockedPicture => RowInset,
        SlotPicture => SlotInset,
        YellowButton or GrayButton or GreenButton or BlueButton => ButtonInset,
        YellowUnlock or GrayUnlock => UnlockInset,
        BarBack or BarFill or BarFillGold => BarInset,
        _ => 0,
    };

    // ---- builders ----

    /// <summary>A 9-sliced picture on a new object (a panel, card or well).</summary>
    public static Image Panel(string name, SceneObject parent, string picture = PanelPicture, bool blocksPointer = false)
    {
        var obj = new SceneObject(name, parent);
        return Picture(obj, picture, blocksPointer);
    }

    /// <summary>Puts one of the interface pictures on an existing object, sliced with its inset.</summary>
    public static Image Picture(SceneObject obj, string picture, bool blocksPointer = false)
    {
        var img = obj.GetComponent<Image>() ?? obj.AddComponent<Image>();
        img.Picture = picture;
        img.SliceBorder = InsetOf(picture);
        img.Color = Color.White;
        img.BlocksPointer = blocksPointer;
        return img;
    }

    /// <summary>A plain coloured box (dim overlays, dividers).</summary>
    public static Image Box(string name, SceneObject parent, Color colour, float cornerRadius = 0, bool blocksPointer = false)
    {
        var obj = new SceneObject(name, parent);
        var img = obj.AddComponent<Image>();
        img.Color = colour;
        img.CornerRadius = cornerRadius;
        img.BlocksPointer = blocksPointer;
        return img;
    }

    public static Label Label(string name, SceneObject parent, string text, float size, Color colour,
        TextAlign align = TextAlign.Left, string font = BodyFont, bool wrap = false)
    {
        var obj = new SceneObject(name, parent);
        return Style(obj.AddComponent<Label>(), text, size, colour, align, font, wrap);
    }

    private static Label Style(Label label, string? text, float size, Color colour,
        TextAlign align = TextAlign.Left, string font = BodyFont, bool wrap = false)
    {
        if (text != null) label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = align;
        label.Font = font;
        label.Wrap = wrap;
        label.ShrinkToFit = true;
        return label;
    }

    /// <summary>An icon picture drawn whole (icons and the coin carry no slice insets).</summary>
    public static Image Icon(string name, SceneObject parent, string? picture)
    {
        var obj = new SceneObject(name, parent);
        var img = obj.AddComponent<Image>();
        img.Picture = picture;
        return img;
    }

    /// <summary>
    /// A button with a sliced picture and a centred label above its lip. The label is returned so the
    /// caller can place or restyle it.
    /// </summary>
    public static Button Button(string name, SceneObject parent, string picture, string text, float size,
        out Label label, Color? textColour = null, string font = BoldFont)
    {
        var obj = new SceneObject(name, parent);
        var button = MakeButton(obj, picture);
        label = Label("Text", obj, text, size, textColour ?? TextColourOn(picture), TextAlign.Center, font);
        LiftAboveLip(label.SceneObject, picture);
        return button;
    }

    /// <summary>Gives an object a button face: a sliced picture that tints for hover, press and disabled.</summary>
    public static Button MakeButton(SceneObject obj, string picture)
    {
        var img = Picture(obj, picture, blocksPointer: true);
        var button = obj.GetComponent<Button>() ?? obj.AddComponent<Button>();
        button.TargetImage = img;
        return button;
    }

    /// <summary>Fills the button face minus its side insets, shifted up by half the lip.</summary>
    public static void LiftAboveLip(SceneObject labelObj, string picture, float sidePadding = 16)
    {
        float lip = picture is YellowUnlock or GrayUnlock ? UnlockLip : ButtonLip;
        labelObj.Rect.Stretch(sidePadding, 4, sidePadding, 4 + lip);
    }

    public static Color TextColourOn(string picture) => picture switch
    {
        YellowButton or YellowUnlock => TextOnYellow,
        GrayButton or GrayUnlock => Colour("text_on_gray"),
        BlueButton => TextOnBlue,
        GreenButton => TextOnGreen,
        PanelDarkPicture => TextLight,
        _ => Text,
    };

    /// <summary>A small red dot at a button's top-right corner, hidden until a badge rule lights it.</summary>
    public static SceneObject Badge(string name, SceneObject button, float size = 48)
    {
        var badge = Icon(name, button, BadgePicture).SceneObject;
        badge.Rect.Place(1, 0, size, size, -size * 0.15f, size * 0.15f, 0.5f, 0.5f);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>Shorthand for a fixed-size box anchored at the top-left of its parent.</summary>
    public static RectTransform At(this RectTransform rt, float x, float y, float width, float height)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.Size = new Vector2(width, height);
        rt.Position = new Vector2(x, y);
        return rt;
    }
}
