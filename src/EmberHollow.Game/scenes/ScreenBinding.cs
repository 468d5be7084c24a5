using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The one step that hands what the main scene's builders made to the game's components: the rows to their
/// <see cref="Products"/>, the header, toolbar, layers and every panel's parts to the game manager and the tab
/// components, and the navigation buttons to the navigator. It runs on a new manager and, when the main scene
/// is built again, on the manager kept from before, so the new screen shows the live game.
/// </summary>
public sealed class ScreenBinding
{
    public InGameManager Manager { get; }
    public IReadOnlyList<Products> Rows { get; }
    public TabPanels Panels { get; }
    /// <summary>The layer above the panels, where pop-ups that own input are shown.</summary>
    public TopLayer Top { get; }

    private ScreenBinding(InGameManager manager, IReadOnlyList<Products> rows, TabPanels panels, TopLayer top)
    {
        Manager = manager;
        Rows = rows;
        Panels = panels;
        Top = top;
    }

    /// <summary>The main-screen row of a line (null for the all-lines value).</summary>
    public Products? Row(ProductType type) => (int)type >= 0 && (int)type < Rows.Count ? Rows[(int)type] : null;

    public static ScreenBinding Bind(InGameManager m, MainScreenParts main, TabPanels panels, TopLayerParts top, HintLayerParts hints)
    {
        var rows = main.Rows.Select(Products.Attach).ToArray();
        var binding = new ScreenBinding(m, rows, panels, top.Layer);

        m.potionProduct = rows[(int)ProductType.potion];
        m.woodenShieldProduct = rows[(int)ProductType.woodenShield];
        m.ironSwordProduct = rows[(int)ProductType.ironSword];
        m.quarterstaffProduct = rows[(int)ProductType.quarterstaff];
        m.mediumArmorProduct = rows[(int)ProductType.mediumArmor];
        m.longBowProduct = rows[(int)ProductType.longBow];
        m.magicNecklaceProduct = rows[(int)ProductType.magicNecklace];
        m.enchantingStoneProduct = rows[(int)ProductType.enchantingStone];
        m.heavyArmorProduct = rows[(int)ProductType.heavyArmor];
        m.eternalSwordProduct = rows[(int)ProductType.eternalSword];

        m.totalCoinNumberText = main.TotalCoinNumberText;
        m.totalCoinStringText = main.TotalCoinStringText;
        m.incomeText = main.IncomeText;
        m.inGameGemText = main.InGameGemText;
        m.productsScroll = main.ProductsScroll;
        m.Get2xOuterImage = main.Get2xOuterImage;
        m.watchAdForBoostButton = main.WatchAdForBoostButton;
        m.watchAdForBoostText = main.WatchAdForBoostText;
        m.buyMultiplierButtonText = main.BuyMultiplierButtonText;
        m.fpsCounter = main.FpsCounter;
        main.FpsCounter.SceneObject.SetActive(GameSettings.ShowFrameMeter);
        var meter = m.SceneObject.GetComponent<FrameMeterVisibility>() ?? m.SceneObject.AddComponent<FrameMeterVisibility>();
        meter.meter = main.FpsCounter.SceneObject;
        m.menuPanelNotify = main.MenuPanelNotify;
        m.coinParticle = MainTemplates.CoinEffect();
        m.notificationTemplate = MainTemplates.Notification();
        m.notificationPanelTransform = hints.NotificationPanel;
        top.Bind(m);
        BindTooltips(m, main);

        main.RewardButtons.Bind(binding);
        foreach (var panel in panels.Panels) panel.Parts?.Bind(binding);

        var nav = panels.Navigator;
        nav.topLayer = top.Layer;
        main.MenuButton.OnClick.AddListener(nav.OpenDropdownMenu);
        main.WatchAdForBoostButton.OnClick.AddListener(nav.OpenBoostWithAdPanel);
        main.BuyMultiplierButton.OnClick.AddListener(m.ChangeBuyMultiplier);

        var keys = panels.Shortcuts;
        keys.topLayer = top.Layer;
        keys.buyModeButton = main.BuyMultiplierButton;
        for (int i = 0; i < Math.Min(rows.Length, KeyboardShortcuts.LineCount); i++) keys.collectButtons[i] = rows[i].collectButton;
        return binding;
    }

    private static void BindTooltips(InGameManager m, MainScreenParts main)
    {
        foreach (var row in main.Rows)
        {
            int id = row.Index;
            Tooltips.Attach(row.Root, () => Tooltips.Milestone(m, id));
            Tooltips.Attach(row.Buy.Button.SceneObject, () => Tooltips.Buy(m, id));
            Tooltips.Attach(row.UnlockButton.SceneObject, () => Tooltips.Unlock(m, id));
        }
        // The whole income well speaks, its caption included.
        Tooltips.Attach(main.IncomeText.SceneObject.Parent ?? main.IncomeText.SceneObject, () => Tooltips.Income(m));
    }
}
