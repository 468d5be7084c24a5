using EmberHollow.Game;

namespace EmberHollow.Tests.Lint;

public class ContentLintTests
{
    [Fact]
    public void The_shipped_content_passes_the_lint()
    {
        var shipped = ContentRecords.Shipped();
        Assert.NotEmpty(shipped.Offers);
        Assert.Contains(shipped.ItemReferences, r => r.Where == "offer freeItem");
        Assert.Equal(14, shipped.ItemReferences.Count(r => r.Where.StartsWith("calendar ", StringComparison.Ordinal)));
        Assert.Empty(ContentLint.Check(shipped));
    }

    public static TheoryData<string, string> BadRecords => new()
    {
        { "negative cost", "offer shopkeeperHat: cost -1 is below 0" },
        { "offered item missing", "offer sandglass8: item 999 is not in the item catalogue" },
        { "rewarded item missing", "calendar day 3: item 998 is not in the item catalogue" },
        { "money offer with gem pop-up", "offer gems300: sold for money, so it has no gem buying pop-up" },
        { "money offer without product", "offer gems100: sold for money without a store product id" },
        { "product sold twice", "store product com.vornhale.emberhollow.gem300: sold by 2 offers (gems300, gems1000)" },
        { "product granting nothing", "offer gems1000: store product com.vornhale.emberhollow.GEM1000 grants nothing" },
        { "product granted twice", "store product com.vornhale.emberhollow.gem100: granted 2 times" },
        { "item id twice", "item 110: 2 records share this ID" },
        { "offer key twice", "offer sandglass3: 2 offers share this key" },
        { "unknown price kind", "offer sandglass12: price kind 9 is unknown" },
        { "calendar item missing", "calendar loop day 4: item 997 is not in the item catalogue" },
        { "calendar week short", "calendar week 1: 6 days, not 7" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void Each_bad_record_is_reported(string fault, string problem)
    {
        var c = ContentRecords.Shipped();
        // Copies, so the shipped records (loaded once per process) stay as they are.
        c.Offers = c.Offers.Select(Copy).ToList();
        ShopOffer O(string key) => c.Offers.Single(o => o.key == key);
        switch (fault)
        {
            case "negative cost": O("shopkeeperHat").itemCost = -1; break;
            case "offered item missing": O("sandglass8").itemId = 999; break;
            case "rewarded item missing": c.ItemReferences.Add(("calendar day 3", 998)); break;
            case "money offer with gem pop-up": O("gems300").buyPopUp = true; break;
            case "money offer without product": O("gems100").productId = ""; break;
            case "product sold twice": O("gems1000").productId = "com.vornhale.emberhollow.gem300"; break;
            case "product granting nothing": O("gems1000").productId = "com.vornhale.emberhollow.GEM1000"; break;
            case "product granted twice": c.GrantedProductIds.Add("com.vornhale.emberhollow.gem100"); break;
            case "item id twice": c.Items.Add(new ConsumableItem(110, "Copy", "A second record.", 3, ProductType.all)); break;
            case "offer key twice": c.Offers.Add(Copy(O("sandglass3"))); break;
            case "unknown price kind": O("sandglass12").priceType = (PriceType)9; break;
            case "calendar item missing": c.Calendar = new LoginCalendar { week1 = [.. c.Calendar!.week1], loop = [.. c.Calendar.loop] }; c.Calendar.loop[3] = 997; break;
            case "calendar week short": c.Calendar = new LoginCalendar { week1 = [.. c.Calendar!.week1.Take(6)], loop = [.. c.Calendar.loop] }; break;
        }
        if (fault == "offered item missing") c.ItemReferences = [];
        c.ItemReferences.RemoveAll(r => r.Where.StartsWith("calendar week ", StringComparison.Ordinal) || r.Where.StartsWith("calendar loop ", StringComparison.Ordinal));
        c.AddOfferReferences();
        c.AddCalendarReferences();
        Assert.Equal([problem], ContentLint.Check(c).Distinct());
    }

    private static ShopOffer Copy(ShopOffer o) => new()
    {
        key = o.key, itemId = o.itemId, itemQuantity = o.itemQuantity, priceType = o.priceType, itemCost = o.itemCost,
        productId = o.productId, priceText = o.priceText, buyPopUp = o.buyPopUp,
    };
}
