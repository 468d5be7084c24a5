using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Builds the main scene: the screen and its layers, the game manager, and the step that binds them.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>From the bottom: the main screen, the panels of the table, the top layer, the hint layer.</summary>
    public static void Build(SceneObject root)
    {
        // Fills the canvas around the two columns of a wide window.
        var backdrop = Theme.Box("Backdrop", root, Theme.Colour("wood_dark")).SceneObject;
        backdrop.Rect.Stretch();
        var main = MainScreenView.Build(root);
        // The panels put their pop-ups on the top layer, so it is made first and then raised above them.
        var top = TopLayerParts.Build(root);
        var panels = NavigationView.Build(root, top.Layer);
        top.Layer.SceneObject.SetSiblingIndex(root.Children.Count - 1);
        var hints = HintLayerParts.Build(root);

        var layout = root.AddComponent<ScreenLayout>();
        layout.backdrop = backdrop;
        layout.mainScreen = main.Screen;
        layout.panels = panels.Layer;
        layout.hints = hints.Layer;
        layout.main = main;
        layout.hintParts = hints;
        layout.navigator = panels.Navigator;
        panels.Shortcuts.layout = layout;

        // The manager outlives its scene: built again, the scene binds to the one already running the game.
        var kept = InGameManager.instance;
        bool rebuilt = kept is { IsDestroyed: false, IsCreated: true };
        var m = rebuilt ? kept! : CreateManager(root);
        ScreenBinding.Bind(m, main, panels, top, hints);
        if (rebuilt) m.ScreenRebound();
        GameServicesSetup.Build(root, panels, top, m);
        TutorialView.Build(hints, main, panels);
        // Save failures: a notice until a save succeeds, over the rows and never in the pointer's way.
        SaveNotice.Build(hints.Layer);
        layout.grantNotices = GrantNotices.Build(hints.Layer).panel;
        AchievementNotice.Build(hints.Layer, m.GetComponent<AchievementTracker>());
        TooltipView.Build(hints.Layer); // last, so a tooltip is drawn above every hint
    }

    // Created after the screen so its creation step finds every row bound.
    private static InGameManager CreateManager(SceneObject root)
    {
        var managerObject = new SceneObject("GameManager", root);
        var items = managerObject.AddComponent<ItemManager>();
        items.LoadRecords();
        var offline = managerObject.AddComponent<OfflineManager>();
        var m = managerObject.AddComponent<InGameManager>();
        managerObject.AddComponent<UpgradesController>();
        managerObject.AddComponent<Autosave>();
        managerObject.AddComponent<TimeManager>();
        managerObject.AddComponent<Statistics>();
        managerObject.AddComponent<AchievementTracker>();
        managerObject.AddComponent<DroppedSaveImport>();
        managerObject.AddComponent<FrameMeterVisibility>();
        RewardsSetup.AddComponents(managerObject);
        m.data = NewGame();
        m.offline = offline;
        m.itemManager = items;
        OnlineSetup.AddComponents(m);
        return m;
    }

    /// <summary>A brand-new game state: nothing worn, nothing owned, no boost (income counted once, not zero times).</summary>
    public static GameData NewGame() => new()
    {
        headGearID = -1,
        chestGearID = -1,
        pantsGearID = -1,
        adBoostTimer = 0,
        boostMultiplier = 1,
    };
}
