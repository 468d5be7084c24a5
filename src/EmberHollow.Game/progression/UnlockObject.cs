using System.Globalization;
using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>One line's milestone ladder in the unlocks tab: shows how far the line is from its next milestone.</summary>
public class UnlockObject : Component
{
    public enum UnlockType
    {
        speed = 0,
        profit = 1,
    }

    /// <summary>One milestone: reached at <see cref="tresholdLevel"/>, it multiplies speed or profit by <see cref="mult"/>.</summary>
    public struct UnlockUpgrades
    {
        public int level;
        public int tresholdLevel;
        public float mult;
        public UnlockType ut;

        public UnlockUpgrades(int level, int tresholdLevel, float mult, UnlockType ut)
        {
            this.level = level;
            this.tresholdLevel = tresholdLevel;
            this.mult = mult;
            this.ut = ut;
        }
    }

    public ProductType productType;
    public List<UnlockUpgrades> unlocksList = new();
    public string? Header;
    public Label? DescriptionText;
    public int unlockLevel;
    public Products? prod;
    public Image? icon;
    public ProductsData? productData;

    /// <summary>The first milestone above <paramref name="level"/>, or null once every milestone is collected.</summary>
    public static UnlockUpgrades? NextMilestone(List<UnlockUpgrades> ladder, Numerics.LargeNumber level)
    {
        for (int i = 0; i < ladder.Count; i++)
            if (ladder[i].tresholdLevel > level) return ladder[i];
        return null;
    }

    protected override void OnCreate()
    {
        UnlockManager.RegisterUnlockObject(this);
        if (prod != null)
        {
            if (icon != null) icon.Picture = prod.productIconSprite;
            Header = prod.productName + " Unlock";
        }
        productData = ProductLookup.Record(productType) ?? productData;
    }

    protected override void OnEnabled()
    {
        if (productData == null || DescriptionText == null || unlocksList.Count == 0) return;
        var level = productData.productLevel;
        if (level < unlocksList[^1].tresholdLevel)
        {
            var u = unlocksList[Math.Clamp(productData.unlockLevel, 0, unlocksList.Count - 1)];
            DescriptionText.Text = level.ToString() + "/" + u.tresholdLevel.ToString(CultureInfo.InvariantCulture)
                + "\n<size=26><color=#BEB5B6>" + u.mult.ToString(CultureInfo.InvariantCulture) + "x " + u.ut
                + "</color></size>";
        }
        else
        {
            DescriptionText.Text = "You have collected all the unlocks for " + productData.productName + "!";
        }
    }

    protected override void OnDestroyed() => UnlockManager.RemoveUnlockObject(this);
}

/// <summary>A line's milestone ladder as it ships in content/Unlocks/.</summary>
public class UnlockLadder
{
    public List<UnlockObject.UnlockUpgrades> unlocksList = new();

    /// <summary>A copy of the shipped ladder of that name ("Unlocks/HealingPotion"), checked when the content loaded.</summary>
    public static List<UnlockObject.UnlockUpgrades> Load(string name) => GameContent.Shipped.LadderCopy(name);
}
