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

    private IPurchaseService? store;
    private PurchasePrompt? shown;

    protected override void OnCreate()
    {
        buyButton.OnClick.AddListener(Buy);
        cancelButton.OnClick.AddListener(Cancel);
        // Follows the store: shown while an attempt waits, hidden once it is answered (by the player or a setting).
        store = Services.Purchases;
        store.PromptShown += Show;
        store.PromptClosed += Closed;
    }

    protected override void OnDestroyed()
    {
        if (store == null) return;
        store.PromptShown -= Show;
        store.PromptClosed -= Closed;
    }

    private void Show(PurchasePrompt prompt)
    {
        shown = prompt;
        var product = prompt.Product;
        productText.Text = product.Title.Length != 0 ? product.Title : product.Id;
        priceText.Text = product.Price;
        layer.Show(panel);
    }

    private void Closed(PurchasePrompt prompt)
    {
        if (shown != prompt) return;
        shown = null;
        layer.Hide(panel);
    }

    public bool IsShown => panel.ActiveSelf;

    public void Buy() => Answer(p => p.Confirm());

    public void Cancel() => Answer(p => p.Cancel());

    private void Answer(Action<PurchasePrompt> answer)
    {
        var prompt = shown;
        shown = null;
        layer.Hide(panel);
        if (prompt != null) answer(prompt);
    }
}
