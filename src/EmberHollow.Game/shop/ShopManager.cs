using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The shop tab: wires each offer's details button to a read-only details pop-up.</summary>
public sealed class ShopManager : Component
{
    public List<ShopItem> shopItems = new();
    public Template itemDetailTemplate = null!;
    public SceneObject targetTransform = null!;
    public SceneObject? contents;

    protected override void OnStart()
    {
        foreach (var offer in shopItems)
        {
            var o = offer;
            o.detailsButton.OnClick.AddListener(() => ShowDetails(o));
        }
    }

    /// <summary>Shows the offer's item without an action: type, name, description (with its set) and Close.</summary>
    public ItemDetailObject ShowDetails(ShopItem item) =>
        ItemDetailObject.Open(itemDetailTemplate, targetTransform, item.shopItem, readOnly: true);

    public void CloseDetails(SceneObject popUp) => popUp.Destroy();
}
