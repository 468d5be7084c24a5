using EmberHollow.Game;
using EmberHollow.Numerics;

namespace EmberHollow.Tests.Progression;

public class UnlocksTabTests : ProgressionTest
{
    [Fact]
    public void Entries_start_with_the_tab_and_show_the_next_milestone_or_the_collected_text()
    {
        Assert.Empty(UnlockManager.UnlockObjects);
        var shield = Line(ProductType.woodenShield);
        var last = Gm.LadderOf(ProductType.woodenShield)[^1].tresholdLevel;
        shield.productLevel = last;

        OpenTab("Unlocks");

        Assert.Equal(Enumerable.Range(0, 10).Select(i => (ProductType)i), UnlockManager.UnlockObjects.Select(u => u.productType));
        var potion = UnlockManager.UnlockObjects[0];
        var next = potion.unlocksList[Line(ProductType.potion).unlockLevel];
        Assert.Equal(Line(ProductType.potion).productLevel + "/" + next.tresholdLevel + "\n<size=26><color=#BEB5B6>"
            + next.mult.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x " + next.ut + "</color></size>",
            potion.DescriptionText!.Text);
        Assert.Equal(potion.prod!.productIconSprite, potion.icon!.Picture);
        Assert.Equal("You have collected all the unlocks for " + shield.productName + "!", UnlockManager.UnlockObjects[1].DescriptionText!.Text);
    }

    [Fact]
    public void The_text_follows_the_level_each_time_the_tab_opens()
    {
        OpenTab("Unlocks");
        var potion = UnlockManager.UnlockObjects[0];
        var first = potion.unlocksList[0];
        Assert.StartsWith("1/" + first.tresholdLevel + "\n", potion.DescriptionText!.Text);

        // Away from the tab, levels bought on the main screen up to the first milestone move the entry on.
        var line = Line(ProductType.potion);
        OpenTab("Upgrades");
        SetCoins(1e30);
        while (line.productLevel < first.tresholdLevel) Gm.potionProduct.buyLevelButton.Click();
        Assert.Equal(new LargeNumber(first.tresholdLevel), line.productLevel);
        OpenTab("Unlocks");

        Assert.StartsWith(first.tresholdLevel + "/" + potion.unlocksList[1].tresholdLevel + "\n", potion.DescriptionText.Text);
    }
}
