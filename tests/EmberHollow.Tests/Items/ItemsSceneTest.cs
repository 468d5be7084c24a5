using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;

namespace EmberHollow.Tests.Items;

/// <summary>The main scene with the inventory or shop tab opened the way the menu opens it.</summary>
public abstract class ItemsSceneTest : MainSceneTest
{
    protected Navigator Nav => Game.Find<Navigator>()!;

    protected InventoryManager OpenInventory()
    {
        Nav.OpenInventory();
        return Game.Find<InventoryManager>() ?? throw new InvalidOperationException("No inventory in the main scene.");
    }

    protected ShopManager OpenShop()
    {
        Nav.OpenShop();
        Frames(1); // the offers start
        return Game.Find<ShopManager>() ?? throw new InvalidOperationException("No shop in the main scene.");
    }

    protected static ShopItem Offer(ShopManager shop, int itemId, PriceType kind) =>
        shop.shopItems.First(o => o.shopItem.ID == itemId && o.priceType == kind);

    /// <summary>The item details pop-ups on screen, oldest first.</summary>
    protected List<ItemDetailObject> PopUps() => Game.FindAll<ItemDetailObject>().Where(d => !d.IsClosed).ToList();

    /// <summary>The grid's entries in view, in grid order, after a frame.</summary>
    protected List<ItemObject> GridEntries(InventoryManager inventory)
    {
        Frames(1);
        return InView(inventory);
    }

    protected static List<ItemObject> InView(InventoryManager inventory) =>
        inventory.grid.CellsInView().Select(c => c.GetComponent<ItemObject>()!).ToList();

    protected void Wear(int head, int chest, int pants)
    {
        M.data.headGearID = head;
        M.data.chestGearID = chest;
        M.data.pantsGearID = pants;
        M.EquippedHeadGear = EquipmentBoostCalculator.FindItem(M, head);
        M.EquippedChestGaer = EquipmentBoostCalculator.FindItem(M, chest);
        M.EquippendPantsGear = EquipmentBoostCalculator.FindItem(M, pants);
    }

    /// <summary>Closes the game and starts it again on the same data directory, as the next launch would.</summary>
    protected HeadlessGame StartAgain()
    {
        var dir = DataDirectory.Path;
        Game.Dispose();
        World.RethrowComponentErrors = true;
        var again = HeadlessGame.Start(dir, MainScene.Name, new GameOptions
        {
            BeforeSceneLoad = () =>
            {
                Settings.Override(TimeManager.HostSetting, "127.0.0.1");
                Settings.Override(TimeManager.PortSetting, "9");
            },
        });
        again.Frame(Frame60);
        return again;
    }

    protected static List<int> Ids(string list) =>
        list.Length == 0 ? [] : list.Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    protected static int LogCount(string fragment) => Log.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
