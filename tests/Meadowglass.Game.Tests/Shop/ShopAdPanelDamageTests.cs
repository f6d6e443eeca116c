namespace Meadowglass.Game.Tests.Shop;

/// <summary>The shop's panel of ad prizes over a shop template that lacks one of its parts.</summary>
public sealed class ShopAdPanelDamageTests
{
    private static readonly Dictionary<string, string> AdOffersOpen = new() { ["lr_2_7"] = "1" };

    [Theory]
    [InlineData("dummy")]
    [InlineData("ladder")]
    public void A_shop_without_the_panels_place_or_without_ad_prizes_builds_no_panel_and_says_so(string missing)
    {
        using var s = new ShopScene(AdOffersOpen);
        var shop = s.OpenShop();
        var tiles = shop.m_showAdPanels.Count;
        if (missing == "dummy") shop.m_tilesRootObj!.FindChild("ad_panel_dummy")!.Name = "ad_panel_gone";
        else Globals.gStoreAdPanleInfo = null;
        shop.CreateAdPanel();
        Assert.True(s.LogContains("The shop has no ad_panel_dummy or no ad prizes; no ad panel"));
        Assert.Equal(tiles, shop.m_showAdPanels.Count);
    }

    [Fact]
    public void A_shop_without_an_offer_tiles_infinity_symbol_draws_the_unlimited_hearts_prize_without_it_and_says_so()
    {
        using var s = new ShopScene(AdOffersOpen);
        var shop = s.OpenShop();
        Assert.False(s.LogContains("infinity symbol"));
        shop.m_heartInfinityObjects.Clear();
        shop.CreateAdPanel();
        Assert.True(s.LogContains("The shop has no offer tile's infinity symbol for the ad panel"));
    }

    [Fact]
    public void A_watched_ad_whose_step_has_no_prize_icon_grants_nothing_and_says_so()
    {
        using var s = new ShopScene(AdOffersOpen);
        var shop = s.OpenShop();
        shop.m_showAdPanels[0].Find("root/reward_icon")!.Name = "reward_icon_gone";
        var before = AdPlacementTests.Wealth(s.User);
        shop.CollectAdReward();
        s.Seconds(1f);
        Assert.True(s.LogContains("The ad panel's step 1 has no reward icon; nothing is granted"));
        Assert.Equal(before, AdPlacementTests.Wealth(s.User));
    }
}
