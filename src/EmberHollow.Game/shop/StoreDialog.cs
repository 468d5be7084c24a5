using EmberHollow.Engine;
using EmberHollow.Platform;

namespace EmberHollow.Game;

/// <summary>
/// The sandbox store's dialog: shown on the top layer while a purchase waits for the player, it names the pack
/// and its price, says that no money moves, and answers the store with Buy or Cancel.
/// </summary>
public sealed class StoreDialog : Component
{
    public const string NoMoneyText = "This is a sandbox store: no money moves and nothing is charged.";

    public TopLayer layer = null!;
    public SceneObject panel = null!;
    public Label productText = null!;
    public Label priceText = null!;
    public Button buyButton = null!;
    public Button cancelButton = null!;

    private StoreProduct? shown;

    private static LocalPurchaseService? Store => Services.Purchases as LocalPurchaseService;

    protected override void OnCreate()
    {
        buyButton.OnClick.AddListener(Buy);
        cancelButton.OnClick.AddListener(Cancel);
    }

    // Follows the store: shown while an attempt waits, hidden once it is answered (by the player or a setting).
    protected override void OnFrame()
    {
        var pending = Store?.Pending;
        if (pending == shown) return;
        shown = pending;
        if (pending == null)
        {
            layer.Hide(panel);
            return;
        }
        productText.Text = pending.Title.Length != 0 ? pending.Title : pending.Id;
        priceText.Text = pending.Price;
        layer.Show(panel);
    }

    public bool IsShown => panel.ActiveSelf;

    public void Buy()
    {
        Hide();
        Store?.Confirm();
    }

    public void Cancel()
    {
        Hide();
        Store?.Cancel();
    }

    private void Hide()
    {
        shown = null;
        layer.Hide(panel);
    }
}
