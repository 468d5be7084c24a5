using System.Diagnostics;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.SaveTool;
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

    private static string LedgerPath => Path.Combine(DataDirectory.Path, "store-sandbox.json");
    private static string RefusedPath => Path.Combine(DataDirectory.Path, "store-sandbox.refused.json");

    // A purchase the store took and the game never heard of: it waits in the ledger for the next start.
    private static void PayWithoutTheGame(string product)
    {
        Store.Purchase(product, _ => { });
        Store.Confirm();
    }

    private static int Gems(HeadlessGame game) => game.Find<InGameManager>()!.data.gems;

    [Fact]
    public void A_ledger_line_written_by_hand_is_refused_kept_aside_and_credits_nothing()
    {
        Frames(1);
        PayWithoutTheGame(Gem100);
        // The signing key is a secret: readable by nobody but the player.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite,
                File.GetUnixFileMode(Path.Combine(DataDirectory.Path, LocalPurchaseService.KeyFileName)));
        string ledger = File.ReadAllText(LedgerPath);
        // A second entry made up in an editor: a transaction the store never completed.
        string forged = ledger.Replace("]", ",{\"TransactionId\":\"sandbox-forged\",\"ProductId\":\"" + Gem1000 + "\",\"CompletedAt\":\"2026-01-01T00:00:00Z\"}]");
        File.WriteAllText(LedgerPath, forged);

        using var next = StartAgain();
        next.Frames(2, Frame60);
        Assert.Equal(100, Gems(next));
        Assert.Contains(Log.Recent, l => l.Contains("sandbox-forged") && l.Contains("does not verify"));
        Assert.Contains("sandbox-forged", File.ReadAllText(RefusedPath));
        Assert.DoesNotContain("sandbox-forged", File.ReadAllText(LedgerPath));
    }

    [Fact]
    public void One_transaction_written_three_times_in_the_ledger_is_credited_once()
    {
        Frames(1);
        PayWithoutTheGame(Gem1000);
        string ledger = File.ReadAllText(LedgerPath);
        int open = ledger.IndexOf('{', ledger.IndexOf('['));
        string entry = ledger[open..(ledger.LastIndexOf('}', ledger.LastIndexOf(']')) + 1)];
        File.WriteAllText(LedgerPath, ledger.Replace(entry, entry + "," + entry + "," + entry));

        using var next = StartAgain();
        next.Frames(2, Frame60);
        Assert.Equal(1000, Gems(next));
        Assert.Empty(((LocalPurchaseService)Services.Purchases).Unacknowledged);
    }

    [Fact]
    public void A_purchase_saved_but_not_acknowledged_is_not_credited_again_at_the_next_start()
    {
        var dir = DataDirectory.Path;
        Game.Dispose();
        var store = new LocalPurchaseService();
        using (var first = HeadlessGame.Start(dir, MainScene.Name, new GameOptions { Purchases = new UnacknowledgingStore(store) }))
        {
            first.Frames(2, Frame60);
            first.Find<IAPShop>()!.Buy(Gem300);
            store.Confirm();
            Assert.Equal(300, Gems(first));
            Assert.Single(store.Unacknowledged);
        }

        using var next = StartAgain();
        next.Frames(2, Frame60);
        Assert.Equal(300, Gems(next));
        Assert.Empty(((LocalPurchaseService)Services.Purchases).Unacknowledged);
    }

    [Fact]
    public void Purchases_waiting_at_start_are_credited_in_one_save()
    {
        Frames(1);
        for (int i = 0; i < 200; i++) PayWithoutTheGame(Gem100);

        using var next = StartAgain();
        Log.ClearRecent();
        next.Frames(2, Frame60);
        Assert.Equal(20_000, Gems(next));
        Assert.Equal(1, LogCount("Saving the game: a purchase was credited"));
        Assert.Empty(((LocalPurchaseService)Services.Purchases).Unacknowledged);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a file of 9 MB")]
    [InlineData("a directory")]
    [InlineData("an object without its list")]
    public async Task A_ledger_that_cannot_be_read_is_moved_aside_and_the_start_goes_on(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        Frames(1);
        File.Delete(LedgerPath);
        switch (what)
        {
            case "a pipe": Process.Start(new ProcessStartInfo("mkfifo", [LedgerPath]) { UseShellExecute = false })!.WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(LedgerPath, "/dev/zero"); break;
            case "a directory": Directory.CreateDirectory(LedgerPath); break;
            case "an object without its list": File.WriteAllText(LedgerPath, "{\"Entries\":null}"); break;
            default: File.WriteAllText(LedgerPath, "{\"Entries\":[" + new string(' ', 9 << 20) + "]}"); break;
        }

        using var next = StartAgain();
        // A start that waits on the ledger fails here instead of hanging the run.
        await Task.Run(() => next.Frames(2, Frame60)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Single(Directory.GetFileSystemEntries(DataDirectory.Path, "store-sandbox.json.corrupt-*"));
        Assert.Contains(Log.Recent, l => l.Contains("store-sandbox.json") && l.Contains("could not be read"));

        // The store goes on with a fresh ledger.
        next.Find<IAPShop>()!.Buy(Gem100);
        ((LocalPurchaseService)Services.Purchases).Confirm();
        Assert.Equal(100, Gems(next));
    }
}
