using Meadowglass.Engine;
using Meadowglass.Engine.Services;
using Meadowglass.Engine.Animation;

namespace Meadowglass.Game.Tests.Shop;

/// <summary>The shop's ad button and its close, against the state of the ads and of the map under it.</summary>
public sealed class ShopButtonsTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void The_ad_button_shows_an_ad_only_when_a_rewarded_one_is_ready(bool rewardedReady, bool interstitialReady, bool shown)
    {
        using var s = new ShopScene(AdOffersOpen);
        var shop = s.OpenShop();
        Assert.NotNull(shop.m_adPanel);
        // An ad object that has not loaded stands for one that is not ready.
        if (!rewardedReady) s.App.m_rewardedAd = s.Ads.CreateAd(AdKind.Rewarded, "not-loaded");
        if (!interstitialReady) s.App.m_interstitialAd = s.Ads.CreateAd(AdKind.Interstitial, "not-loaded");
        var before = s.Ads.ShowCount;
        s.Tap(shop.m_showAdButtons[0]);
        Assert.Equal(shown ? before + 1 : before, s.Ads.ShowCount);
        Assert.Equal(shown, s.LogContains("Analytics event: start_show_ad"));
    }

    private static ParticleSystem LevelIconEffect(ShopScene s) =>
        ((MapBoard)s.Host.Board!).m_activeLevelParticle!.FindChild("ps")!.GetComponent<ParticleSystem>()!;

    [Fact]
    public void Closed_over_the_location_picker_the_shop_leaves_the_level_effect_stopped()
    {
        using var s = new ShopScene();
        var map = (MapBoard)s.Host.Board!;
        var effect = LevelIconEffect(s);
        s.Seconds(1f);
        map.EnableSelectBackMode();
        Assert.True(effect.IsStopped);
        var shop = s.OpenShop();
        s.Tap(shop.m_closeButton);
        s.Seconds(1.5f);
        Assert.True(map.m_inSelectMapBackMode);
        Assert.True(effect.IsStopped);
    }

    [Fact]
    public void Closed_right_after_a_maximise_the_shop_leaves_the_offers_glow_to_the_maximises_own_stop()
    {
        using var s = new ShopScene();
        CommonFunctions.EnableOffer(CommonFunctions.StarterSku);
        var shop = s.OpenShop();
        var glow = shop.m_offerParticelObj!.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToList();
        Assert.NotEmpty(glow);
        shop.HandleButtonPress(shop.m_moreButton!);
        Assert.True(shop.m_maximized);
        shop.HandleButtonPress(shop.m_closeButton!);
        Assert.True(shop.IsOnClose);
        // The close's own stop, 0.4 s on, is only for a shop that was not maximised.
        s.Seconds(0.45f);
        Assert.All(glow, ps => Assert.True(ps.IsPlaying));
        s.Seconds(0.1f);
        Assert.All(glow, ps => Assert.True(ps.IsStopped));
    }
}
