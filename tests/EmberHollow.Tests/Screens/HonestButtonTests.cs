using System.Globalization;
using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Tests.Core;
using EmberHollow.Tests.Persistence;

namespace EmberHollow.Tests.Screens;

/// <summary>Buttons whose press would be refused: drawn disabled, saying why, and a gem shortfall leading to the gem packs.</summary>
public class HonestButtonTests : MainSceneTest
{
    private Navigator Nav => Game.Find<Navigator>()!;

    private HonestButton Honest(Button button) => button.SceneObject.GetComponent<HonestButton>()!;

    private static string? Tip(Button button) => button.SceneObject.GetComponent<Tooltip>()!.Text!();

    /// <summary>Sets the game up so that the named button's press would be refused; returns the button.</summary>
    private Button Refused(string which)
    {
        switch (which)
        {
            case "boost gems":
                M.data.gems = 3;
                Nav.Open("boostWithAd");
                return Game.Find<BoostPanelLook>()!.payGems!.button;
            case "boost ad":
                M.data.adBoostTimer = 3725;
                Nav.Open("boostWithAd");
                return Game.Find<BoostPanelLook>()!.watchAd!.button;
            case "free gems":
                PrefKeys.SetSeconds(PrefKeys.LastGemClaimTime, GameSession.NowSeconds());
                Game.Find<FreeGems>()!.timePassed = 60;
                Nav.Open("freeGemsAd");
                return Button(Nav.FreeGemsAdPanel!, "ClaimGemButton");
            case "one hour gems":
                M.data.income = 5;
                M.data.gems = 9;
                Nav.Open("oneHourBoostAd");
                return Button(Nav.OneHourBoostAdPanel!, "PayGemsButton");
            case "daily claim":
                PrefKeys.SetDateTime(PrefKeys.LastDailyRewardTime, DeviceClock.Now.AddSeconds(-30));
                Nav.Open("loginRewards");
                return Game.Find<LoginRewardsManager>()!.claimButton!;
            case "free shop item":
                PrefKeys.SetSeconds(PrefKeys.LastFreeShopItemClaimTime, GameSession.NowSeconds());
                Nav.Open("shop");
                return Game.Find<ShopManager>()!.shopItems.Single(o => o.priceType == PriceType.free).buyButton;
            case "shop offer":
                M.data.gems = 3;
                Nav.Open("shop");
                return Game.Find<ShopManager>()!.shopItems.First(o => o.priceType == PriceType.gem && o.itemCost == 20).buyButton;
        }
        throw new ArgumentException(which);
    }

    private static Button Button(SceneObject root, string name) =>
        FindButton(root, name) ?? throw new InvalidOperationException("no button " + name);

    private static Button? FindButton(SceneObject o, string name)
    {
        if (o.Name == name && o.GetComponent<Button>() is { } b) return b;
        foreach (var child in o.Children)
            if (FindButton(child, name) is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData("boost gems", Refusal.GemsShort, "7 gems short (you have 3 of 10)")]
    [InlineData("boost ad", Refusal.Refused, "A boost runs: 1h 2m left.")]
    [InlineData("free gems", Refusal.Refused, "Free gems again in 3h 5")]
    [InlineData("one hour gems", Refusal.GemsShort, "1 gem short (you have 9 of 10)")]
    [InlineData("daily claim", Refusal.Refused, "The next one is ready in 23:59:")]
    [InlineData("free shop item", Refusal.Refused, "the free item is back in 23h 59m")]
    [InlineData("shop offer", Refusal.GemsShort, "17 gems short (you have 3 of 20)")]
    public void A_button_that_would_be_refused_is_drawn_disabled_and_its_tooltip_says_why(string which, Refusal refusal, string why)
    {
        var button = Refused(which);
        Frames(2);
        Assert.Equal(refusal, Honest(button).Shown);
        Assert.Contains(why, Tip(button));
        // Refused for gems it is gray and leads to the gem packs; for anything else it takes no press at all, which
        // the window draws in the disabled look.
        Assert.Equal(refusal == Refusal.GemsShort, button.Interactable);
        Assert.Equal(refusal == Refusal.GemsShort, button.TargetImage!.Picture == Theme.GrayButton);
        if (refusal == Refusal.GemsShort) Assert.EndsWith(HonestButton.GemPacksOffer, Tip(button));
    }

    [Theory]
    [InlineData("boost gems")]
    [InlineData("one hour gems")]
    [InlineData("shop offer")]
    public void A_press_short_of_gems_opens_the_shop_at_its_gem_packs_and_spends_nothing(string which)
    {
        var button = Refused(which);
        Frames(2);
        ScrollView Scroll() => Game.Find<ShopManager>()!.contents!.Parent!.GetComponent<ScrollView>()!;
        if (which == "shop offer") Scroll().Offset = 400;
        int gems = M.data.gems;

        Assert.True(button.Click());
        Frames(1);
        var scroll = Scroll();
        Assert.Same(Nav.ShopTab, Nav.TopPanel);
        Assert.Equal(0, scroll.Offset);
        Assert.False(Game.Find<TopLayer>()!.AnyShown); // no buying pop-up over the packs
        Assert.Equal(gems, M.data.gems);
        Assert.Empty(M.data.InventoryID);
    }

    [Fact]
    public void Once_the_press_would_be_taken_the_button_shows_its_own_face_again()
    {
        var button = Refused("boost gems");
        Frames(1);
        Assert.Equal(Theme.GrayButton, button.TargetImage!.Picture);
        M.data.gems = 10;
        Frames(1);
        Assert.Equal((Theme.YellowButton, Refusal.None, true), (button.TargetImage.Picture, Honest(button).Shown, button.Interactable));
        Assert.True(button.Click());
        Assert.Equal(0, M.data.gems);
        Assert.True(M.data.adBoostTimer > GameSession.FourHourBoostSeconds - 2);
    }

    [Fact]
    public void A_manager_that_cannot_be_hired_says_what_is_missing()
    {
        Nav.Open("managers");
        Frames(1);
        var shield = Game.FindAll<ManagerObject>().Single(mo => mo.productType == ProductType.woodenShield);
        Assert.Contains("Unlock Wooden Shield first", shield.TooltipText());
        Line(ProductType.woodenShield).unlocked = true;
        SetCoins(0);
        string cost = EmberHollow.Game.Notation.NotateNumberAndText(shield.cost, 0);
        Assert.Contains(cost + " coins short", shield.TooltipText());
    }
}

/// <summary>The one-hour grant with no income: refused before a gem, an ad or the twelve-hour wait is spent on nothing.</summary>
public class WorthlessGrantTests : OnlineSceneTest
{
    private OneHourBoostManager Hour => Game.Find<OneHourBoostManager>()!;

    /// <summary>Waits for the clock's exchange in flight, then runs the frames in which its waiters resume.</summary>
    private void Settle()
    {
        Assert.True(TimeManager.Settled.Wait(TimeSpan.FromSeconds(5)));
        Frames(2);
    }

    [Theory]
    [InlineData("gems")]
    [InlineData("ad")]
    [InlineData("gems, no checks")]
    public void An_hour_of_no_income_is_refused_before_anything_is_paid(string way)
    {
        Settle();
        M.data.income = 0;
        M.data.gems = 10;
        Probe.ForgetCalls();
        int shows = Ads.Calls.Count(c => c.StartsWith("show", StringComparison.Ordinal));

        switch (way)
        {
            case "gems": Hour.ClaimBoostWithGems(); break;
            case "ad": Hour.ClaimBoost(); break;
            default: Hour.CheckNetworkBeforeActionPayGems(); break;
        }
        Frames(4);

        Assert.Equal(10, M.data.gems);
        Assert.Equal(0, M.data.coins.ToDouble());
        Assert.False(Prefs.HasKey(PrefKeys.LastOneHourClaimTime));
        Assert.Equal("READY", Hour.freeOneHourBoostTimerText!.Text);
        Assert.Equal(shows, Ads.Calls.Count(c => c.StartsWith("show", StringComparison.Ordinal)));
        Assert.False(Hour.Claiming);
        Assert.Equal(Refusal.Refused, Hour.GemRefusal());
        Assert.Equal(OneHourBoostManager.NoIncomeText, Hour.RefusalText(withGems: true));

        // With an income the same press pays.
        M.data.income = 5;
        Assert.Equal(Refusal.None, Hour.GemRefusal());
        Hour.ClaimBoostWithGems();
        Frames(4);
        Assert.Equal(0, M.data.gems);
        Assert.Equal(18000, M.data.coins.ToDouble());
        Assert.Equal(GameSession.NowSeconds().ToString("0", CultureInfo.InvariantCulture), Prefs.GetString(PrefKeys.LastOneHourClaimTime));
    }
}
