using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>The milestone notification's parts; the unlock update fills them on each new copy.</summary>
public class NotificationObject : Component
{
    public Label? productNameText;
    public Label? descriptionText;
    public Image? productIcon;
}
