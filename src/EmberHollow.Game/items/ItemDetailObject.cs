using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The item details pop-up. The inventory uses it to equip or use an owned item, the shop to sell an item for
/// gems (or "FREE"), and the shop and the login calendar to show an item read-only.
/// </summary>
public sealed class ItemDetailObject : Component
{
    public const string FreeText = "FREE";
    public const string EquipText = "Equip";
    public const string UseText = "Use";
    public const string CloseText = "Close";

    public Label itemTypeText = null!;
    public Label itemNameText = null!;
    public Label itemDescriptionText = null!;
    public Label approveText = null!;
    public Label cancelText = null!;
    public Image itemIcon = null!;
    public Image gemIcon = null!;
    public Button approveButton = null!;
    public Button closeButton = null!;
    public Item? item;
    public int cost;
    public bool shopItem;
    /// <summary>A pack sold for money: the price the store shows, and what asks the store for it (set with <see cref="storeBuy"/>).</summary>
    public string? storePrice;
    public Action? storeBuy;

    private Action? buy;
    private Action? close;
    private bool closed;

    /// <summary>Whether <see cref="ClosePanel"/> ran: the pop-up is on its way out and does nothing more.</summary>
    public bool IsClosed => closed || IsDestroyed;

    protected override void OnStart() => SetUI();

    /// <summary>
    /// Creates a details pop-up from <paramref name="template"/> under <paramref name="parent"/> for
    /// <paramref name="shown"/> and fills it: the buying form for a shop offer, read-only (no action) when asked.
    /// </summary>
    public static ItemDetailObject Open(Template template, SceneObject parent, Item shown,
        bool buying = false, int price = 0, bool readOnly = false)
    {
        var detail = template.Instantiate(parent).GetComponent<ItemDetailObject>()
            ?? throw new InvalidOperationException($"Template {template.Name} makes no item details pop-up.");
        detail.item = shown;
        detail.shopItem = buying;
        detail.cost = price;
        if (readOnly) detail.approveButton.SceneObject.SetActive(false);
        detail.SetUI();
        return detail;
    }

    /// <summary>Fills the pop-up from <see cref="item"/>, <see cref="shopItem"/> and <see cref="cost"/> and binds its buttons.</summary>
    public void SetUI()
    {
        if (item == null) return;
        itemTypeText.Text = item.itemType.ToString();
        itemNameText.Text = item.ItemName ?? "";
        itemDescriptionText.Text = Description(InGameManager.instance, item);
        itemIcon.Picture = item.ItemIcon;

        // SetUI runs again when the pop-up starts; each button keeps a single listener of ours.
        buy ??= BuyItem;
        close ??= ClosePanel;
        approveButton.OnClick.RemoveListener(buy);
        closeButton.OnClick.RemoveListener(close);

        if (storeBuy != null)
        {
            approveText.Text = storePrice ?? "";
            gemIcon.SceneObject.SetActive(false);
            approveButton.OnClick.RemoveListener(storeBuy);
            approveButton.OnClick.AddListener(storeBuy);
        }
        else if (shopItem)
        {
            approveText.Text = cost == 0 ? FreeText : cost.ToString(CultureInfo.InvariantCulture);
            gemIcon.SceneObject.SetActive(cost != 0);
            approveButton.OnClick.AddListener(buy);
        }
        else if (item.itemType == ItemType.appereal)
        {
            approveText.Text = EquipText;
        }
        else if (item.itemType == ItemType.consumable)
        {
            approveText.Text = UseText;
        }

        cancelText.Text = CloseText;
        closeButton.OnClick.AddListener(close);
    }

    /// <summary>
    /// The item's description, then what the item itself does (worn or used), then, for a wearable, its set's
    /// name and bonus in green. A set that has no bonus (no set at all, the blacksmith's) adds nothing.
    /// </summary>
    public static string Description(InGameManager? m, Item item)
    {
        var text = item.ItemDescription ?? "";
        if (Effect(m, item) is { } effect) text += "\n\n<color=#6b3f12><size=25>" + effect + "</size></color>";
        if (item is ApparelItem piece && m != null && EquipmentBoostCalculator.FindSetBonus(m, piece.itemSet) is { } bonus)
            text += "\n\n<color=#008000ff><size=25>" + bonus.name + ": " + bonus.description + "</size></color>";
        return text;
    }

    /// <summary>What the item does on its own: the profit a worn piece adds, or what using it pays; null for none.</summary>
    public static string? Effect(InGameManager? m, Item item)
    {
        switch (item)
        {
            case ApparelItem piece when piece.productTypeMultiplier != 0:
                string target = piece.targetProductType == ProductType.all ? "every line"
                    : GameContent.Shipped.Lines.FirstOrDefault(l => l.Type == piece.targetProductType)?.Name ?? piece.targetProductType.ToString();
                return "Worn: adds " + piece.productTypeMultiplier.ToString("0.###", CultureInfo.InvariantCulture) + "x profit to " + target;
            case ConsumableItem:
                int hours = item.ID switch { 110 => 3, 111 => 8, 112 => 12, _ => 0 };
                if (hours != 0)
                {
                    string now = m == null ? "" : " (" + Notation.NotateNumberAndText(m.data.income * 3600 * hours, 0) + " coins now)";
                    return "Use: pays " + hours.ToString(CultureInfo.InvariantCulture) + " hours of your income at once" + now;
                }
                int gems = item.ID switch { 120 => 100, 121 => 300, 122 => 1000, _ => 0 };
                return gems != 0 ? "Use: adds " + gems.ToString(CultureInfo.InvariantCulture) + " gems" : null;
            default:
                return null;
        }
    }

    /// <summary>Buys the shown item for <see cref="cost"/> gems; with too few gems nothing happens and the pop-up stays.</summary>
    public void BuyItem()
    {
        var m = InGameManager.instance;
        if (IsClosed || item == null || m == null) return;
        if (!m.Session.BuyItem(item, cost)) return;
        m.RefreshGemsText();
        m.RefreshUI();
        ClosePanel();
    }

    public void ClosePanel()
    {
        closed = true;
        SceneObject.Destroy();
    }
}
