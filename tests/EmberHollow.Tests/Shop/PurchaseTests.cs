using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Items;

namespace EmberHollow.Tests.Shop;

public class PurchaseTests : ItemsSceneTest
{
    private const string Gem100 = "com.vornhale.emberhollow.gem100";
    private const string Gem300 = "com.vornhale.emberhollow.gem300";
    private const string Gem1000 = "com.vornhale.emberhollow.gem1000";

    private IAPShop Iap => Game.Find<IAPShop>()!;
    private static LocalPurchaseService Store => (LocalPurchaseService)Services.Purchases;

    [Theory]
    [InlineData(Gem100, 100, "purchase compeleted 100")]
    [InlineData(Gem300, 300, "purchase compeleted 300")]
    [InlineData(Gem1000, 1000, "purchase compeleted 1000")]
    [InlineData("com.vornhale.emberhollow.Gem300", 0, null)]
    [InlineData("COM.VORNHALE.EMBERHOLLOW.GEM100", 0, null)]
    [InlineData("com.vornhale.emberhollow.gem300 ", 0, null)]
    [InlineData("com.vornhale.emberhollow.gem500", 0, null)]
    public void A_completed_purchase_credits_its_pack_by_the_exact_identifier(string id, int gems, string? line)
    {
        M.data.gems = 7;
        M.RefreshUI();
        Log.ClearRecent();
        Iap.OnPurchaseComplete(new StoreProduct(id));
        Assert.Equal(7 + gems, M.data.gems);
        Assert.Equal((7 + gems).ToString(System.Globalization.CultureInfo.InvariantCulture), M.inGameGemText.Text);
        Assert.Equal(line == null ? [] : [line], Log.Recent.Where(l => l.StartsWith("purchase", StringComparison.Ordinal)));

        Iap.OnPurchaseComplete(new StoreProduct(id));
        Assert.Equal(7 + 2 * gems, M.data.gems);
    }

    [Fact]
    public void The_sandbox_dialog_names_the_pack_and_buys_only_when_asked_and_the_gems_are_on_disk_at_once()
    {
        var shop = OpenShop();
        Frames(1);
        var pack = shop.shopItems.Single(o => o.productId == Gem300);
        Assert.Equal("$2.99", pack.itemCostText.Text);
        pack.buyButton.Click();
        Assert.Equal([Gem100, Gem300, Gem1000], Store.Products.Select(p => p.Id));
        var dialog = Game.Find<StoreDialog>()!;
        Frames(600); // ten seconds: the sandbox never answers by itself
        Assert.True(dialog.IsShown);
        Assert.Equal(("Chest of 300 Gems", "$2.99"), (dialog.productText.Text, dialog.priceText.Text));
        Assert.Contains("no money moves", StoreDialog.NoMoneyText);
        Assert.Equal(0, M.data.gems);

        Game.Tap(dialog.buyButton);
        Assert.Equal(300, M.data.gems);
        Assert.False(dialog.IsShown);
        Assert.Empty(Store.Unacknowledged);
        // Read back from the save files while the game still runs.
        var saved = new GameData();
        RecordJson.Populate(saved, File.ReadAllText(SaveManager.path + SaveManager.playerDataFileName));
        Assert.Equal(300, saved.gems);
    }

    [Fact]
    public void A_main_scene_built_again_sells_through_the_store_link_already_started()
    {
        Frames(1);
        Scenes.Load(PlaceholderScene.Name);
        Frames(2);
        Scenes.Load(MainScene.Name);
        Frames(1);
        Assert.Single(Game.FindAll<IAPShop>());

        var shop = OpenShop();
        shop.shopItems.Single(o => o.productId == Gem1000).buyButton.Click();
        Frames(1);
        var dialog = Assert.Single(Game.FindAll<StoreDialog>());
        Assert.True(dialog.IsShown);
        dialog.buyButton.Click();
        Assert.Equal(1000, M.data.gems);
        Assert.Equal("1000", M.shopGemsText.Text);
    }

    [Fact]
    public void A_cancelled_purchase_credits_nothing_and_logs_the_product_and_reason()
    {
        var shop = OpenShop();
        Frames(1);
        Log.ClearRecent();
        shop.shopItems.Single(o => o.productId == Gem300).buyButton.Click();
        Frames(1);
        Assert.True(Game.Find<StoreDialog>()!.IsShown);
        Game.PressBack(); // the back key cancels, as the Cancel button does
        Frames(1);
        Assert.False(Game.Find<StoreDialog>()!.IsShown);
        Assert.True(Nav.ShopTab!.ActiveSelf);
        Assert.Equal(0, M.data.gems);
        Assert.Contains("Purchase failed because of: " + Gem300 + "UserCancelled", Log.Recent);
        Assert.Empty(Store.Unacknowledged);
    }

    [Fact]
    public void A_setting_can_have_the_sandbox_answer_by_itself()
    {
        Settings.Override(LocalPurchaseService.AutoConfirmSetting, "0.5");
        Frames(1);
        Iap.Buy(Gem100);
        Frames(40);
        Assert.Equal(100, M.data.gems);
    }

    [Fact]
    public void A_purchase_interrupted_before_its_save_is_delivered_once_at_the_next_start()
    {
        Frames(1);
        // The store takes the payment; the game stops before it could credit or save anything.
        Store.Purchase(Gem1000, _ => { });
        Store.Confirm();
        Assert.Single(Store.Unacknowledged);

        using (var second = StartAgain())
        {
            second.Frames(2, Frame60);
            var m = second.Find<InGameManager>()!;
            Assert.Equal(1000, m.data.gems);
            Assert.Empty(((LocalPurchaseService)Services.Purchases).Unacknowledged);
        }
        using var third = StartAgain();
        third.Frames(2, Frame60);
        Assert.Equal(1000, third.Find<InGameManager>()!.data.gems);
    }

    [Fact]
    public void A_purchase_whose_save_failed_is_acknowledged_by_the_first_save_that_works()
    {
        Frames(1);
        SaveManager.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            Iap.Buy(Gem100);
            Store.Confirm();
            Assert.Equal(100, M.data.gems);
            Assert.Single(Store.Unacknowledged);
        }
        finally { SaveManager.BeforeReplace = null; }

        Game.Find<Autosave>()!.SaveNow();
        Assert.Empty(Store.Unacknowledged);
    }
}
