using System.Globalization;
using System.Runtime.InteropServices;
using EmberHollow.Engine;
using EmberHollow.Numerics;

namespace EmberHollow.Game;

/// <summary>
/// The one game manager: owns the game state and the ten product records, runs every line's batch
/// timer each frame, pays finished batches and saves when the app loses focus.
/// </summary>
public partial class InGameManager : Component
{
    public static InGameManager? instance
    {
        get => EngineWorld.Current.Local<Single>().Instance;
        private set => EngineWorld.Current.Local<Single>().Instance = value;
    }

    private sealed class Single { public InGameManager? Instance; }

    public List<ProductsData> ProductsList = new();
    public GameData data = new();
    public OfflineManager offline = null!;

    // Products
    public Products potionProduct = null!;
    public Products ironSwordProduct = null!;
    public Products woodenShieldProduct = null!;
    public Products quarterstaffProduct = null!;
    public Products mediumArmorProduct = null!;
    public Products longBowProduct = null!;
    public Products magicNecklaceProduct = null!;
    public Products enchantingStoneProduct = null!;
    public Products heavyArmorProduct = null!;
    public Products eternalSwordProduct = null!;

    // UI
    public Label totalCoinNumberText = null!;
    public Label totalCoinStringText = null!;
    public Label incomeText = null!;
    public Label productUpgradesCoinText = null!;
    public Label managerUpgradesCoinText = null!;
    public Label shopCoinText = null!;
    public Label shopGemsText = null!;
    public SceneObject? productsScroll;
    public string yellowButtonSprite = "ui/button_yellow";
    public string grayButtonSprite = "ui/button_gray";
    public string yellowUnlockSprite = "ui/unlock_yellow";
    public string grayUnlockSprite = "ui/unlock_gray";
    public Template coinParticle = null!;
    public Image Get2xOuterImage = null!;
    public int buyMultiplierCounter;
    private BuyMultiplier myBuyMultiplier = BuyMultiplier.x1;
    public Label buyMultiplierButtonText = null!;

    // Unlock
    public List<UnlockObject> unlockObjects = new();

    // Prestige
    public Label? prestigeDebugText;

    // Debug
    public ItemManager itemManager = null!;
    public Label? fpsCounter;
    public List<float> fpsList;

    // Gems
    public Label inGameGemText = null!;

    // Item
    public List<Item> Items = new();
    public List<SetBonus> SetBonusList;
    public Item? EquippedHeadGear;
    public Item? EquippedChestGaer;
    public Item? EquippendPantsGear;
    public Label? freeShopItemText;

    // Boost
    public Button? watchAdForBoostButton;
    public Label watchAdForBoostText = null!;
    public Label popUpWatchAdforBoostText = null!;
    public bool crRunning;
    public SceneObject? boostWithAdPanel;
    private float forHourBoostTime;

    // Notification
    public Template notificationTemplate = null!;
    public SceneObject notificationPanelTransform = null!;
    public SceneObject? upgradesNotify;
    public SceneObject? managersNotify;
    public SceneObject? raidersNotify;
    public SceneObject? loginRewardsNotify;
    public SceneObject? menuPanelNotify;
    public SceneObject? shopNotify;

    // Upgrades
    public List<ProductionUpgrades> PotionUpgrades;
    public List<ProductionUpgrades> AllUpgrades;
    public List<ProductionUpgrades> WoodenShieldUpgrades;
    public List<ProductionUpgrades> IronSwordUpgrades;
    public List<ProductionUpgrades> QuarterStaffUpgrades;
    public List<ProductionUpgrades> MediumArmorUpgrades;
    public List<ProductionUpgrades> LongBowUpgrades;
    public List<ProductionUpgrades> MagicNecklaceUpgrades;
    public List<ProductionUpgrades> EnchantingStoneUpgrades;
    public List<ProductionUpgrades> HeavyArmorUpgrades;
    public List<ProductionUpgrades> EternalSwordUpgrades;
    public List<List<ProductionUpgrades>> ProductUpgradesListList;

    // Ads
    public bool watchingOfflineAd;

    // Internet
    public bool hasInternetConnection;
    public bool hasGameServicesConnection;
    public SceneObject? NetworkErrorPanel;

    // Offline
    public SceneObject? offlinePopUp;

    public InGameManager()
    {
        fpsList = new List<float>();
        SetBonusList = new List<SetBonus>();
        forHourBoostTime = 14400;
        PotionUpgrades = new();
        AllUpgrades = new();
        WoodenShieldUpgrades = new();
        IronSwordUpgrades = new();
        QuarterStaffUpgrades = new();
        MediumArmorUpgrades = new();
        LongBowUpgrades = new();
        MagicNecklaceUpgrades = new();
        EnchantingStoneUpgrades = new();
        HeavyArmorUpgrades = new();
        EternalSwordUpgrades = new();
        ProductUpgradesListList = new();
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
    public void ResolveWornItems()
    {
        EquippedHeadGear = data.headGearID != -1 ? ItemLookup.Find(this, data.headGearID, "head slot") : null;
        EquippedChestGaer = data.chestGearID != -1 ? ItemLookup.Find(this, data.chestGearID, "chest slot") : null;
        EquippendPantsGear = data.pantsGearID != -1 ? ItemLookup.Find(this, data.pantsGearID, "pants slot") : null;
    }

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
        for (int i = 0; i < ProductsList.Count; i++)
        {
            try { RunProduct(ProductsList[i]); }
            catch (Exception e) when (!World.RethrowComponentErrors) { LineFailed(ProductsList[i], e); }
        }
    }

    // One line that fails (a damaged record, say) is logged once and never stops the other lines.
    private readonly HashSet<ProductType> failedLines = new();

    private void LineFailed(ProductsData p, Exception e)
    {
        if (failedLines.Add(p.productType)) Log.Error($"Line {p.productName} failed and is skipped this frame: {e}");
    }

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

    // A frame either advances the timer or pays: time beyond the cycle is dropped.
    private void RunProduct(ProductsData product)
    {
        if (!product.loading) return;
        float cycle = product.timerCap / product.unlockSpeedMultiplier;
        if (product.timer < cycle)
        {
            product.timer += Time.DeltaTime;
            return;
        }
        if (product.manager)
        {
            CollectProduct(product);
            return;
        }
        product.loading = false;
        Pay(product);
        RefreshUI();
        product.timer = 0;
    }

    private void CollectProduct(ProductsData product)
    {
        if (product.timer >= product.timerCap / product.unlockSpeedMultiplier)
        {
            Pay(product);
            RefreshUI();
            product.timer = 0;
        }
    }

    private void Pay(ProductsData product)
    {
        var amount = Payout(product);
        data.coins += amount;
        data.cumulativeCoins += amount;
    }

    /// <summary>Coins one batch of the line pays now, every multiplier applied left to right.</summary>
    public LargeNumber Payout(ProductsData p) =>
        p.totalProduction
        * data.prestigeMultiplier
        * data.profitMultiplier
        * (LargeNumber)p.productMultiplier
        * (LargeNumber)p.unlockProfitMultiplier
        * (LargeNumber)EquipmentBoostCalculator.CalculateXProductGearBoost(p.productType)
        * (LargeNumber)EquipmentBoostCalculator.CalculateAllProfitGearBoost()
        * (LargeNumber)EquipmentBoostCalculator.CalculateSetMultiplier(p.productType)
        * (LargeNumber)data.boostMultiplier;

    /// <summary>Coins per second of the managed lines; divides by the batch time before milestone speed-ups.</summary>
    public void CalculateIncome()
    {
        LargeNumber income = 0;
        foreach (var p in ProductsList)
        {
            if (!p.manager) continue;
            income += Payout(p) / (LargeNumber)p.timerCap;
        }
        data.income = income;
    }

    /// <summary>The row's collect button: starts a batch when none is under way.</summary>
    public void CollectProductButton(int ID)
    {
        var p = Product(ID);
        if (p != null && p.timer == 0) { p.loading = true; Sound.Play(Sound.Collect); }
    }

    /// <summary>The row's unlock button.</summary>
    public void UnlockProduct(int ID)
    {
        var p = Product(ID);
        if (p != null && data.coins >= p.initialCost)
        {
            data.coins -= p.initialCost;
            var row = DataToObject(p);
            row.locked.SetActive(false);
            row.unlocked.SetActive(true);
            p.unlocked = true;
        }
        RefreshUI();
    }

    /// <summary>A debug button: a thousand times the coins, counted as earned.</summary>
    public void MultiplyCoins()
    {
        var old = data.coins;
        data.coins = data.coins * 1000;
        data.cumulativeCoins += data.coins - old;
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
    public ProductsData? Product(int ID)
    {
        for (int i = 0; i < ProductsList.Count; i++)
            if ((int)ProductsList[i].productType == ID) return ProductsList[i];
        return null;
    }

    /// <summary>The milestone ladder of a line: the first unlock entry for it.</summary>
    public List<UnlockObject.UnlockUpgrades> LadderOf(ProductType type)
    {
        for (int i = 0; i < unlockObjects.Count; i++)
            if (unlockObjects[i].productType == type) return unlockObjects[i].unlocksList;
        throw new InvalidOperationException($"No unlock ladder for {type}.");
    }

    private void AddProductUpgradesListList()
    {
        ProductUpgradesListList.Add(PotionUpgrades);
        ProductUpgradesListList.Add(WoodenShieldUpgrades);
        ProductUpgradesListList.Add(IronSwordUpgrades);
        ProductUpgradesListList.Add(QuarterStaffUpgrades);
        ProductUpgradesListList.Add(MediumArmorUpgrades);
        ProductUpgradesListList.Add(LongBowUpgrades);
        ProductUpgradesListList.Add(MagicNecklaceUpgrades);
        ProductUpgradesListList.Add(EnchantingStoneUpgrades);
        ProductUpgradesListList.Add(HeavyArmorUpgrades);
        ProductUpgradesListList.Add(EternalSwordUpgrades);
    }

    private void SetItems()
    {
        var im = itemManager;
        Items.Add(im.ShopkeeperHat!);
        Items.Add(im.ShopkeeperChest!);
        Items.Add(im.ShopkeeperPants!);
        Items.Add(im.MerchantHat!);
        Items.Add(im.MerchantChest!);
        Items.Add(im.MerchantPants!);
        Items.Add(im.AlchemistHat!);
        Items.Add(im.AlchemistChest!);
        Items.Add(im.AlchemistPants!);
        Items.Add(im._3HoursBoost!);
        Items.Add(im._8HoursBoost!);
        Items.Add(im._12HoursBoost!);
        Items.Add(im._1000Gems!);
        Items.Add(im._100Gems!);
        Items.Add(im._300Gems!);

        SetBonusList.Add(new SetBonus(ProductType.all, 2.0f, ItemSet.testSetAll, "test set all", "adds some value for all"));
        SetBonusList.Add(new SetBonus(ProductType.potion, 1.2f, ItemSet.testSetPotion, "test set potion", "adds some value for potion"));
        SetBonusList.Add(new SetBonus(ProductType.all, 0.3f, ItemSet.ShopkeeperSet, "Shopkeeper's Set", "Adds 0.3x bonus profit to all investments"));
        SetBonusList.Add(new SetBonus(ProductType.all, 0.5f, ItemSet.merchantSet, "Merchant's Set", "Adds 0.8x bonus profit to all investements"));
        SetBonusList.Add(new SetBonus(ProductType.potion, 1.0f, ItemSet.alchemistSet, "Alchemist's Set", "Adds 1x bonus profit to potion products"));
    }

    // ---- save, load and focus ----

    /// <summary>Raised after the save files were all written: what was in memory is now on the disk.</summary>
    public event Action? Saved;

    /// <summary>Writes the save files; false when one of them could not be written (logged).</summary>
    public bool SaveJson()
    {
        // Only written: nothing reads it back.
        PrefKeys.SetDateTime(PrefKeys.OfflineTime, DateTime.Now);
        bool saved = SaveManager.Save(data);
        if (saved) Saved?.Invoke();
        return saved;
    }

    public void LoadJson()
    {
        SaveManager.Load(ref data);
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

    protected override void OnFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveJson();
            PrefKeys.SetSeconds(PrefKeys.LastActivityTime, TimeManager.NtpTime() / 1000);
            return;
        }
        if (watchingOfflineAd) return;
        LoadJson();
        if (offlinePopUp == null || !offlinePopUp.ActiveInHierarchy) offline.LoadOfflineProduction();
    }
}
