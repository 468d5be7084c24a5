using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>
/// The one step that hands what the main scene's builders made to the game's components: the whole screen to
/// the game manager, each panel's parts to its controller, the toolbar to the reward components, and the
/// navigation buttons to the navigator. It builds nothing. It runs on a new manager and, when the main scene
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

    /// <summary>
    /// Opens the shop at its gem packs, where a press refused for want of gems leads: the shop tab shown from its
    /// top, with whatever the top layer showed over it taken away.
    /// </summary>
    public void OpenGemPacks()
    {
        while (Top.Topmost is { } overlay)
        {
            Top.Back();
            if (Top.Topmost == overlay) Top.Hide(overlay);
        }
        Panels.Navigator.Open("shop");
        if (Panels.PartsOf<ShopTabParts>().List.Parent?.GetComponent<ScrollView>() is { } scroll) scroll.Offset = 0;
    }

    /// <summary>The main-screen row of a line (null for the all-lines value).</summary>
    public Products? Row(ProductType type) => (int)type >= 0 && (int)type < Rows.Count ? Rows[(int)type] : null;

    public static ScreenBinding Bind(InGameManager m, MainScreenParts main, TabPanels panels, TopLayerParts top, HintLayerParts hints)
    {
        var rows = main.Rows.Select(r => r.Controller).ToArray();
        var binding = new ScreenBinding(m, rows, panels, top.Layer);

        m.Show(new ScreenParts(main, panels, top, hints));
        if (m.GetComponent<FrameMeterVisibility>() is { } meter) meter.meter = main.FpsCounter.SceneObject;
        top.Bind(m);
        main.RewardButtons.Bind(binding);
        foreach (var panel in panels.Panels)
            if (panel.Controller is { } controller && panel.Parts is { } parts) controller.Hand(parts, binding);

        var nav = panels.Navigator;
        main.MenuButton.OnClick.AddListener(nav.OpenDropdownMenu);
        main.WatchAdForBoostButton.OnClick.AddListener(nav.OpenBoostWithAdPanel);
        main.BuyMultiplierButton.OnClick.AddListener(m.ChangeBuyMultiplier);

        var keys = panels.Shortcuts;
        keys.buyModeButton = main.BuyMultiplierButton;
        for (int i = 0; i < Math.Min(rows.Length, KeyboardShortcuts.LineCount); i++) keys.collectButtons[i] = rows[i].collectButton;
        return binding;
    }
}
