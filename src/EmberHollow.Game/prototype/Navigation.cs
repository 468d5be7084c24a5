using EmberHollow.Engine;

namespace EmberHollow.Game.Prototype;

/// <summary>The clicker's three upgrade tabs: one list, one marker and one white title at a time.</summary>
public sealed class Navigation : Component
{
    public SceneObject clickUpgradesSelected = null!;
    public SceneObject productionUpgradesSelected = null!;
    public SceneObject generatorUpgradesSelected = null!;
    public Label clickUpgradesTitleText = null!;
    public Label productionUpgradesTitleText = null!;
    public Label generatorUpgradesTitleText = null!;

    public static readonly Color TitleGray = new(128, 128, 128);

    /// <summary>The tab buttons: "Click", "Production" or "Generator"; anything else leaves every tab hidden.</summary>
    public void SwitchUpgrades(string location)
    {
        var handlers = UpgradesManagerV1.instance!.UpgradeHandlers;
        foreach (var h in handlers) h.UpgradesScroll.SceneObject.SetActive(false);
        clickUpgradesSelected.SetActive(false);
        productionUpgradesSelected.SetActive(false);
        generatorUpgradesSelected.SetActive(false);
        clickUpgradesTitleText.Color = TitleGray;
        productionUpgradesTitleText.Color = TitleGray;
        generatorUpgradesTitleText.Color = TitleGray;

        switch (location)
        {
            case "Click": Show(0, clickUpgradesSelected, clickUpgradesTitleText); break;
            case "Production": Show(1, productionUpgradesSelected, productionUpgradesTitleText); break;
            case "Generator": Show(2, generatorUpgradesSelected, generatorUpgradesTitleText); break;
        }

        void Show(int tab, SceneObject marker, Label title)
        {
            handlers[tab].UpgradesScroll.SceneObject.SetActive(true);
            marker.SetActive(true);
            title.Color = Color.White;
        }
    }
}
