using Meadowglass.Game.Tests.Shop;

namespace Meadowglass.Game.Tests.Tutorial;

/// <summary>
/// The map's tutorial of the shop's free coins is due while the coins counter marks a ready ad prize
/// and the tutorial was not seen: the coins the player holds have no say, whatever its text suggests.
/// </summary>
public sealed class StoreAdTutorialTests
{
    [Theory]
    [InlineData(300, false, false, true)]
    [InlineData(0, false, false, true)]
    [InlineData(300, true, false, false)]
    [InlineData(300, false, true, false)]
    public void The_shop_ad_tutorial_is_due_with_the_ad_marker_whatever_the_coins(int coins, bool adCoolingDown, bool seen, bool due)
    {
        using var s = new ShopScene(new Dictionary<string, string> { ["lr_2_7"] = "1" });
        Globals.gTutorialsOff = false;
        var map = Assert.IsType<MapBoard>(s.Host.Board);
        s.User.m_coins = coins;
        if (adCoolingDown) Globals.gStoreAdPanleInfo!.m_timeLeftToCanShowAd = 600f;
        if (seen) s.User.SetFlag("was_store_ad_tutor", "yes");
        Assert.Equal(!adCoolingDown, map.IsAdAvailableMarkerShouldShownOnStoreButton());
        Assert.Equal(due, map.IsNeedStoreAdRewardTutorial());
    }
}
