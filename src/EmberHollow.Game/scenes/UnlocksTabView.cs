using EmberHollow.Engine;
using static EmberHollow.Game.ProgressionTabKit;

namespace EmberHollow.Game;

/// <summary>
/// The unlocks tab: one entry per line showing its next milestone. The entries are the game manager's
/// unlock objects (which hold the ladders), moved into the tab's scroll view and dressed in its look.
/// </summary>
public static class UnlocksTabView
{
    public static void Build(TabPanel tab, InGameManager gm)
    {
        var content = Scroll(Take(tab), 0, 10);
        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            var uo = gm.unlockObjects.First(u => u.productType == type);
            var entry = AddEntry(content, i, uo.SceneObject.Name, null, uo.SceneObject, uo.icon, uo.DescriptionText);
            uo.prod ??= Row(gm, type);
            uo.icon = entry.Icon;
            uo.DescriptionText = entry.Text;

            // The milestone's two lines sit under the line's name.
            var title = Theme.Label("Title", entry.Root, (uo.prod?.productName ?? type.ToString()) + " Unlock", 44, Theme.TextGold,
                TextAlign.Left, Theme.BoldFont);
            title.SceneObject.Rect.TopStrip(16, 58, 192, 24);
            entry.Text.SceneObject.Rect.Stretch(192, 76, 24, 12);
            entry.Text.FontSize = 44;
        }
    }
}
