using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One entry of the inventory grid: the owned copy's icon and button; the inventory fills it.</summary>
public sealed class ItemObject : Component
{
    public Button itemButton = null!;
    public Image itemIcon = null!;
    public int itemID;
}
