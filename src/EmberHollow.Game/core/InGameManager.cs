using System.Globalization;
using System.Runtime.InteropServices;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The one game manager: the main scene's face of the game's <see cref="GameSession"/>. Its state (the game
/// record, the ten product records, the upgrade lists, items and flags) is the session's; it runs every line's
/// batch timer each frame, keeps the main screen showing the game, and saves when the app loses focus.
/// </summary>
public partial class InGameManager : Component
{
    /// <summary>The game this manager shows and runs.</summary>
    public GameSession Session { get; } = GameSession.Current;

    public static InGameManager? instance
    {
        get => EngineWorld.Current.Local<Single>().Instance;
        private set => EngineWorld.Current.Local<Single>().Instance = value;
    }

    private sealed class Single { public InGameManager? Instance; }

    public List<ProductsData> ProductsList => Session.ProductsList;
    public GameData data { get => Session.data; set => Session.data = value; }
    public OfflineManager offline = null!;

    // The screen this manager shows the game on, handed over by the bind step; the names below are its parts.
    private ScreenParts? screen;
    private ScreenParts Screen => screen ?? throw new InvalidOperationException("The game manager has not been given its screen.");

    // Products
    public Products potionProduct => Row(ProductType.potion);
    public Products ironSwordProduct => Row(ProductType.ironSword);
    public Products woodenShieldProduct => Row(ProductType.woodenShield);
    public Products quarterstaffProduct => Row(ProductType.quarterstaff);
    public Products mediumArmorProduct => Row(ProductType.mediumArmor);
    public Products longBowProduct => Row(ProductType.longBow);
    public Products magicNecklaceProduct => Row(ProductType.magicNecklace);
    public Products enchantingStoneProduct => Row(ProductType.enchantingStone);
    public Products heavyArmorProduct => Row(ProductType.heavyArmor);
    public Products eternalSwordProduct => Row(ProductType.eternalSword);

    private Products Row(ProductType type) => Screen.Main.Rows[(int)type].Controller;

    // UI
    public Label totalCoinNumberText => Screen.Main.TotalCoinNumberText;
    public Label totalCoinStringText => Screen.Main.TotalCoinStringText;
    public Label incomeText => Screen.Main.IncomeText;
    public Label productUpgradesCoinText => Shown.Upgrades.Coins;
    public Label managerUpgradesCoinText => Shown.Managers.Coins;
    public Label shopCoinText => Shown.Shop.Coins;
    public Label shopGemsText => Shown.Shop.Gems;
    public SceneObject? productsScroll => screen?.Main.ProductsScroll;
    public string yellowButtonSprite = "ui/button_yellow";
    public string grayButtonSprite = "ui/button_gray";
    public string yellowUnlockSprite = "ui/unlock_yellow";
    public string grayUnlockSprite = "ui/unlock_gray";
    public Template coinParticle => Screen.Main.CoinEffect;
    public Image Get2xOuterImage => Screen.Main.Get2xOuterImage;
    public int buyMultiplierCounter;
    private BuyMultiplier myBuyMultiplier => Session.BuyMode;
    public Label buyMultiplierButtonText => Screen.Main.BuyMultiplierButtonText;

    // Unlock
    public List<UnlockObject> unlockObjects = new();

    // Prestige
    public Label? prestigeDebugText;

    // Debug
    public ItemManager itemManager = null!;
    public Label? fpsCounter => screen?.Main.FpsCounter;
    public List<float> fpsList;

    // Gems
    public Label inGameGemText => Screen.Main.InGameGemText;

    // Item
    public List<Item> Items => Session.Items;
    public List<SetBonus> SetBonusList => Session.SetBonusList;
    public Item? EquippedHeadGear { get => Session.EquippedHeadGear; set => Session.EquippedHeadGear = value; }
    public Item? EquippedChestGaer { get => Session.EquippedChestGaer; set => Session.EquippedChestGaer = value; }
    public Item? EquippendPantsGear { get => Session.EquippendPantsGear; set => Session.EquippendPantsGear = value; }
    public Label? freeShopItemText => shown?.Shop.FreeOffer?.PriceText;

    // Boost
    public Button? watchAdForBoostButton => screen?.Main.WatchAdForBoostButton;
    public Label watchAdForBoostText => Screen.Main.WatchAdForBoostText;
    public Label popUpWatchAdforBoostText => Shown.Boost.Countdown;
    public bool crRunning;
    [Panel] public SceneObject? boostWithAdPanel => shown?.Boost.Panel;
    private readonly float forHourBoostTime;

    // Notification
    public Template notificationTemplate => Screen.Main.NotificationCard;
    public SceneObject notificationPanelTransform => Screen.Hints.NotificationPanel;
    public SceneObject? upgradesNotify => shown?.UpgradesBadge;
    public SceneObject? managersNotify => shown?.ManagersBadge;
    public SceneObject? raidersNotify => shown?.RaidersBadge;
    public SceneObject? loginRewardsNotify => shown?.LoginRewardsBadge;
    public SceneObject? menuPanelNotify => screen?.Main.MenuPanelNotify;
    public SceneObject? shopNotify => shown?.ShopBadge;

    // The panels' parts and the menu's badges this manager writes every frame, looked up once when the screen
    // is handed over.
    private sealed record ShownPanels(UpgradesTabParts Upgrades, ManagersTabParts Managers, ShopTabParts Shop, BoostPanelParts Boost,
        SceneObject? UpgradesBadge, SceneObject? ManagersBadge, SceneObject? RaidersBadge, SceneObject? LoginRewardsBadge, SceneObject? ShopBadge)
    {
        public static ShownPanels Of(TabPanels panels)
        {
            SceneObject? Badge(string key) => panels.FindEntry(key)?.Badge;
            return new ShownPanels(panels.PartsOf<UpgradesTabParts>(), panels.PartsOf<ManagersTabParts>(), panels.PartsOf<ShopTabParts>(),
                panels.PartsOf<BoostPanelParts>(), Badge("upgrades"), Badge("managers"), Badge("raiders"), Badge("loginRewards"), Badge("shop"));
        }
    }

    private ShownPanels? shown;
    private ShownPanels Shown => shown ?? throw new InvalidOperationException("The game manager has not been given its screen.");

    // Upgrades
    public List<ProductionUpgrades> PotionUpgrades => Session.PotionUpgrades;
    public List<ProductionUpgrades> AllUpgrades => Session.AllUpgrades;
    public List<ProductionUpgrades> WoodenShieldUpgrades => Session.WoodenShieldUpgrades;
    public List<ProductionUpgrades> IronSwordUpgrades => Session.IronSwordUpgrades;
    public List<ProductionUpgrades> QuarterStaffUpgrades => Session.QuarterStaffUpgrades;
    public List<ProductionUpgrades> MediumArmorUpgrades => Session.MediumArmorUpgrades;
    public List<ProductionUpgrades> LongBowUpgrades => Session.LongBowUpgrades;
    public List<ProductionUpgrades> MagicNecklaceUpgrades => Session.MagicNecklaceUpgrades;
    public List<ProductionUpgrades> EnchantingStoneUpgrades => Session.EnchantingStoneUpgrades;
    public List<ProductionUpgrades> HeavyArmorUpgrades => Session.HeavyArmorUpgrades;
    public List<ProductionUpgrades> EternalSwordUpgrades => Session.EternalSwordUpgrades;
    public List<List<ProductionUpgrades>> ProductUpgradesListList => Session.ProductUpgradesListList;

    // Ads
    public bool watchingOfflineAd { get => Session.watchingOfflineAd; set => Session.watchingOfflineAd = value; }

    // Internet
    public bool hasInternetConnection { get => Session.hasInternetConnection; set => Session.hasInternetConnection = value; }
    public bool hasGameServicesConnection { get => Session.hasGameServicesConnection; set => Session.hasGameServicesConnection = value; }
    [Panel] public SceneObject? NetworkErrorPanel => screen?.Top.NetworkErrorPanel;
    public NetworkErrorPanelParts? NetworkError => screen?.Top.NetworkError;

    // Offline
    [Panel] public SceneObject? offlinePopUp => screen?.Top.OfflinePopUp;

    /// <summary>
    /// The bind step hands the manager the screen it shows the game on: the main screen, the panels, the top
    /// and hint layers. Built again (a second load of the main scene), the new screen is handed to the kept manager.
    /// </summary>
    public void Show(ScreenParts parts)
    {
        screen = parts;
        shown = ShownPanels.Of(parts.Panels);
    }

    public InGameManager()
    {
        fpsList = new List<float>();
        forHourBoostTime = GameSession.FourHourBoostSeconds;
    }

    protected override void OnCreate()
    {
        // A manager left from an earlier run of the world (tests, a reloaded host) counts as gone.
        if (instance != null && !instance.IsDestroyed && instance != this)
        {
            SceneObject.Destroy();
        }
        else
        {
            instance = this;
            SceneObject.KeepAcrossLoads();
        }
        SetItems();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The worn items of the records' three slot ids (none for an empty slot or an id the catalogue lacks).</summary>
    public void ResolveWornItems() => Session.ResolveWornItems();

    protected override void OnStart()
    {
        AddProductUpgradesListList();
        Prefs.SetInt(PrefKeys.TutorialCompleted, 0);
        fpsList.Capacity = Math.Max(fpsList.Capacity, 300);
        data.FullReset();
        LoadJson();

        ResolveWornItems();

        offline.LoadOfflineProduction();

        if (!Prefs.HasKey(PrefKeys.FirstTimeLogin))
        {
            data.dailyLoginRewardDay = 1;
            data.fistWeek = true;
            Prefs.SetInt(PrefKeys.FirstTimeLogin, 1);
        }
        else if (data.dailyLoginRewardDay == 0)
        {
            data.dailyLoginRewardDay = 1;
        }

        if (data.adBoostTimer > 0)
        {
            Get2xOuterImage.Enabled = false;
            StartTask(BoostTimerController());
        }
        else
        {
            Get2xOuterImage.Enabled = true;
            data.boostMultiplier = 1;
        }

        RefreshUI();
    }

    protected override void OnFrame()
    {
        if (fpsList.Count >= 300) fpsList.RemoveAt(0);
        fpsList.Add(1f / Time.DeltaTime);
        if (fpsCounter != null)
        {
            float mean = FrameRateSum() / fpsList.Count;
            // A steady rate keeps its text; otherwise it is put together on the stack and becomes a string only when it changed.
            if (!(ReferenceEquals(fpsCounter.Text, shownFpsText) && BitConverter.SingleToInt32Bits(mean) == BitConverter.SingleToInt32Bits(shownFps)))
            {
                Span<char> text = stackalloc char[48];
                "FPS: ".CopyTo(text);
                mean.TryFormat(text[5..], out int written, default, CultureInfo.InvariantCulture);
                fpsCounter.SetText(text[..(5 + written)]);
                shownFps = mean;
                shownFpsText = fpsCounter.Text;
            }
        }

        UpdateUI();
        CheckNotify();
        RunProducts();
        // A payout changed the game: the screen shows it in this frame, once, however many lines paid.
        if (Session.Version != pulledVersion) PullScreen();
    }

    private void RunProducts() => Session.RunLines(Time.DeltaTime, World.RethrowComponentErrors);

    private void LineFailed(ProductsData p, Exception e) => Session.LineFailed(p, e);

    // The sum of the same sample n times, kept while the frame rate holds steady: summing 300 samples
    // one after another is the slowest step of a quiet frame, and a steady list gives the same sum every time.
    private float steadySample = float.NaN, steadySum;
    private float shownFps = float.NaN;
    private string? shownFpsText;
    private int steadyCount;

    // Summed in list order, as the meter always has, so the text is the same to the last digit.
    private float FrameRateSum()
    {
        var samples = CollectionsMarshal.AsSpan(fpsList);
        if (samples.Length == 0) return 0;
        float first = samples[0];
        // Compared as bits: the same bits give the same sum, and integer spans compare many at a time.
        int bits = BitConverter.SingleToInt32Bits(first);
        bool steady = MemoryMarshal.Cast<float, int>(samples).IndexOfAnyExcept(bits) < 0;
        if (steady && samples.Length == steadyCount && bits == BitConverter.SingleToInt32Bits(steadySample)) return steadySum;
        float sum = 0;
        for (int i = 0; i < samples.Length; i++) sum += samples[i];
        if (steady)
        {
            steadySample = first;
            steadyCount = samples.Length;
            steadySum = sum;
        }
        return sum;
    }

    /// <summary>Coins one batch of the line pays now, every multiplier applied left to right.</summary>
    public LargeNumber Payout(ProductsData p) => Session.Payout(p);

    /// <summary>Coins per second of the managed lines; divides by the batch time before milestone speed-ups.</summary>
    public void CalculateIncome() => Session.CalculateIncome();

    /// <summary>The row's collect button: starts a batch when none is under way.</summary>
    public void CollectProductButton(int ID)
    {
        if (Session.StartBatch(ID)) Sound.Play(Sound.Collect);
    }

    /// <summary>The row's unlock button.</summary>
    public void UnlockProduct(int ID)
    {
        if (Session.UnlockLine(ID) && Product(ID) is { } p)
        {
            var row = DataToObject(p);
            row.locked.SetActive(false);
            row.unlocked.SetActive(true);
        }
        RefreshUI();
    }

    /// <summary>A debug button: a thousand times the coins, counted as earned.</summary>
    public void MultiplyCoins()
    {
        Session.MultiplyCoins();
        RefreshUI();
    }

    public Products DataToObject(ProductsData product) => DataToObject(product.productType);

    /// <summary>The main-screen row of a line; throws for a value that is no line.</summary>
    public Products DataToObject(ProductType type) => type switch
    {
        ProductType.potion => potionProduct,
        ProductType.woodenShield => woodenShieldProduct,
        ProductType.ironSword => ironSwordProduct,
        ProductType.quarterstaff => quarterstaffProduct,
        ProductType.mediumArmor => mediumArmorProduct,
        ProductType.longBow => longBowProduct,
        ProductType.magicNecklace => magicNecklaceProduct,
        ProductType.enchantingStone => enchantingStoneProduct,
        ProductType.heavyArmor => heavyArmorProduct,
        ProductType.eternalSword => eternalSwordProduct,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a product line."),
    };

    public int DataToInt(ProductsData product) => (int)product.productType;

    /// <summary>The first record of the line with that <see cref="ProductType"/> value.</summary>
    public ProductsData? Product(int ID) => Session.Product(ID);

    /// <summary>The milestone ladder of a line (the one its unlock entry shows).</summary>
    public List<UnlockObject.UnlockUpgrades> LadderOf(ProductType type) => Session.LadderOf(type);

    private void AddProductUpgradesListList() => Session.JoinProductUpgradeLists();

    // The catalogue's items in their order, and the set bonuses as they ship.
    private void SetItems() => Session.SetItems(itemManager);

    // ---- save, load and focus ----

    /// <summary>Raised after the save files were all written: what was in memory is now on the disk.</summary>
    public event Action? Saved
    {
        add => Session.FilesSaved += value;
        remove => Session.FilesSaved -= value;
    }

    /// <summary>Writes the save files; false when one of them could not be written (logged).</summary>
    public bool SaveJson() => Session.WriteSaveFiles();

    public void LoadJson()
    {
        Session.Load();
        RefreshUI();
    }

    public void DeleteJson() => SaveManager.DeleteSave(data);

    public void DeleteSave()
    {
        Prefs.DeleteAll();
        SaveManager.DeleteSave(data);
        data.FullReset();
        foreach (var p in ProductsList) p.FullReset();
        RefreshUI();
    }

    // Set by the close path just before it tells the game it lost focus, so the log says why it saved.
    private bool closing;

    /// <summary>The game is closing: the focus loss that follows saves for that reason.</summary>
    public void Closing() => closing = true;

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            // The close path runs this too; the game is saved, then stamped, by the one saver.
            Session.Save(closing ? SaveReason.Close : SaveReason.FocusLost);
            return;
        }
        if (watchingOfflineAd) return;
        LoadJson();
        if (offlinePopUp == null || !offlinePopUp.ActiveInHierarchy) offline.LoadOfflineProduction();
    }
}
