using EmberHollow.Engine;
using static EmberHollow.Game.ProgressionTabKit;

namespace EmberHollow.Game;

/// <summary>
/// The unlocks tab: one entry per line showing its next milestone. The entries are the game manager's
/// unlock objects (made here when the scene has none for a line), placed in the tab's scroll view.
/// </summary>
public static class UnlocksTabView
{
    public static void Build(SceneObject tab, InGameManager gm)
    {
        var content = Scroll(tab, 0, 10);
        for (int i = 0; i < 10; i++)
        {
            var type = (ProductType)i;
            var uo = gm.unlockObjects.FirstOrDefault(u => u.productType == type);
            if (uo == null)
            {
                uo = new SceneObject(type + "Unlock", content).AddComponent<UnlockObject>();
                uo.productType = type;
                gm.unlockObjects.Add(uo);
            }
            var prod = Row(gm, type);
            var entry = AddEntry(content, i, uo.SceneObject.Name, "", withButton: false, root: uo.SceneObject,
                existingIcon: uo.icon, existingText: uo.DescriptionText);
            uo.prod ??= prod;
            uo.icon = entry.Icon;
            uo.DescriptionText = entry.Text;

            // The milestone text (progress, then the reward) sits under the line's name.
            var title = new SceneObject("Title", entry.Root);
            title.Rect.TopStrip(14, 60, 196, 28);
            AddLabel(title, (prod?.productName ?? type.ToString()) + " Unlock", 44, Paint("text"), font: "bold");
            entry.Text.SceneObject.Rect.Stretch(196, 74, 28, 14);
            entry.Text.FontSize = 40;
        }
    }
}
