using System.Text.Json;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The pieces the upgrades, unlocks, managers and raiders tabs share, in the main screen's look.</summary>
internal static class ProgressionTabKit
{
    public const float EntryHeight = 190f;
    public const float EntryGap = 14f;
    public const float Margin = 20f;
    public const float CoinBarHeight = 110f;

    /// <summary>The product icons in line order.</summary>
    public static readonly string[] ProductIcons =
    [
        "icons/health-potion", "icons/round-shield", "icons/broadsword", "icons/bo", "icons/chain-mail",
        "icons/bow-arrow", "icons/gem-necklace", "icons/rune-stone", "icons/breastplate", "icons/shining-sword",
    ];

    private static Dictionary<string, string>? palette;

    /// <summary>A colour of content/ui/palette.json by name.</summary>
    public static Color Paint(string name)
    {
        palette ??= JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(Content.Root, "ui", "palette.json"))) ?? new();
        return palette.TryGetValue(name, out var hex) ? Color.Hex(hex) : Color.Black;
    }

    /// <summary>The main-screen row of a line (null if the scene has none yet).</summary>
    public static Products? Row(InGameManager gm, ProductType type) => type switch
    {
        ProductType.potion => gm.potionProduct,
        ProductType.woodenShield => gm.woodenShieldProduct,
        ProductType.ironSword => gm.ironSwordProduct,
        ProductType.quarterstaff => gm.quarterstaffProduct,
        ProductType.mediumArmor => gm.mediumArmorProduct,
        ProductType.longBow => gm.longBowProduct,
        ProductType.magicNecklace => gm.magicNecklaceProduct,
        ProductType.enchantingStone => gm.enchantingStoneProduct,
        ProductType.heavyArmor => gm.heavyArmorProduct,
        ProductType.eternalSword => gm.eternalSwordProduct,
        _ => null,
    };

    public static Label AddLabel(SceneObject obj, string text, float size, Color color, TextAlign align = TextAlign.Left,
        string font = "body")
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Font = font;
        return label;
    }

    /// <summary>
    /// A strip at the top of a tab showing the coin total. An existing label (the game manager's) is moved in;
    /// otherwise a new one is made for the caller to hand to the manager.
    /// </summary>
    public static Label CoinBar(SceneObject parent, Label? existing)
    {
        var bar = new SceneObject("CoinBar", parent);
        bar.Rect.TopStrip(Margin, CoinBarHeight - Margin, Margin, Margin);
        var back = bar.AddComponent<Image>();
        back.Picture = "ui/panel_dark";
        back.SliceBorder = 32;

        var coin = new SceneObject("Coin", bar);
        coin.Rect.Place(0, 0.5f, 72, 72, 24, 0);
        coin.AddComponent<Image>().Picture = "icons/two-coins";

        SceneObject textObj;
        Label label;
        if (existing != null)
        {
            textObj = existing.SceneObject;
            textObj.SetParent(bar);
            label = existing;
        }
        else
        {
            textObj = new SceneObject("CoinText", bar);
            label = textObj.AddComponent<Label>();
        }
        textObj.Rect.Stretch(112, 6, 24, 6);
        label.FontSize = 46;
        label.Color = Paint("text_gold");
        label.Alignment = TextAlign.Left;
        label.Font = "bold";
        return label;
    }

    /// <summary>A vertical scroll view under <paramref name="top"/> whose content fits <paramref name="count"/> entries.</summary>
    public static SceneObject Scroll(SceneObject parent, float top, int count)
    {
        var view = new SceneObject("Scroll", parent);
        view.Rect.Stretch(0, top, 0, 0);
        var content = new SceneObject("Entries", view);
        content.Rect.TopStrip(0, Margin + count * (EntryHeight + EntryGap));
        view.AddComponent<ScrollView>().Content = content;
        return content;
    }

    /// <summary>The parts of one tab entry, for the caller to wire to its component.</summary>
    public sealed record Entry(SceneObject Root, Image Icon, Label Text, Button Button, Label ButtonText, SceneObject Slot);

    /// <summary>One entry row: an icon well on the left, a two-line text, a button on the right.</summary>
    /// <remarks>An object built elsewhere (<paramref name="root"/>) is moved into the list and dressed instead.</remarks>
    public static Entry AddEntry(SceneObject content, int index, string name, string buttonText, bool withButton = true,
        SceneObject? root = null, Image? existingIcon = null, Label? existingText = null)
    {
        if (root == null) root = new SceneObject(name, content);
        else root.SetParent(content);
        root.Rect.TopStrip(Margin + index * (EntryHeight + EntryGap), EntryHeight, Margin, Margin);
        var back = root.GetComponent<Image>() ?? root.AddComponent<Image>();
        back.Picture = "ui/row";
        back.SliceBorder = 28;

        var slot = new SceneObject("Slot", root);
        slot.Rect.Place(0, 0.5f, 150, 150, 22, 0);
        var well = slot.AddComponent<Image>();
        well.Picture = "ui/slot";
        well.SliceBorder = 24;
        var icon = existingIcon ?? new SceneObject("Icon", slot).AddComponent<Image>();
        icon.SceneObject.SetParent(slot);
        icon.SceneObject.Rect.Stretch(14, 14, 14, 14);

        var text = existingText ?? new SceneObject("Description", root).AddComponent<Label>();
        text.SceneObject.SetParent(root);
        text.SceneObject.Rect.Stretch(196, 14, withButton ? 290 : 28, 14);
        text.FontSize = 44;
        text.Color = Paint("text");
        text.Alignment = TextAlign.Left;
        text.Font = "bold";
        text.Wrap = true;

        var buttonObj = new SceneObject("Button", root);
        buttonObj.Rect.Place(1, 0.5f, 250, 120, -24, 0);
        var buttonImage = buttonObj.AddComponent<Image>();
        buttonImage.Picture = "ui/button_gray";
        buttonImage.SliceBorder = 30;
        var button = buttonObj.AddComponent<Button>();
        button.TargetImage = buttonImage;
        var captionObj = new SceneObject("Caption", buttonObj);
        captionObj.Rect.Stretch(10, 0, 10, 8); // centred on the face, above the button's lip
        var caption = AddLabel(captionObj, buttonText, 46, Paint("text_on_green"), TextAlign.Center, "bold");
        if (!withButton) buttonObj.SetActive(false);

        return new Entry(root, icon, text, button, caption, slot);
    }
}
