using EmberHollow.Engine;
using EmberHollow.Game;
using EmberHollow.Platform;
using EmberHollow.Tests.Persistence;

namespace EmberHollow.Tests.Shop;

/// <summary>The in-window ad of the local stand-in, played through the top layer with real taps and the back key.</summary>
public class AdOverlayTests() : OnlineSceneTest(standInAds: true, settings: () => Settings.Override(AdsInitializer.AdSecondsSetting, "2"))
{
    private AdOverlay Overlay => Game.Find<AdOverlay>()!;
    private LocalRewardedAdService Service => (LocalRewardedAdService)Services.Ads;

    private void ShowGemAd()
    {
        Wrapper<RewardedAdFreeGem>().ShowAd();
        Frames(1);
        Assert.True(Overlay.parts.Overlay.ActiveInHierarchy);
    }

    [Fact]
    public void The_ad_counts_down_owns_the_pointer_and_pays_when_watched_to_the_end()
    {
        Frames(30); // initialised and loaded
        ShowGemAd();
        Assert.True(Overlay.parts.TestTag.SceneObject.ActiveInHierarchy);
        Assert.Equal("Reward in 2 s", Overlay.parts.Countdown.Text);
        Frames(70);
        Assert.Equal("Reward in 1 s", Overlay.parts.Countdown.Text);

        // The game runs on beneath, but a tap where the first row's collect button is reaches the ad instead.
        var potion = M.ProductsList[0];
        Game.Tap(M.DataToObject(ProductType.potion).collectButton);
        Assert.False(potion.loading);

        Frames(60);
        Assert.False(Overlay.parts.Overlay.ActiveInHierarchy);
        Assert.Equal(3, M.data.gems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Skipping_with_the_skip_control_or_the_back_key_pays_nothing(bool backKey)
    {
        Frames(30);
        ShowGemAd();
        Frames(20);
        if (backKey) Game.PressBack();
        else Game.Tap(Overlay.parts.Skip);
        Frames(1);

        Assert.Null(Service.Showing);
        Assert.False(Overlay.parts.Overlay.ActiveInHierarchy);
        Frames(200);
        Assert.Equal(0, M.data.gems);
    }

    [Fact]
    public void The_offline_pop_up_and_the_error_panel_are_filled_again_when_main_is_built_again()
    {
        Scenes.Load(PlaceholderScene.Name);
        Frames(2);
        Scenes.Load(MainScene.Name);
        Frames(2);

        M.data.income = 10;
        Away(3600);
        Frames(3);
        Assert.True(M.offlinePopUp!.ActiveInHierarchy);
        Assert.False(M.offline.gainsText!.IsDestroyed);
        Assert.Equal(EmberHollow.Game.Notation.NotateNumberAndText(36000, 0), M.offline.gainsText.Text);
        Game.Tap(M.offline.claimOfflineButton!);
        Assert.False(M.offlinePopUp.ActiveInHierarchy);
    }
}
