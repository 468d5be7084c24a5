using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Whether a press would be taken now, refused, or refused for want of gems (which offers the shop's gem packs).</summary>
public enum Refusal
{
    None,
    Refused,
    GemsShort,
}

/// <summary>
/// Keeps a button honest: while its press would be refused it is drawn in the disabled look and its tooltip says
/// why; once the press would be taken it shows its own face again. A press refused for want of gems stays
/// pressable, drawn gray like any price the player cannot pay, and opens the shop's gem packs; any other refused
/// press is not taken at all.
/// </summary>
public sealed class HonestButton : Component
{
    public const string GemPacksOffer = "Click to open the shop's gem packs.";

    public Button button = null!;
    /// <summary>The face it shows while a press would be taken.</summary>
    public string picture = Theme.YellowButton;
    public Label? caption;
    /// <summary>What a press would meet now. Asked every frame while the button shows: it makes no text.</summary>
    public Func<Refusal> refusal = () => Refusal.None;
    /// <summary>Why the press would be refused, asked only when the tooltip opens.</summary>
    public Func<string?> why = () => null;
    /// <summary>What the tooltip says while the press would be taken (null: none).</summary>
    public Func<string?>? ready;
    /// <summary>Opens the shop at its gem packs.</summary>
    public Action? openGemPacks;

    private Refusal shown;
    private bool drawn;
    private Color captionColour;

    /// <summary>Makes <paramref name="button"/> honest; <paramref name="picture"/> is its face while a press would be taken.</summary>
    public static HonestButton On(Button button, string picture, Func<Refusal> refusal, Func<string?> why,
        Action? openGemPacks = null, Func<string?>? ready = null)
    {
        var honest = button.SceneObject.GetComponent<HonestButton>() ?? button.SceneObject.AddComponent<HonestButton>();
        honest.button = button;
        honest.picture = picture;
        honest.refusal = refusal;
        honest.why = why;
        honest.ready = ready;
        honest.openGemPacks = openGemPacks;
        honest.caption = button.SceneObject.Children.Select(c => c.GetComponent<Label>()).FirstOrDefault(l => l != null);
        if (honest.caption != null) honest.captionColour = honest.caption.Color;
        button.OnClick.AddListener(honest.Pressed);
        Tooltips.Attach(button.SceneObject, honest.TooltipText);
        return honest;
    }

    /// <summary>What a press met when the button was last drawn.</summary>
    public Refusal Shown => shown;

    protected override void OnFrame() => Apply();

    /// <summary>Draws the button for what a press would meet now.</summary>
    public void Apply()
    {
        var now = refusal();
        if (drawn && now == shown) return;
        drawn = true;
        shown = now;
        // Refused, it takes no press at all and the window draws it in the disabled look. Refused for gems it still
        // answers a press, with the gem packs: gray, like every price the player cannot pay.
        bool gray = now == Refusal.GemsShort;
        if (button.TargetImage is { } face) face.Picture = gray ? Theme.GrayButton : picture;
        button.Interactable = now != Refusal.Refused;
        if (caption != null) caption.Color = gray ? Theme.TextColourOn(Theme.GrayButton) : captionColour;
    }

    private void Pressed()
    {
        if (refusal() == Refusal.GemsShort) openGemPacks?.Invoke();
    }

    private string? TooltipText()
    {
        var now = refusal();
        if (now == Refusal.None) return ready?.Invoke();
        string? text = why();
        return now == Refusal.GemsShort && openGemPacks != null ? text + "\n" + GemPacksOffer : text;
    }

    /// <summary>"7 gems short (you have 3 of 10)".</summary>
    public static string GemsShortText(int have, int price)
    {
        int missing = price - have;
        return missing.ToString(CultureInfo.InvariantCulture) + (missing == 1 ? " gem short" : " gems short") + " (you have "
            + have.ToString(CultureInfo.InvariantCulture) + " of " + price.ToString(CultureInfo.InvariantCulture) + ")";
    }
}
