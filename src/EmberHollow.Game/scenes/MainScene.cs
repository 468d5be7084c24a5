using EmberHollow.Engine;

namespace EmberHollow.Game;

/// <summary>Builds the main scene: the screen, the unlock ladders, the game manager and its wiring.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneObject root)
    {
        var view = MainScreenView.Build(root);
        var tabs = NavigationView.Build(root, view.rows.Select(r => r.collectButton).ToArray(), view.buyMultiplierButton);
        MainScreenLook.Apply(view, tabs);

        var unlockObjects = new List<UnlockObject>();
        for (int i = 0; i < MainScreenView.Lines.Count; i++)
            unlockObjects.Add(view.AddUnlockEntry(i, UnlockLadder.Load(LadderNames[i])));

        // Created after the screen so its creation step finds every row wired.
        var managerObject = new SceneObject("GameManager", root);
        var items = managerObject.AddComponent<ItemManager>();
        items.LoadRecords();
        var offline = managerObject.AddComponent<OfflineManager>();
        var m = managerObject.AddComponent<InGameManager>();
        managerObject.AddComponent<UpgradesController>();
        managerObject.AddComponent<Autosave>();
        managerObject.AddComponent<TimeManager>();

        m.data = NewGame();
        m.offline = offline;
        m.itemManager = items;
        m.potionProduct = view.rows[0];
        m.woodenShieldProduct = view.rows[1];
        m.ironSwordProduct = view.rows[2];
        m.quarterstaffProduct = view.rows[3];
        m.mediumArmorProduct = view.rows[4];
        m.longBowProduct = view.rows[5];
        m.magicNecklaceProduct = view.rows[6];
        m.enchantingStoneProduct = view.rows[7];
        m.heavyArmorProduct = view.rows[8];
        m.eternalSwordProduct = view.rows[9];

        m.totalCoinNumberText = view.totalCoinNumberText;
        m.totalCoinStringText = view.totalCoinStringText;
        m.incomeText = view.incomeText;
        m.productUpgradesCoinText = view.productUpgradesCoinText;
        m.managerUpgradesCoinText = view.managerUpgradesCoinText;
        m.shopCoinText = view.shopCoinText;
        m.shopGemsText = view.shopGemsText;
        m.productsScroll = view.productsScroll;
        m.coinParticle = MainTemplates.CoinEffect();
        m.Get2xOuterImage = view.Get2xOuterImage;
        m.buyMultiplierButtonText = view.buyMultiplierButtonText;
        m.unlockObjects = unlockObjects;
        m.fpsCounter = view.fpsCounter;
        m.inGameGemText = view.inGameGemText;
        m.freeShopItemText = view.freeShopItemText;
        m.watchAdForBoostButton = view.watchAdForBoostButton;
        m.watchAdForBoostText = view.watchAdForBoostText;
        m.popUpWatchAdforBoostText = view.popUpWatchAdforBoostText;
        m.boostWithAdPanel = view.boostWithAdPanel;
        m.notificationTemplate = MainTemplates.Notification();
        m.notificationPanelTransform = view.notificationPanel;
        m.upgradesNotify = view.upgradesNotify;
        m.managersNotify = view.managersNotify;
        m.raidersNotify = view.raidersNotify;
        m.loginRewardsNotify = view.loginRewardsNotify;
        m.menuPanelNotify = view.menuPanelNotify;
        m.shopNotify = view.shopNotify;
        m.NetworkErrorPanel = view.networkErrorPanel;
        m.offlinePopUp = view.offlinePopUp;

        UpgradesTabView.Build(tabs.Upgrades, m);
        UnlocksTabView.Build(tabs.Unlocks, m);
        ManagersTabView.Build(tabs.Managers, m);
        RaidersTabView.Build(tabs.Raiders);

        // Save failures: a notice above the screen until a save succeeds (belongs on the hint layer).
        SaveNotice.Build(root);

        view.buyMultiplierButton.OnClick.AddListener(m.ChangeBuyMultiplier);
        view.watchAdForBoostButton.OnClick.AddListener(() => view.boostWithAdPanel.SetActive(true));
        view.payGemsForBoostButton.OnClick.AddListener(m.PayGemsForBoost);
        view.closeBoostTabButton.OnClick.AddListener(m.CloseBoostTab);
    }

    /// <summary>The ladder record of each line, in line order.</summary>
    public static readonly IReadOnlyList<string> LadderNames =
    [
        "Unlocks/HealingPotion", "Unlocks/WoodenShield", "Unlocks/IronSword", "Unlocks/Quarterstaff",
        "Unlocks/MediumArmor", "Unlocks/LongBow", "Unlocks/MagicNecklace", "Unlocks/EnchantingStone",
        "Unlocks/HeavyArmor", "Unlocks/EternalSword",
    ];

    /// <summary>A brand-new game state: nothing worn, nothing owned, no boost.</summary>
    public static GameData NewGame() => new()
    {
        headGearID = -1,
        chestGearID = -1,
        pantsGearID = -1,
        adBoostTimer = 0,
    };
}
