namespace Meadowglass.Game.Tests.Shop;

/// <summary>The ad prizes' icons when the game's sprite set of boosters cannot be read.</summary>
public sealed class AdPrizeIconDamageTests : IDisposable
{
    private readonly string _noResources = TestPaths.NewTempFolder("mg-no-resources");
    private readonly GameTestRuntime _rt;

    public AdPrizeIconDamageTests()
    {
        Directory.CreateDirectory(_noResources);
        _rt = new GameTestRuntime(resourceRoot: _noResources);
    }

    public void Dispose()
    {
        _rt.Dispose();
        TestPaths.DeleteFolder(_noResources);
    }

    [Theory]
    [InlineData("hearts", "booster_hearts")]
    [InlineData("mix_cards", "booster_mix_cards")]
    [InlineData("booster_bomb", "booster_bomb")]
    public void A_prize_whose_sprite_is_missing_has_no_icon_and_says_which(string prize, string sprite)
    {
        Assert.Null(StoreAdPanelInfo.GetPrizeIconPathByName(prize));
        Assert.True(_rt.LogContains($"No sprite '{sprite}' for ad prize '{prize}'"));
    }
}
