using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One day's slot of the login calendar: the item it gives and the picture that shows it.</summary>
public class RewardObject : Component
{
    public Item? RewardItem;
    public Image? itemIcon;
    /// <summary>Shows the item's name under its icon.</summary>
    public Label? itemNameText;
}
